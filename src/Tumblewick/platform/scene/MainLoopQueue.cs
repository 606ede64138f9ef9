using System.Collections.Concurrent;
using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Scene;

/// <summary>
/// Work handed to the main loop from other threads: the answers of web exchanges arrive on
/// worker threads and are posted here, and the scene runs them once per frame, where every
/// other piece of game code runs. An answer that throws is logged as a fault and the rest run.
/// </summary>
public sealed class MainLoopQueue
{
    readonly ConcurrentQueue<Action> _work = new();
    readonly SemaphoreSlim _posted = new(0);

    /// <summary>Hands work to the main loop; safe from any thread.</summary>
    public void Post(Action work)
    {
        _work.Enqueue(work);
        _posted.Release();
    }

    public int Pending => _work.Count;

    /// <summary>Blocks until something is posted or the time is up: for hosts with nothing else to do.</summary>
    public bool WaitForWork(TimeSpan limit) => !_work.IsEmpty || _posted.Wait(limit);

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    public void Drain(GameLog log)
    {
        for (int n = _work.Count; n > 0 && _work.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { log.Fault("an answer handled on the main loop", e); }
        }
    }
}
