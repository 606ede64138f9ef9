using System.Collections.Concurrent;

namespace Tumblewick.Platform.Time;

/// <summary>
/// Work handed to the main loop from other threads (web answers, a service that answers on a
/// worker thread): posted from anywhere, run on the main loop once per frame, in the order it was
/// posted. Work posted while the queue runs waits for the next frame, so a frame always ends.
/// </summary>
public sealed class MainLoopQueue
{
    readonly ConcurrentQueue<Action> _pending = new();
    readonly SemaphoreSlim _posted = new(0);

    /// <summary>Safe from any thread.</summary>
    public void Post(Action work)
    {
        _pending.Enqueue(work);
        _posted.Release();
    }

    public int Count => _pending.Count;

    /// <summary>Blocks until something is posted or the time is up: for hosts with nothing else to do.</summary>
    public bool WaitForWork(TimeSpan limit)
    {
        // a signal whose work a frame already ran is used up here, so the wait is for new work
        var until = DateTime.UtcNow + limit;
        while (_pending.IsEmpty)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_posted.Wait(left)) return !_pending.IsEmpty;
        }
        return true;
    }

    /// <summary>Runs what was posted before this call; a piece that throws is reported and the rest still run.</summary>
    public void RunPending(Action<Exception> fault)
    {
        if (_pending.IsEmpty) return; // most frames: and counting a concurrent queue costs more than asking this
        for (int n = _pending.Count; n > 0 && _pending.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { fault(e); }
        }
    }
}
