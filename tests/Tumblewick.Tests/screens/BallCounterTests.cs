/*
 * Checks when the ball counter's text follows the number of balls. While a popup is open or the
 * game is paused, new balls must show at once; in play the text waits until the flying marker
 * arrives.
 */
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The ball counter keeps up with balls that arrive while a popup is open.</summary>
public class BallCounterTests
{
    [Fact]
    public void Bonus_balls_on_the_game_over_popup_show_on_the_counter_at_once()
    {
        using var t = new TestGame(ints: new() { ["life"] = 0 }, options: new GameOptions { SkipIntro = true });
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
        Assert.Equal("X 0", t.Ui.count_coin!.Text);
        t.Click("sponsor_UI_inRetry");
        // The reward adds 4 balls to 0, and the counter must show them without a single frame run
        // by the test itself.
        Assert.Equal(4, t.Gm.life);
        Assert.Equal("X 4", t.Ui.count_coin.Text);
        Assert.Equal(Tumblewick.Screens.BallCounter.CoinFlash, t.Ui.count_coin.Color);
    }

    [Fact]
    public void Balls_taken_while_the_settings_pause_the_game_show_on_the_counter_at_once()
    {
        using var t = new TestGame(ints: new() { ["life"] = 13 }, options: new GameOptions { SkipIntro = true });
        t.Click("btn_setting");
        Assert.Equal(0, t.Scene.Clock.TimeScale);
        t.Game.Do(() => t.Ui.OfflineRewardON());
        t.Click("OfflineReward_btn");
        // The offline reward adds 5 to 13. The text is read while the time scale is still 0, so it
        // can't depend on a marker moving in game time.
        Assert.Equal(18, t.Gm.life);
        Assert.Equal("X 18", t.Ui.count_coin!.Text);
        // closing the settings lets the marker arrive; the counter stays right
        t.Click("btn_setting_close");
        t.Game.RunFrames(200);
        Assert.Equal("X 18", t.Ui.count_coin.Text);
    }

    [Fact]
    public void In_play_the_counter_waits_for_the_marker_to_arrive()
    {
        using var t = new TestGame(ints: new() { ["life"] = 2 }, options: new GameOptions { SkipIntro = true });
        t.Game.Do(() => t.Gm.f_life_plus());
        Assert.Equal("X 2", t.Ui.count_coin!.Text);
        // Time enough for the marker to arrive; until then the text keeps the old count of 2.
        t.Game.RunFrames(t.SecondsToFrames(2.2));
        Assert.Equal("X 3", t.Ui.count_coin.Text);
    }
}
