namespace PinDuel.Backend.Store;

/// <summary>
/// A count of wake-ups for the store's own threads, slept on without spinning first. A semaphore's wait spins and
/// yields the core over a hundred times before it sleeps: on a machine whose every core is taken by requests, that
/// spinning is time taken from them.
/// </summary>
internal sealed class WakeSignal
{
    private readonly object _lock = new();
    private int _count;

    public void Release(int count = 1)
    {
        lock (_lock)
        {
            _count += count;
            for (var i = 0; i < count; i++)
            {
                Monitor.Pulse(_lock);
            }
        }
    }

    public void Wait()
    {
        lock (_lock)
        {
            while (_count == 0)
            {
                Monitor.Wait(_lock);
            }
            _count--;
        }
    }
}
