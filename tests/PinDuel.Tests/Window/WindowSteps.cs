using PinDuel.Engine;

namespace PinDuel.Tests.Window;

/// <summary>
/// A window test as a list of steps run one after the other, one call per frame: a step returns true when it is done.
/// Each step knows how many frames it has been running.
/// </summary>
public sealed class WindowSteps
{
    private readonly List<(string Name, Func<int, bool> Run)> _steps = [];
    private int _current;
    private int _frames;

    public string Current => _current < _steps.Count ? _steps[_current].Name : "done";

    public bool Done => _current >= _steps.Count;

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

    /// <summary>Runs the current step; quits the application after the last.</summary>
    public void Frame()
    {
        if (Done)
        {
            Application.Quit();
            return;
        }
        if (_steps[_current].Run(_frames++))
        {
            _current++;
            _frames = 0;
        }
    }
}
