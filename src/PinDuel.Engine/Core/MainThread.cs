using System.Collections.Concurrent;

namespace PinDuel.Engine;

/// <summary>Brings work from other threads (HTTP answers, file reads) back to the frame loop.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Runs the action on the main thread during the next frame (after the updates).</summary>
    public static void Post(Action action) => Queue.Enqueue(action);

    /// <summary>Work posted and not yet run.</summary>
    public static int Pending => Queue.Count;

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Drain()
    {
        // Only what was queued before draining began runs this frame, so a callback that posts again cannot starve the loop.
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread callback failed: {e}");
            }
        }
    }

    internal static void Clear() => Queue.Clear();
}
