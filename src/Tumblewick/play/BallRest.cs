using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Play.Gimmicks;

namespace Tumblewick.Play;

/// <summary>
/// When the ball counts as resting, ready for the next launch, and where: the one rule the
/// solver, the stored windows and the in-game hint share, so a wait counted "once the ball rests"
/// means the same in all of them. It rests when it lies loaded on a marker and still, every loose
/// part is still and no ball dwells in a goal, for <see cref="RestSteps"/> checks in a row.
/// </summary>
public static class BallRest
{
    public const float RestSpeed = 0.05f;
    /// <summary>Checks in a row (one a physics step) the ball must lie still to count as resting.</summary>
    public const int RestSteps = 10;

    /// <summary>True while the ball lies loaded and still with everything around it still.</summary>
    public static bool Still(GameManager gm, IReadOnlyList<SCR_Goal> goals) => Loaded(gm) && LiesStill(gm, goals);

    /// <summary>True while the ball sits on a marker's pad with the launch loaded.</summary>
    public static bool Loaded(GameManager gm) =>
        gm._lst_Pool.Count > 0 && gm._lst_Pool[0].Get<SCR_ball>() is { move_isready: true, ball_power: >= 1f };

    /// <summary>
    /// True while the ball lies still, loaded or not, with every loose part still and no ball in a
    /// goal: loaded it is resting; not loaded, off every marker, it is stranded.
    /// </summary>
    public static bool LiesStill(GameManager gm, IReadOnlyList<SCR_Goal> goals)
    {
        if (gm._lst_Pool.Count == 0) return false;
        var ball = gm._lst_Pool[0];
        // a ball hidden after a loss, waiting to come back, is not resting
        if (!ball.Alive() || !ball.ActiveInHierarchy) return false;
        if (ball.Get<Body2D>() is not { } body || body.Velocity.Length() >= RestSpeed) return false;
        foreach (var g in gm._lst_Gimmick)
            if (g.ActiveInHierarchy && g.Get<Body2D>() is { } b && b.Velocity.Length() >= RestSpeed) return false;
        // a ball dwelling in a goal (a mirror ball, say) may yet clear the stage
        for (int i = 0; i < goals.Count; i++)
            if (goals[i].is_in_goal > 0) return false;
        return true;
    }

    /// <summary>The goals of a stage, gathered once so the check each step need not search.</summary>
    public static List<SCR_Goal> Goals(SceneObject? stage)
    {
        var goals = new List<SCR_Goal>();
        if (stage is null) return goals;
        foreach (var o in stage.SelfAndDescendants())
            if (o.Get<SCR_Goal>() is { } g) goals.Add(g);
        return goals;
    }

    /// <summary>The marker whose pad the ball rests above: the nearest one.</summary>
    public static string? RestingMarker(GameManager gm)
    {
        if (gm._lst_Pool.Count == 0 || !gm._lst_Pool[0].Alive()) return null;
        var b = gm._lst_Pool[0].WorldPosition;
        string? nearest = null;
        float best = float.MaxValue;
        foreach (var t in gm._lst_Trigger)
        {
            float d = System.Numerics.Vector3.Distance(t.WorldPosition, b);
            if (d < best) { best = d; nearest = t.Name; }
        }
        return nearest;
    }

    /// <summary>Keys still there (1) or taken (0), glass whole (1) or broken (0), in stage order; then the switches' phase where there are switches.</summary>
    public static string State(SceneObject? stage, GameManager gm)
    {
        if (stage is null) return "";
        var marks = new System.Text.StringBuilder();
        bool switches = false;
        foreach (var o in stage.SelfAndDescendants())
        {
            if (o.Get<SCR_block_break_key>() is not null) marks.Append(o.ActiveSelf ? '1' : '0');
            if (o.Get<SCR_Breakend>() is not null) marks.Append(o.Get<EdgeCollider>() is { Enabled: true } ? '1' : '0');
            switches |= o.Get<leviation_switch>() is not null;
        }
        if (switches) marks.Append(gm.switch_all > 0 ? '+' : '-');
        return marks.ToString();
    }

    /// <summary>Where the ball rests, and in what stage: the same marker with a key taken is somewhere new.</summary>
    public static string? Place(string? marker, string state) => marker is null ? null : marker + (state.Length > 0 ? "|" + state : "");
}
