using Tumblewick.Authoring;
using Tumblewick.Platform.Input;
using Tumblewick.Play;
using Tumblewick.Play.Gimmicks;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

public class RestartControlTests
{
    static TestGame On(int stage, int life)
    {
        var t = new TestGame(ints: new() { ["stagenum"] = stage, ["life"] = life });
        t.Ui.CloseTutorial();
        return t;
    }

    /// <summary>At rest the restart is free and puts back what the stage's first launch changed for good: the key taken on stage 17.</summary>
    [Fact]
    public void A_restart_at_rest_is_free_and_brings_the_key_back()
    {
        using var t = On(17, 1);
        Assert.Equal(TrialOutcome.Resting, StageTrial.Play(t.Game, new[] { 51 }).Outcome);
        SCR_block_break_key Key() => t.Scene.AllObjects().Select(o => o.Get<SCR_block_break_key>()).First(k => k is not null)!;
        Assert.False(Key().Object.ActiveSelf);
        t.Game.Click("btn_restart");
        Assert.True(Key().Object.ActiveSelf);
        Assert.Equal(1, t.Gm.life);
        Assert.Equal(0, t.Gm.death);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Contains(t.Game.LogLines, l => l.Contains(StageRestart.RestartLine));
    }

    /// <summary>Under way the restart costs a ball as the fall would; with the last ball it ends in the game-over popup.</summary>
    [Theory]
    [InlineData(3, 2, Popup.None)]
    [InlineData(1, 0, Popup.GameOver)]
    public void A_restart_while_the_ball_is_under_way_costs_a_ball(int life, int after, Popup popup)
    {
        using var t = On(9, life);
        t.Game.RunUntilWithinFrames(() => t.Gm._lst_Pool[0].Get<SCR_ball>()!.ball_power >= 1, 300);
        t.Game.RunFrames(20);
        StageTrial.Launch(t.Game, 72);
        t.Game.RunFrames(10);
        t.Game.Click("btn_restart");
        Assert.Equal(after, t.Gm.life);
        Assert.Equal(-1, t.Gm.death);
        Assert.Equal(popup, t.Ui.is_popup);
    }

    [Fact]
    public void The_keyboard_and_the_pad_reach_the_restart_control_and_a_popup_blocks_it()
    {
        using var t = On(17, 1);
        StageTrial.Play(t.Game, new[] { 51 });
        for (int i = 0; i < 8 && t.Game.FocusedButton != "btn_restart"; i++) { t.Game.Tap(Key.Tab); t.Game.RunFrames(1); }
        Assert.Equal("btn_restart", t.Game.FocusedButton);
        t.Game.Tap(Key.Enter);
        t.Game.RunFrames(2);
        Assert.Contains(t.Game.LogLines, l => l.Contains(StageRestart.RestartLine));

        // the pad's Y presses it (its A holds the launch outside a popup)
        int before = t.Game.LogLines.Count(l => l.Contains(StageRestart.RestartLine));
        t.Game.Pad(PadButton.Y, true); t.Game.RunFrames(1); t.Game.Pad(PadButton.Y, false); t.Game.RunFrames(2);
        Assert.Equal(before + 1, t.Game.LogLines.Count(l => l.Contains(StageRestart.RestartLine)));

        int restarts = t.Game.LogLines.Count(l => l.Contains(StageRestart.RestartLine));
        t.Ui.onsetting();
        StageRestart.Restart();
        Assert.Equal(restarts, t.Game.LogLines.Count(l => l.Contains(StageRestart.RestartLine)));
    }
}
