using System.Collections;

namespace PinDuel.Engine;

/// <summary>
/// A routine running on the main thread. Yield <c>null</c> to wait a frame, a <see cref="WaitForSeconds"/> to wait game
/// time, a <see cref="WaitUntil"/>, another <see cref="IEnumerator"/> to run it to its end, or a <see cref="Routine"/> to wait for it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private IWait? _wait;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    internal void Step()
    {
        if (IsDone)
        {
            return;
        }
        if (_wait is not null)
        {
            if (!_wait.IsOver)
            {
                return;
            }
            _wait = null;
        }
        // Keep running until something asks to wait, so a nested routine that ends at once costs no frame.
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner} failed: {e}");
                Stop();
                return;
            }
            if (IsDone)
            {
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _wait = NextFrame.Instance;
                    return;
                case IWait w:
                    w.Begin();
                    if (w.IsOver && w is not NextFrame)
                    {
                        continue;
                    }
                    _wait = w;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    _wait = new WaitUntil(() => other.IsDone);
                    if (other.IsDone)
                    {
                        _wait = null;
                        continue;
                    }
                    return;
                default:
                    _wait = NextFrame.Instance;
                    return;
            }
        }
        IsDone = true;
    }

    private sealed class NextFrame : IWait
    {
        public static readonly NextFrame Instance = new();

        public bool IsOver => true;

        public void Begin()
        {
        }
    }
}
