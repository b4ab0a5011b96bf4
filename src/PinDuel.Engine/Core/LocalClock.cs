namespace PinDuel.Engine;

/// <summary>The device's local wall clock, replaceable so that timers kept across runs can be tested.</summary>
public static class LocalClock
{
    private static Func<DateTime> _source = () => DateTime.Now;

    public static DateTime Now => _source();

    public static void Set(Func<DateTime> source) => _source = source;

    public static void Reset() => _source = () => DateTime.Now;
}
