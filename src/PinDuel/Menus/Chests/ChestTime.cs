namespace PinDuel.Menus;

/// <summary>Chest timers as the two largest units of the time left ("1h 20m", "45s").</summary>
public static class ChestTime
{
    public static string Format(TimeSpan span)
    {
        if (span.Days > 0)
            return span.Hours == 0 ? $"{span.Days}d" : $"{span.Days}d {span.Hours}h";
        if (span.Hours > 0)
            return span.Minutes == 0 ? $"{span.Hours}h" : $"{span.Hours}h {span.Minutes}m";
        if (span.Minutes > 0)
            return span.Seconds == 0 ? $"{span.Minutes}m" : $"{span.Minutes}m {span.Seconds}s";
        return span.Seconds > 0 ? $"{span.Seconds}s" : "";
    }
}
