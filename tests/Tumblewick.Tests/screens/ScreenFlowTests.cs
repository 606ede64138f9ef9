/*
 * Plays the game without a window and checks how popups, buttons and stage changes alter its
 * state. Apart from the achievement table, the tests start their own TestGame, mostly through At,
 * so no counter or stage carries over. They act through Game.Do for direct calls and Game.Click
 * for named buttons, use RunFrames to let time pass, then read UIManager, the stage manager, the
 * clock and the saved preferences. A popup grows for about a second after it opens, so tests that
 * press its buttons run frames first.
 */
using System.Numerics;
using Tumblewick.Play;
using Tumblewick.Setup;
using Tumblewick.Screens;

namespace Tumblewick.Tests;

public class ScreenFlowTests
{
    /// <summary>
    /// Stages 1 to 24 share one layout, so a test may move either way without running out of
    /// stages, and the trigger and gimmick counts it checks are the same in whichever stage it
    /// reaches.
    /// </summary>
    static Dictionary<int, string> ManyStages() =>
        Enumerable.Range(1, 24).ToDictionary(n => n, _ => Fixtures.Lab);

    /// <summary>
    /// The best stage equals the current one, so a single move forward raises both: At(4) followed
    /// by the next button leaves 5 in each.
    /// </summary>
    static TestGame At(int stage, bool online = true) =>
        new(stages: ManyStages(), ints: new() { ["stagenum"] = stage, ["beststagenum"] = stage, ["life"] = 3 },
            options: new GameOptions { NetworkReachable = online });

    /// <summary>
    /// The four popups take turns in one game. close_popup_setting puts the code back to None and
    /// the speed to 1.2 whichever popup was open, which gives the next case a known start. Only the
    /// settings object is checked as hidden, because closing this way can leave another popup
    /// active.
    /// </summary>
    [Fact]
    public void Popups_set_their_codes_and_only_settings_pause_the_game()
    {
        using var t = At(1);
        var clock = t.Scene.Clock;
        Assert.Equal(UIManager.PlaySpeed, clock.TimeScale);
        var cases = new (Action Open, Popup Code, float Scale, Func<UIManager, Tumblewick.Platform.Scene.SceneObject?> Popup)[]
        {
            (() => t.Ui.next_stage_UI(), Popup.StageSuccess, 1.2f, u => u.obj_stage_popup),
            (() => t.Ui.gameover(), Popup.GameOver, 1.2f, u => u.obj_gameover_popup),
            (() => t.Ui.onsetting(), Popup.Settings, 0f, u => u.obj_setting_popup),
            (() => t.Ui.ending(), Popup.Ending, 1.2f, u => u.obj_ending_popup),
        };
        foreach (var (open, code, scale, popup) in cases)
        {
            t.Game.Do(open);
            Assert.Equal(code, t.Ui.is_popup);
            Assert.Equal(scale, clock.TimeScale);
            Assert.True(popup(t.Ui)!.ActiveSelf);
            t.Game.Do(() => t.Ui.close_popup_setting());
            Assert.Equal(Popup.None, t.Ui.is_popup);
            Assert.Equal(1.2f, clock.TimeScale);
            Assert.False(t.Ui.obj_setting_popup!.ActiveSelf);
        }
    }

    /// <summary>
    /// The half-size check has to come straight after opening, since six frames later the scale has
    /// already passed 1. A further second must end on exactly one, not merely near it. The ending
    /// popup has no video button, hence the null.
    /// </summary>
    [Theory]
    [InlineData("success", "btn_video_next")]
    [InlineData("gameover", "btn_video_retry")]
    [InlineData("ending", null)]
    public void A_popup_opens_from_half_size_with_an_elastic_second(string which, string? videoButton)
    {
        using var t = At(1);
        var (open, popup) = which switch
        {
            "success" => ((Action)(() => t.Ui.next_stage_UI()), t.Ui.obj_stage_popup!),
            "gameover" => (() => t.Ui.gameover(), t.Ui.obj_gameover_popup!),
            _ => (() => t.Ui.ending(), t.Ui.obj_ending_popup!),
        };
        t.Game.Do(open);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), popup.LocalScale);
        t.Game.RunFrames(6);
        Assert.True(popup.LocalScale.X > 1.0f, "it overshoots on the way"); // elastic
        t.Game.RunFrames(t.SecondsToFrames(1.0));
        Assert.Equal(Vector3.One, popup.LocalScale);
        if (videoButton is not null)
        {
            // no advert network in this run, so no video is ever ready: the button is faded (a press loads one)
            var button = t.Game.Find(videoButton)!;
            Assert.True(button.Get<Tumblewick.Platform.Ui.UiImage>()!.Color.A < 128);
        }
    }

    /// <summary>
    /// The overlay has to take the click for itself: if the press also reached the launch button,
    /// Launches would no longer be 0.
    /// </summary>
    [Fact]
    public void Tapping_the_tutorial_puts_it_away()
    {
        using var t = At(1);
        Assert.True(t.Ui.tutorial!.ActiveSelf);
        t.Game.Click("tutorial");
        Assert.False(t.Ui.tutorial.ActiveSelf);
        Assert.Equal(0, t.Button.Launches); // the tap is not a launch
    }

    /// <summary>
    /// The match is on the exact stage, not on a threshold: 10 earns stage1, while 20, lying
    /// between two entries, earns nothing, and neither does 501.
    /// </summary>
    [Theory]
    [InlineData(2, "welcome")]
    [InlineData(10, "stage1")]
    [InlineData(30, "stage2")]
    [InlineData(50, "stage3")]
    [InlineData(100, "stage4")]
    [InlineData(300, "stage5")]
    [InlineData(500, "stage6")]
    [InlineData(1, null)]
    [InlineData(3, null)]
    [InlineData(20, null)]
    [InlineData(501, null)]
    public void Arriving_at_some_stages_earns_an_achievement(int stage, string? name) =>
        Assert.Equal(name, UIManager.StageAchievementFor(stage));

    [Fact]
    public void Settings_pause_play_and_resume_it()
    {
        using var t = At(1);
        t.Game.RunFrames(30);
        t.Game.Do(() => t.Ui.onsetting());
        // Read after the settings open, so steps run before the pause cannot blur the comparison:
        // sixty frames later both the count and the ball's position must be unchanged.
        long steps = t.Game.Steps;
        var ballAt = t.Ball.WorldPosition;
        t.Game.RunFrames(60);
        Assert.Equal(steps, t.Game.Steps);
        Assert.Equal(ballAt, t.Ball.WorldPosition);
        t.Game.Click("btn_setting_close");
        Assert.Equal(Popup.None, t.Ui.is_popup);
        t.Game.RunFrames(10);
        Assert.True(t.Game.Steps > steps);
    }

    /// <summary>
    /// is_popup holds a single code, so the popup opened last wins. Closing the settings sets None
    /// and does not go back to StageSuccess, even though the success popup is still active beneath.
    /// </summary>
    [Fact]
    public void Settings_over_the_success_popup_leave_play_live_when_closed()
    {
        using var t = At(1);
        t.Game.Do(() => { t.Ui.next_stage_UI(); t.Ui.onsetting(); });
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        t.Game.Do(() => t.Ui.close_popup_setting());
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.True(t.Ui.obj_stage_popup!.ActiveSelf);
    }

    [Fact]
    public void The_next_stage_button_closes_the_popup_and_builds_the_next_stage()
    {
        using var t = At(4);
        t.Game.Do(() => { t.Gm.is_success = true; t.Ui.next_stage_UI(); });
        t.Game.RunFrames(70); // let the popup settle at full size
        // Keep this reference before the click, because the click puts a new stage in
        // stage_prepabs and only the old object can show that it was destroyed.
        var old = t.Stages.stage_prepabs!;
        t.Game.Click("btn_next");
        Assert.Equal(5, t.Stages.stagenum);
        Assert.Equal(5, t.Game.Prefs.GetInt("stagenum"));
        Assert.Equal(5, t.Game.Prefs.GetInt("beststagenum"));
        Assert.True(old.IsDestroyed);
        Assert.False(t.Ui.obj_stage_popup!.ActiveSelf);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(t.Gm.is_success);
        Assert.Equal("STAGE  5", t.Ui.Stage_num!.Text);
        Assert.Equal(1, t.Ui.checkOKCount);
        // Both stages have the same layout, so lists that were added to without being cleared
        // would hold 2 triggers and 6 gimmicks here.
        Assert.Single(t.Gm._lst_Trigger);
        Assert.Equal(3, t.Gm._lst_Gimmick.Count);
    }

    /// <summary>
    /// The stage that counts is the one being left: 9 with 5 counted only goes up to 6, though it
    /// leads to stage 10. Going forward from 10, a count of 2 rises to 3 without an ask, while a
    /// count of 3 asks and stays 3. Offline there is no ask, so 3 becomes 4.
    /// </summary>
    [Fact]
    public void Interstitial_pacing_counts_stage_changes_from_stage_ten()
    {
        // next: asks from stage 10 with three changes counted, and ends where it was
        foreach (var (stage, count, online, after) in new[] { (9, 5, true, 6), (10, 3, true, 3), (10, 2, true, 3), (10, 3, false, 4), (15, 7, true, 7) })
        {
            using var t = At(stage, online);
            t.Ui.checkOKCount = count;
            t.Game.Do(() => t.Ui.go_next_btn());
            Assert.Equal(after, t.Ui.checkOKCount);
            Assert.Equal(stage + 1, t.Stages.stagenum);
        }
        // back: an ask sets the counter to nothing, then the change counts one
        foreach (var (stage, count, after) in new[] { (10, 3, 1), (9, 3, 4), (12, 2, 3) })
        {
            using var t = At(stage);
            t.Ui.checkOKCount = count;
            t.Game.Do(() => t.Ui.go_prev_btn());
            Assert.Equal(after, t.Ui.checkOKCount);
        }
    }

    /// <summary>
    /// Stage one has nothing before it, so the number stays 1, but the stage is still torn down and
    /// built afresh and the game over popup closes.
    /// </summary>
    [Fact]
    public void Going_back_from_stage_one_rebuilds_stage_one()
    {
        using var t = At(1);
        var old = t.Stages.stage_prepabs!;
        t.Game.Do(() => t.Ui.gameover());
        t.Game.RunFrames(70);
        t.Game.Click("btn_prev");
        Assert.Equal(1, t.Stages.stagenum);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(t.Stages.stage_prepabs);
        Assert.False(t.Ui.obj_gameover_popup!.ActiveSelf);
    }

    /// <summary>
    /// A stored life of 0 brings up the game over popup at the start, with no call from the test.
    /// The sponsor button raises life to 4 but leaves the popup open; only the play-on button,
    /// which now has balls to use, closes it and brings the ball back.
    /// </summary>
    [Fact]
    public void After_bonus_balls_the_game_over_popup_lets_the_player_play_on()
    {
        using var t = new TestGame(stages: ManyStages(), ints: new() { ["life"] = 0, ["stagenum"] = 3 });
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
        t.Game.RunFrames(70);
        t.Game.Click("btn_playon"); // no balls yet: nothing happens
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
        t.Game.Click("sponsor_UI_inRetry");
        Assert.Equal(4, t.Gm.life);
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
        t.Game.RunFrames(2);
        t.Game.Click("btn_playon");
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ball.ActiveSelf, 1));
    }

    /// <summary>
    /// life is written directly, so the label is refreshed by hand before it is read.
    /// </summary>
    [Fact]
    public void The_counter_shows_the_balls_in_hand()
    {
        using var t = At(1);
        t.Gm.life = 12;
        t.Game.Do(() => t.Ui.refresh_coin_txt());
        Assert.Equal("X 12", t.Ui.count_coin!.Text);
    }
}
