using System.Diagnostics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Holds the window to the frame rate the game asks for when the display would go faster (a
/// fast monitor, a driver that ignores vsync, or no display at all under a virtual one). Where
/// vsync holds at that rate, the present has already waited for the display and the pacer finds
/// the frame due, so it never sleeps; where it does not, the frame would come early, and the
/// pacer sleeps the rest of the period away instead of spinning a core.
/// </summary>
sealed class FramePacer
{
    /// <summary>The phone's own rate, which the bare window of the benchmark keeps too.</summary>
    public const int PhoneFramesPerSecond = 60;
    // A frame less than this early is let through: a vsync-ed present that lands a hair before
    // the schedule must not be held back into missing the next refresh.
    static readonly long Slack = Stopwatch.Frequency / 1000;

    long _due;

    /// <summary>Waits until the next frame is due at this rate; call once before each frame. 0 or less leaves the pace to the display.</summary>
    public void Wait(int framesPerSecond)
    {
        long now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            _due = 0;
            return;
        }
        long period = Stopwatch.Frequency / framesPerSecond;
        if (_due == 0) _due = now;
        long early = _due - now;
        if (early > Slack)
        {
            Thread.Sleep(TimeSpan.FromTicks(early * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            now = Stopwatch.GetTimestamp();
        }
        // The next frame is due one period after this one was; after a stall (or a slow frame)
        // the schedule restarts from now rather than rushing to catch up.
        _due = Math.Max(_due + period, now + period - Slack);
    }
}
