using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.UI;
using PinDuel.Match;

namespace PinDuel.Tests.InGameUi;

/// <summary>A person at the mouse of a headless run: clicks on what is drawn and throws with the pull gesture.</summary>
internal sealed class MousePlayer(HeadlessHost host)
{
    private Vector2 _at;

    /// <summary>Press and release on the centre of a rectangle, through the screen's own hit testing.</summary>
    public void Click(RectTransform target)
    {
        _at = target.ScreenRect.Center;
        Input.SetPointer(_at, true);
        host.RunFrame();
        Input.SetPointer(_at, false);
        host.RunFrame();
    }

    public void Click(Component target) => Click(target.GetComponent<RectTransform>()!);

    /// <summary>A click by a less steady hand: the pointer slides a few pixels sideways while pressed.</summary>
    public void ShakyClick(RectTransform target)
    {
        _at = target.ScreenRect.Center;
        Input.SetPointer(_at, true);
        host.RunFrame();
        for (var i = 1; i <= 4; i++)
        {
            Input.SetPointer(_at + new Vector2(2f * i, 0f), true);
            host.RunFrame();
        }
        Input.SetPointer(_at + new Vector2(8f, 0f), false);
        host.RunFrame();
    }

    public void Press(Vector2 at)
    {
        _at = at;
        Input.SetPointer(_at, true);
        host.RunFrame();
    }

    /// <summary>Moves the pressed pointer there in even steps, a frame each.</summary>
    public void DragTo(Vector2 to, int steps = 10)
    {
        var from = _at;
        for (var i = 1; i <= steps; i++)
        {
            _at = Vector2.Lerp(from, to, i / (float)steps);
            Input.SetPointer(_at, true);
            host.RunFrame();
        }
    }

    public void Release()
    {
        Input.SetPointer(_at, false);
        host.RunFrame();
    }

    /// <summary>Drags level with the waiting ball: the slide across the lane.</summary>
    public void Slide(LevelController controller, float dx)
    {
        var ball = controller.BallScreenPosition + new Vector2(0f, 6f);
        Press(ball);
        DragTo(ball + new Vector2(dx, 0f), 15);
        Release();
    }

    /// <summary>Presses below the waiting ball, pulls further down and lets go: the throw a player makes.</summary>
    public void Throw(LevelController controller, float pull = 260f)
    {
        var ball = controller.BallScreenPosition;
        _at = ball - new Vector2(0f, 80f);
        Input.SetPointer(_at, true);
        host.RunFrame();
        for (var i = 1; i <= 10; i++)
        {
            _at = ball - new Vector2(0f, 80f + pull * i / 10f);
            Input.SetPointer(_at, true);
            host.RunFrame();
        }
        host.RunFor(0.4f);
        Input.SetPointer(_at, false);
        host.RunFrame();
    }
}
