using System.Diagnostics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Keeps the window at no more than 60 frames a second. Where vsync holds, the present has
/// already waited for the display and the pacer finds the frame due, so it never sleeps;
/// where it does not (a virtual display, a driver that ignores it, a faster monitor) the frame
/// would come early, and the pacer sleeps the rest of the 1/60 s away instead of spinning a core.
/// </summary>
sealed class FramePacer
{
    public const double FramesPerSecond = 60;
    static readonly long Period = (long)(Stopwatch.Frequency / FramesPerSecond);
    // A frame less than this early is let through: a vsync-ed present that lands a hair before
    // the schedule must not be held back into missing the next refresh.
    static readonly long Slack = Stopwatch.Frequency / 1000;

    long _due;

    /// <summary>Waits until the next frame is due; call once before each frame.</summary>
    public void WaitForNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_due == 0) _due = now;
        long early = _due - now;
        if (early > Slack)
        {
            Thread.Sleep(TimeSpan.FromTicks(early * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            now = Stopwatch.GetTimestamp();
        }
        // The next frame is due one period after this one was; after a stall (or a slow frame)
        // the schedule restarts from now rather than rushing to catch up.
        _due = Math.Max(_due + Period, now + Period - Slack);
    }
}
