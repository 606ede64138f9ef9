/*
 * Presses link buttons in the settings with a desktop shell whose opener function is replaced, so
 * no real browser is started. The way that function fails decides the outcome: an exception for a
 * missing program brings up the notice card, while a plain false leaves only a warning in the log.
 */
using System.ComponentModel;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Ui;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>A computer with no program to open web pages: the first link pressed says so on screen, in the player's language, once.</summary>
public class OpenerNoticeTests
{
    [Fact]
    public void The_first_link_without_an_opener_shows_the_notice_in_the_players_language_and_later_ones_only_log()
    {
        // Error code 2 is the system's "file not found", here meaning that the opener program
        // itself does not exist.
        var shell = new DesktopShell(_ => throw new Win32Exception(2, "No such file or directory"));
        using var t = new TestGame(options: new GameOptions { Shell = shell, SkipIntro = true, Language = "German" });
        var card = t.Game.Find("obj_no_browser")!;
        Assert.False(card.ActiveSelf);

        t.Game.Click("btn_setting");
        t.Game.Click("btn_community");
        t.Game.RunFrames(1);
        Assert.True(card.ActiveSelf);
        Assert.Equal("KEIN BROWSER", card.Find("title")!.Get<UiLabel>()!.Text);
        Assert.Equal(Tumblewick.Play.Popup.Settings, t.Ui.is_popup); // a notice, not a popup: the settings stay as they were
        t.Game.Click("btn_no_browser_ok");
        Assert.False(card.ActiveSelf);

        t.Game.Click("btn_support");
        t.Game.RunFrames(2);
        Assert.False(card.ActiveSelf);
        // One warning for each press, community and support: the second link was tried and logged
        // although the card stayed hidden.
        Assert.Equal(2, t.Log.Count(l => l.StartsWith("WARNING: could not open ") && l.Contains("with xdg-open")));
    }

    [Fact]
    public void An_opener_that_is_there_but_fails_for_another_reason_shows_no_notice()
    {
        // The opener runs and reports failure without throwing.
        var shell = new DesktopShell(_ => false);
        using var t = new TestGame(options: new GameOptions { Shell = shell, SkipIntro = true });
        t.Game.Click("btn_setting");
        t.Game.Click("btn_community");
        t.Game.RunFrames(2);
        Assert.False(t.Game.Find("obj_no_browser")!.ActiveSelf);
        Assert.Contains(t.Log, l => l.StartsWith("WARNING: could not open "));
    }
}
