using System.Collections;
using System.Numerics;
using Tumblewick.Authoring;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>
/// A long session is frames of the same play: they must make no garbage, or the collector
/// comes by and a frame stutters. Measured headless, on allocation counts, never on time.
/// </summary>
public class SteadyPlayTests
{
    /// <summary>Waits in a loop of every kind, counting its passes.</summary>
    sealed class Waiter : Component
    {
        public int Passes;
        protected internal override void Start() => StartRoutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25);
                yield return Wait.RealSeconds(0.1);
                yield return Wait.NextStep;
                yield return null;
                Passes++;
            }
        }
    }

    [Fact]
    public void Steady_play_allocates_nothing_per_frame()
    {
        // stage 2 launches straight up; a soft launch drops the ball back onto its marker
        using var game = StageTrial.Open(BenchPlayer.Stage);
        var ball = game.Manager<GameManager>()._lst_Pool[0];
        var waiter = game.Scene.CreateObject("waiter").Add(new Waiter());
        var grower = game.Scene.CreateObject("grower");

        void Play(int launches)
        {
            for (int i = 0; i < launches; i++)
            {
                game.KeyDown(Key.Space);
                for (int f = 0; f < 150; f++)
                {
                    if (f == 30 + 10 * (i % 3)) game.KeyUp(Key.Space);
                    game.RunFrames(1);
                    game.DrawCalls();
                }
            }
        }

        // warm up: lists grow to their size, shared waits are made, a first tween runs and ends
        game.Scene.Tweens.ScaleTo(grower, new Vector3(1.5f), 1f, "easeInOutSine");
        Play(3);
        game.Scene.Tweens.ScaleTo(grower, Vector3.One, 0f, "linear");
        game.RunFrames(1);
        // a tween that lasts the whole measured stretch
        game.Scene.Tweens.ScaleTo(grower, new Vector3(2), 60f, "easeInOutSine");
        float highest = float.MinValue;
        int passes = waiter.Passes;
        long stepsBefore = game.Steps;

        long libraryBefore = game.Scene.Physics.LibraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            Play(1);
            highest = MathF.Max(highest, ball.WorldPosition.Y);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long library = game.Scene.Physics.LibraryAllocatedBytes - libraryBefore;

        // the stretch was play: launches flew, the routine waited and went round, the tween ran, frames were drawn
        Assert.True(game.Manager<GameManager>()._lst_Pool[0] == ball && game.Steps - stepsBefore >= 400);
        Assert.True(game.Find("btn")!.Get<SCR_BTN>()!.Launches >= 6, "the ball was launched");
        Assert.True(waiter.Passes > passes, "the waiting routine went round");
        Assert.InRange(grower.LocalScale.X, 1.0001f, 1.99f);
        Assert.True(game.DrawCalls() > 10);

        const int frames = 3 * 150;
        long own = allocated - library;
        Assert.True(own == 0,
            $"steady play allocated {own} bytes of its own over {frames} frames ({own / (double)frames:F1} a frame), " +
            $"besides {library} bytes inside the physics library's steps");
    }
}
