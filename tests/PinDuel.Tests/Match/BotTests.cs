using PinDuel.Engine;
using PinDuel.Match;

namespace PinDuel.Tests.Match;

public class BotTests
{
    private const float Eps = 1e-5f;
    private const int Draws = 3000;

    private sealed class FixedLane(float target, float maxSide) : IBotContext
    {
        public float BestPinsTarget => target;

        public float MaxBallSide => maxSide;
    }

    private static float AngleOf(System.Numerics.Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void GeneralShotsErrWithinTheQualitysBounds(float q)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 7 });
        var bot = new GameObject("Bot").AddComponent<Bot>();
        const float target = 0.15f;
        bot.LevelController = new FixedLane(target, 0.48f);
        bot.IaQuality = q;
        var minAngle = (1f - MathF.Sqrt(q)) * 4.5f;
        var maxAngle = 15f - 10f * q;
        int left = 0, right = 0;
        for (var i = 0; i < Draws; i++)
        {
            var shot = bot.CreateShot(false);
            Assert.False(shot.Missed);
            Assert.Equal(1f, shot.Power);
            var positionError = shot.Position - target;
            Assert.InRange(positionError, -0.1f * (1f - q) - Eps, 0.1f * (1f - q) + Eps);
            Assert.InRange(shot.Effect + positionError / 5f, -0.02f * (1f - q) - Eps, 0.02f * (1f - q) + Eps);
            var angle = AngleOf(shot.Direction);
            Assert.InRange(MathF.Abs(angle), minAngle - 1e-3f, maxAngle + 1e-3f);
            Assert.Equal(1f, shot.Direction.Length(), 4);
            left += angle < 0 ? 1 : 0;
            right += angle > 0 ? 1 : 0;

            var angleOnly = bot.RandomAngle();
            Assert.InRange(MathF.Abs(angleOnly), minAngle - Eps, maxAngle + Eps);
        }
        Assert.InRange(left, Draws * 0.4, Draws * 0.6);
        Assert.InRange(right, Draws * 0.4, Draws * 0.6);
    }

    [Theory]
    [InlineData(0f, 0.0, 0.0)]
    [InlineData(0.9f, 0.0, 0.0)]
    [InlineData(0.95f, 0.4, 0.6)]
    [InlineData(1f, 0.99, 1.0)]
    public void TheSetFirstBallShotComesOnlyAboveNineTenths(float q, double minShare, double maxShare)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 11 });
        var bot = new GameObject("Bot").AddComponent<Bot>();
        bot.LevelController = new FixedLane(0.3f, 0.48f);
        bot.IaQuality = q;
        var set = 0;
        for (var i = 0; i < Draws; i++)
        {
            var shot = bot.CreateShot(true);
            if (shot.Power != Bot.SetShotPower)
            {
                continue;
            }
            set++;
            Assert.Equal(0.05f, MathF.Abs(shot.Position), 5);
            Assert.Equal(-2f * shot.Position, shot.Effect, 5);
            Assert.Equal(0f, AngleOf(shot.Direction), 4);
        }
        Assert.InRange(set / (double)Draws, minShare, maxShare);
        // Only first balls: a later ball of the same bot never uses it.
        Assert.All(Enumerable.Range(0, 200).Select(_ => bot.CreateShot(false)), s => Assert.Equal(1f, s.Power));
    }

    [Fact]
    public void AShotAtAPinByTheChannelIsKeptOnTheLane()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 3 });
        var bot = new GameObject("Bot").AddComponent<Bot>();
        bot.LevelController = new FixedLane(0.47f, 0.48f);
        bot.IaQuality = 0f;
        var positions = Enumerable.Range(0, Draws).Select(_ => bot.CreateShot(false).Position).ToList();
        Assert.All(positions, p => Assert.InRange(p, -0.48f, 0.48f));
        Assert.Contains(0.48f, positions);
    }
}
