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

        // what each measured frame allocated outside the physics library's steps, made before measuring
        const int frames = 3 * 150;
        var own = new long[frames];
        bool measuring = false;
        void Play(int launches)
        {
            for (int i = 0; i < launches; i++)
            {
                for (int f = 0; f < 150; f++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread(), library = game.Scene.Physics.LibraryAllocatedBytes;
                    if (f == 0) game.KeyDown(Key.Space);
                    if (f == 30 + 10 * (i % 3)) game.KeyUp(Key.Space);
                    game.RunFrames(1);
                    game.DrawCalls();
                    if (measuring)
                        own[i * 150 + f] = GC.GetAllocatedBytesForCurrentThread() - before - (game.Scene.Physics.LibraryAllocatedBytes - library);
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
        int passes = waiter.Passes;
        long stepsBefore = game.Steps;

        // A frame of play that allocates does so in every stretch; a one-off of the runtime's own
        // (code compiled anew while the machine is busy) does not, so one clean stretch of three tries will do.
        var stretches = new List<string>();
        long libraryBefore = game.Scene.Physics.LibraryAllocatedBytes;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Array.Clear(own);
            measuring = true;
            Play(3);
            measuring = false;
            var allocating = Enumerable.Range(0, frames).Where(f => own[f] != 0).ToList();
            if (allocating.Count == 0) { stretches.Clear(); break; }
            stretches.Add($"{own.Sum()} bytes in frames " + string.Join(", ", allocating.Take(8).Select(f => $"{f} ({own[f]} B)")));
        }
        long library = game.Scene.Physics.LibraryAllocatedBytes - libraryBefore;

        // the stretch was play: launches flew, the routine waited and went round, the tween ran, frames were drawn
        Assert.True(game.Manager<GameManager>()._lst_Pool[0] == ball && game.Steps - stepsBefore >= 400);
        Assert.True(game.Find("btn")!.Get<SCR_BTN>()!.Launches >= 6, "the ball was launched");
        Assert.True(waiter.Passes > passes, "the waiting routine went round");
        Assert.InRange(grower.LocalScale.X, 1.0001f, 1.99f);
        Assert.True(game.DrawCalls() > 10);

        Assert.True(stretches.Count == 0,
            $"steady play allocated in every one of three stretches of {frames} frames, besides {library} bytes " +
            "inside the physics library's steps: " + string.Join("; ", stretches));
    }
}
