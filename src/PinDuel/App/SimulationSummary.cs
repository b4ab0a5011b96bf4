using System.Globalization;
using PinDuel.Match;

namespace PinDuel.App;

/// <summary>Totals of a run of simulated matches.</summary>
public sealed class SimulationSummary
{
    private const int Frames = 5;

    public int Matches { get; private set; }

    public long PlayerPoints { get; private set; }

    public long OpponentPoints { get; private set; }

    public int PlayerStrikes { get; private set; }

    public int OpponentStrikes { get; private set; }

    public int PlayerWins { get; private set; }

    public int PhysicsFaults { get; set; }

    public void Add(Scoresheet player, Scoresheet opponent, bool won)
    {
        Matches++;
        PlayerPoints += player.TotalResult();
        OpponentPoints += opponent.TotalResult();
        PlayerStrikes += Strikes(player);
        OpponentStrikes += Strikes(opponent);
        if (won)
        {
            PlayerWins++;
        }
    }

    /// <summary>Frames whose first ball took all ten pins.</summary>
    public static int Strikes(Scoresheet sheet)
    {
        var strikes = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            if (sheet.GetScore(frame, 0) == 10)
            {
                strikes++;
            }
        }
        return strikes;
    }

    public IEnumerable<string> Lines(double simulatedSeconds, double wallSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        double n = Math.Max(1, Matches);
        var wall = Math.Max(wallSeconds, 1e-9);
        yield return string.Format(c, "Matches: {0}", Matches);
        yield return string.Format(c, "Mean total: player {0:F1}, opponent {1:F1}", PlayerPoints / n, OpponentPoints / n);
        yield return string.Format(c, "Strikes: player {0:F1}%, opponent {1:F1}% of frames", 100.0 * PlayerStrikes / (n * Frames), 100.0 * OpponentStrikes / (n * Frames));
        yield return string.Format(c, "Player wins: {0:F1}% (ties count as wins)", 100.0 * PlayerWins / n);
        yield return string.Format(c, "Physics faults: {0}", PhysicsFaults);
        yield return string.Format(c, "Time: {0:F0} s of play in {1:F1} s ({2:F0}x real time), {3:F2} matches per second",
            simulatedSeconds, wallSeconds, simulatedSeconds / wall, Matches / wall);
    }
}
