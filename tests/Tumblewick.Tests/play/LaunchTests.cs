/*
 * Checks the launch from press to push. Holding the button raises trigger_progress step by step,
 * and its release calls Move_ball, which pushes the ball by the power loaded from the marker it
 * rests on and keeps the result in LastImpulse. Some tests set the ball's fields by hand to check
 * the arithmetic, others drive keys, the on-screen button or whole stages through StageTrial. A
 * launch empties the load, and the ball must lie still on a marker before it has full power again,
 * so the tests wait for it to be loaded before they press.
 */
using Tumblewick.Screens;
using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Play;

namespace Tumblewick.Tests;

public class LaunchTests
{
    /// <summary>
    /// Each shelf lies at 0.8 under one mirror, so both mirrors rest apart from the ball and move
    /// only when the launch pushes them too.
    /// </summary>
    const string TwoMirrors = """
    { "children": [
      { "use": "Parts/ball", "position": [0, 0.42] },
      { "use": "Parts/marker", "name": "up", "position": [0, 0] },
      { "use": "Parts/mirror", "name": "m1", "position": [-1.5, 1.0] },
      { "use": "Parts/mirror", "name": "m2", "position": [1.5, 1.0] },
      { "use": "Parts/line", "name": "shelves", "components": [ { "type": "EdgeCollider", "points": [[-2, 0.8], [-1, 0.8]] } ] },
      { "use": "Parts/line", "name": "shelf2", "components": [ { "type": "EdgeCollider", "points": [[1, 0.8], [2, 0.8]] } ] }
    ] }
    """;

    /// <summary>A pad tipped towards a booster at its left end: the ball lands on the tip and rolls against the booster.</summary>
    const string Booster = """
    { "children": [
      { "use": "Parts/ball", "position": [0.1, 0.42] },
      { "use": "Parts/marker", "name": "pad", "position": [0, 0], "rotation": 0,
        "children": [ { "name": "base", "rotation": 4 }, { "use": "Parts/head", "name": "head", "position": [-0.49, 0.22] } ] }
    ] }
    """;

    /// <summary>An upward marker with a second, stronger marker hanging over it, tip first.</summary>
    const string MarkerOverhead = """
    { "children": [
      { "use": "Parts/ball", "position": [0, 0.42] },
      { "use": "Parts/marker", "name": "up", "position": [0, 0] },
      { "use": "Parts/marker", "name": "over", "position": [0, 1.2], "rotation": 0,
        "children": [ { "name": "base", "rotation": 0, "children": [ { "name": "tip", "scale": [1, 1, 1] } ] } ] }
    ] }
    """;

    /// <summary>
    /// The 40 frames let the ball settle on its marker and load, which tests that launch at once
    /// depend on. Life is 3, and the caller disposes the game.
    /// </summary>
    static TestGame Resting(string stage = Fixtures.Lab)
    {
        var t = new TestGame(stages: Fixtures.Stages((1, stage)), ints: new() { ["life"] = 3 }, frames: 40);
        t.Game.Do(() => t.Ui.CloseTutorial());
        return t;
    }

    /// <summary>
    /// Horizontal covers 0 up to but not including 45, 135 up to but not including 225, and angles
    /// above 315. The edges are not symmetric: 135 is horizontal while 45, 225 and 315 are not, and
    /// 360 is vertical although 0 is horizontal.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(44.9f, true)]
    [InlineData(45f, false)]
    [InlineData(90f, false)]
    [InlineData(134.9f, false)]
    [InlineData(135f, true)]
    [InlineData(224.9f, true)]
    [InlineData(225f, false)]
    [InlineData(315f, false)]
    [InlineData(315.1f, true)]
    [InlineData(360f, false)]
    public void The_marker_angle_picks_the_axis(float theta, bool horizontal) =>
        Assert.Equal(horizontal, SCR_ball.IsHorizontal(theta));

    /// <summary>
    /// The push on the marker's axis is sign times AxisFactor times power times charge, and the
    /// other axis gets 0 because the exit power is 0. At 90 degrees with half charge that is 1 ×
    /// 0.5039 × 10 × 0.5 = 2.5195.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1, 1f, 4.913f, 0f)]      // the worked examples: c ≈ 0.491 at 0 ...
    [InlineData(90f, 1, 1, 1f, 0f, 5.039f)]     // ... and ≈ 0.504 at 90, whose cosine is of 90 radians
    [InlineData(180f, -1, 1, 1f, -5.052f, 0f)]
    [InlineData(270f, 1, -1, 1f, 0f, -4.914f)]
    [InlineData(90f, 1, 1, 0.5f, 0f, 2.5195f)]
    public void A_tip_launch_pushes_along_the_marker_axis(float theta, int sx, int sy, float charge, float ix, float iy)
    {
        using var t = Resting();
        var ball = t.Ball.Get<SCR_ball>()!;
        ball.ball_power_sign_x = sx;
        ball.ball_power_sign_y = sy;
        ball.ball_power_angle = theta;
        // The factor is stored beside the angle, and Move_ball works with the stored one, so a
        // test that sets the angle must set this as well.
        ball.ball_power_angle_cos = SCR_ball.AxisFactor(theta);
        ball.ball_power = 10;
        ball.ball_exit_power = 0;
        t.Button.trigger_progress = charge;
        t.Game.Do(() => ball.Move_ball());
        Assert.InRange(ball.LastImpulse.X, ix - 0.001f, ix + 0.001f);
        Assert.InRange(ball.LastImpulse.Y, iy - 0.001f, iy + 0.001f);
        Assert.False(ball.move_isready);
        // Move_ball uses up the load: the power is 0 and the ball is not ready until it loads
        // again.
        Assert.Equal(0, ball.ball_power);
    }

    [Fact]
    public void The_worked_examples_come_out_to_three_places()
    {
        Assert.Equal(0.4913f, SCR_ball.AxisFactor(0), 4);
        Assert.Equal(0.5039f, SCR_ball.AxisFactor(90), 4);
        // The factor stays close to a half at an angle that is no multiple of 90 too.
        Assert.InRange(SCR_ball.AxisFactor(123.4f), 0.491f, 0.509f);
    }

    [Fact]
    public void Resting_on_a_tip_loads_its_power_and_a_full_charge_launches_by_it()
    {
        using var t = Resting();
        var ball = t.Ball.Get<SCR_ball>()!;
        Assert.True(ball.move_isready);
        Assert.Equal(10, ball.ball_power, 3); // tip x scale 0.5 × 20
        Assert.Equal(90, ball.ball_power_angle, 3);
        Assert.Equal(SCR_ball.AxisFactor(90), ball.ball_power_angle_cos);

        t.Game.KeyDown(Key.Space);
        // 110 steps are more than the 102 after which the charge stands at exactly 1, so the
        // launch has full power.
        t.Game.RunSteps(110);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        Assert.Equal(0f, ball.LastImpulse.X, 4);
        Assert.Equal(5.039f, ball.LastImpulse.Y, 2);
        // The speed is read after a frame has run, so the bound lies below the 5.039 of the push.
        Assert.True(t.Ball.Get<Body2D>()!.Velocity.Y > 4.5f);
        Assert.Equal(1, t.Button.Launches);
    }

    [Fact]
    public void A_head_contact_turns_the_launch_and_mirrors_get_the_exit_push_unscaled()
    {
        using var t = Resting(TwoMirrors);
        var ball = t.Ball.Get<SCR_ball>()!;
        // as after a head contact while armed on an upward marker with P = 10
        ball.ball_exit_power = 0.5f;
        // The ball rests on an upward marker, so its power goes along y and the exit push across,
        // along x.
        ball.ball_power_sign_x = 1;
        ball.ball_power_sign_y = 1;
        ball.ball_power_angle_cos = 1;
        t.Button.trigger_progress = 0.5f;
        var m1 = t.Pool("m1").Get<Body2D>()!;
        // Only the change in velocity is compared, so whatever motion the mirror had already does
        // not count.
        var before = m1.Velocity;
        t.Game.Do(() => ball.Move_ball());
        // Across, 0.5 × charge 0.5 = 0.25; along, 1 × 1 × 10 × 0.5 = 5.
        Assert.Equal(new Vector2(0.25f, 5f), ball.LastImpulse);
        Assert.Equal(2, ball.ball_mirror.Length);
        var dv = m1.Velocity - before;
        // The mirror gets the exit push of 0.5 whole, without the charge, while its share along
        // the axis is scaled like the ball's.
        Assert.Equal(0.5f, dv.X, 3);
        Assert.Equal(5f, dv.Y, 3);
    }

    [Fact]
    public void Leaving_the_zone_leaves_a_small_push_and_a_second_release_pushes_nothing()
    {
        using var t = Resting();
        var ball = t.Ball.Get<SCR_ball>()!;
        t.Game.Do(() => { t.Button.trigger_progress = 1; ball.Move_ball(); });
        t.Game.Do(() => ball.Move_ball()); // before the ball has left the zone
        Assert.Equal(Vector2.Zero, ball.LastImpulse);
        // Leaving the marker's zone sets the power to 0.2, so until then the power stays at 0 and
        // a release gives no push.
        Assert.True(t.RunUntilWithinGameSeconds(() => ball.ball_power == 0.2f, 1));
        Assert.False(ball.move_isready);
        // The small push is given although move_isready is false: 0.2 × charge 0.5 = 0.1, times
        // the factor for 90 degrees.
        t.Game.Do(() => { t.Button.trigger_progress = 0.5f; ball.Move_ball(); });
        Assert.Equal(0.1f * SCR_ball.AxisFactor(90), ball.LastImpulse.Y, 4);
    }

    /// <summary>
    /// Adding 0.01 a hundred times in float gives just under 1, so step 101 still adds and
    /// overshoots to about 1.01, and step 102 sets exactly 1. The rows at 100, 101 and 102 pin down
    /// this edge.
    /// </summary>
    [Theory]
    [InlineData(1, 0.01f)]
    [InlineData(50, 0.5f)]
    [InlineData(100, 0.99999f)]
    [InlineData(101, 1.00999f)]
    [InlineData(102, 1f)]
    [InlineData(150, 1f)]
    public void Charge_rises_a_hundredth_per_step_and_stops_at_one(int steps, float progress)
    {
        using var t = Resting();
        var gauge = t.Gm._lst_Trigger[0].Child(1)!;
        // A gauge at rest sits half its own width to the right of its parent's origin.
        float w = gauge.LocalScale.X * 0.5f;
        Assert.Equal(w, gauge.LocalPosition.X, 5);
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(steps);
        Assert.InRange(t.Button.trigger_progress, progress - 1e-4f, progress + 1e-4f);
        // While charging, the gauge slides from w towards 0 by a hundredth of w per step: 50 steps
        // leave it at half of w, step 101 takes it to -0.01 w, and from step 102 it stands at 0.
        float expected = steps <= 101 ? w - steps * w * 0.01f : 0;
        Assert.InRange(gauge.LocalPosition.X, expected - 1e-4f, expected + 1e-4f);
        t.Game.KeyUp(Key.Space);
        t.Game.RunSteps(12);
        Assert.Equal(0, t.Button.trigger_progress);
        Assert.Equal(new Vector3(w, 0, 0), gauge.LocalPosition); // slid back and snapped to rest
    }

    [Fact]
    public void A_full_gauge_at_rest_moved_by_something_else_slides_back_and_rests_again()
    {
        using var t = Resting();
        var gauge = t.Gm._lst_Trigger[0].Child(1)!;
        float w = gauge.LocalScale.X * 0.5f;
        // long enough at rest for the button to have found every gauge full and nothing moving
        t.Game.RunSteps(30);
        Assert.Equal(new Vector3(w, 0, 0), gauge.LocalPosition);
        // One gauge is put where a full charge would leave it and the other halfway, so the return
        // is tried over both distances.
        foreach (var moved in new[] { Vector3.Zero, new Vector3(w * 0.5f, 0, 0) })
        {
            t.Game.Do(() => gauge.LocalPosition = moved);
            t.Game.RunSteps(1);
            // The way back covers 0.3 of the half width per step, so even from 0 it needs four
            // steps, and the 12 that follow are ample.
            Assert.Equal(moved.X + w * 0.3f, gauge.LocalPosition.X, 5);
            t.Game.RunSteps(12);
            Assert.Equal(new Vector3(w, 0, 0), gauge.LocalPosition);
        }
        // a gauge made wider (a stage's marker scaled) is full only at its new half width
        t.Game.Do(() => gauge.LocalScale = gauge.LocalScale with { X = gauge.LocalScale.X * 2 });
        // The old rest position is now only half of the new one, so the gauge has to notice the
        // change of width and slide on.
        t.Game.RunSteps(12);
        Assert.Equal(new Vector3(2 * w, 0, 0), gauge.LocalPosition);
    }

    [Fact]
    public void Each_press_flips_the_switch_once_and_each_release_launches_once_whatever_the_frame_rate()
    {
        using var t = Resting();
        var scene = t.Scene;
        // Frames are fed to the scene directly so that each has its own length and exactly one key
        // edge.
        var input = new InputFrame();
        // Frames of 1/30 s run two physics steps, frames of 1/200 s usually none.
        foreach (var (seconds, down) in new[] { (1.0 / 30, true), (1.0 / 200, false), (1.0 / 200, true), (1.0 / 30, false), (1.0 / 30, true), (1.0 / 30, false) })
        {
            int switchBefore = t.Gm.switch_all, launchesBefore = t.Button.Launches;
            // The one InputFrame is used again for each frame, so without clearing it the earlier
            // edges would be sent again.
            input.Clear();
            input.Keys.Add(new KeyEdge(Key.Space, down));
            scene.Frame(seconds, input);
            // A press negates switch_all and a release adds one launch, even in a frame that runs
            // no physics step, so neither edge may depend on a step.
            if (down) Assert.Equal(-switchBefore, t.Gm.switch_all);
            else Assert.Equal(launchesBefore + 1, t.Button.Launches);
        }
        Assert.Equal(3, t.Button.Launches);
    }

    [Fact]
    public void While_a_popup_is_open_the_gauges_freeze_and_the_space_key_is_ignored_but_the_button_still_works()
    {
        using var t = Resting();
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(20);
        float progress = t.Button.trigger_progress;
        t.Game.Do(() => t.Ui.next_stage_UI());
        t.Game.RunSteps(20);
        // The key is still down during these 20 steps, so an unfrozen gauge would have gained 0.2.
        Assert.Equal(progress, t.Button.trigger_progress);
        int sw = t.Gm.switch_all;
        t.Game.KeyUp(Key.Space);
        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(2);
        Assert.Equal(sw, t.Gm.switch_all);
        // The release was ignored as well as the new press, so the charge held when the popup
        // opened did not launch.
        Assert.Equal(0, t.Button.Launches);
        // The handlers are called directly, as the key is what the popup blocks.
        t.Game.Do(() => { t.Button.btn_down(); t.Button.btn_up(); });
        Assert.Equal(-sw, t.Gm.switch_all);
        Assert.Equal(1, t.Button.Launches);
    }

    [Fact]
    public void The_on_screen_button_charges_and_launches_like_the_key()
    {
        using var t = Resting();
        t.Game.Press("btn");
        t.Game.RunSteps(60);
        Assert.True(t.Button.trigger_ison);
        t.Game.Release("btn");
        t.Game.RunFrames(1);
        Assert.False(t.Button.trigger_ison);
        Assert.Equal(1, t.Button.Launches);
        // 60 steps give a charge of about 0.6 and so a push near 0.6 × 5.039 = 3.02; the bounds of
        // 2.75 and 3.315 leave room for a few steps more or fewer.
        Assert.InRange(t.Ball.Get<SCR_ball>()!.LastImpulse.Y, 0.55f * 5, 0.65f * 5.1f);
    }

    /// <summary>
    /// The press is made on the button through the interface, not by calling btn_down, so the popup
    /// lying over it can take it.
    /// </summary>
    [Fact]
    public void A_popup_covers_the_launch_button()
    {
        using var t = Resting();
        t.Game.Do(() => t.Ui.gameover());
        t.Game.Press("btn");
        t.Game.RunFrames(2);
        Assert.False(t.Button.trigger_ison);
    }

    [Theory]
    [InlineData(0)] // pressed and released within one step: no push at all
    [InlineData(2)] // a push too weak to roll the ball off its pad
    public void A_launch_too_weak_to_leave_the_pad_loads_again_once_the_ball_lies_still(int hold)
    {
        using var game = Tumblewick.Authoring.StageTrial.Open(1);
        var gm = game.Manager<GameManager>();
        var ball = gm._lst_Pool[0].Get<SCR_ball>()!;
        // A threshold of 1 tells a real load from the 0.2 that leaving a zone leaves behind.
        Assert.True(game.RunUntilWithinFrames(() => ball.ball_power >= 1, 120));
        if (hold == 0)
        {
            // Both edges arrive before a frame runs, so no step adds charge and the release pushes
            // with 0.
            game.KeyDown(Key.Space);
            game.KeyUp(Key.Space);
            game.RunFrames(1);
        }
        else Tumblewick.Authoring.StageTrial.Launch(game, hold);
        Assert.Equal(0, ball.ball_power);
        Assert.True(game.RunUntilWithinFrames(() => ball.ball_power >= 1, 600), "the ball never loaded again");
        Assert.True(ball.move_isready);
        // Clearing the stage with a hold of 60 shows that the second load gives a full launch, not
        // just the right field values.
        var result = Tumblewick.Authoring.StageTrial.Play(game, new[] { 60 });
        Assert.Equal(Tumblewick.Authoring.TrialOutcome.Cleared, result.Outcome);
    }

    [Fact]
    public void A_ball_left_against_a_booster_by_a_weak_push_loads_its_pad_again()
    {
        // stage 7: the first launch lands the ball on a booster marker; a two-step push only rocks it
        var weak = Tumblewick.Authoring.StageTrial.Play(7, new[] { 65, 2 });
        Assert.Equal(Tumblewick.Authoring.TrialOutcome.Resting, weak.Outcome);
        // The run is played again from the start with one more hold, so the third launch begins
        // where the weak push left the ball.
        var then = Tumblewick.Authoring.StageTrial.Play(7, new[] { 65, 2, 65 });
        Assert.Equal(Tumblewick.Authoring.TrialOutcome.Cleared, then.Outcome);
    }

    [Fact]
    public void A_second_release_right_after_a_launch_still_pushes_nothing()
    {
        using var t = Resting();
        var ball = t.Ball.Get<SCR_ball>()!;
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(30);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        // Press and release fall in the same frame, soon after the first launch, so the ball has
        // had no time to lie still and load.
        t.Game.KeyDown(Key.Space);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        // The release counts as a launch even though it pushes nothing.
        Assert.Equal(2, t.Button.Launches);
        Assert.Equal(Vector2.Zero, ball.LastImpulse);
    }

    /// <summary>
    /// The pad points along x, so x gets 10 × charge and y gets the exit power 0.5 × charge: a hold
    /// of 50 gives 5 and 0.25.
    /// </summary>
    [Theory]
    [InlineData(100, 10f, 0.5f)] // full charge: the pad's power along, the booster's half across
    [InlineData(50, 5f, 0.25f)]
    public void A_ball_that_rolls_against_a_booster_launches_by_the_pad_power_and_the_booster_push(int hold, float ix, float iy)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Booster)), ints: new() { ["life"] = 3 });
        var ball = t.Ball.Get<SCR_ball>()!;
        // An exit power above 0 is the sign that the ball has reached the booster; the tip alone
        // leaves it at 0.
        Assert.True(t.RunUntilWithinGameSeconds(() => ball.ball_exit_power > 0, 3), "the ball never touched the booster");
        Assert.True(ball.move_isready);
        Assert.Equal(10, ball.ball_power, 3);       // the tip's, kept
        Assert.Equal(0, ball.ball_power_angle, 3);  // the pad's, kept
        // Touching the booster replaces the axis factor of about a half by 1, which is why the
        // push below is 10 and not about 4.9.
        Assert.Equal((0.5f, 1f, 1f, 1f), (ball.ball_exit_power, ball.ball_power_angle_cos, ball.ball_power_sign_x, ball.ball_power_sign_y));

        Tumblewick.Authoring.StageTrial.Launch(t.Game, hold);
        Assert.Equal(ix, ball.LastImpulse.X, 3);
        Assert.Equal(iy, ball.LastImpulse.Y, 3);
        Assert.True(t.Ball.Get<Body2D>()!.Velocity.X > ix * 0.8f);
    }

    [Theory]
    [InlineData(0)] // no push at all: it lies still against the booster and loads from both at once
    [InlineData(2)] // it rocks away, lies still at the turn and loads from the tip, then settles back against the booster
    public void A_weak_push_against_a_booster_loads_the_pad_and_the_booster_again(int hold)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Booster)), ints: new() { ["life"] = 3 });
        var ball = t.Ball.Get<SCR_ball>()!;
        Assert.True(t.RunUntilWithinGameSeconds(() => ball.ball_exit_power > 0, 3));
        // The ball may still be rocking when it first touches the booster, so it is given time to
        // settle before the weak push.
        t.Game.RunFrames(20);
        if (hold == 0)
        {
            t.Game.KeyDown(Key.Space);
            t.Game.KeyUp(Key.Space);
            t.Game.RunFrames(1);
        }
        else Tumblewick.Authoring.StageTrial.Launch(t.Game, hold);
        Assert.Equal(0, ball.ball_power);
        var body = t.Ball.Get<Body2D>()!;
        // Power alone is not enough here: the ball can load at the turn of its rocking, so the
        // wait asks for near standstill too.
        Assert.True(t.RunUntilWithinGameSeconds(() => ball.ball_power >= 1 && body.Velocity.Length() < 1e-3f, 5), "the ball never loaded again");
        t.Game.RunFrames(20);
        Assert.Equal(10, ball.ball_power, 3);
        // The exit power must be back as well as the pad's power, which shows that the booster was
        // loaded again along with the tip.
        Assert.Equal(0.5f, ball.ball_exit_power);
        Assert.Equal(1f, ball.ball_power_angle_cos);
    }

    [Fact]
    public void A_tip_struck_in_flight_loads_nothing()
    {
        using var t = Resting(MarkerOverhead);
        var ball = t.Ball.Get<SCR_ball>()!;
        var body = t.Ball.Get<Body2D>()!;
        Assert.Equal(10, ball.ball_power, 3);
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(110);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        // Moving down while still above 0.7 is taken as having struck the upper marker, as the
        // ball started at 0.42.
        Assert.True(t.RunUntilWithinGameSeconds(() => body.Velocity.Y < 0 && t.Ball.WorldPosition.Y > 0.7f, 1), "the ball never struck the marker above");
        Assert.Equal(0.2f, ball.ball_power); // what leaving the zone left, not the struck tip's 20
        // The angle is still that of the marker it left, so the struck tip changed neither power
        // nor direction.
        Assert.Equal(90, ball.ball_power_angle, 3);
        Assert.False(ball.move_isready);
    }

    [Fact]
    public void Leaving_any_zone_but_a_marker_keeps_the_launch_loaded()
    {
        using var t = Resting();
        var ball = t.Ball.Get<SCR_ball>()!;
        // The stage must contain a goal, since First throws without one; its collider stands for a
        // zone that is not a marker.
        var goalZone = t.Scene.AllObjects().First(o => o.Get<SCR_Goal>() is not null).Get<Collider>()!;
        t.Game.Do(() => ball.OnZoneExit(goalZone));
        Assert.True(ball.move_isready);
        // Leaving a marker's zone would have cut the power to 0.2; here the 10 loaded from the tip
        // has to stay.
        Assert.Equal(10, ball.ball_power, 3);
    }

    [Fact]
    public void A_tip_launch_pushes_the_mirror_balls_by_the_same_power()
    {
        using var t = Resting(TwoMirrors);
        var ball = t.Ball.Get<SCR_ball>()!;
        var mirrors = new[] { t.Pool("m1").Get<Body2D>()!, t.Pool("m2").Get<Body2D>()! };
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(110);
        // Read after charging and right before the release, so the difference below is the
        // launch's push and not earlier motion.
        var before = mirrors.Select(m => m.Velocity).ToArray();
        t.Game.Do(() => t.Button.btn_up()); // what the button's release does
        Assert.Equal(0f, ball.LastImpulse.X, 4);
        Assert.Equal(5.039f, ball.LastImpulse.Y, 2);
        for (int i = 0; i < mirrors.Length; i++)
        {
            var dv = mirrors[i].Velocity - before[i];
            Assert.Equal(0f, dv.X, 3);       // E is 0 after a tip
            Assert.Equal(5.039f, dv.Y, 2);   // sy × c × P × p, as the main ball
        }
    }

    [Fact]
    public void Every_release_flares_the_backdrop_light()
    {
        using var t = Resting();
        float Range() => t.Light.Range;
        // Two rounds show that the flare comes back for a later release, whatever load the ball
        // has by then.
        for (int launch = 0; launch < 2; launch++)
        {
            t.Game.RunFrames(t.SecondsToFrames(2.5)); // the last flare has shrunk back
            Assert.Equal(bg_effect.RestingRange, Range());
            t.Game.KeyDown(Key.Space);
            t.Game.RunSteps(5);
            Assert.Equal(bg_effect.RestingRange, Range()); // holding alone does not flare
            t.Game.KeyUp(Key.Space);
            t.Game.RunFrames(1);
            // The margin of 9 above the resting range is large enough that a slight change could
            // not pass as a flare.
            Assert.True(Range() > bg_effect.RestingRange + 9, $"range {Range()} after release {launch + 1}");
        }
    }

    [Fact]
    public void The_launch_button_looks_held_while_the_space_key_holds_it()
    {
        using var t = Resting();
        // The look is read from the on-screen button, although the key and not a pointer is
        // holding it.
        var look = t.Game.Find("btn")!.Get<Tumblewick.Platform.Ui.UiButton>()!;
        Assert.False(look.LooksHeld);
        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(3);
        Assert.True(look.LooksHeld);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        Assert.False(look.LooksHeld);
    }

    [Fact]
    public void Only_the_space_key_works_the_button()
    {
        using var t = Resting();
        int sw = t.Gm.switch_all;
        t.Game.KeyDown(Key.Escape);
        // With the space key, 20 steps would have charged the gauge to about 0.2, so a progress of
        // 0 shows that Escape does nothing to it.
        t.Game.RunSteps(20);
        Assert.False(t.Button.trigger_ison);
        Assert.Equal(0, t.Button.trigger_progress);
        t.Game.KeyUp(Key.Escape);
        t.Game.RunFrames(1);
        Assert.Equal(sw, t.Gm.switch_all);
        Assert.Equal(0, t.Button.Launches);
    }

    [Fact]
    public void The_gauge_bar_under_a_marker_fills_with_the_charge()
    {
        // The stage is shifted by 1.5 and 0.5 so that a bar drawn in local instead of world
        // coordinates would miss the positions checked below.
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Moved(Fixtures.Lab, 1.5f, 0.5f))), ints: new() { ["life"] = 3 }, frames: 40);
        var gauge = t.Gm._lst_Trigger[0].Child(1)!.Get<ChargeGauge>()!;
        var middle = t.Gm._lst_Trigger[0].WorldPosition;
        (Vector2 From, Vector2 To)[] Bars(Tumblewick.Platform.Draw.Rgba colour)
        {
            // Draws the whole scene into a LinePainter and keeps the lines of one colour, which is
            // how track and fill are told apart; a change to either colour is followed because it
            // is read from the gauge.
            var p = new LinePainter(t.Scene.ScreenSize);
            t.Scene.Draw(p);
            return p.WorldLines.Where(l => l.Colour == colour).Select(l => (l.A, l.B)).ToArray();
        }
        var track = Bars(gauge.Track).Single();
        float length = gauge.Object.LocalScale.X;
        Assert.Equal(middle.X - length / 2, track.From.X, 4); // centred under the marker's middle, in world units
        Assert.Equal(middle.X + length / 2, track.To.X, 4);
        Assert.Equal(middle.Y - gauge.Below, track.From.Y, 4);
        Assert.Empty(Bars(gauge.Fill)); // nothing charged, nothing filled

        t.Game.KeyDown(Key.Space);
        // The steps add up over the rounds to 25, 50 and 110. The last is beyond a full charge, so
        // the bar must stop at its whole length.
        foreach (var (steps, share) in new[] { (25, 0.25f), (25, 0.5f), (60, 1f) })
        {
            t.Game.RunSteps(steps);
            var fill = Bars(gauge.Fill).Single();
            // The fill grows from the track's left end, so its start stays fixed and its length
            // over the track's length is the charge.
            Assert.Equal(track.From, fill.From);
            Assert.Equal(share, (fill.To.X - fill.From.X) / length, 2);
        }
    }
}
