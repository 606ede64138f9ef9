using System.Diagnostics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Holds the window to the frame rate the game asks for when the display would go faster (a
/// fast monitor, or none at all under a virtual display). Frames keep a steady cadence; after a
/// stall the cadence starts again rather than rushing to catch up.
/// </summary>
sealed class FramePacer
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double due;

    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0) return;
        double period = 1.0 / framesPerSecond;
        double now = clock.Elapsed.TotalSeconds;
        // Sleep is coarse: sleep most of the wait, then spin the last moment.
        if (due - now > 0.002) Thread.Sleep(TimeSpan.FromSeconds(due - now - 0.0015));
        while ((now = clock.Elapsed.TotalSeconds) < due) Thread.SpinWait(64);
        due = now - due > period ? now + period : due + period;
    }
}
