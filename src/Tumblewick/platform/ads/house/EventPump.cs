using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Ads.House;

/// <summary>
/// Raises a network's events on a worker thread, one after another in the order they happened,
/// as a phone's advert network does: never on the caller's thread, never two at once.
/// </summary>
sealed class EventPump(GameLog log)
{
    readonly object _gate = new();
    Task _last = Task.CompletedTask;
    int _waiting;

    /// <summary>Events raised and not yet handed out.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    public void Raise(Action raise)
    {
        Interlocked.Increment(ref _waiting);
        lock (_gate)
            _last = _last.ContinueWith(_ =>
            {
                try { raise(); }
                catch (Exception e) { log.Warn($"adverts: an event handler failed: {e.GetType().Name}: {e.Message}"); }
                finally { Interlocked.Decrement(ref _waiting); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Waits until every event raised so far has been handed out (for an orderly end).</summary>
    public bool Drain(TimeSpan limit)
    {
        Task last;
        lock (_gate) last = _last;
        return last.Wait(limit);
    }
}
