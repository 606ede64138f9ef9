/*
 * Checks that the back key closes a panel lying over a popup before it touches the popup itself.
 * Such panels have no popup code, so each test reads two things after a press: whether the panel's
 * object is still active, and whether is_popup still names the popup beneath it.
 */
using Tumblewick.Platform.Input;
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The back key and the panels that lie over the popups without a popup code: the one on top goes first.</summary>
public class BackKeyPanelTests
{
    /// <summary>
    /// The wait of 0.6 seconds outlasts the half second for which a press can lock the back key;
    /// with a shorter one the next call could be ignored.
    /// </summary>
    static void Back(TestGame t)
    {
        t.Game.KeyDown(Key.Escape);
        t.Game.RunFrames(1);
        t.Game.KeyUp(Key.Escape);
        t.Game.RunFrames(t.SecondsToFrames(0.6));
    }

    [Fact]
    public void Back_on_the_language_notice_closes_the_notice_and_then_the_settings_and_nothing_is_left_floating()
    {
        using var t = new TestGame(options: new GameOptions { SkipIntro = true });
        t.Click("btn_setting");
        t.Click("btn_language");
        t.Click("btn_lang_German");
        var notice = t.Ui.languagePopupResult!;
        Assert.True(notice.ActiveSelf);

        Back(t);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(Popup.Settings, t.Ui.is_popup); // the settings under it stay
        Assert.True(t.Ui.obj_setting_popup!.ActiveSelf);

        Back(t);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Back(t); // the quit popup; staying brings back nothing
        Assert.Equal(Popup.Quit, t.Ui.is_popup);
        t.Click("btn_quit_close");
        Assert.False(notice.ActiveSelf);
        Assert.False(t.Ui.languagePopup!.ActiveSelf);
    }

    [Fact]
    public void Back_on_the_language_menu_closes_the_menu_first()
    {
        using var t = new TestGame(options: new GameOptions { SkipIntro = true });
        t.Click("btn_setting");
        t.Click("btn_language");
        Back(t);
        Assert.False(t.Ui.languagePopup!.ActiveSelf);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
    }

    [Fact]
    public void Back_on_the_network_notice_over_the_game_over_popup_closes_the_notice()
    {
        // No balls left brings up the game-over popup at the start, and the unreachable network is
        // what makes Check_networkerror show its notice.
        using var t = new TestGame(ints: new() { ["life"] = 0 }, options: new GameOptions { SkipIntro = true, NetworkReachable = false });
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
        t.Game.Do(() => t.Ui.Check_networkerror());
        Assert.True(t.Ui.obj_network!.ActiveSelf);
        Back(t);
        Assert.False(t.Ui.obj_network.ActiveSelf);
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
    }
}
