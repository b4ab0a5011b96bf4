using PinDuel.Match;

namespace PinDuel.Tests.Match;

public class ScoresheetTests
{
    /// <summary>
    /// Plays a whole game the way the match controller does: one RegisterShot per ball (pins left standing),
    /// NextFrame when the frame is finished. Frames are separated by '|'. Checks that every frame finishes
    /// exactly on its last listed ball.
    /// </summary>
    private static Scoresheet Play(string leftPins)
    {
        var sheet = new Scoresheet();
        var frames = leftPins.Split('|');
        Assert.Equal(5, frames.Length);
        for (var f = 0; f < frames.Length; f++)
        {
            var balls = frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            for (var b = 0; b < balls.Length; b++)
            {
                Assert.Equal(f, sheet.CurrentFrame);
                sheet.RegisterShot(balls[b]);
                Assert.Equal(b == balls.Length - 1, sheet.HasFrameFinished);
            }

            Assert.Equal(f == 4, sheet.HasFinished);
            sheet.NextFrame();
        }

        return sheet;
    }

    private static string Marks(Scoresheet sheet) => string.Join("|", Enumerable.Range(0, 5).Select(f =>
        string.Join(" ", Enumerable.Range(0, 3).Select(b => sheet.GetScoreString(f, b)).Select(s => s.Length == 0 ? "-" : s))));

    private static string Results(Scoresheet sheet) =>
        string.Join(" ", Enumerable.Range(0, 5).Select(sheet.GetResult));

    [Theory]
    // all in the gutter
    [InlineData("10 10|10 10|10 10|10 10|10 10", "0 0 -|0 0 -|0 0 -|0 0 -|0 0 -", "0 0 0 0 0", 0)]
    // open frames of 3 and 4
    [InlineData("7 3|7 3|7 3|7 3|7 3", "3 4 -|3 4 -|3 4 -|3 4 -|3 4 -", "7 7 7 7 7", 35)]
    // spares everywhere, the last frame's third ball counts on its own
    [InlineData("3 0|3 0|3 0|3 0|3 0 5", "7 / -|7 / -|7 / -|7 / -|7 / 5", "17 17 17 17 15", 83)]
    // a spare from a zero first ball
    [InlineData("10 0|10 10|10 10|10 10|10 10", "0 / -|0 0 -|0 0 -|0 0 -|0 0 -", "10 0 0 0 0", 10)]
    // two strikes in a row, a spare bonused by a strike, last frame strike then a split of the fresh rack
    [InlineData("0|0|7 3|10 0|0 7 0", "X - -|X - -|3 4 -|0 / -|X 3 7", "23 17 7 20 20", 87)]
    // strikes in frames 3 and 4, last frame open after two balls
    [InlineData("1 1|5 0|0|0|6 1", "9 0 -|5 / -|X - -|X - -|4 5 -", "9 20 24 19 9", 81)]
    // strike in frame 4: its second bonus is the last frame's second ball, taken from a fresh rack
    [InlineData("10 10|10 10|10 10|0|0 10 10", "0 0 -|0 0 -|0 0 -|X - -|X 0 0", "0 0 0 20 10", 30)]
    // last frame spare then a strike
    [InlineData("10 10|10 10|10 10|0|2 0 0", "0 0 -|0 0 -|0 0 -|X - -|8 / X", "0 0 0 20 20", 40)]
    // last frame two strikes then 6, after a spare
    [InlineData("10 10|10 10|10 10|4 0|0 0 4", "0 0 -|0 0 -|0 0 -|6 / -|X X 6", "0 0 0 20 26", 46)]
    // the perfect game
    [InlineData("0|0|0|0|0 0 0", "X - -|X - -|X - -|X - -|X X X", "30 30 30 30 30", 150)]
    public void FullGames(string leftPins, string marks, string results, int total)
    {
        var sheet = Play(leftPins);
        Assert.Equal(marks, Marks(sheet));
        Assert.Equal(results, Results(sheet));
        Assert.Equal(total, sheet.TotalResult());
    }

    [Fact]
    public void NewSheetIsEmpty()
    {
        var sheet = new Scoresheet();
        Assert.Equal(0, sheet.TotalResult());
        Assert.Equal(0, sheet.CurrentFrame);
        Assert.False(sheet.HasFrameFinished);
        Assert.False(sheet.HasFinished);
        Assert.False(sheet.IsStrike);
        Assert.False(sheet.IsSpare);
        Assert.Equal("- - -|- - -|- - -|- - -|- - -", Marks(sheet));
        Assert.Equal("    ", Results(sheet));
        Assert.Equal(-1, sheet.GetScore(4, 2));
    }

    [Fact]
    public void StrikeResultsAreSetOnTheBallThatSuppliesTheLastBonus()
    {
        var sheet = new Scoresheet();
        sheet.RegisterShot(0);
        Assert.True(sheet.IsStrike);
        Assert.True(sheet.HasFrameFinished);
        Assert.Equal("X", sheet.GetScoreString(0, 0));
        Assert.Equal(string.Empty, sheet.GetScoreString(0, 1));
        Assert.Equal(-1, sheet.GetScore(0, 1));
        Assert.Equal(string.Empty, sheet.GetResult(0));
        Assert.Equal(0, sheet.TotalResult());
        sheet.NextFrame();

        sheet.RegisterShot(0);
        sheet.NextFrame();
        Assert.Equal(0, sheet.TotalResult());

        sheet.RegisterShot(7); // 3 down
        Assert.Equal("23", sheet.GetResult(0));
        Assert.Equal(string.Empty, sheet.GetResult(1));
        Assert.Equal(23, sheet.TotalResult());

        sheet.RegisterShot(7); // 0 more
        Assert.Equal("13", sheet.GetResult(1));
        Assert.Equal("3", sheet.GetResult(2));
        Assert.Equal(39, sheet.TotalResult());
    }

    [Fact]
    public void SpareResultWaitsForTheNextFirstBall()
    {
        var sheet = new Scoresheet();
        sheet.RegisterShot(3);
        Assert.False(sheet.IsSpare);
        sheet.RegisterShot(0);
        Assert.True(sheet.IsSpare);
        Assert.False(sheet.IsStrike);
        Assert.Equal("7", sheet.GetScoreString(0, 0));
        Assert.Equal("/", sheet.GetScoreString(0, 1));
        Assert.Equal(3, sheet.GetScore(0, 1));
        Assert.Equal(string.Empty, sheet.GetResult(0));
        sheet.NextFrame();
        sheet.RegisterShot(4);
        Assert.Equal("16", sheet.GetResult(0));
        Assert.Equal(16, sheet.TotalResult());
    }

    [Fact]
    public void ShotRegisterIsRaisedAfterRecalculation()
    {
        var sheet = new Scoresheet();
        var totals = new List<int>();
        sheet.OnShotRegister += () => totals.Add(sheet.TotalResult());
        sheet.RegisterShot(7);
        sheet.RegisterShot(3);
        Assert.Equal([0, 7], totals.ToArray());
    }

    [Fact]
    public void AFullLastFrameIgnoresFurtherBallsButStillReports()
    {
        var sheet = Play("10 10|10 10|10 10|10 10|0 0 0");
        var raised = 0;
        sheet.OnShotRegister += () => raised++;
        sheet.RegisterShot(5);
        Assert.Equal(1, raised);
        Assert.Equal("X X X", string.Join(" ", Enumerable.Range(0, 3).Select(b => sheet.GetScoreString(4, b))));
        Assert.Equal(30, sheet.TotalResult());
    }

    [Fact]
    public void AnOpenFrameThatIsOverTakesNoThirdBall()
    {
        var sheet = new Scoresheet();
        sheet.RegisterShot(10);
        Assert.Equal(10, sheet.StandingPins);
        sheet.RegisterShot(6);
        Assert.Equal(0, sheet.StandingPins);
        sheet.RegisterShot(6);
        Assert.Equal((0, 4, -1), (sheet.GetScore(0, 0), sheet.GetScore(0, 1), sheet.GetScore(0, 2)));
        Assert.Equal(4, sheet.TotalResult());
    }

    [Fact]
    public void NextFrameOnlyClosesFinishedFramesAndStaysOnTheLast()
    {
        var sheet = new Scoresheet();
        var finished = 0;
        sheet.OnFrameFinished += () => finished++;
        sheet.NextFrame();
        sheet.RegisterShot(4);
        sheet.NextFrame();
        Assert.Equal(0, finished);
        Assert.Equal(0, sheet.CurrentFrame);

        sheet.RegisterShot(4);
        sheet.NextFrame();
        Assert.Equal(1, finished);
        Assert.Equal(1, sheet.CurrentFrame);

        var last = Play("7 3|7 3|7 3|7 3|7 3");
        var lastFinished = 0;
        last.OnFrameFinished += () => lastFinished++;
        last.NextFrame();
        Assert.Equal(1, lastFinished);
        Assert.Equal(4, last.CurrentFrame);
        Assert.True(last.HasFinished);
    }

    [Fact]
    public void LastFrameStrikeThenZeroNeedsAThirdBall()
    {
        var sheet = Play("10 10|10 10|10 10|10 10|0 10 10");
        Assert.Equal(0, sheet.GetScore(4, 1));

        var partial = new Scoresheet();
        for (var i = 0; i < 4; i++)
        {
            partial.RegisterShot(10);
            partial.RegisterShot(10);
            partial.NextFrame();
        }

        partial.RegisterShot(0);
        partial.RegisterShot(10);
        Assert.Equal("X 0", partial.GetScoreString(4, 0) + " " + partial.GetScoreString(4, 1));
        Assert.False(partial.HasFrameFinished);
        Assert.False(partial.HasFinished);
        Assert.False(partial.IsStrike);
        Assert.Equal(string.Empty, partial.GetResult(4));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(7)]
    public void OtherBallIndexesAreEmpty(int ballIdx)
    {
        var sheet = Play("0|0|0|0|0 0 0");
        Assert.Equal(-1, sheet.GetScore(4, ballIdx));
        Assert.Equal(string.Empty, sheet.GetScoreString(4, ballIdx));
    }
}
