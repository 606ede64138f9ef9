using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>Moving to the next or the previous stage, as the popups' buttons do it.</summary>
public class StageChangeTests
{
    /// <summary>Stage 5 is a goal to drop the ball into; the stages either side are the lab.</summary>
    static TestGame ClearedOnStageFive(int best)
    {
        var stages = Fixtures.Stages((4, Fixtures.Lab), (5, Fixtures.GoalOnly), (6, Fixtures.Lab));
        var t = new TestGame(stages: stages, ints: new() { ["stagenum"] = 5, ["beststagenum"] = best, ["life"] = 3 });
        // a press and release on this stage, so the button has a ball in mind when the stage goes
        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(2);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        t.Game.Do(() => t.Ball.WorldPosition = new Vector3(0, -0.4f, 0));
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.StageSuccess, 3), "the stage was not cleared");
        return t;
    }

    /// <summary>Presses the popup's button; going back is done from the game-over popup, here standing in for the success one.</summary>
    static void Change(TestGame t, string button)
    {
        if (button == "btn_prev") t.Game.Do(() => { t.Ui.close_popup_result_success(); t.Ui.gameover(); });
        t.Game.RunFrames(70); // the popup settles at full size
        t.Game.Click(button);
    }

    public static TheoryData<string, int, int, string, string> Changes => new()
    {
        // button, best before, stage after, labels after
        { "btn_next", 5, 6, "STAGE  6", "< BEST  6 >" },   // up to a new best
        { "btn_next", 9, 6, "STAGE  6", "< BEST  9 >" },   // up, below the best
        { "btn_prev", 5, 4, "STAGE  4", "< BEST  5 >" },   // back
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_stage_change_clears_the_success_recolours_the_backdrop_and_relabels(string button, int best, int stage, string stageLabel, string bestLabel)
    {
        using var t = ClearedOnStageFive(best);
        var effect = t.Gm.effect_success;
        Assert.True(effect.Alive());
        Assert.True(t.Gm.is_success);
        var colour = t.Light.Color;
        Change(t, button);

        Assert.Equal(stage, t.Stages.stagenum);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Gm.is_success);
        Assert.True(effect!.IsDestroyed);
        Assert.Null(t.Gm.effect_success);
        Assert.NotEqual((colour.R, colour.G, colour.B), (t.Light.Color.R, t.Light.Color.G, t.Light.Color.B));
        Assert.Equal(stageLabel, t.Ui.Stage_num!.Text);
        Assert.Equal(bestLabel, t.Ui.best_Stage_num!.Text);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_stage_reached_is_on_disk_at_once(string button, int best, int stage, string _, string bestLabel)
    {
        using var t = ClearedOnStageFive(best);
        Change(t, button);
        using var again = t.StartAgain(); // no save on the way out: the app may be killed
        var stages = again.Manager<StageManager>();
        Assert.Equal(stage, stages.stagenum);
        Assert.Equal(Math.Max(best, stage), stages.beststagenum);
        Assert.Equal(bestLabel, again.Manager<Tumblewick.Screens.UIManager>().best_Stage_num!.Text);
    }

    [Theory]
    [InlineData("btn_next")]
    [InlineData("btn_prev")]
    public void After_a_stage_change_the_button_launches_the_new_ball(string button)
    {
        using var t = ClearedOnStageFive(5);
        var oldBall = t.Ball;
        Change(t, button);
        Assert.True(oldBall.IsDestroyed);
        var ball = t.Ball.Get<SCR_ball>()!;
        Assert.True(t.RunUntilWithinGameSeconds(() => ball.ball_power >= 1, 2), "the new ball never rested on its marker");
        t.Game.KeyDown(Key.Space);
        t.Game.RunSteps(60);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        Assert.True(ball.LastImpulse.Y > 2, $"the new ball got {ball.LastImpulse}");
        Assert.True(t.Ball.Get<Tumblewick.Platform.Physics.Body2D>()!.Velocity.Y > 2);
    }

    [Fact]
    public void The_settings_button_for_the_test_stage_replaces_the_stage_with_stage_zero()
    {
        var stages = Fixtures.Stages((0, Fixtures.Lab), (5, Fixtures.GoalOnly));
        using var t = new TestGame(stages: stages, ints: new() { ["stagenum"] = 5, ["beststagenum"] = 5, ["life"] = 3 });
        var old = t.Stages.stage_prepabs!;
        t.Game.Click("btn_setting");
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        t.Game.Click("btn_test_stage");

        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal(1.2f, t.Scene.Clock.TimeScale);
        Assert.False(t.Ui.obj_setting_popup!.ActiveSelf);
        Assert.True(old.IsDestroyed);
        Assert.Equal(0, t.Stages.stagenum);
        Assert.Equal(t.Stages.stage_prepabs!.Children, t.Gm._lst_Pool);
        Assert.Equal(new[] { "marker_up" }, t.Gm._lst_Trigger.Select(o => o.Name));
        Assert.Equal(new[] { "box", "mirror", "breakable" }, t.Gm._lst_Gimmick.Select(o => o.Name));
        Assert.Equal(3, t.Stages._lst_Gimmick_SETPOS.Count);
        Assert.True(t.Ui.tutorial!.ActiveSelf);
    }
}
