using System.Collections;
using Tumblewick.Platform.Time;

namespace Tumblewick.Play.Gimmicks;

/// <summary>
/// Waits counted in physics steps: a wait of s seconds of game time ends after the first step
/// at or after it (0.02 s is one step, 0.05 s three). Blocks that bodies touch move on steps, so
/// their motion is the same at any frame rate and a stored solution plays the same in the window.
/// </summary>
static class StepWaits
{
    public static int StepsFor(double seconds) => Math.Max(1, (int)Math.Ceiling(seconds / GameClock.FixedStep - 1e-6));

    public static IEnumerator Seconds(double seconds)
    {
        for (int i = StepsFor(seconds); i > 0; i--) yield return Wait.NextStep;
    }
}
