/*
 * Drives a headless game through the loss of bodies on the bottom frame and checks what each loss
 * costs and restores. A typical test builds a small stage, drops a body with `DropOnFrame`, runs
 * frames until `death` shows the loss, then looks at lives, preferences, popup, effect and
 * positions. `death` starts at 0 and goes down by one per loss, while `life` is the stock of balls
 * that is also stored in the preferences. A loss acts in two stages: the body is hidden and put
 * back at once, and about half a second of game time later it is shown again. Tests therefore
 * check the state at the loss before running more frames.
 */
using System.Numerics;
using Tumblewick.Platform.Audio;
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class BallLossTests
{
    /// <summary>Bodies of other kinds beside the lab's: an untagged crate, and a loose box whose collider sits on a child.</summary>
    const string Bodies = """
    { "children": [
      { "use": "Parts/ball", "position": [0, 0.42] },
      { "use": "Parts/marker", "name": "marker_up", "position": [0, 0] },
      { "name": "crate", "position": [-1.5, -2.5], "components": [
          { "type": "Body2D", "gravityScale": 1.1 }, { "type": "BoxCollider", "size": [0.4, 0.4] } ] },
      { "name": "compound", "tag": "idle", "position": [1.5, -2.5], "components": [ { "type": "Body2D", "gravityScale": 1.1 } ],
        "children": [ { "name": "compound_side", "components": [ { "type": "BoxCollider", "size": [0.4, 0.4] } ] } ] },
      { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider", "points": [[-2.6, -3.0], [2.6, -3.0]] } ] }
    ] }
    """;

    /// <summary>
    /// Starts stage 1 from the lab fixture with `life` already stored as a preference, so the game
    /// begins with that many balls. A caller that needs to know which sounds played passes its own
    /// recorder.
    /// </summary>
    static TestGame Lab(int life, RecordingAudio? audio = null) =>
        new(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = life }, frames: 30,
            options: new GameOptions { Audio = audio ?? new RecordingAudio() });

    [Fact]
    public void With_one_ball_a_fall_ends_in_game_over_with_no_effect_and_no_shake()
    {
        var audio = new RecordingAudio();
        using var t = Lab(1, audio);
        var camera = t.Game.Find("Main Camera")!;
        // Taken before the drop, so that any later offset of the camera shows up as a difference.
        var cameraAt = camera.LocalPosition;
        t.DropOnFrame(t.Ball);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == -1));

        Assert.Equal(0, t.Gm.life);
        Assert.Equal(0, t.Game.Prefs.GetInt("life"));
        Assert.Equal("X 0", t.Ui.count_coin!.Text);
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
        Assert.Contains("minus", audio.Played);
        Assert.Null(t.Game.Find("dead_effect"));
        // watched through the half second a shake would last
        Assert.False(t.Scene.Tweens.IsTweening(camera));
        // 0.6 s outlasts the half second, and checking after each single frame catches a shake
        // that would have returned to its starting point by the end.
        for (int i = 0; i < t.SecondsToFrames(0.6); i++)
        {
            t.Game.RunFrames(1);
            Assert.Equal(cameraAt, camera.LocalPosition);
        }
        Assert.False(t.Ball.ActiveSelf);
        Assert.DoesNotContain("GIMMICK RESET DONE", t.Log); // nothing is put back
    }

    [Fact]
    public void With_balls_left_a_fall_costs_one_shakes_the_camera_and_puts_everything_back()
    {
        var audio = new RecordingAudio();
        using var t = Lab(3, audio);
        var start = t.Stages.ball_pos_set;
        var box = t.Pool("box");
        // The two lists run in parallel: the start of `_lst_Gimmick[i]` is
        // `_lst_Gimmick_SETPOS[i]`, so the index found in one is used in the other.
        var boxStart = t.Stages._lst_Gimmick_SETPOS[t.Gm._lst_Gimmick.IndexOf(box)];
        Assert.Equal(new Vector3(-1.5f, -2.5f, 0), boxStart);
        // The box is moved off its start first; otherwise finding it there after the loss would
        // prove nothing.
        t.Game.Do(() => box.WorldPosition = new Vector3(0.5f, -2.0f, 0));
        t.DropOnFrame(t.Ball, x: 1.0f);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == -1));
        long lostAtFrame = t.Game.Frames;

        Assert.Equal(2, t.Gm.life);
        Assert.Equal(2, t.Game.Prefs.GetInt("life"));
        Assert.Equal("X 2", t.Ui.count_coin!.Text);
        Assert.Equal(new[] { "minus" }, audio.Played);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        var effect = t.Game.Find("dead_effect");
        Assert.NotNull(effect);
        Assert.InRange(effect!.WorldPosition.X, 0.5f, 1.5f); // where the ball was lost
        Assert.True(t.Scene.Tweens.IsTweening(t.Game.Find("Main Camera")!));

        // hidden now, back at its start half a second of game time later, with the box
        Assert.False(t.Ball.ActiveSelf);
        // The ball is already at its start while still hidden; only showing it again is delayed.
        Assert.Equal(start, t.Ball.WorldPosition);
        Assert.Equal(boxStart, box.WorldPosition);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ball.ActiveSelf, 2));
        // Game time runs 1.2 times as fast as the 60 frames a second, so one frame is 0.02 s. 25
        // frames give 0.5 s, and the accepted range of 0.45 to 0.6 s is 23 to 30 frames.
        double after = (t.Game.Frames - lostAtFrame) / 60.0 * 1.2;
        Assert.InRange(after, 0.45, 0.6);
        Assert.True(box.ActiveSelf);
        Assert.Contains("GIMMICK RESET DONE", t.Log);

        // the camera is back where it was, the effect gone two seconds after the loss
        t.Game.RunFrames(t.SecondsToFrames(1.6));
        Assert.Equal(new Vector3(0, 0, -10), t.Game.Find("Main Camera")!.LocalPosition);
        Assert.Null(t.Game.Find("dead_effect"));
    }

    [Fact]
    public void A_fall_while_the_success_popup_is_open_counts_but_costs_nothing()
    {
        using var t = Lab(3);
        // Opens the success popup before the drop, because it must be up when the ball touches the
        // frame. The loss then still lowers `death` and hides the ball, but takes no life and
        // starts no return.
        t.Game.Do(() => t.Ui.next_stage_UI());
        t.DropOnFrame(t.Ball);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == -1));
        Assert.Equal(3, t.Gm.life);
        // Sixty frames is twice the longest wait accepted for a return, so a ball still hidden
        // here is not coming back.
        t.Game.RunFrames(60);
        Assert.False(t.Ball.ActiveSelf);
        Assert.Equal(Popup.StageSuccess, t.Ui.is_popup);
    }

    [Theory]
    [InlineData("mirror")]
    [InlineData("box")]
    public void A_mirror_ball_or_a_loose_box_on_the_frame_costs_a_ball(string name)
    {
        using var t = Lab(2);
        var body = t.Pool(name);
        t.DropOnFrame(body);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == -1));
        Assert.Equal(1, t.Gm.life);
        Assert.False(body.ActiveSelf);
        Assert.True(t.RunUntilWithinGameSeconds(() => body.ActiveSelf, 2));
    }

    [Fact]
    public void Three_bodies_on_the_frame_in_one_step_cost_three_balls()
    {
        using var t = Lab(5);
        // The bodies are set one unit apart across the frame, so that each makes its own contact.
        // No loss may swallow another: `death` must reach -3 and `life` go from 5 to 2.
        foreach (var (o, x) in new[] { (t.Ball, -1f), (t.Pool("mirror"), 0f), (t.Pool("box"), 1f) }) t.DropOnFrame(o, x);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == -3));
        Assert.Equal(2, t.Gm.life);
    }

    [Fact]
    public void The_tenth_loss_of_a_run_marks_its_achievement_and_a_restart_counts_from_zero()
    {
        using var t = Lab(50);
        // Calls the loss directly, without physics. Nine calls leave 41 balls and no key; the
        // tenth leaves 40 and writes `death1`.
        for (int i = 0; i < 9; i++) t.Game.Do(() => t.Gm.f_life_minus());
        Assert.False(t.Game.Prefs.HasKey("death1"));
        t.Game.Do(() => t.Gm.f_life_minus());
        Assert.Equal("death1", t.Game.Prefs.GetString("death1"));
        Assert.Equal(40, t.Gm.life);
        // The first game is closed before a second one opens the same data folder.
        t.Game.Dispose();

        using var again = Tumblewick.Setup.HeadlessGame.Start(new GameOptions { DataFolder = t.DataFolder, StageFolder = t.StageFolder, LogToConsole = false });
        again.RunFrames(1);
        // The loss count belongs to one run and starts again at 0, whereas the 40 balls left are
        // read back from the stored preferences.
        Assert.Equal(0, again.Manager<GameManager>().death);
        Assert.Equal(40, again.Prefs.GetInt("life"));
    }

    /// <summary>
    /// Pins both sides of the thresholds: 9 earns nothing and 10 earns `death1`, which still holds
    /// at 99 before 100 gives `death2`. At 100000 the answer is null again. The argument is a
    /// positive count, unlike `death`, which runs downward.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(9, null)]
    [InlineData(10, "death1")]
    [InlineData(99, "death1")]
    [InlineData(100, "death2")]
    [InlineData(9999, "death3")]
    [InlineData(10000, "death4")]
    [InlineData(99999, "death4")]
    [InlineData(100000, null)]
    public void Losses_in_a_run_earn_their_achievement(int lost, string? name) =>
        Assert.Equal(name, GameManager.LossAchievementFor(lost));

    [Theory]
    [InlineData("crate", false)]    // not a ball nor a loose box: the frame ignores it
    [InlineData("compound", true)]  // the body is lost, whichever of its parts touches
    public void Only_balls_and_loose_boxes_cost_a_ball_on_the_frame(string name, bool costs)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Bodies)), ints: new() { ["life"] = 3 }, frames: 30);
        var body = t.Pool(name);
        t.Game.Do(() =>
        {
            // Starts 0.3 above the frame at 2 units a second downward. The 15 frames below are 0.3
            // s of game time, enough for 0.6 units even without gravity, yet fewer than the 23
            // frames after which a lost body could show again.
            body.WorldPosition = new Vector3(0.5f, GameSceneBuilder.FrameY + 0.3f, 0);
            body.Get<Tumblewick.Platform.Physics.Body2D>()!.Velocity = new Vector2(0, -2);
        });
        t.Game.RunFrames(15); // long enough to land, too short for the put-back
        Assert.Equal(costs ? 2 : 3, t.Gm.life);
        Assert.Equal(costs ? -1 : 0, t.Gm.death);
        Assert.Equal(!costs, body.ActiveSelf);
        // For the compound, the child must keep its own active flag while its parent is hidden.
        // The crate has no child, so the null falls back to true.
        Assert.True(body.Child(0)?.ActiveSelf ?? true); // the part itself is not what gets hidden
    }

    [Fact]
    public void A_spinning_ball_and_box_come_back_still_and_free_to_turn()
    {
        using var t = Lab(3);
        var ball = t.Ball.Get<Tumblewick.Platform.Physics.Body2D>()!;
        var box = t.Pool("box").Get<Tumblewick.Platform.Physics.Body2D>()!;
        t.DropOnFrame(t.Ball);
        // The box spins too although only the ball falls, which shows that one loss stills the
        // other loose bodies as well.
        t.Game.Do(() => { ball.AngularVelocity = 9; box.AngularVelocity = 6; });
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == -1));
        foreach (var body in new[] { ball, box })
        {
            Assert.Equal(0, body.AngularVelocity);
            // The spin must be stopped by clearing the velocity; a rotation lock left on would
            // also read as still but keep the body from turning later.
            Assert.False(body.RotationLocked);
        }
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ball.ActiveSelf, 2));
        Assert.Equal(0, ball.AngularVelocity, 3);
        t.Game.Do(() => ball.AngularVelocity = 3);
        t.Game.RunFrames(3);
        Assert.NotEqual(0, t.Ball.LocalEuler.Z); // it turns again
    }

    /// <summary>
    /// Allows a small distance because shifted positions are float sums, which need not match the
    /// written constants exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_stage_placed_off_the_middle_puts_things_back_at_their_world_places()
    {
        // Shifts the whole lab by (1.5, 0.5), so local and world positions differ. The box's start
        // of (-1.5, -2.5) becomes (0, -2.0), the first entry of `starts`; restoring a local
        // position as a world one would miss it.
        var moved = Fixtures.Moved(Fixtures.Lab, 1.5f, 0.5f);
        using var t = new TestGame(stages: Fixtures.Stages((1, moved)), ints: new() { ["life"] = 3 }, frames: 30);
        var box = t.Pool("box");
        var block = t.Pool("breakable");
        var ballStart = new Vector3(1.5f, 0.92f, 0);
        // Listed in the order of `_lst_Gimmick`, since the loops below compare by index.
        var starts = new[] { new Vector3(0, -2.0f, 0), new Vector3(3.0f, -2.0f, 0), new Vector3(0, 2.5f, 0) };
        Near(ballStart, t.Stages.ball_pos_set);
        Assert.Equal(3, t.Stages._lst_Gimmick_SETPOS.Count);
        for (int i = 0; i < 3; i++) Near(starts[i], t.Stages._lst_Gimmick_SETPOS[i]);

        t.Game.Do(() => { box.WorldPosition = new Vector3(-1, -2.2f, 0); block.WorldPosition = new Vector3(-1, 1, 0); });
        t.DropOnFrame(t.Ball, x: -1.0f);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == -1));
        Assert.InRange(t.Game.Find("dead_effect")!.WorldPosition.X, -1.5f, -0.5f); // where the ball fell
        Near(ballStart, t.Ball.WorldPosition);
        for (int i = 0; i < 3; i++) Near(starts[i], t.Gm._lst_Gimmick[i].WorldPosition);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ball.ActiveSelf, 2));
        // Once shown, the ball is moving under physics again, so only its x is checked, and
        // loosely.
        Assert.InRange(t.Ball.WorldPosition.X, 1.4f, 1.6f);
    }
}
