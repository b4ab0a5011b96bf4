using System.Collections;
using PinDuel.Engine;

namespace PinDuel.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void CallsComeInTheDocumentedOrder()
    {
        Probe.Calls.Clear();
        using var host = new HeadlessHost();
        var p = GameObject.Create<Probe>("a");
        Assert.Equal(["p.Awake"], Probe.Calls);

        host.RunFrame(1f / 60f);
        Assert.Equal(["p.Awake", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], Probe.Calls);

        Application.SetPaused(true);
        Component.Destroy(p.GameObject);
        Assert.Equal(["p.Pause(True)", "p.OnDestroy"], Probe.Calls.Skip(5));
    }

    [Fact]
    public void UpdatesOverriddenInABaseClassRunForTheDerivedOneToo()
    {
        using var host = new HeadlessHost();
        var derived = GameObject.Create<CountsOnlyLate>("d");
        var plain = GameObject.Create<CountsEveryPass>("p");

        host.RunFrames(3, 1f / 60f);

        Assert.Equal((3, 3, 3), (derived.Fixed, derived.Frames, derived.Late));
        Assert.Equal((3, 3, 3), (plain.Fixed, plain.Frames, plain.Late));
    }

    private class CountsEveryPass : Component
    {
        public int Fixed { get; private set; }

        public int Frames { get; private set; }

        public int Late { get; protected set; }

        protected internal override void FixedUpdate() => Fixed++;

        protected internal override void Update() => Frames++;

        protected internal override void LateUpdate() => Late++;
    }

    // Overrides one pass itself and inherits the other two.
    private sealed class CountsOnlyLate : CountsEveryPass
    {
        protected internal override void LateUpdate() => Late++;
    }

    [Theory]
    [InlineData(1f / 60f, 60, 60)]
    [InlineData(1f / 30f, 30, 60)]
    [InlineData(1f / 120f, 120, 60)]
    [InlineData(0.25f, 4, 60)]
    public void FixedStepsFollowTheAccumulator(float frame, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var p = GameObject.Create<Probe>("a");
        host.RunFrames(frames, frame);
        Assert.Equal(expectedSteps, p.FixedUpdates);
        Assert.Equal(frames, p.Updates);
    }

    [Fact]
    public void RoutineWaitingResumesOnFirstFrameAtOrAfterItsTime()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        float? startedAt = null, resumedAt = null;
        var p = new GameObject("r").AddComponent<Probe>();
        p.RoutineOnStart = Wait;
        host.RunFor(2f);
        // The routine runner catches what a routine throws, so the routine only records and the test checks here.
        Assert.Equal(0.05f, startedAt!.Value, 1e-4f);
        // Started in the first frame (t = 0.05), frames of 0.05 s: 0.75 s later is a frame time exactly.
        Assert.Equal(0.8f, resumedAt!.Value, 1e-4f);

        IEnumerator Wait()
        {
            startedAt = GameTime.Time;
            yield return new WaitForSeconds(0.75f);
            resumedAt = GameTime.Time;
        }
    }

    [Fact]
    public void RoutineFrameWaitsNestedRoutinesAndStopOnDestroy()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var p = GameObject.Create<Probe>("r");
        host.RunFrame();
        p.StartRoutine(Outer());
        Assert.Equal(["outer0"], log);
        host.RunFrame();
        Assert.Equal(["outer0", "inner", "outer1"], log);
        host.RunFrame();
        Assert.Equal(["outer0", "inner", "outer1", "outer2"], log);
        Component.Destroy(p.GameObject);
        host.RunFrames(3);
        Assert.Equal(4, log.Count);

        IEnumerator Outer()
        {
            log.Add("outer0");
            yield return null;
            yield return Inner();
            log.Add("outer1");
            yield return null;
            log.Add("outer2");
            yield return null;
            log.Add("never");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield break;
        }
    }

    [Fact]
    public void InactiveObjectsDoNotUpdateAndAwakeWhenFirstActivated()
    {
        Probe.Calls.Clear();
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        host.RunFrames(3);
        Assert.Empty(Probe.Calls);
        parent.SetActive(true);
        host.RunFrame();
        Assert.Equal(["p.Awake", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], Probe.Calls);
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void AFailingComponentDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        GameObject.Create<Thrower>("bad");
        var good = GameObject.Create<Probe>("good");
        host.RunFrames(2);
        Assert.Equal(2, good.Updates);
    }

    [Fact]
    public void MainThreadPostsFromOtherThreadsRunInTheFrame()
    {
        using var host = new HeadlessHost();
        var ran = 0;
        var threadOk = false;
        var worker = new Thread(() => MainThread.Post(() => { ran++; threadOk = MainThread.IsMainThread; }));
        worker.Start();
        worker.Join();
        Assert.Equal(0, ran);
        host.RunFrame();
        Assert.Equal(1, ran);
        Assert.True(threadOk);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
