using System.Collections.Concurrent;

namespace Tumblewick.Platform.Time;

/// <summary>
/// Work handed to the main loop from other threads: an answer from the network, a callback of an
/// outside service. Anything may post at any time; the scene runs what was posted once a frame,
/// in order, on its own thread, so game code never runs beside the frame.
/// </summary>
public sealed class MainLoopQueue
{
    readonly ConcurrentQueue<Action> _posted = new();

    public void Post(Action work) => _posted.Enqueue(work);

    /// <summary>Runs what was posted before this call; work posted while it runs waits for the next frame.</summary>
    internal void Drain(Action<Action> run)
    {
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--) run(work);
    }
}
