using System.Numerics;
using Tumblewick.Authoring;
using Tumblewick.Platform.Input;

namespace Tumblewick.Tests;

public class DeterminismTests
{
    /// <summary>Every dynamic body's position and turn after every physics step of a scripted try.</summary>
    static List<string> Record()
    {
        using var game = StageTrial.Open(1);
        var trace = new List<string>();
        void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                game.RunFrames(1);
                foreach (var (name, p, r) in game.Scene.Physics.Snapshot())
                    trace.Add($"{game.Steps} {name} {p.X:R} {p.Y:R} {r:R}");
            }
        }
        Steps(40);
        game.KeyDown(Key.Space);
        Steps(37);
        game.KeyUp(Key.Space);
        Steps(300);
        return trace;
    }

    [Fact]
    public void The_same_stage_and_inputs_give_the_same_bodies_step_for_step()
    {
        var a = Record();
        var b = Record();
        Assert.True(a.Count > 300);
        Assert.Equal(a, b);
    }
}

/// <summary>
/// A replay is the simulation fed the same presses: the bodies of a replayed clear move exactly as
/// they moved in the clear it was kept from, step for step from the build of the stage.
/// </summary>
public class ReplayDeterminismTests
{
    sealed class Tracer : Tumblewick.Platform.Scene.Component
    {
        public long BuiltAt;
        public readonly List<string> Lines = new();

        protected internal override void FixedUpdate()
        {
            foreach (var (name, p, r) in Scene.Physics.Snapshot())
                Lines.Add($"{Scene.Clock.StepCount - BuiltAt} {name} {p.X:R} {p.Y:R} {r:R}");
        }
    }

    [Theory]
    [InlineData(14, 10)]
    [InlineData(25, -20)]
    [InlineData(40, null)]
    public void A_replayed_clear_moves_every_body_as_the_clear_did(int stage, int? swing)
    {
        var draw = swing is { } s ? new StageDraw(new[] { s }, 0) : StageDraw.None;
        using var own = new OwnFolder("determinism");
        var folder = own.Path;
        var template = Tumblewick.Platform.Templates.TemplateParser.Parse($"Stage/map_{stage}",
            File.ReadAllText(Path.Combine(Tumblewick.Setup.GameHost.ContentRoot, "Stage", $"map_{stage}.json")),
            part => File.ReadAllText(Path.Combine(Tumblewick.Setup.GameHost.ContentRoot, part + ".json")));
        var launches = StageWindows.StoredSolution(template)!.For(draw)!;
        List<string> live;
        Tumblewick.Play.Replays.Replay kept;
        using (var game = StageTrial.Open(stage, new Tumblewick.Setup.GameOptions { DataFolder = folder, LogToConsole = false }, draw))
        {
            var tracer = new Tracer { BuiltAt = game.Steps };
            game.Do(() => game.Scene.CreateObject("tracer").Add(tracer));
            Assert.Equal(TrialOutcome.Cleared, StageTrial.Play(game, launches).Outcome);
            game.RunFrames(2);
            kept = game.Manager<Tumblewick.Play.Replays.ReplayRecorder>().LastKept!;
            live = tracer.Lines;
        }
        var replayTracer = Watch(kept, new[] { 1.0 / 60 });
        // the live trace runs on a little past the clear
        var replayed = replayTracer.Where(l => !l.StartsWith("0 ") && !l.StartsWith("-")).ToList();
        var liveFromBuild = live.Where(l => !l.StartsWith("0 ") && !l.StartsWith("-")).Take(replayed.Count).ToList();
        Assert.True(replayed.Count > 200, $"{replayed.Count} lines");
        Assert.Equal(liveFromBuild, replayed);
    }

    /// <summary>The bodies of a replay step by step, the host's frames lasting as the given list says, over and over.</summary>
    static List<string> Watch(Tumblewick.Play.Replays.Replay replay, double[] hostFrames)
    {
        using var game = StageTrial.Open(1);
        var player = game.Manager<Tumblewick.Play.Replays.ReplayPlayer>();
        var tracer = new Tracer();
        game.Do(() =>
        {
            game.Scene.CreateObject("tracer").Add(tracer);
            tracer.BuiltAt = game.Steps;
            player.Play(replay);
        });
        var none = new Tumblewick.Platform.Input.InputFrame();
        for (int i = 0; i < 20000 && player.Playing; i++) game.Scene.Frame(hostFrames[i % hostFrames.Length], none);
        Assert.Equal(Tumblewick.Play.Replays.ReplayPlayer.End.Cleared, player.Ended);
        return tracer.Lines;
    }

    [Fact]
    public void A_replay_plays_the_same_however_the_windows_frames_fall()
    {
        using var own = new OwnFolder("determinism");
        var folder = own.Path;
        var draw = new StageDraw(new[] { -20 }, 0);
        Tumblewick.Play.Replays.Replay kept;
        using (var game = StageTrial.Open(25, new Tumblewick.Setup.GameOptions { DataFolder = folder, LogToConsole = false }, draw))
        {
            var template = Tumblewick.Platform.Templates.TemplateParser.Parse("Stage/map_25",
                File.ReadAllText(Path.Combine(Tumblewick.Setup.GameHost.ContentRoot, "Stage", "map_25.json")),
                part => File.ReadAllText(Path.Combine(Tumblewick.Setup.GameHost.ContentRoot, part + ".json")));
            Assert.Equal(TrialOutcome.Cleared, StageTrial.Play(game, StageWindows.StoredSolution(template)!.For(draw)!).Outcome);
            game.RunFrames(2);
            kept = game.Manager<Tumblewick.Play.Replays.ReplayRecorder>().LastKept!;
        }
        const double f = 1.0 / 60;
        var steady = Watch(kept, new[] { f });
        // a slow machine, a fast display, a jittery one: the swing turns by frames, so only whole frames keep it in step
        foreach (var frames in new[] { new[] { 2 * f }, new[] { f / 2.4 }, new[] { f * 0.8, f * 1.3, f * 0.9, f * 3.1, f * 0.1 } })
        {
            // a host frame may run a few game frames more after the clear; up to it, all the same
            var uneven = Watch(kept, frames);
            Assert.True(uneven.Count >= steady.Count);
            Assert.Equal(steady, uneven.Take(steady.Count));
        }
    }

    /// <summary>
    /// A clear made late in a long session, after other stages were played and with a lost ball
    /// on the way, replays in a game just started exactly as it was played: every stage starts in
    /// a world made anew, and the replay puts the lost ball back at the same step.
    /// </summary>
    [Fact]
    public void A_clear_after_other_stages_and_a_lost_ball_replays_exactly_in_a_new_game()
    {
        using var own = new OwnFolder("determinism");
        var folder = own.Path;
        List<string> live;
        Tumblewick.Play.Replays.Replay kept;
        var stored = StageWindows.StoredSolution(Tumblewick.Platform.Templates.TemplateParser.Parse("Stage/map_10",
            File.ReadAllText(Path.Combine(Tumblewick.Setup.GameHost.ContentRoot, "Stage", "map_10.json")),
            part => File.ReadAllText(Path.Combine(Tumblewick.Setup.GameHost.ContentRoot, part + ".json"))))!.For(StageDraw.None)!;
        using (var game = StageTrial.Open(7, new Tumblewick.Setup.GameOptions { DataFolder = folder, LogToConsole = false }))
        {
            // other stages first, and a while on the clock
            StageTrial.Play(game, new[] { new Launch(0, 60) });
            StageTrial.GoTo(game.Scene, 22);
            game.RunFrames(3000);
            var gm = game.Manager<Tumblewick.Play.GameManager>();
            game.Do(() => gm.life = 5);
            StageTrial.GoTo(game.Scene, 10);
            var tracer = new Tracer { BuiltAt = game.Steps };
            game.Do(() => game.Scene.CreateObject("tracer").Add(tracer));
            // a full charge loses the ball; the ball comes back and the stored launch clears
            Assert.Equal(TrialOutcome.Lost, StageTrial.Play(game, new[] { new Launch(0, 102) }).Outcome);
            game.Do(() => gm.death = 0);
            Assert.Equal(TrialOutcome.Cleared, StageTrial.Play(game, stored).Outcome);
            game.RunFrames(2);
            kept = game.Manager<Tumblewick.Play.Replays.ReplayRecorder>().LastKept!;
            Assert.Equal(1 + stored.Length, kept.Launches.Length);
            live = tracer.Lines;
        }
        var replayed = Watch(kept, new[] { 1.0 / 60 }).Where(l => !l.StartsWith("0 ") && !l.StartsWith("-")).ToList();
        var liveFromBuild = live.Where(l => !l.StartsWith("0 ") && !l.StartsWith("-")).Take(replayed.Count).ToList();
        Assert.True(replayed.Count > 400, $"{replayed.Count} lines");
        Assert.Equal(liveFromBuild, replayed);
    }
}

