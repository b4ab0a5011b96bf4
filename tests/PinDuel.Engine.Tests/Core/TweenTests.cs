using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Engine.Tests.Core;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void EasesGiveKnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    [Fact]
    public void MoveWithDelayTakesStartWhenTheDelayEnds()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        var done = 0;
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done++);
        host.RunFrames(3, 0.1f);
        t.Position = new Vector3(2, 0, 0); // moved before the delay ends: the tween starts from here
        host.RunFrames(3, 0.1f);           // t = 0.6: 0.1 s into the move
        Assert.Equal(2.8f, t.Position.X, 3);
        host.RunFrames(10, 0.1f);
        Assert.Equal(10f, t.Position.X, 4);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f, 10f)]
    [InlineData(LoopType.Restart, 2, 1.5f, 5f, 10f)]
    [InlineData(LoopType.Restart, -1, 7.25f, 2.5f, 2.5f)]
    public void LoopsRunForthAndBackOrAgain(LoopType type, int loops, float at, float expectedAt, float expectedAtEnd)
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Tweens.Value(0, 10, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type);
        host.RunFrames((int)MathF.Round(at / 0.05f), 0.05f);
        Assert.Equal(expectedAt, value, 3);
        host.RunFrames((int)MathF.Round((Math.Abs(loops) + 1 - at) / 0.05f) + (loops < 0 ? 0 : 2), 0.05f);
        if (loops < 0)
        {
            Assert.False(tween.IsComplete);
            Assert.Equal(expectedAtEnd, value, 3);
        }
        else
        {
            Assert.True(tween.IsComplete);
            Assert.Equal(expectedAtEnd, value, 3);
        }
    }

    [Fact]
    public void KillRewindRestartAndFrom()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        var completions = 0;
        var tw = Tweens.Scale(t, 3f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.RunFrames(5, 0.1f);
        Assert.Equal(2f, t.LocalScale.X, 3);

        tw.Rewind();
        Assert.Equal(1f, t.LocalScale.X, 3);
        host.RunFrames(3, 0.1f);
        Assert.Equal(1f, t.LocalScale.X, 3); // rewound tweens stay paused

        tw.Restart();
        host.RunFrames(5, 0.1f);
        Assert.Equal(2f, t.LocalScale.X, 3);

        tw.Kill(complete: true);
        Assert.Equal(3f, t.LocalScale.X, 3);
        Assert.Equal(1, completions);

        var other = Tweens.Scale(t, 5f, 1f);
        other.Kill();
        host.RunFrames(20, 0.1f);
        Assert.Equal(3f, t.LocalScale.X, 3);
        Assert.Equal(1, completions);

        // "From": jumps to the given value and comes back to the current one.
        Tweens.MoveLocal(t, new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear).From();
        Assert.Equal(4f, t.LocalPosition.Y, 3);
        host.RunFrames(5, 0.1f);
        Assert.Equal(2f, t.LocalPosition.Y, 3);
        Assert.Equal(1, Tweens.Kill(t));
        Component.Destroy(t.GameObject);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
