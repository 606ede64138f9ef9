/*
 * Checks when a ball in the goal counts as a win, by driving a headless game over a small stage.
 * Each test starts a game through `Start`, finds the goal's `SCR_Goal`, then brings balls in by
 * physics or by calling the zone handlers directly. It reads `is_in_goal`, the count of balls
 * inside, and `is_in_time`, the game time of the last entry, and watches `Ui.is_popup`, where 1 is
 * the win popup and 3 the settings.
 */
using System.Numerics;
using Tumblewick.Platform.Audio;
using Tumblewick.Platform.Physics;
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class GoalTests
{
    /// <summary>
    /// The floor spans only x 1.5 to 2.6, so it catches the mirror at x 2 while nothing lies under
    /// the goal at x 0. The ball starts straight above the goal and falls right through it.
    /// </summary>
    const string FloatingGoal = """
    { "children": [
      { "use": "Parts/ball", "position": [0, 3.0] },
      { "use": "Parts/mirror", "name": "mirror", "position": [2.0, 3.0] },
      { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider", "points": [[1.5, -1.0], [2.6, -1.0]] } ] },
      { "use": "Parts/goal_pit", "name": "goal", "position": [0, 0] }
    ] }
    """;

    /// <summary>
    /// The caller owns the returned game and must dispose it. The tutorial is closed first, so
    /// tests begin in open play.
    /// </summary>
    static TestGame Start(string stage, RecordingAudio? audio = null)
    {
        var t = new TestGame(stages: Fixtures.Stages((1, stage)), ints: new() { ["life"] = 9 }, frames: 1,
            options: new GameOptions { Audio = audio ?? new RecordingAudio() });
        t.Game.Do(() => t.Ui.CloseTutorial());
        return t;
    }

    static SCR_Goal Goal(TestGame t) => t.Scene.AllObjects().Select(o => o.Get<SCR_Goal>()).First(g => g is not null)!;

    [Fact]
    public void A_ball_resting_in_the_goal_wins_one_to_one_point_two_seconds_after_it_entered()
    {
        var audio = new RecordingAudio();
        using var t = Start(Fixtures.GoalOnly, audio);
        var goal = Goal(t);
        // The goal stands at y -1, so the ball is put 0.6 above its base and settles inside
        // instead of passing through.
        t.Game.Do(() => t.Ball.WorldPosition = new Vector3(0, -0.4f, 0));
        Assert.True(t.RunUntil(() => goal.is_in_goal == 1, 1));
        double entered = goal.is_in_time;
        Assert.True(t.RunUntil(() => t.Ui.is_popup == 1, 3));
        double won = t.Scene.Clock.FrameGameTime;
        // Both times come from the game clock, whereas the limits given to `RunUntil` are real
        // seconds at 60 frames each.
        Assert.InRange(won - entered, 1.0, 1.22);
        Assert.True(t.Gm.is_success);
        Assert.True(t.Ui.obj_stage_popup!.ActiveSelf);
        Assert.NotNull(t.Gm.effect_success);
        Assert.Equal(new Vector3(0, -1, -1), t.Gm.effect_success!.WorldPosition);
        Assert.Equal(new Vector3(-90, 0, 0), t.Gm.effect_success.LocalEuler);
        Assert.Contains("success", audio.Played);
    }

    [Fact]
    public void A_ball_falling_through_wins_nothing_and_the_goal_empties()
    {
        using var t = Start(FloatingGoal);
        var goal = Goal(t);
        bool entered = false;
        // The count is back at zero by the end, so the entry has to be caught frame by frame.
        for (int i = 0; i < 200; i++)
        {
            t.Game.RunFrames(1);
            entered |= goal.is_in_goal > 0;
        }
        Assert.True(entered);
        Assert.Equal(0, goal.is_in_goal);
        Assert.Equal(1e17f, goal.is_in_time);
        Assert.Equal(0, t.Ui.is_popup);
    }

    [Fact]
    public void Entries_restart_the_dwell_and_exits_never_go_below_zero()
    {
        using var t = Start(FloatingGoal);
        var goal = Goal(t);
        var ball = t.Ball.Get<CircleCollider>()!;
        var mirror = t.Pool("mirror").Get<CircleCollider>()!;
        // Without gravity the ball hangs at y 3, clear of the goal, so only the direct handler
        // calls below change the count.
        t.Ball.Get<Body2D>()!.GravityScale = 0;
        t.Game.Do(() =>
        {
            // An exit from an empty goal must leave 0; a count of -1 would make the next entry
            // read 0 instead of 1.
            goal.OnZoneExit(ball);
            Assert.Equal(0, goal.is_in_goal);
            goal.OnZoneEnter(ball);
        });
        t.Game.RunFrames(t.SecondsToFrames(0.8));
        t.Game.Do(() => goal.OnZoneEnter(mirror)); // a second ball restarts the dwell for both
        float restarted = goal.is_in_time;
        t.Game.RunFrames(t.SecondsToFrames(0.5));
        t.Game.Do(() => goal.OnZoneExit(mirror)); // the mirror leaves: no restart, still dwelling
        Assert.Equal(1, goal.is_in_goal);
        Assert.Equal(restarted, goal.is_in_time);
        Assert.True(t.RunUntil(() => t.Ui.is_popup == 1, 2));
        // By the mirror's exit about 1.3 s have passed since the first entry. Had the second entry
        // not restarted the wait, the popup would come about 0.5 s after `restarted` and fail the
        // lower bound.
        Assert.InRange(t.Scene.Clock.FrameGameTime - restarted, 1.0, 1.22);

        // leaving after the win clears the flag but the popup stays and nothing is won twice
        t.Game.Do(() => goal.OnZoneExit(ball));
        Assert.False(t.Gm.is_success);
        t.Game.Do(() => goal.OnZoneEnter(ball));
        t.Game.RunFrames(t.SecondsToFrames(1.5));
        Assert.Equal(1, t.Ui.is_popup);
        Assert.False(t.Gm.is_success);
    }

    [Fact]
    public void A_ball_that_arrives_while_settings_are_open_wins_once_they_close()
    {
        using var t = Start(Fixtures.GoalOnly);
        var goal = Goal(t);
        t.Game.Do(() => t.Ball.WorldPosition = new Vector3(0, -0.4f, 0));
        Assert.True(t.RunUntil(() => goal.is_in_goal == 1, 1));
        t.Game.RunFrames(30);
        t.Game.Do(() => t.Ui.onsetting());
        // The popup still reading 3 after these frames shows that the win waits and does not
        // replace the open settings.
        t.Game.RunFrames(200);
        Assert.Equal(3, t.Ui.is_popup);
        t.Game.Do(() => t.Ui.close_popup_setting());
        Assert.True(t.RunUntil(() => t.Ui.is_popup == 1, 2));
    }
}
