using System.Collections.Concurrent;

namespace PinDuel.Tests.Online;

/// <summary>Stands in for the engine's main thread: answers are posted here and run by the test's own loop.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Lives as long as the test that made it.")]
internal sealed class MainThreadQueue
{
    private readonly BlockingCollection<Action> _posted = new();

    public int Ran { get; private set; }

    public void Post(Action action) => _posted.Add(action);

    /// <summary>Waits until something is posted, without running it; false after the time limit.</summary>
    public bool WaitForPost(double seconds = 10) => SpinWait.SpinUntil(() => _posted.Count > 0, TimeSpan.FromSeconds(seconds));

    /// <summary>Runs posted actions until <paramref name="done"/> holds; fails after the time limit.</summary>
    public void RunUntil(Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            var left = deadline - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero, "timed out waiting on the main thread queue");
            if (_posted.TryTake(out var action, left))
            {
                action();
                Ran++;
            }
        }
    }

    /// <summary>Runs whatever is posted within the given time.</summary>
    public void RunFor(double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                return;
            }

            if (_posted.TryTake(out var action, left))
            {
                action();
                Ran++;
            }
        }
    }
}
