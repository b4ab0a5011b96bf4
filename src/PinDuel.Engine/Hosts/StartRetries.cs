namespace PinDuel.Engine;

/// <summary>
/// Tries again, further apart each time (about 4 s in all), what can fail while something it needs is still starting:
/// a virtual display started alongside the game, a display momentarily refusing connections.
/// </summary>
internal static class StartRetries
{
    private static readonly int[] PausesMs = [250, 500, 1000, 2000];

    /// <summary>True as soon as <paramref name="attempt"/> succeeds; false when its last try failed too.</summary>
    /// <param name="attempt">One try.</param>
    /// <param name="notYet">What the log says after a failed try.</param>
    public static bool Until(Func<bool> attempt, string notYet)
    {
        for (var i = 0; ; i++)
        {
            if (attempt())
            {
                return true;
            }
            if (i == PausesMs.Length)
            {
                return false;
            }
            Log.Warning($"{notYet} (attempt {i + 1}); trying again in {PausesMs[i]} ms.");
            Thread.Sleep(PausesMs[i]);
        }
    }
}
