using PinDuel.Audio;

namespace PinDuel.Tests.Audio;

public class ImpactTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.05f, 0f, 0f)] // a resting contact is silent
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0.3f, 0.2f, 0.45f)] // a pin tipping over on the deck
    [InlineData(2f, 0.6f, 0.75f)] // pin into pin
    [InlineData(9f, 0.9f, 1f)] // the ball into the head pin
    [InlineData(100f, 1f, 1f)]
    public void LoudnessGrowsWithTheImpulseAndStaysInRange(float impulse, float min, float max) =>
        Assert.InRange(ImpactSound.Loudness(impulse), min, max);

    [Fact]
    public void OnlyTheLoudestFewOfAStepAreHeardLoudestFirstAndManyMakeAClatter()
    {
        var mixer = new ImpactMixer();
        float[] offered = [0.2f, 0.9f, 0f, 0.1f, 0.5f, 0.7f, 0.3f];
        foreach (var l in offered)
        {
            mixer.Offer(new(GameSound.PinPin, l, 1f, 0f));
        }
        var heard = new List<float>();

        Assert.Equal(6, mixer.Flush(i => heard.Add(i.Loudness)));
        Assert.Equal([0.9f, 0.7f, 0.5f, 0.3f], heard);

        heard.Clear();
        mixer.Offer(new(GameSound.BallPin, 0.4f, 1f, 0f));
        Assert.Equal(1, mixer.Flush(i => heard.Add(i.Loudness)));
        Assert.Equal([0.4f], heard);

        // Hits add up over a tenth of a second: three steps of two make a clatter, one hit a second never does.
        Assert.False(mixer.IsClatter(2, 1f / 60f));
        Assert.False(mixer.IsClatter(2, 1f / 60f));
        Assert.True(mixer.IsClatter(2, 1f / 60f));
        Assert.All(Enumerable.Range(0, 10), _ => Assert.False(mixer.IsClatter(1, 1f)));
    }

    [Fact]
    public void TheRollGrowsAndBrightensWithSpeed()
    {
        var still = LanePhysicsRoll(0f);
        var slow = LanePhysicsRoll(2f);
        var fast = LanePhysicsRoll(8f);

        Assert.Equal(0f, still.Loudness);
        Assert.True(slow.Loudness < fast.Loudness && slow.Brightness < fast.Brightness && slow.Pitch < fast.Pitch);
        Assert.Equal(1f, fast.Loudness, 3);
    }

    private static (float Loudness, float Brightness, float Pitch) LanePhysicsRoll(float speed) => LaneAudio.Roll(speed);
}
