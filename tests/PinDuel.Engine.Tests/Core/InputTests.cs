using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void HeldLeftButtonIsTheFirstTouch()
    {
        using var host = new HeadlessHost();
        var phases = new List<(TouchPhase Phase, Vector2 Delta)>();
        var probe = GameObject.Create<TouchRecorder>("rec");
        probe.Sink = phases;
        host.RunFrame();
        Input.SetPointer(new(100, 200), true);
        host.RunFrame();
        host.RunFrame();
        Input.SetPointer(new(130, 180), true);
        host.RunFrame();
        Input.SetPointer(new(130, 180), false);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Moved, new Vector2(30, -20)), (TouchPhase.Ended, Vector2.Zero)],
            phases);
    }

    [Fact]
    public void KeysReportDownOnceAndTapsRelease()
    {
        using var host = new HeadlessHost();
        var downs = 0;
        var rec = GameObject.Create<KeyRecorder>("k");
        rec.OnS = () => downs++;
        Input.TapKey(Key.S);
        host.RunFrames(3);
        Input.SetKey(Key.S, true);
        host.RunFrames(3);
        Assert.Equal(2, downs);
    }

    private sealed class TouchRecorder : Component
    {
        public List<(TouchPhase, Vector2)> Sink { get; set; } = [];

        protected internal override void Update()
        {
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                Sink.Add((t.Phase, t.DeltaPosition));
            }
        }
    }

    private sealed class KeyRecorder : Component
    {
        public Action? OnS { get; set; }

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.S))
            {
                OnS?.Invoke();
            }
        }
    }
}
