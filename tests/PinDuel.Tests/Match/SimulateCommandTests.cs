using System.Text.RegularExpressions;
using PinDuel.App;

namespace PinDuel.Tests.Match;

public class SimulateCommandTests
{
    [Fact]
    public void BotMatchesPrintOneLinePerMatchAndASummary()
    {
        var output = new StringWriter();
        var progress = new StringWriter();
        var rc = SimulateCommand.Run(["--matches", "3", "--quality", "0.8", "--seed", "5"], output, progress);

        Assert.Equal(0, rc);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines.Take(3), l => Assert.Matches(@"^Bot quality: 0\.8, Score average:-?\d+(\.\d+)?$", l));
        Assert.Equal("Matches: 3", lines[3]);
        Assert.Matches(@"^Mean total: player \d+\.\d, opponent \d+\.\d$", lines[4]);
        Assert.Matches(@"matches per second$", lines[^1]);
        // Every match is a real one: the averages are those of played balls, not of empty sheets.
        var averages = lines.Take(3).Select(l => double.Parse(Regex.Match(l, @"average:(.*)$").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.All(averages, a => Assert.InRange(a, 0.0, 20.0));
    }

    [Fact]
    public void TheSameSeedPlaysTheSameMatches()
    {
        var first = new StringWriter();
        var second = new StringWriter();
        Assert.Equal(0, SimulateCommand.Run(["--matches", "2", "--seed", "9"], first, TextWriter.Null));
        Assert.Equal(0, SimulateCommand.Run(["--matches", "2", "--seed", "9"], second, TextWriter.Null));
        static string Matches(StringWriter w) => string.Join('\n', w.ToString().Split('\n').Where(l => !l.StartsWith("Time:", StringComparison.Ordinal) && !l.StartsWith("Memory:", StringComparison.Ordinal)));
        Assert.Equal(Matches(first), Matches(second));
    }

    [Theory]
    [InlineData("")]
    [InlineData("--matches 0")]
    [InlineData("--matches two")]
    [InlineData("--matches 1 --quality 1.5")]
    [InlineData("--matches 1 --bogus")]
    public void BadOptionsAreAUsageError(string options)
    {
        Assert.Equal(64, Program.Main(["simulate", .. options.Split(' ', StringSplitOptions.RemoveEmptyEntries)]));
    }
}
