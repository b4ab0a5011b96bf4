using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class NeedleGaugeTests
{
    [Theory]
    // gauge value, centre zone width, expected step
    [InlineData(0.5f, 1f, 0)]
    [InlineData(0.51f, 1f, 1)]
    [InlineData(1.5f, 1f, 2)]
    [InlineData(2.5f, 1f, 2)]
    [InlineData(-2.5f, 1f, -2)]
    [InlineData(13f, 1f, 13)]
    [InlineData(-13f, 1f, -13)]
    [InlineData(1.4f, 3f, 0)]
    [InlineData(1.6f, 3f, 1)]
    [InlineData(3.6f, 3f, 3)]
    public void ValueIsCutIntoSteps(float value, float spendOnMiddle, int step) =>
        Assert.Equal(step, NeedleGauge.Step(value, spendOnMiddle));

    [Theory]
    [InlineData(13, false, 0.7941f, true)]
    [InlineData(2, false, 0.1275f, true)]
    [InlineData(-2, false, -0.1275f, false)]
    [InlineData(-13, false, -0.7941f, false)]
    [InlineData(1, true, 0f, false)]
    [InlineData(-1, true, 0f, false)]
    [InlineData(0, true, 0f, false)]
    public void StepsAreDrawnByTheNeedleOrTheCentreMarker(int step, bool centre, float x, bool mirrored)
    {
        var d = NeedleGauge.Display(step);
        Assert.Equal(centre, d.CentreMarker);
        Assert.Equal(x, d.NeedleX, 4);
        Assert.Equal(mirrored, d.Mirrored);
    }

    [Fact]
    public void AFullSwingShowsTwentySevenStepsWithinTwentyFiveDegrees()
    {
        var steps = new HashSet<int>();
        var maxAngle = 0f;
        for (var phase = 0f; phase < MathF.PI * 2f; phase += 0.001f)
        {
            steps.Add(NeedleGauge.Step(NeedleGauge.Value(phase, 1f), 1f));
            maxAngle = MathF.Max(maxAngle, MathF.Abs(NeedleGauge.Angle(phase)));
        }
        Assert.Equal(Enumerable.Range(-13, 27), steps.Order());
        Assert.InRange(maxAngle, 24.99f, 25f);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(13, 0f)]
    [InlineData(-13, 0f)]
    public void NeedleIsYellowNearTheCentreAndWhiteAtTheEnds(int step, float yellow) =>
        Assert.Equal(yellow, NeedleGauge.YellowWeight(step), 5);
}
