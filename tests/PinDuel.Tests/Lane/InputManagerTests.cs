using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;

namespace PinDuel.Tests.Lane;

public class InputManagerTests
{
    [Fact]
    public void MouseActsAsTheFirstTouchWithSidewaysMovement()
    {
        using var host = new HeadlessHost();
        GameObject.Create<InputManager>("Input");
        var log = new List<string>();
        var xMoves = new List<float>();
        InputManager.OnBeginTouch += () => log.Add("begin");
        InputManager.OnTouch += () => { log.Add("move"); xMoves.Add(InputManager.GetXMove()); };
        InputManager.OnEndTouch += () => log.Add("end");
        host.RunFrame();

        Input.SetPointer(new Vector2(100f, 200f), true);
        host.RunFrame();
        Assert.Equal(new Vector2(100f, 200f), InputManager.AbsolutePosition);
        Assert.True(InputManager.IsTouch);
        host.RunFrame();
        Input.SetPointer(new Vector2(154f, 150f), true);
        host.RunFrame();
        Input.SetPointer(new Vector2(154f, 150f), false);
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(["begin", "move", "move", "end"], log);
        Assert.Equal([0f, 0.1f], xMoves);
        Assert.False(InputManager.IsTouch);
        Assert.Equal(Vector2.Zero, InputManager.AbsolutePosition);
        Assert.Equal(0f, InputManager.GetXMove());
    }

    [Fact]
    public void F2AndEscapeAreRaisedOnRelease()
    {
        using var host = new HeadlessHost();
        GameObject.Create<InputManager>("Input");
        var log = new List<string>();
        InputManager.OnF2Pressed += () => log.Add("f2");
        InputManager.OnEscapePressed += () => log.Add("esc");
        Input.SetKey(Key.F2, true);
        host.RunFrame();
        Assert.Empty(log);
        Input.SetKey(Key.F2, false);
        Input.TapKey(Key.Escape);
        host.RunFrames(3);
        Assert.Equal(["f2", "esc"], log);
    }
}
