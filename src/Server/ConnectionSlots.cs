namespace DinoHatchery.Server;

/// <summary>
/// A counting gate whose free path is one atomic step: only a caller that finds no slot free
/// waits (on a semaphore), and only a slot given back while someone waits wakes one. Thousands
/// of calls a second pass it without taking a lock, where a plain semaphore makes every caller
/// queue on its one lock.
/// </summary>
public sealed class ConnectionSlots(int count)
{
    private readonly SemaphoreSlim _handOver = new(0);
    private int _free = count; // below zero: that many callers wait

    /// <summary>Takes a slot, waiting at most <paramref name="limit"/>; false when none came.</summary>
    public bool Take(TimeSpan limit)
    {
        if (Interlocked.Decrement(ref _free) >= 0) return true;
        if (_handOver.Wait(limit)) return true;
        // Given up: stop counting as a waiter, unless a slot was handed over meanwhile.
        while (true)
        {
            int free = Volatile.Read(ref _free);
            if (free >= 0)
            {
                // A giver has already counted this caller out and will release the semaphore.
                _handOver.Wait();
                return true;
            }
            if (Interlocked.CompareExchange(ref _free, free + 1, free) == free) return false;
        }
    }

    public void Give()
    {
        if (Interlocked.Increment(ref _free) <= 0) _handOver.Release();
    }
}
