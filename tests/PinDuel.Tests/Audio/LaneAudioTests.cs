using System.Numerics;
using PinDuel.App;
using PinDuel.Audio;
using PinDuel.Engine;
using PinDuel.Lane;
using PinDuel.Tests.Lane;

namespace PinDuel.Tests.Audio;

/// <summary>The real lane scene and physics, listened to through the cues the lane asks for.</summary>
public class LaneAudioTests
{
    private static List<(GameSound Sound, float Volume)> Throw(Action<LaneRig> aim, Vector3 direction, float power)
    {
        var cues = new List<(GameSound, float)>();
        void Record(GameSound s, float v) => cues.Add((s, v));
        GameAudio.Cued += Record;
        try
        {
            using var host = new HeadlessHost(new HostOptions { Seed = 3 });
            var rig = LaneSceneBuilder.Build(new LaneSceneOptions { Textures = false });
            rig.Attach(new LaneTestContext { Ball = rig.Ball, ShootingController = rig.ShootingController });
            host.RunFor(0.5f);
            aim(rig);
            host.RunFor(0.1f);
            cues.Clear();
            rig.Ball.Shoot(direction, power, 0f);
            host.RunFor(5f);
        }
        finally
        {
            GameAudio.Cued -= Record;
        }
        return cues;
    }

    [Fact]
    public void AThrowIntoThePinsSoundsLikeOne()
    {
        var cues = Throw(_ => { }, Vector3.UnitZ, 1.25f);
        var sounds = cues.Select(c => c.Sound).ToList();

        Assert.Equal(GameSound.ReleaseThud, sounds[0]);
        Assert.Contains(GameSound.RollLow, sounds);
        Assert.Single(sounds, GameSound.DeckThud);
        Assert.True(sounds.IndexOf(GameSound.DeckThud) < sounds.IndexOf(GameSound.BallPin), "the deck before the pins");
        Assert.Contains(GameSound.PinPin, sounds);
        Assert.Contains(GameSound.Clatter, sounds);
        Assert.DoesNotContain(GameSound.Channel, sounds);
        // The ball into the head pin is the loudest contact of the throw.
        var hardest = cues.Where(c => c.Sound == GameSound.BallPin).Max(c => c.Volume);
        Assert.True(hardest > 0.7f, $"ball into pins only {hardest}");
        Assert.All(cues.Where(c => c.Sound == GameSound.PinPin), c => Assert.InRange(c.Volume, 0.01f, 1f));
    }

    [Fact]
    public void AThrowIntoTheChannelRumblesThereAndTouchesNoPin()
    {
        var cues = Throw(rig => rig.Ball.SetPosition(0.45), LaneThrow.DirectionAt(4f), 1f);
        var sounds = cues.Select(c => c.Sound).ToList();

        Assert.Single(sounds, GameSound.Channel);
        Assert.DoesNotContain(GameSound.BallPin, sounds);
    }

    [Fact]
    public void ListeningToTheLaneChangesNothingInTheMatches()
    {
        static string Play()
        {
            var output = new StringWriter();
            Assert.Equal(0, SimulateCommand.Run(["--matches", "2", "--seed", "4"], output, TextWriter.Null));
            return string.Join('\n', output.ToString().Split('\n').Where(l => !l.StartsWith("Time:", StringComparison.Ordinal) && !l.StartsWith("Memory:", StringComparison.Ordinal) && !l.Contains("per second")));
        }

        var silent = Play();
        var heard = 0;
        void Count(GameSound s, float v) => heard++;
        GameAudio.Cued += Count;
        string listened;
        try
        {
            listened = Play();
        }
        finally
        {
            GameAudio.Cued -= Count;
        }

        Assert.True(heard > 100, $"only {heard} cues in two matches");
        Assert.Equal(silent, listened);
    }

    [Fact]
    public void SoundSettingsSurviveARestartAndADamagedFileMeansTheDefaults()
    {
        var folder = Directory.CreateTempSubdirectory("pinduel-sound-").FullName;
        try
        {
            Assert.Equal(new SoundSettings(), SoundSettings.Load(folder));
            new SoundSettings(false, 0.35f).Save(folder);
            Assert.Equal(new SoundSettings(false, 0.35f), SoundSettings.Load(folder));

            File.WriteAllText(Path.Combine(folder, SoundSettings.FileName), "{\"enabled\": tru");
            Assert.Equal(new SoundSettings(), SoundSettings.Load(folder));
            File.WriteAllText(Path.Combine(folder, SoundSettings.FileName), "{\"enabled\": false, \"volume\": 7}");
            Assert.Equal(new SoundSettings(false, 1f), SoundSettings.Load(folder));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TheMatchScreenChimesForTheTurnCheersAStrikeAndTicksTheLastSeconds()
    {
        var cues = new List<(GameSound Sound, float Volume)>();
        void Record(GameSound s, float v) => cues.Add((s, v));
        GameAudio.Cued += Record;
        try
        {
            using var rig = new PinDuel.Tests.InGameUi.MatchScreenRig();
            rig.Canvas.FadeText("YOUR TURN", 2f, 50f);
            rig.Canvas.PlayStrike();
            var timer = rig.Hud.PlayerTimer!;
            timer.TotalTime = 10f;
            rig.Canvas.ResetTimer(player: true, autoPlay: true);
            rig.Host.RunFor(11f);
        }
        finally
        {
            GameAudio.Cued -= Record;
        }
        var sounds = cues.Select(c => c.Sound).ToList();

        Assert.Equal([GameSound.TurnBanner, GameSound.Strike, GameSound.Cheer], sounds.Take(3));
        Assert.Equal(5, sounds.Count(s => s == GameSound.TimerTick));
    }
}
