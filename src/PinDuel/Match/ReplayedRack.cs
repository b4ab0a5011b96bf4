namespace PinDuel.Match;

/// <summary>
/// What an opponent's report of their standing pins may say: only pins of the rack, each once, and never more than
/// the rack held before the ball. Anything else is cut down to that and logged, so a bad report cannot make a frame
/// the sheet never closes.
/// </summary>
public static class ReplayedRack
{
    /// <summary>
    /// The thrower's standing pins after the ball, in rack order: after a throw the listed ones, after a missed throw
    /// the ones that stood before it (the local lane's when not listed). At most <paramref name="rackStanding"/>,
    /// keeping those that also stand here first. The local lane bounds nothing else: its pins may still be moving.
    /// </summary>
    public static List<int> ThrowerStands(Online.ShotInfo shotInfo, int rackStanding, IReadOnlyList<int> localStands, Action<string>? log = null)
    {
        var list = shotInfo.Missed ? shotInfo.StandsBefore : shotInfo.StandsAfter;
        if (shotInfo.Missed && list.Count == 0)
        {
            list = [.. localStands];
        }
        var valid = list.Where(id => id is >= 1 and <= 10).Distinct().ToList();
        if (valid.Count != list.Count)
        {
            log?.Invoke("Replayed standing pins out of the rack or repeated: " + string.Join(",", list));
        }
        var allowed = Math.Max(0, rackStanding);
        if (valid.Count > allowed)
        {
            log?.Invoke($"Replayed standing pins more than the {allowed} the rack held: " + string.Join(",", valid));
            valid = [.. valid.OrderBy(id => localStands.Contains(id) ? 0 : 1).Take(allowed)];
        }
        valid.Sort();
        return valid;
    }
}
