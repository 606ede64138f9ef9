using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Authoring;

/// <summary>
/// How a try ended: the stage cleared; a ball lost; the ball at rest loaded on a marker, ready for
/// the next launch; stuck, at rest off every marker and outside every goal, so no press can move
/// it on; or still moving when the trial gave up waiting.
/// </summary>
public enum TrialOutcome { Cleared, Lost, Resting, Stuck, Moving }

/// <summary>
/// What became of a try: how it ended, where the ball rests, how long it took (frames since the
/// stage was built for the try), and what of the stage it changed for good (keys taken, glass
/// broken), so a launch that brings the ball back to its own marker with a barrier opened counts
/// as a step on the way.
/// </summary>
public sealed record TrialResult(TrialOutcome Outcome, int Launches, string? RestingMarker, Vector2 BallPosition, long Frames, string State = "")
{
    /// <summary>Where the ball rests, and in what stage: the same place with a key taken is somewhere new.</summary>
    public string? Place => BallRest.Place(RestingMarker, State);
}

/// <summary>
/// Plays a stage as a player would, with the space key: wait until the ball rests loaded on a
/// marker, wait a number of physics steps more (the moment matters where blocks move), hold for a
/// number of steps, release, and see what happens. The solver, the audit and the replay check
/// share it, so a stored solution means the same in all three.
/// </summary>
/// <remarks>
/// Every try starts from the same clean slate (<see cref="Begin"/>): the clock back at zero, a
/// renewed physics world, one ball in hand, the stage built afresh. A game that has played a
/// thousand tries therefore plays the next one exactly as a game just started would, and the
/// audit's workers keep one warmed game each instead of starting one per try.
/// </remarks>
public static class StageTrial
{
    const int RestFrames = BallRest.RestSteps;
    const int MaxWaitFrames = 600;
    public const int MaxFlightFrames = 900;
    /// <summary>
    /// Frames a ball lies still off every marker before the try calls it stuck: 1.5 s, well before
    /// the game itself would put it back on its marker, so the audit sees the trap, not the rescue.
    /// </summary>
    public const int StuckFrames = 90;

    /// <summary>Starts a game on the stage, with one ball and the tutorial put away, under a draw if one is given.</summary>
    public static HeadlessGame Open(int stage, GameOptions? options = null, StageDraw? draw = null)
    {
        var game = HeadlessGame.Start(options);
        game.RunFrames(1);
        Begin(game, stage, draw);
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

    /// <summary>
    /// The clean slate of a try: popups and effects put away, every routine, delayed call and
    /// tween stopped, the clock back at zero, the physics world renewed, one ball in hand, no ball
    /// lost, the global switch at the draw's phase (1 where the stage has no switches), the button
    /// let go, and the stage built afresh under the draw (its own random one when none is given).
    /// </summary>
    public static void Begin(HeadlessGame game, int stage, StageDraw? draw = null)
    {
        game.Do(() =>
        {
            var scene = game.Scene;
            var ui = game.Manager<UIManager>();
            var gm = game.Manager<GameManager>();
            var stages = game.Manager<StageManager>();
            if (ui.is_popup == Popup.StageSuccess) ui.close_popup_result_success();
            if (ui.is_popup == Popup.GameOver) ui.close_popup_result_fail();
            ui.obj_ending_popup?.SetActive(false);
            ui.is_popup = Popup.None;
            gm.is_success = false;
            scene.DestroyImmediate(gm.effect_success);
            gm.effect_success = null;
            foreach (var fx in scene.FindByTag("effect", activeOnly: false).ToList()) scene.DestroyImmediate(fx);
            stages.DestroyDungeon();
            scene.Routines.StopEverything();
            scene.Tweens.StopEverything();
            scene.Physics.Renew();
            scene.Clock.Restart();
            // a swing's body is first made at its random start angle, then turned to the draw's
            scene.Reseed(game.Options.Seed);
            gm.life = 1;
            gm.death = 0;
            gm.switch_all = draw is { Phase: not 0 } ? draw.Phase : 1;
            game.Find("btn")?.Get<SCR_BTN>()?.LetGo();
            stages.stagenum = stage;
            stages.MakeStage_tmp();
            // a stage file numbered past the last shipped stage (one being written) shows the
            // ending over it; a try plays the stage itself
            ui.obj_ending_popup?.SetActive(false);
            gm.load_trigger();
            gm.load_gimmick();
            ui.CloseTutorial();
        });
        if (draw is not null) Apply(game, draw);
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

    /// <summary>Plays the launches on a game already at the start of a try (see <see cref="Begin"/>).</summary>
    public static TrialResult Play(HeadlessGame game, IReadOnlyList<Launch> launches)
    {
        var watch = new RestWatch(game);
        int done = 0;
        foreach (var launch in launches)
        {
            var waited = watch.Wait(MaxWaitFrames);
            if (waited.Outcome != TrialOutcome.Resting) return waited with { Launches = done };
            game.RunSteps(launch.Wait);
            Launch(game, launch.Hold);
            done++;
        }
        var end = watch.Wait(MaxFlightFrames);
        return end with { Launches = done };
    }

    /// <summary>Starts the try over on a game (a fresh one or one that has played others) and plays the launches.</summary>
    public static TrialResult Play(HeadlessGame game, int stage, StageDraw? draw, IReadOnlyList<Launch> launches)
    {
        Begin(game, stage, draw);
        return Play(game, launches);
    }

    /// <summary>
    /// The authors' "try" command: plays a stage (a number, or a stage file) with the launches
    /// given as HOLD or WAIT+HOLD, optionally under a draw ("swing=-30", "phase=-1"), and prints what became of it.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, GameOptions options) => Run(args, options, Console.Out, Console.Error);

    /// <summary>The same, writing to the given streams: a wrong argument or a missing file is one line on <paramref name="errors"/>.</summary>
    public static int Run(IReadOnlyList<string> args, GameOptions options, TextWriter output, TextWriter errors)
    {
        if (args.Count < 1) { errors.WriteLine("try wants a stage (number or file) and launches such as 40 or 12+40"); return 2; }
        options = options with { DataFolder = null, LogToConsole = false };
        if (!args[0].EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !int.TryParse(args[0], out _)) { errors.WriteLine($"not a stage: {args[0]}"); return 2; }
        using var selection = StageSelection.Parse(args[0], options, "try", out var error);
        if (selection is null) { errors.WriteLine(error); return 2; }
        var chosen = selection.Stages[0];
        int stage = chosen.Number;
        options = options with { StageFolder = chosen.Folder };
        var launches = new List<Launch>();
        var swing = new List<int>();
        int phase = 0;
        foreach (var a in args.Skip(1))
        {
            if (a == "trace") Trace = true;
            else if (a.StartsWith("swing=") && Numbers(a[6..]) is { } swings) swing.AddRange(swings);
            else if (a.StartsWith("phase=") && int.TryParse(a[6..], out var p)) phase = p;
            else if (Numbers(a, '+') is { Length: 1 or 2 } parts && parts.All(v => v >= 0))
                launches.Add(parts.Length == 2 ? new Launch(parts[0], parts[1]) : new Launch(0, parts[0]));
            else
            {
                errors.WriteLine($"not a launch: {a} (a hold in physics steps, 40, or a wait and a hold, 12+40; or swing=A,B, phase=N, trace)");
                return 2;
            }
        }
        var draw = swing.Count > 0 || phase != 0 ? new StageDraw(swing.ToArray(), phase) : null;
        var r = Play(stage, launches, options, draw);
        output.WriteLine($"{r.Outcome} after {r.Launches} launches, ball at ({r.BallPosition.X:F2}, {r.BallPosition.Y:F2}), resting on {r.RestingMarker ?? "-"}, {r.Frames} frames");
        return r.Outcome == TrialOutcome.Cleared ? 0 : 1;
    }

    static int[]? Numbers(string text, char separator = ',')
    {
        var parts = text.Split(separator);
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], out values[i])) return null;
        return values;
    }

    /// <summary>Press, hold for exactly that many physics steps, release.</summary>
    public static void Launch(HeadlessGame game, int hold)
    {
        var button = game.Find("btn")!.Get<SCR_BTN>()!;
        game.KeyDown(Key.Space);
        game.RunFrames(1);
        // a popup that opened meanwhile stops the charge: give up rather than wait for ever
        for (int guard = 0; button.HeldSteps < hold && guard < hold * 4 + 240; guard++) game.RunFrames(1);
        game.KeyUp(Key.Space);
        game.RunFrames(1);
    }

    /// <summary>Prints where the ball is every few frames while a "try" waits (set by its "trace" argument).</summary>
    static bool Trace;

    /// <summary>
    /// Watches a try frame by frame until the ball settles one way or another. The parts it looks
    /// at (the ball, the goals, the loose parts) are found once per try, not every frame.
    /// </summary>
    sealed class RestWatch
    {
        readonly HeadlessGame _game;
        readonly UIManager _ui;
        readonly GameManager _gm;
        readonly List<SCR_Goal> _goals;

        public RestWatch(HeadlessGame game)
        {
            _game = game;
            _ui = game.Manager<UIManager>();
            _gm = game.Manager<GameManager>();
            _goals = BallRest.Goals(game.Manager<StageManager>().stage_prepabs);
        }

        public TrialResult Wait(int maxFrames)
        {
            int loadedStill = 0, idleStill = 0;
            for (int f = 0; f < maxFrames; f++)
            {
                var ball = _gm._lst_Pool.Count > 0 ? _gm._lst_Pool[0] : null;
                if (Trace && f % 6 == 0 && ball is not null)
                    Console.WriteLine($"  frame {_game.Scene.Clock.FrameCount}: ball ({ball.WorldPosition.X:F2}, {ball.WorldPosition.Y:F2})");
                if (_ui.is_popup == Popup.StageSuccess) return Result(TrialOutcome.Cleared);
                if (_gm.death < 0) return Result(TrialOutcome.Lost);
                bool still = BallRest.LiesStill(_gm, _goals);
                bool loaded = BallRest.Loaded(_gm);
                loadedStill = still && loaded ? loadedStill + 1 : 0;
                idleStill = still && !loaded ? idleStill + 1 : 0;
                if (loadedStill >= RestFrames) return Result(TrialOutcome.Resting);
                if (idleStill >= StuckFrames) return Result(TrialOutcome.Stuck);
                _game.RunFrames(1);
            }
            // a ball still rolling about on a marker's pad, loaded, can be launched: the player is not stuck
            var last = _gm._lst_Pool.Count > 0 ? _gm._lst_Pool[0].Get<SCR_ball>() : null;
            if (last is { move_isready: true, ball_power: >= 1f } && _ui.is_popup == Popup.None && _gm.death >= 0) return Result(TrialOutcome.Resting);
            return Result(TrialOutcome.Moving);
        }

        TrialResult Result(TrialOutcome outcome)
        {
            var ball = _gm._lst_Pool.Count > 0 ? _gm._lst_Pool[0] : null;
            var p = ball?.WorldPosition ?? Vector3.Zero;
            return new TrialResult(outcome, 0, outcome == TrialOutcome.Resting ? RestingMarker(_gm, ball) : null, new Vector2(p.X, p.Y),
                _game.Scene.Clock.FrameCount, State(_game));
        }
    }
    static string State(HeadlessGame game) => BallRest.State(game.Manager<StageManager>().stage_prepabs, game.Manager<GameManager>());

    static string? RestingMarker(GameManager gm, SceneObject? ball) => ball is null ? null : BallRest.RestingMarker(gm);
}
