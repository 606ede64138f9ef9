/*
 * Checks that a ball wins a stage by resting in the goal. Start builds a one-stage game and Goal
 * finds its SCR_Goal; the tests then compare its count is_in_goal and its entry time is_in_time
 * with the popup, the success flag and the game clock. Some tests place bodies in the cup and let
 * physics raise the zone events, while one calls OnZoneEnter and OnZoneExit by hand to control
 * their order. A win needs frames to run after the entry, because it comes only once the dwell has
 * passed.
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
    /// The short floor spans x 1.5 to 2.6, so it holds up the mirror at 2.0, while the ball at x 0
    /// has nothing under it and drops through the pit.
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
    /// Runs the given text as stage 1 and closes the tutorial before the test begins. Pass a
    /// RecordingAudio to inspect the sounds; otherwise a fresh one is used and dropped. The caller
    /// disposes the game.
    /// </summary>
    static TestGame Start(string stage, RecordingAudio? audio = null)
    {
        var t = new TestGame(stages: Fixtures.Stages((1, stage)), ints: new() { ["life"] = 9 }, frames: 1,
            options: new GameOptions { Audio = audio ?? new RecordingAudio() });
        t.Game.Do(() => t.Ui.CloseTutorial());
        return t;
    }

    /// <summary>
    /// First throws when the stage has no SCR_Goal, so a broken fixture fails here rather than as a
    /// null later.
    /// </summary>
    static SCR_Goal Goal(TestGame t) => t.Scene.AllObjects().Select(o => o.Get<SCR_Goal>()).First(g => g is not null)!;

    [Theory]
    [InlineData(null)]  // the goal's own dwell of a second
    [InlineData(2.0f)]  // a stage may ask for longer
    [InlineData(0.4f)]
    public void A_ball_resting_in_the_goal_wins_within_a_check_after_the_dwell_time(float? dwell)
    {
        var audio = new RecordingAudio();
        // The longer text nests a zone with its own during_time under the goal. Invariant culture
        // writes 0.4 with a point, as JSON needs. If the fixture's wording changed, Replace would
        // match nothing, and the during_time check below would fail for 2.0 and 0.4.
        var stage = dwell is null ? Fixtures.GoalOnly : Fixtures.GoalOnly.Replace(
            "\"name\": \"goal\", \"position\": [0, -1.0] }",
            "\"name\": \"goal\", \"position\": [0, -1.0], \"children\": [ { \"name\": \"zone\", \"components\": [ { \"type\": \"SCR_Goal\", \"during_time\": " +
            dwell.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " } ] } ] }");
        using var t = Start(stage, audio);
        var goal = Goal(t);
        Assert.Equal(dwell ?? 1.0f, goal.during_time);
        t.Game.Do(() => t.Ball.WorldPosition = new Vector3(0, -0.4f, 0));
        Assert.True(t.RunUntilWithinGameSeconds(() => goal.is_in_goal == 1, 1));
        double entered = goal.is_in_time;
        // Four seconds leave room for the longest case, a dwell of 2.0 plus the 0.22 allowed
        // below.
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.StageSuccess, 4));
        double won = t.Scene.Clock.FrameGameTime;
        // The win may come late but not early: with a dwell of 0.4 it must fall 0.40 to 0.62
        // seconds after the entry.
        Assert.InRange(won - entered, goal.during_time, goal.during_time + 0.22);
        Assert.True(t.Gm.is_success);
        Assert.True(t.Ui.obj_stage_popup!.ActiveSelf);
        Assert.NotNull(t.Gm.effect_success);
        // The effect takes the goal's x and y, 0 and -1, with z at -1.
        Assert.Equal(new Vector3(0, -1, -1), t.Gm.effect_success!.WorldPosition);
        Assert.Equal(new Vector3(-90, 0, 0), t.Gm.effect_success.LocalEuler);
        Assert.Contains("success", audio.Played);
    }

    [Fact]
    public void A_ball_falling_through_wins_nothing_and_the_goal_empties()
    {
        using var t = Start(FloatingGoal);
        var goal = Goal(t);
        // The ball is in the zone for a short while only, so each frame is sampled and any entry
        // is latched.
        bool entered = false;
        for (int i = 0; i < 200; i++)
        {
            t.Game.RunFrames(1);
            entered |= goal.is_in_goal > 0;
        }
        Assert.True(entered);
        Assert.Equal(0, goal.is_in_goal);
        // An empty goal holds a time so far ahead that no dwell counted from it can have run out.
        Assert.Equal(1e17f, goal.is_in_time);
        Assert.Equal(Popup.None, t.Ui.is_popup);
    }

    [Fact]
    public void Entries_restart_the_dwell_and_exits_never_go_below_zero()
    {
        using var t = Start(FloatingGoal);
        var goal = Goal(t);
        var ball = t.Ball.Get<CircleCollider>()!;
        var mirror = t.Pool("mirror").Get<CircleCollider>()!;
        // Without gravity the ball does not fall into the pit by itself, so the count follows the
        // calls made here.
        t.Ball.Get<Body2D>()!.GravityScale = 0;
        t.Game.Do(() =>
        {
            // An exit with nobody inside must leave the count at 0; at -1 the next entry would
            // bring it to 0 and the goal would look empty.
            goal.OnZoneExit(ball);
            Assert.Equal(0, goal.is_in_goal);
            goal.OnZoneEnter(ball);
        });
        t.Game.RunFrames(t.SecondsToFrames(0.8));
        t.Game.Do(() => goal.OnZoneEnter(mirror)); // a second ball restarts the dwell for both
        float restarted = goal.is_in_time;
        // This is 1.3 seconds after the first entry but 0.5 after the second, so a dwell that had
        // not restarted would already have won.
        t.Game.RunFrames(t.SecondsToFrames(0.5));
        t.Game.Do(() => goal.OnZoneExit(mirror)); // the mirror leaves: no restart, still dwelling
        Assert.Equal(1, goal.is_in_goal);
        Assert.Equal(restarted, goal.is_in_time);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.StageSuccess, 2));
        // Measured from the second entry, the dwell of 1 second still holds in full.
        Assert.InRange(t.Scene.Clock.FrameGameTime - restarted, 1.0, 1.22);

        // leaving after the win clears the flag but the popup stays and nothing is won twice
        t.Game.Do(() => goal.OnZoneExit(ball));
        Assert.False(t.Gm.is_success);
        t.Game.Do(() => goal.OnZoneEnter(ball));
        // 1.5 seconds is longer than the dwell and its 0.22 margin, so a second win would have set
        // is_success again by the check below.
        t.Game.RunFrames(t.SecondsToFrames(1.5));
        Assert.Equal(Popup.StageSuccess, t.Ui.is_popup);
        Assert.False(t.Gm.is_success);
    }

    [Fact]
    public void A_ball_that_arrives_while_settings_are_open_wins_once_they_close()
    {
        using var t = Start(Fixtures.GoalOnly);
        var goal = Goal(t);
        t.Game.Do(() => t.Ball.WorldPosition = new Vector3(0, -0.4f, 0));
        Assert.True(t.RunUntilWithinGameSeconds(() => goal.is_in_goal == 1, 1));
        t.Game.RunFrames(30);
        t.Game.Do(() => t.Ui.onsetting());
        // The wait continues with the ball already in the goal; the popup must still be Settings
        // afterwards, which shows that the win did not replace it.
        t.Game.RunFrames(200);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        t.Game.Do(() => t.Ui.close_popup_setting());
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.StageSuccess, 2));
    }

    /// <summary>
    /// Ball, mirror and box start at x -2, 2 and -1, clear of the goal at 0, so what a test moves
    /// there is what the goal sees.
    /// </summary>
    const string GoalAndBox = """
    { "children": [
      { "use": "Parts/ball", "position": [-2.0, 3.0] },
      { "use": "Parts/mirror", "name": "mirror", "position": [2.0, 3.0] },
      { "use": "Parts/box", "name": "box", "position": [-1.0, 3.0] },
      { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider", "points": [[-2.6, -1.0], [2.6, -1.0]] } ] },
      { "use": "Parts/goal", "name": "goal", "position": [0, -1.0] }
    ] }
    """;

    [Theory]
    [InlineData("mirror", true)]
    [InlineData("box", false)] // a loose box resting in the cup is not a ball
    public void Only_balls_resting_in_the_goal_count(string name, bool wins)
    {
        using var t = Start(GoalAndBox);
        var goal = Goal(t);
        t.Game.Do(() => t.Pool(name).WorldPosition = new Vector3(0, -0.4f, 0));
        t.Game.RunFrames(10);
        Assert.Equal(wins ? 1 : 0, goal.is_in_goal);
        // For the box the wait must run its whole 2 seconds without a win, well past the dwell of
        // 1 second.
        Assert.Equal(wins, t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.StageSuccess, 2));
        Assert.Equal(wins, t.Gm.is_success);
    }

    [Fact]
    public void A_box_leaving_the_goal_leaves_the_ball_dwelling()
    {
        using var t = Start(GoalAndBox);
        var goal = Goal(t);
        var box = t.Pool("box");
        t.Game.Do(() =>
        {
            // The two lie side by side in the cup, 0.4 apart, yet the count must reach 1, not 2.
            box.WorldPosition = new Vector3(-0.18f, -0.7f, 0);
            t.Ball.WorldPosition = new Vector3(0.22f, -0.6f, 0);
        });
        Assert.True(t.RunUntilWithinGameSeconds(() => goal.is_in_goal == 1, 1));
        float entered = goal.is_in_time;
        t.Game.RunFrames(20);
        t.Game.Do(() => box.WorldPosition = new Vector3(-2.0f, 2.0f, 0)); // lifted out of the cup
        t.Game.RunFrames(2);
        Assert.Equal(1, goal.is_in_goal);
        // An unchanged entry time shows that the box's exit neither restarted nor emptied the
        // ball's dwell.
        Assert.Equal(entered, goal.is_in_time);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.StageSuccess, 2));
    }
}
