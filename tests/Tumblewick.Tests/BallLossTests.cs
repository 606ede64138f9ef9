/*
 * Checks what losing a ball costs and what is put back afterwards, by dropping bodies on the frame
 * of a small lab stage or calling the loss method directly. The tests step the game frame by frame
 * until the manager's death counter, which runs downwards from zero, shows the loss. They then
 * compare the balls left, the popup state, the positions and the saved preferences.
 */
using System.Numerics;
using Tumblewick.Platform.Audio;
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class BallLossTests
{
    static TestGame Lab(int life, RecordingAudio? audio = null) =>
        new(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["life"] = life }, frames: 30,
            options: new GameOptions { Audio = audio ?? new RecordingAudio() });

    [Fact]
    public void With_one_ball_a_fall_ends_in_game_over_with_no_effect_and_no_shake()
    {
        var audio = new RecordingAudio();
        using var t = Lab(1, audio);
        var camera = t.Game.Find("Main Camera")!;
        var cameraAt = camera.LocalPosition;
        t.DropOnFrame(t.Ball);
        // One loss takes death from 0 to -1, so this stops as soon as the fall has been counted.
        Assert.True(t.RunUntil(() => t.Gm.death == -1));

        Assert.Equal(0, t.Gm.life);
        Assert.Equal(0, t.Game.Prefs.GetInt("life"));
        Assert.Equal("X 0", t.Ui.count_coin!.Text);
        // is_popup is 2 at game over, 1 with the success popup open and 0 with none, as the tests
        // below show.
        Assert.Equal(2, t.Ui.is_popup);
        Assert.Contains("minus", audio.Played);
        Assert.Null(t.Game.Find("dead_effect"));
        // Runs well past the half second after which a lost ball would return, so a late shake or
        // a ball coming back would be caught.
        t.Game.RunFrames(60);
        Assert.Equal(cameraAt, camera.LocalPosition);
        Assert.False(t.Ball.ActiveSelf);
    }

    [Fact]
    public void With_balls_left_a_fall_costs_one_shakes_the_camera_and_puts_everything_back()
    {
        using var t = Lab(3);
        var start = t.Stages.ball_pos_set;
        var box = t.Pool("box");
        // The two lists run in parallel: a gimmick's index in _lst_Gimmick finds its start
        // position in _lst_Gimmick_SETPOS.
        var boxStart = t.Stages._lst_Gimmick_SETPOS[t.Gm._lst_Gimmick.IndexOf(box)];
        Assert.Equal(new Vector3(-1.5f, -2.5f, 0), boxStart);
        // The box is moved off its start first, since otherwise finding it there after the loss
        // would prove nothing.
        t.Game.Do(() => box.WorldPosition = new Vector3(0.5f, -2.0f, 0));
        t.DropOnFrame(t.Ball, x: 1.0f);
        Assert.True(t.RunUntil(() => t.Gm.death == -1));
        long lostAtFrame = t.Game.Frames;

        Assert.Equal(2, t.Gm.life);
        Assert.Equal(0, t.Ui.is_popup);
        var effect = t.Game.Find("dead_effect");
        Assert.NotNull(effect);
        Assert.InRange(effect!.WorldPosition.X, 0.5f, 1.5f); // where the ball was lost
        Assert.True(t.Scene.Tweens.IsTweening(t.Game.Find("Main Camera")!));

        // hidden now, back at its start half a second of game time later, with the box
        Assert.False(t.Ball.ActiveSelf);
        // The positions are already restored while the ball is hidden; only its reappearance is
        // delayed.
        Assert.Equal(start, t.Ball.WorldPosition);
        Assert.Equal(boxStart, box.WorldPosition);
        Assert.True(t.RunUntil(() => t.Ball.ActiveSelf, 2));
        // Turns frames at 60 a second into game time, which runs 1.2 times as fast: 25 frames make
        // 0.5 seconds. The range below therefore allows 23 to 30 frames.
        double after = (t.Game.Frames - lostAtFrame) / 60.0 * 1.2;
        Assert.InRange(after, 0.45, 0.6);
        Assert.True(box.ActiveSelf);
        Assert.Contains("GIMMICK RESET DONE", t.Log);

        // the camera is back where it was, the effect gone two seconds after the loss
        t.Game.RunFrames(t.SecondsToFrames(1.6));
        // The shake was seen running above, so an exact match shows that it ends without leaving
        // the camera displaced.
        Assert.Equal(new Vector3(0, 0, -10), t.Game.Find("Main Camera")!.LocalPosition);
        Assert.Null(t.Game.Find("dead_effect"));
    }

    [Fact]
    public void A_fall_while_the_success_popup_is_open_counts_but_costs_nothing()
    {
        using var t = Lab(3);
        t.Game.Do(() => t.Ui.next_stage_UI());
        t.DropOnFrame(t.Ball);
        Assert.True(t.RunUntil(() => t.Gm.death == -1));
        Assert.Equal(3, t.Gm.life);
        // Sixty frames are 1.2 seconds of game time, over twice the usual delay, so the ball is
        // staying hidden and not merely late.
        t.Game.RunFrames(60);
        Assert.False(t.Ball.ActiveSelf);
        Assert.Equal(1, t.Ui.is_popup);
    }

    [Theory]
    [InlineData("mirror")]
    [InlineData("box")]
    public void A_mirror_ball_or_a_loose_box_on_the_frame_costs_a_ball(string name)
    {
        // Two balls, so that one is left after the loss: the last one would bring game over
        // instead of the body's return.
        using var t = Lab(2);
        var body = t.Pool(name);
        t.DropOnFrame(body);
        Assert.True(t.RunUntil(() => t.Gm.death == -1));
        Assert.Equal(1, t.Gm.life);
        Assert.False(body.ActiveSelf);
        Assert.True(t.RunUntil(() => body.ActiveSelf, 2));
    }

    [Fact]
    public void Three_bodies_on_the_frame_in_one_step_cost_three_balls()
    {
        using var t = Lab(5);
        foreach (var (o, x) in new[] { (t.Ball, -1f), (t.Pool("mirror"), 0f), (t.Pool("box"), 1f) }) t.DropOnFrame(o, x);
        // Waiting for -3 shows that each body is counted by itself; if losses in one step were
        // merged, the counter would stop short.
        Assert.True(t.RunUntil(() => t.Gm.death == -3));
        Assert.Equal(2, t.Gm.life);
    }

    [Fact]
    public void The_tenth_loss_of_a_run_marks_its_achievement_and_a_restart_counts_from_zero()
    {
        using var t = Lab(50);
        // Nine losses must leave the key unset, so that the tenth is shown to be the one that
        // writes it.
        for (int i = 0; i < 9; i++) t.Game.Do(() => t.Gm.f_life_minus());
        Assert.False(t.Game.Prefs.HasKey("death1"));
        t.Game.Do(() => t.Gm.f_life_minus());
        Assert.Equal("death1", t.Game.Prefs.GetString("death1"));
        Assert.Equal(40, t.Gm.life);
        // The first game is closed before a second opens the same data folder. The 40 balls left
        // (50 - 10) carry over through the preferences, while death starts again at 0.
        t.Game.Dispose();

        using var again = Tumblewick.Setup.HeadlessGame.Start(new GameOptions { DataFolder = t.DataFolder, StageFolder = t.StageFolder, LogToConsole = false });
        again.RunFrames(1);
        Assert.Equal(0, again.Manager<GameManager>().death);
        Assert.Equal(40, again.Prefs.GetInt("life"));
    }

    /// <summary>
    /// The cases sit at the edges where the result changes: 9 and 10, 99 and 100, 9999 and 10000,
    /// 99999 and 100000, the last of which earns nothing. The count is passed as a positive number,
    /// unlike the death field.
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
}
