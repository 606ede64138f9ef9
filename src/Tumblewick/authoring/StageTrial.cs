using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Authoring;

public enum TrialOutcome { Cleared, Lost, Resting, Stuck }

/// <summary>What became of a try: how it ended, where the ball rests, how long it took.</summary>
public sealed record TrialResult(TrialOutcome Outcome, int Launches, string? RestingMarker, Vector2 BallPosition, long Frames);

/// <summary>
/// Plays a stage as a player would, with the space key: wait until the ball rests loaded on a
/// marker, hold for a number of physics steps, release, and see what happens. The solver and
/// the replay check share it, so a stored solution means the same in both.
/// </summary>
public static class StageTrial
{
    const int RestFrames = 10;
    const int MaxWaitFrames = 600;
    const int MaxFlightFrames = 900;
    const float RestSpeed = 0.05f;

    /// <summary>Starts a game on the stage, with one ball and the tutorial put away.</summary>
    public static HeadlessGame Open(int stage, GameOptions? options = null)
    {
        var game = HeadlessGame.Start(options);
        game.RunFrames(1);
        GoTo(game.Scene, stage);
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

    /// <summary>Plays the holds in order; stops when the stage is cleared, a ball is lost or the ball gets stuck.</summary>
    public static TrialResult Play(int stage, IReadOnlyList<int> holds, GameOptions? options = null)
    {
        using var game = Open(stage, options);
        return Play(game, holds);
    }

    public static TrialResult Play(HeadlessGame game, IReadOnlyList<int> holds)
    {
        var ui = game.Manager<UIManager>();
        var gm = game.Manager<GameManager>();
        int launches = 0;
        foreach (var hold in holds)
        {
            var waited = WaitForRest(game, ui, gm, MaxWaitFrames);
            if (waited.Outcome != TrialOutcome.Resting) return waited with { Launches = launches };
            Launch(game, hold);
            launches++;
        }
        var end = WaitForRest(game, ui, gm, MaxFlightFrames);
        return end with { Launches = launches };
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

    static TrialResult WaitForRest(HeadlessGame game, UIManager ui, GameManager gm, int maxFrames)
    {
        int still = 0;
        for (int f = 0; f < maxFrames; f++)
        {
            if (ui.is_popup == 1) return Result(game, gm, TrialOutcome.Cleared);
            if (gm.death < 0) return Result(game, gm, TrialOutcome.Lost);
            var ball = gm._lst_Pool.Count > 0 ? gm._lst_Pool[0] : null;
            var sb = ball?.Get<SCR_ball>();
            var body = ball?.Get<Body2D>();
            bool loaded = sb is { move_isready: true, ball_power: >= 1f } && body is not null && body.Velocity.Length() < RestSpeed;
            bool othersStill = gm._lst_Gimmick.All(g => !g.ActiveInHierarchy || g.Get<Body2D>() is not { } b || b.Velocity.Length() < RestSpeed);
            // a ball dwelling in a goal (a mirror ball, say) may yet clear the stage
            bool goalsEmpty = game.Scene.AllObjects().All(o => o.Get<SCR_Goal>() is not { is_in_goal: > 0 });
            still = loaded && othersStill && goalsEmpty ? still + 1 : 0;
            if (still >= RestFrames) return Result(game, gm, TrialOutcome.Resting);
            game.RunFrames(1);
        }
        return Result(game, gm, TrialOutcome.Stuck);
    }

    static TrialResult Result(HeadlessGame game, GameManager gm, TrialOutcome outcome)
    {
        var ball = gm._lst_Pool.Count > 0 ? gm._lst_Pool[0] : null;
        var p = ball?.WorldPosition ?? Vector3.Zero;
        return new TrialResult(outcome, 0, outcome == TrialOutcome.Resting ? RestingMarker(gm, ball) : null, new Vector2(p.X, p.Y), game.Frames);
    }

    /// <summary>The marker whose pad the ball rests above: the nearest one.</summary>
    static string? RestingMarker(GameManager gm, SceneObject? ball)
    {
        if (ball is null) return null;
        var b = ball.WorldPosition;
        return gm._lst_Trigger.OrderBy(t => Vector3.Distance(t.WorldPosition, b)).FirstOrDefault()?.Name;
    }
}
