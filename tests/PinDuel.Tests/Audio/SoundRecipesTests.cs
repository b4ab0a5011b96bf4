using PinDuel.Audio;

namespace PinDuel.Tests.Audio;

public class SoundRecipesTests
{
    public static TheoryData<GameSound, double, double> Lengths => new()
    {
        { GameSound.RollLow, 1.5, 2.5 },
        { GameSound.RollHigh, 1.5, 2.5 },
        { GameSound.ReleaseThud, 0.1, 0.5 },
        { GameSound.DeckThud, 0.1, 0.5 },
        { GameSound.BallPin, 0.2, 0.6 },
        { GameSound.PinPin, 0.1, 0.4 },
        { GameSound.Clatter, 0.6, 1.5 },
        { GameSound.Channel, 0.8, 2 },
        { GameSound.Pit, 0.2, 0.8 },
        { GameSound.Sweep, 1, 2 },
        { GameSound.Strike, 1, 2 },
        { GameSound.Spare, 0.5, 1.5 },
        { GameSound.Cheer, 2, 3 },
        { GameSound.TurnBanner, 0.3, 1 },
        { GameSound.TimerTick, 0.03, 0.15 },
        { GameSound.UiClick, 0.02, 0.1 },
        { GameSound.CoinLand, 0.3, 0.8 },
        { GameSound.GemLand, 0.3, 0.8 },
        { GameSound.ChestOpen, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EverySoundIsRepeatableCleanAndShapedForItsUse(GameSound sound, double minSeconds, double maxSeconds)
    {
        var x = SoundRecipes.Make(sound, 7);

        Assert.Equal(x, SoundRecipes.Make(sound, 7));
        Assert.InRange(x.Length / (double)Synth.SampleRate, minSeconds, maxSeconds);
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Synth.Peak(x), 0.4f, 0.9f);
        Assert.InRange(x.Average(v => (double)v), -2e-3, 2e-3);
        var tenth = x.Length / 10;
        if (SoundRecipes.Loops(sound))
        {
            // Loops hold their level and join without a jump.
            var halves = Synth.Rms(x, 0, x.Length / 2) / Synth.Rms(x, x.Length / 2, x.Length);
            Assert.InRange(halves, 0.6f, 1.6f);
            Assert.True(Math.Abs(x[^1] - x[0]) < 0.1f, $"loop join jumps by {Math.Abs(x[^1] - x[0])}");
        }
        else
        {
            var loudest = Enumerable.Range(0, 10).Max(k => Synth.Rms(x, k * tenth, (k + 1) * tenth));
            Assert.True(Synth.Rms(x, x.Length - tenth, x.Length) < 0.3f * loudest, "a one-shot dies away");
            Assert.True(Math.Abs(x[^1]) < 0.01f, "and ends at silence, without a click");
        }
    }

    [Fact]
    public void NoiseBasedSoundsChangeWithTheSeed() =>
        Assert.NotEqual(SoundRecipes.Make(GameSound.Clatter, 1), SoundRecipes.Make(GameSound.Clatter, 2));

    [Fact]
    public void TheStrikeSequenceRendersToAWavFile()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pinduel-strike-{Guid.NewGuid():N}.wav");
        try
        {
            Assert.Equal(0, Program.Main(["sound", "render", "strike", path]));
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.InRange(bytes.Length, 44 + 7 * Synth.SampleRate * 4, 44 + 9 * Synth.SampleRate * 4);
            Assert.Equal(64, Program.Main(["sound", "render", "no-such-sound", path]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
