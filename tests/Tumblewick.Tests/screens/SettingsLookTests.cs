/*
 * Checks what a player can read in the settings by looking at labels and drawn texts as well as at
 * object state. Each test starts a game with the intro skipped, opens the settings with
 * btn_setting and works on from there by pressing named buttons. The language and the network
 * country given in the options decide which words and which entries appear.
 */
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Ui;
using Tumblewick.Services.Outreach;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>How the settings read: switches that say whether they are on, popups over them that hide them, rows that stay centred.</summary>
public class SettingsLookTests
{
    /// <summary>
    /// The two labels are found by the button's name plus a suffix, and exactly one may be visible:
    /// both or neither fails the check. Visibility includes the parents, so the settings must be
    /// open first.
    /// </summary>
    static string? StateShown(TestGame t, string button)
    {
        var b = t.Game.Find(button)!;
        var shown = new[] { "_state_on", "_state_off" }.Select(s => b.Find(button + s)!).Where(o => o.ActiveInHierarchy).ToList();
        return Assert.Single(shown).Get<UiLabel>()!.Text;
    }

    /// <summary>
    /// All three switches start on and are pressed once, so the loop leaves them all off, which is
    /// what the second run then expects to find.
    /// </summary>
    [Theory]
    [InlineData("English", "ON", "OFF")]
    [InlineData("Korean", "켜짐", "꺼짐")]
    [InlineData("Thai", "เปิด", "ปิด")]
    public void Each_switch_says_in_words_whether_it_is_on(string language, string on, string off)
    {
        using var t = new TestGame(options: new GameOptions { SkipIntro = true, Language = language });
        t.Click("btn_setting");
        foreach (var name in new[] { "btn_bgm", "btn_se", "btn_push" })
        {
            Assert.Equal(on, StateShown(t, name));
            t.Click(name);
            Assert.Equal(off, StateShown(t, name));
        }
        // the state survives a new start, in words as in alpha
        t.Game.Quit();
        // The first game has quit but is disposed only when the method ends; the second reads the
        // preferences it left in the same folder.
        using var again = new TestGame(options: new GameOptions { SkipIntro = true, Language = language }, dataFolder: t.DataFolder);
        again.Click("btn_setting");
        Assert.All(new[] { "btn_bgm", "btn_se", "btn_push" }, name => Assert.Equal(off, StateShown(again, name)));
        // and the language button names the language in use, in itself
        Assert.Equal(Tumblewick.Localisation.LabelTexts.LoadFrom(GameHost.ContentRoot, null).LanguageName(language),
            again.Game.Find("btn_language_in_use")!.Get<UiLabel>()!.Text);
    }

    /// <summary>
    /// Drawn texts are compared, so a title that is active but covered by hiding does not count as
    /// shown. The account popup is closed by its button and the language popup by Escape, and that
    /// one key press must not close the settings as well.
    /// </summary>
    [Fact]
    public void A_popup_over_the_settings_hides_them_until_it_closes()
    {
        using var t = new TestGame(options: new GameOptions { SkipIntro = true });
        t.Click("btn_setting");
        Assert.Contains("SETTINGS", t.Game.DrawnTexts());
        t.Click("btn_account");
        Assert.DoesNotContain("SETTINGS", t.Game.DrawnTexts());
        Assert.Contains("ACCOUNT", t.Game.DrawnTexts());
        t.Click("btn_account_close");
        Assert.Contains("SETTINGS", t.Game.DrawnTexts());

        t.Click("btn_language");
        Assert.DoesNotContain("SETTINGS", t.Game.DrawnTexts());
        t.Game.Tap(Key.Escape);
        t.Game.RunFrames(1);
        Assert.Contains("SETTINGS", t.Game.DrawnTexts());
    }

    /// <summary>
    /// Three layers deep, each panel hides the one beneath it, and cancelling the withdrawal goes
    /// back one layer only, to the privacy panel.
    /// </summary>
    [Fact]
    public void The_confirmation_of_a_withdrawal_hides_the_privacy_panel_beneath()
    {
        using var t = new TestGame(strings: new() { [GDPRManager.ConsentKey] = "0123456789AB" }, options: new GameOptions { NetworkCountry = "fr", SkipIntro = true });
        t.Click("btn_setting");
        t.Click("btn_privacy");
        Assert.DoesNotContain("SETTINGS", t.Game.DrawnTexts());
        Assert.Contains("PRIVACY", t.Game.DrawnTexts());
        t.Click("btn_gdpr_withdraw");
        Assert.DoesNotContain("PRIVACY", t.Game.DrawnTexts());
        t.Click("btn_erase_cancel");
        Assert.Contains("PRIVACY", t.Game.DrawnTexts());
    }

    /// <summary>
    /// The country fr brings the privacy entry and Korean the refund entry. Together they stand at
    /// -180 and 180; alone, either one stands at 0. With an empty country the privacy entry stays
    /// hidden although a consent string is stored.
    /// </summary>
    [Theory]
    [InlineData("fr", "English", true, false)]
    [InlineData("", "Korean", false, true)]
    [InlineData("fr", "Korean", true, true)]
    public void A_lone_privacy_or_refund_entry_stands_in_the_middle_of_its_row(string country, string language, bool privacy, bool refund)
    {
        using var t = new TestGame(strings: new() { [GDPRManager.ConsentKey] = "0123456789AB" },
            options: new GameOptions { NetworkCountry = country, Language = language, SkipIntro = true });
        t.Click("btn_setting");
        var p = t.Game.Find("btn_privacy")!;
        var r = t.Game.Find("btn_refund")!;
        Assert.Equal((privacy, refund), (p.ActiveSelf, r.ActiveSelf));
        float expected = privacy && refund ? 180 : 0;
        if (privacy) Assert.Equal(privacy && refund ? -expected : 0, p.LocalPosition.X);
        if (refund) Assert.Equal(expected, r.LocalPosition.X);
    }
}
