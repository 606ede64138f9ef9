/*
 * Checks how a stage is built from its template, torn down and reset, and what the stage manager,
 * game manager and UI hold afterwards. Each test starts a TestGame on fixture stages, drives it
 * through Game.Do, then reads the lists, labels, saved preferences and log. The gimmick list and
 * the list of start positions are matched by index, so they have to be filled and cleared
 * together. Failed builds are covered as well: a missing or malformed stage must end in log lines
 * and empty state, not in an exception.
 */
using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Physics;
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class StageBuilderTests
{
    [Fact]
    public void Gimmick_start_positions_line_up_with_the_gimmicks_in_child_order()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        // The pool holds every child of the stage in file order; the trigger and gimmick lists are
        // picked from it and keep that order.
        Assert.Equal(new[] { "ball", "marker_up", "box", "mirror", "breakable", "floor", "goal" }, t.Gm._lst_Pool.Select(o => o.Name));
        Assert.Equal(new[] { "marker_up" }, t.Gm._lst_Trigger.Select(o => o.Name));
        Assert.Equal(new[] { "box", "mirror", "breakable" }, t.Gm._lst_Gimmick.Select(o => o.Name));
        // Entry i is the start of gimmick i. The ball is not a gimmick, so its start is held
        // separately in ball_pos_set.
        Assert.Equal(new[] { new Vector3(-1.5f, -2.5f, 0), new Vector3(1.5f, -2.5f, 0), new Vector3(-1.5f, 2.0f, 0) }, t.Stages._lst_Gimmick_SETPOS);
        Assert.Equal(new Vector3(0, 0.42f, 0), t.Stages.ball_pos_set);
    }

    [Fact]
    public void A_missing_stage_is_logged_leaves_the_lists_empty_and_the_game_running()
    {
        // Only stage 1 exists, so the move to stage 4 below finds nothing to build.
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["stagenum"] = 1, ["beststagenum"] = 1 });
        var labelBefore = t.Ui.Stage_num!.Text;
        // The steps of a stage change in order: choose the number, remove the old stage, build the
        // new one, then collect its triggers and gimmicks.
        t.Game.Do(() =>
        {
            t.Stages.stagenum = 4;
            t.Stages.DestroyDungeon();
            t.Stages.MakeStage_tmp();
            t.Gm.load_trigger();
            t.Gm.load_gimmick();
        });
        Assert.Contains("## - cant read stage", t.Log);
        Assert.Contains(GameLog.WarningMark + "CANT_LOAD_TRIGGER", t.Log);
        Assert.Contains(GameLog.WarningMark + "CANT_LOAD_GIMMICK", t.Log);
        Assert.Empty(t.Gm._lst_Pool);
        Assert.Empty(t.Gm._lst_Trigger);
        // A failed build must leave the stage label and the best stage as they were, although the
        // stage number itself is already saved.
        Assert.Equal(labelBefore, t.Ui.Stage_num!.Text);
        Assert.Equal(1, t.Stages.beststagenum);
        Assert.Equal(4, t.Game.Prefs.GetInt("stagenum")); // the next start tries it again
        // a release with no ball launches nothing; the game goes on
        t.Game.Do(() => { t.Button.btn_down(); t.Button.btn_up(); });
        t.Game.RunFrames(10);
        Assert.Equal(0, t.Button.Launches);
    }

    /// <summary>
    /// In turn: JSON that breaks off, an unknown property, an unknown component type, text where a
    /// number belongs, and a part that does not exist.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"x\", \"children\": [ ")]
    [InlineData("{ \"name\": \"x\", \"colour\": 3 }")]
    [InlineData("{ \"children\": [ { \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }")]
    [InlineData("{ \"children\": [ { \"components\": [ { \"type\": \"CircleCollider\", \"radius\": \"big\" } ] } ] }")]
    [InlineData("{ \"children\": [ { \"use\": \"Parts/not_a_part\" } ] }")]
    public void A_malformed_stage_fails_cleanly(string json)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, json)));
        Assert.Contains("## - cant read stage", t.Log);
        Assert.Contains(t.Log, l => l.StartsWith(GameLog.WarningMark + "template Stage/map_1"));
        Assert.Null(t.Stages.stage_prepabs);
        // Logged even though the build failed, so setup carried on past the bad stage.
        Assert.Contains("setdone", t.Log);
    }

    [Fact]
    public void Tutorial_opens_on_stages_zero_to_three_only()
    {
        // Stages 3 and 4 lie on either side of the limit, and stage 0 is what load_testStage
        // builds.
        var stages = Fixtures.Stages((0, Fixtures.Lab), (3, Fixtures.Lab), (4, Fixtures.Lab));
        using var t = new TestGame(stages: stages, ints: new() { ["stagenum"] = 4, ["beststagenum"] = 4 });
        Assert.False(t.Ui.tutorial!.ActiveSelf);
        t.Game.Do(() => t.Ui.go_prev_btn());
        Assert.True(t.Ui.tutorial.ActiveSelf);
        // The tutorial is closed first; otherwise the next check would pass on the one left open
        // by stage 3.
        t.Game.Do(() => { t.Ui.CloseTutorial(); t.Stages.load_testStage(); });
        Assert.True(t.Ui.tutorial.ActiveSelf);
        Assert.Equal(3, t.Game.Prefs.GetInt("stagenum")); // the test stage keeps the player's place
        Assert.Equal("lab", t.Stages.stage_prepabs!.Name);
    }

    [Fact]
    public void The_best_stage_rises_only_going_up_and_the_ending_shows_at_the_last()
    {
        // Stages count from 0, so this is the highest number that has a stage.
        int last = GameSceneBuilder.MaxStage - 1;
        var stages = Fixtures.Stages((last - 1, Fixtures.Lab), (last, Fixtures.Lab));
        // The best starts above anything reachable here, so a change in it after going back could
        // only be a mistake in the update.
        using var t = new TestGame(stages: stages, ints: new() { ["stagenum"] = last, ["beststagenum"] = last + 3 });
        t.Game.Do(() => t.Ui.go_prev_btn());
        Assert.Equal(last + 3, t.Stages.beststagenum);
        Assert.Equal($"< BEST  {last + 3} >", t.Ui.best_Stage_num!.Text);

        // The game now stands on last - 1. Lowering the best to the same number makes the next
        // step up a new record, which must reach both the field and the preferences.
        t.Game.Do(() => { t.Stages.beststagenum = last - 1; t.Ui.go_next_btn(); });
        Assert.Equal(last, t.Stages.beststagenum);
        Assert.Equal(last, t.Game.Prefs.GetInt("beststagenum"));
        Assert.Equal($"STAGE  {last}", t.Ui.Stage_num!.Text);
        Assert.False(t.Ui.obj_ending_popup!.ActiveSelf);

        // One step past the last stage: the number becomes MaxStage, for which the fixtures hold
        // no stage.
        t.Game.Do(() => t.Ui.go_next_btn());
        Assert.Equal(GameSceneBuilder.MaxStage, t.Stages.stagenum);
        Assert.True(t.Ui.obj_ending_popup.ActiveSelf);
        Assert.Equal(Popup.None, t.Ui.is_popup); // shown directly, play input stays live
        Assert.Contains("## - cant read stage", t.Log); // and the build was still tried
    }

    [Fact]
    public void Tearing_down_removes_the_stage_at_once()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        // Both references are taken before the teardown, so the checks look at the old objects
        // themselves and not at whatever the game refers to afterwards.
        var old = t.Stages.stage_prepabs!;
        var ball = t.Ball;
        t.Game.Do(() => t.Stages.DestroyDungeon());
        Assert.True(old.IsDestroyed);
        Assert.True(ball.IsDestroyed);
        Assert.Null(t.Game.Find("marker_up"));
        Assert.Empty(t.Stages._lst_Gimmick_SETPOS);
        // With no stage there is no start position, and the ball's falls back to zero.
        Assert.Equal(Vector3.Zero, t.Stages.ball_pos_set);
    }

    [Fact]
    public void A_broken_block_is_made_whole_and_a_turned_box_keeps_its_turn()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        var block = t.Pool("breakable");
        var box = t.Pool("box");
        // Puts the block in its broken state by hand: the child shown, its own collider and
        // renderer off, and the block moved. The box is moved, turned and set spinning, so the
        // reset has something to undo in each.
        t.Game.Do(() =>
        {
            block.Child(0)!.SetActive(true);
            block.Get<EdgeCollider>()!.Enabled = false;
            block.Get<ShapeRenderer>()!.Enabled = false;
            block.WorldPosition = new Vector3(2, 2, 0);
            box.WorldPosition = new Vector3(1, 1, 0);
            box.LocalEuler = new Vector3(0, 0, 33);
            box.Get<Body2D>()!.AngularVelocity = 5;
            t.Gm.f_gimmick_reset();
        });
        // The reset repairs the block but leaves it hidden; ball_ready_1s, called at the end, is
        // what shows the gimmicks again.
        Assert.False(block.ActiveSelf);
        Assert.False(block.Child(0)!.ActiveSelf);
        Assert.True(block.Get<EdgeCollider>()!.Enabled);
        Assert.True(block.Get<ShapeRenderer>()!.Enabled);
        Assert.Equal(new Vector3(-1.5f, 2.0f, 0), block.WorldPosition);
        Assert.Equal(new Vector3(-1.5f, -2.5f, 0), box.WorldPosition);
        // Only the position and the spin are reset. The angle of 33 stays, so a box does not
        // return to the turn it had in the stage file.
        Assert.Equal(33, box.LocalEuler.Z, 3);
        Assert.Equal(0, box.Get<Body2D>()!.AngularVelocity);
        t.Game.Do(() => t.Gm.ball_ready_1s());
        Assert.True(block.ActiveSelf && box.ActiveSelf);
    }

    [Fact]
    public void Markers_read_their_direction_from_their_two_points()
    {
        // Each "base" child is turned back by as much as its marker is turned, for example 180 +
        // -180 = 0, so it stays level while the marker points elsewhere.
        const string stage = """
        { "children": [
          { "use": "Parts/ball", "position": [0, 0.42] },
          { "use": "Parts/marker", "name": "up", "position": [0, 0] },
          { "use": "Parts/marker", "name": "left", "position": [1, -2], "rotation": 180, "children": [ { "name": "base", "rotation": -180 } ] },
          { "use": "Parts/marker", "name": "down", "position": [-1, -2], "rotation": 270, "children": [ { "name": "base", "rotation": -270 } ] }
        ] }
        """;
        using var t = new TestGame(stages: Fixtures.Stages((1, stage)));
        SCR_trigger M(string n) => t.Pool(n).Get<SCR_trigger>()!;
        // The signs give the side the marker points to and the angle its direction in degrees. Up
        // is 90 and counts as positive in x as well, left is 180 with x negative, and down is 270
        // with y negative.
        Assert.Equal((1, 1, 90f), (M("up").ball_power_sign_x, M("up").ball_power_sign_y, M("up").ball_power_angle_z));
        Assert.Equal((-1, 1), (M("left").ball_power_sign_x, M("left").ball_power_sign_y));
        // Compared to three decimals, because the angle is worked out from two rotated points and
        // may carry a rounding error.
        Assert.Equal(180f, M("left").ball_power_angle_z, 3);
        Assert.Equal(-1, M("down").ball_power_sign_y);
        Assert.Equal(270f, M("down").ball_power_angle_z, 3);
    }
}
