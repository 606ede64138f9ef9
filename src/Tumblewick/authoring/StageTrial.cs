using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Authoring;

public enum TrialOutcome { Cleared, Lost, Resting, Stuck }

/// <summary>
/// What became of a try: how it ended, where the ball rests, how long it took, and what of the
/// stage it changed for good (keys taken, glass broken), so a launch that brings the ball back to
/// its own marker with a barrier opened counts as a step on the way.
/// </summary>
public sealed record TrialResult(TrialOutcome Outcome, int Launches, string? RestingMarker, Vector2 BallPosition, long Frames, string State = "")
{
    /// <summary>Where the ball rests, and in what stage: the same place with a key taken is somewhere new.</summary>
    public string? Place => BallRest.Place(RestingMarker, State);
}

/// <summary>
/// Plays a stage as a player would, with the space key: wait until the ball rests loaded on a
/// marker, wait a number of physics steps more (the moment matters where blocks move), hold for a
/// number of steps, release, and see what happens. The solver and the replay check share it, so a
/// stored solution means the same in both.
/// </summary>
public static class StageTrial
{
    const int RestFrames = BallRest.RestSteps;
    const int MaxWaitFrames = 600;
    const int MaxFlightFrames = 900;

    /// <summary>Starts a game on the stage, with one ball and the tutorial put away, under a draw if one is given.</summary>
    public static HeadlessGame Open(int stage, GameOptions? options = null, StageDraw? draw = null)
    {
        var game = HeadlessGame.Start(options);
        game.RunFrames(1);
        GoTo(game.Scene, stage);
        if (draw is not null) Apply(game, draw);
        return game;
    }

    /// <summary>
    /// Puts a started game on the stage with the tutorial put away; the stage is built anew
    /// from its template if the game stands on another one (or when asked to start it over).
    /// </summary>
    public static void GoTo(GameScene scene, int stage, bool startOver = false)
    {
        scene.MakeCurrent();
        var stages = StageManager.Instance!;
        var gm = GameManager.Instance!;
        if (stages.stagenum != stage || startOver)
        {
            stages.stagenum = stage;
            stages.DestroyDungeon();
            stages.MakeStage_tmp();
            gm.load_trigger();
            gm.load_gimmick();
        }
        UIManager.Instance!.CloseTutorial();
    }

    /// <summary>Gives the stage just built the draw: the swings' start angles and the switches' phase.</summary>
    public static void Apply(HeadlessGame game, StageDraw draw)
    {
        game.Do(() =>
        {
            var stage = game.Manager<StageManager>().stage_prepabs;
            if (stage is null) return;
            StageDeal.DealSwings(stage, draw.Swing);
            if (draw.Phase != 0) game.Manager<GameManager>().switch_all = draw.Phase;
        });
    }

    /// <summary>Plays the holds in order, each pressed once the ball rests; stops when the stage is cleared, a ball is lost or the ball gets stuck.</summary>
    public static TrialResult Play(int stage, IReadOnlyList<int> holds, GameOptions? options = null) =>
        Play(stage, holds.Select(h => new Launch(0, h)).ToArray(), options);

    /// <summary>Plays the launches in order under a draw (the stage's own random one when none is given).</summary>
    public static TrialResult Play(int stage, IReadOnlyList<Launch> launches, GameOptions? options = null, StageDraw? draw = null)
    {
        using var game = Open(stage, options, draw);
        return Play(game, launches);
    }

    public static TrialResult Play(HeadlessGame game, IReadOnlyList<int> holds) => Play(game, holds.Select(h => new Launch(0, h)).ToArray());

    public static TrialResult Play(HeadlessGame game, IReadOnlyList<Launch> launches)
    {
        var ui = game.Manager<UIManager>();
        var gm = game.Manager<GameManager>();
        int done = 0;
        foreach (var launch in launches)
        {
            var waited = WaitForRest(game, ui, gm, MaxWaitFrames);
            if (waited.Outcome != TrialOutcome.Resting) return waited with { Launches = done };
            game.RunSteps(launch.Wait);
            Launch(game, launch.Hold);
            done++;
        }
        var end = WaitForRest(game, ui, gm, MaxFlightFrames);
        return end with { Launches = done };
    }

    /// <summary>
    /// The authors' "try" command: plays a stage (a number, or a stage file) with the launches
    /// given as HOLD or WAIT+HOLD, optionally under a draw ("swing=-30", "phase=-1"), and prints what became of it.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, GameOptions options)
    {
        if (args.Count < 1) { Console.Error.WriteLine("try wants a stage (number or file) and launches such as 40 or 12+40"); return 2; }
        options = options with { DataFolder = null, LogToConsole = false };
        string? temp = null;
        int stage;
        if (args[0].EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            temp = Path.Combine(Path.GetTempPath(), "tumblewick-try-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(temp);
            var m = System.Text.RegularExpressions.Regex.Match(Path.GetFileNameWithoutExtension(args[0]), @"^map_(\d+)$");
            stage = m.Success ? int.Parse(m.Groups[1].Value) : 1;
            File.Copy(args[0], Path.Combine(temp, $"map_{stage}.json"));
            options = options with { StageFolder = temp };
        }
        else if (!int.TryParse(args[0], out stage)) { Console.Error.WriteLine($"not a stage: {args[0]}"); return 2; }
        var launches = new List<Launch>();
        var swing = new List<int>();
        int phase = 0;
        foreach (var a in args.Skip(1))
        {
            if (a == "trace") Trace = true;
            else if (a.StartsWith("swing=")) swing.AddRange(a[6..].Split(',').Select(int.Parse));
            else if (a.StartsWith("phase=")) phase = int.Parse(a[6..]);
            else
            {
                var parts = a.Split('+');
                launches.Add(parts.Length == 2 ? new Launch(int.Parse(parts[0]), int.Parse(parts[1])) : new Launch(0, int.Parse(parts[0])));
            }
        }
        try
        {
            var draw = swing.Count > 0 || phase != 0 ? new StageDraw(swing.ToArray(), phase) : null;
            var r = Play(stage, launches, options, draw);
            Console.WriteLine($"{r.Outcome} after {r.Launches} launches, ball at ({r.BallPosition.X:F2}, {r.BallPosition.Y:F2}), resting on {r.RestingMarker ?? "-"}, {r.Frames} frames");
            return r.Outcome == TrialOutcome.Cleared ? 0 : 1;
        }
        finally { if (temp is not null) try { Directory.Delete(temp, true); } catch (IOException) { } }
    }

    /// <summary>Press, hold for exactly that many physics steps, release.</summary>
    public static void Launch(HeadlessGame game, int hold)
    {
        var button = game.Find("btn")!.Get<SCR_BTN>()!;
        game.KeyDown(Key.Space);
        game.RunFrames(1);
        while (button.HeldSteps < hold) game.RunFrames(1);
        game.KeyUp(Key.Space);
        game.RunFrames(1);
    }

    /// <summary>Prints where the ball is every few frames while a "try" waits (set by its "trace" argument).</summary>
    static bool Trace;

    static TrialResult WaitForRest(HeadlessGame game, UIManager ui, GameManager gm, int maxFrames)
    {
        int still = 0;
        var goals = BallRest.Goals(game.Manager<StageManager>().stage_prepabs);
        for (int f = 0; f < maxFrames; f++)
        {
            if (Trace && f % 6 == 0 && gm._lst_Pool.Count > 0)
                Console.WriteLine($"  frame {game.Frames}: ball ({gm._lst_Pool[0].WorldPosition.X:F2}, {gm._lst_Pool[0].WorldPosition.Y:F2})");
            if (ui.is_popup == Popup.StageSuccess) return Result(game, gm, TrialOutcome.Cleared);
            if (gm.death < 0) return Result(game, gm, TrialOutcome.Lost);
            still = BallRest.Still(gm, goals) ? still + 1 : 0;
            if (still >= RestFrames) return Result(game, gm, TrialOutcome.Resting);
            game.RunFrames(1);
        }
        return Result(game, gm, TrialOutcome.Stuck);
    }

    static TrialResult Result(HeadlessGame game, GameManager gm, TrialOutcome outcome)
    {
        var ball = gm._lst_Pool.Count > 0 ? gm._lst_Pool[0] : null;
        var p = ball?.WorldPosition ?? Vector3.Zero;
        return new TrialResult(outcome, 0, outcome == TrialOutcome.Resting ? RestingMarker(gm, ball) : null, new Vector2(p.X, p.Y), game.Frames, State(game));
    }

    static string State(HeadlessGame game) => BallRest.State(game.Manager<StageManager>().stage_prepabs, game.Manager<GameManager>());

    static string? RestingMarker(GameManager gm, SceneObject? ball) => ball is null ? null : BallRest.RestingMarker(gm);
}
