using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Tests.Window;

/// <summary>
/// A window test as a list of steps run one after the other, one call per frame: a step returns true when it is done,
/// and knows how many frames it has been running. With a pointer the steps press, move, drag and release the mouse
/// at points of the game's screen. A step that throws, or a wait that runs out, stops the run and is kept in
/// <see cref="Failure"/>, so that <see cref="AssertFinished"/> reports it after the window has closed.
/// </summary>
internal sealed class WindowSteps
{
    private readonly List<(string Name, Func<int, bool> Run)> _steps = [];
    private readonly XPointer? _mouse;
    private readonly WindowHost? _host;
    private int _current;
    private int _frames;
    private Vector2 _pointer;

    public WindowSteps()
    {
    }

    /// <param name="mouse">the system pointer the mouse steps move</param>
    /// <param name="host">the window whose screen points the mouse steps take</param>
    public WindowSteps(XPointer mouse, WindowHost host)
    {
        _mouse = mouse;
        _host = host;
    }

    public string Current => _current < _steps.Count ? _steps[_current].Name : "done";

    public bool Done => _current >= _steps.Count;

    /// <summary>The step that failed and why; none while all went well.</summary>
    public string? Failure { get; private set; }

    public WindowSteps Then(string name, Func<int, bool> run)
    {
        _steps.Add((name, run));
        return this;
    }

    /// <summary>A step that does something once and is done.</summary>
    public WindowSteps Do(string name, Action action) => Then(name, _ =>
    {
        action();
        return true;
    });

    /// <summary>Waits the given number of frames.</summary>
    public WindowSteps Wait(int frames) => Then($"wait {frames} frames", f => f >= frames);

    /// <summary>Waits until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public WindowSteps WaitUntil(string name, Func<bool> condition, int maxFrames) => WaitUntil(name, _ => condition(), maxFrames);

    /// <summary>Waits until <paramref name="condition"/>, which sees the frames waited so far, holds; fails after <paramref name="maxFrames"/>.</summary>
    public WindowSteps WaitUntil(string name, Func<int, bool> condition, int maxFrames) => Then(name, f =>
    {
        if (condition(f))
        {
            return true;
        }
        return f < maxFrames ? false : throw new TimeoutException($"not reached in {maxFrames} frames");
    });

    /// <summary>Moves the pointer to a point of the game's screen.</summary>
    public WindowSteps MoveTo(string name, Func<Vector2> at) => Do(name, () => Move(at()));

    /// <summary>Presses the button where the pointer is, or first moves it to <paramref name="at"/>.</summary>
    public WindowSteps Press(string name, Func<Vector2>? at = null) => Do(name, () =>
    {
        if (at is not null)
        {
            Move(at());
        }
        Mouse.Press();
    });

    public WindowSteps Release(string name) => Do(name, () => Mouse.Release());

    /// <summary>Moves the pointer in a straight line from where it is to <paramref name="to"/>, one step per frame.</summary>
    public WindowSteps Drag(string name, Func<Vector2> to, int frames)
    {
        var from = Vector2.Zero;
        var target = Vector2.Zero;
        return Then(name, f =>
        {
            if (f == 0)
            {
                (from, target) = (_pointer, to());
            }
            Move(Vector2.Lerp(from, target, Math.Min(1f, (f + 1f) / frames)));
            return f + 1 >= frames;
        });
    }

    /// <summary>Runs the current step; quits the application after the last or at a failure.</summary>
    public void Frame()
    {
        if (Done || Failure is not null)
        {
            Application.Quit();
            return;
        }
        bool finished;
        try
        {
            finished = _steps[_current].Run(_frames++);
        }
        catch (Exception e)
        {
            Failure = $"step \"{Current}\" failed: {e.Message}";
            Application.Quit();
            return;
        }
        if (finished)
        {
            _current++;
            _frames = 0;
        }
    }

    /// <summary>After the run: every step was done, or the failure and where the run stopped.</summary>
    public void AssertFinished()
    {
        Assert.True(Failure is null, Failure);
        Assert.True(Done, $"stopped at \"{Current}\"");
    }

    private XPointer Mouse => _mouse ?? throw new InvalidOperationException("these steps were made without a pointer");

    private void Move(Vector2 screen)
    {
        _pointer = screen;
        Mouse.MoveTo(_host!.DesktopPoint(screen));
    }
}
