using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

/// <summary>The pin skin, the gathering sparks and the two-arrow pull indicator on the real lane scene.</summary>
public class LaneLooksTests
{
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(3, 0f, 0.6f)]
    [InlineData(7, 0.1f, 0.4f)]
    [InlineData(49, 0.9f, 0.8f)]
    public void ThePinSkinMovesTheSharedAtlasOffsetOfEveryPin(int skin, float u, float v)
    {
        using var host = new HeadlessHost();
        var rig = LaneSceneBuilder.Build(new LaneSceneOptions { PinSkin = skin });
        host.RunFor(0.1f);

        var offsets = rig.Pins.Rack.Select(p => p.GetComponent<MeshRenderer>()!.Material!.MainTextureOffset).Distinct().ToList();
        var offset = Assert.Single(offsets);
        Assert.Equal(u, offset.X, 4);
        Assert.Equal(v, offset.Y, 4);

        // A new rack after a strike wears the same skin.
        rig.Pins.Clear(fullClear: true);
        rig.PinTexture.TextureIndex = 1;
        host.RunFor(0.1f);
        Assert.All(rig.Pins.Rack, p => Assert.Equal(new Vector2(0f, 0.2f), p.GetComponent<MeshRenderer>()!.Material!.MainTextureOffset));
    }

    [Fact]
    public void ParticlesAreDrawnToTheTargetFasterTheFartherAndTheOlderTheyAre()
    {
        var target = new Vector3(0f, 1f, 0f);
        Assert.Equal(Vector3.Zero, ParticleTarget.Pull(new Vector3(3f, 1f, 0f), target, 7f, 0f));
        Assert.Equal(new Vector3(-21f * 0.5f, 0f, 0f), ParticleTarget.Pull(new Vector3(3f, 1f, 0f), target, 7f, 0.5f));
        Assert.Equal(new Vector3(0f, 7f, 0f), ParticleTarget.Pull(new Vector3(0f, 0f, 0f), target, 7f, 1f));
        Assert.Equal(Vector3.Zero, ParticleTarget.Pull(target, target, 7f, 1f));
    }

    [Fact]
    public void TheAppearingBallGathersItsSparks()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 2 });
        var rig = LaneSceneBuilder.Build(new LaneSceneOptions { Textures = false });
        host.RunFor(0.2f);
        rig.Ball.Show(animate: true);
        var sparks = rig.ShowEffect.Particles!;
        Assert.True(host.RunUntil(() => sparks.ParticleCount > 0, 2f));
        var centre = rig.Ball.Follower!.Transform.Position;
        float Spread() => sparks.Particles.ToArray().Average(p => Vector3.Distance(p.Position, centre));
        var start = Spread();
        host.RunFor(0.3f);

        Assert.True(Spread() < start * 0.8f, $"sparks from {start} to {Spread()}");
    }

    [Fact]
    public void TheArrowIndicatorReplacesTheSlingAndShowsOnlyWhilePulling()
    {
        using var host = new HeadlessHost();
        var rig = LaneSceneBuilder.Build(new LaneSceneOptions { Textures = false, ArrowPullIndicator = true });
        host.RunFor(0.1f);
        var arrows = rig.SpeedControl!;
        Assert.False(rig.Sling.Enabled);
        Assert.Equal(0f, arrows.LeftArrow!.Material!.Color.A);

        rig.ShootingController.CurrentState = ShootingController.ShootingState.Pulling;
        arrows.BottomControl!.Position = rig.Ball.Transform.Position - new Vector3(0f, 0f, 0.6f);
        host.RunFrame();

        Assert.Equal(arrows.Opacity, arrows.LeftArrow.Material.Color.A, 3);
        var d = 0.6f / 0.03f;
        Assert.Equal(-d * 0.5f, arrows.LeftArrow.Transform.LocalPosition.Y, 2);
        Assert.Equal(d - arrows.Offset + 2.56f, arrows.RightArrow!.Transform.LocalScale.Y, 2);

        rig.ShootingController.CurrentState = ShootingController.ShootingState.Positioning;
        host.RunFrame();
        Assert.Equal(0f, arrows.RightArrow.Material!.Color.A);
        Assert.Equal(rig.Ball.Transform.Position, arrows.BottomControl.Position);
    }

    [Theory]
    [InlineData("{\"pinSkin\": 3, \"pullIndicator\": \"arrows\"}", 3, true)]
    [InlineData("{\"pinSkin\": 99}", 0, false)]
    [InlineData("{\"pullIndicator\": \"laser\"}", 0, false)]
    [InlineData("not json", 0, false)]
    public void TheLaneLookIsReadFromItsFileAndADamagedOneKeepsTheDefaults(string json, int skin, bool arrows)
    {
        var folder = Directory.CreateTempSubdirectory("pinduel-lane-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, LaneSceneValues.FileName), json);
            Assert.Equal(new LaneSceneValues(skin, arrows), LaneSceneValues.Load(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
