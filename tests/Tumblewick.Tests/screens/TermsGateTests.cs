/*
 * Checks the consent popup that a game started with the country kr shows, and the record it leaves
 * under CheckTerm.PrefKey. Ticking both consents closes the popup, starts the intro and stores -2;
 * until then nothing is stored. The tests press the named buttons, read the popup code from
 * UIManager and look into prefs.json itself for what was saved. The last test covers the refund
 * policy link, which depends on the language and not on the consents.
 */
using System.Text.Json;
using Tumblewick.Localisation;
using Tumblewick.Platform.Input;
using Tumblewick.Screens;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The Korean terms popup: two consents that must both be ticked, remembered on the device.</summary>
public class TermsGateTests
{
    static readonly GameOptions Korea = new() { NetworkCountry = "kr" };

    static int? StoredOnDisk(TestGame t) => StoredOnDisk(t.Game, t.DataFolder);

    /// <summary>
    /// Gives null both when there is no file and when the file lacks the key, so null means that no
    /// consent was recorded. Pending writes are awaited first, or a fresh record could be missed.
    /// </summary>
    static int? StoredOnDisk(HeadlessGame game, string folder)
    {
        game.Prefs.WaitForWrites();
        var path = Path.Combine(folder, "prefs.json");
        if (!File.Exists(path)) return null;
        using var file = JsonDocument.Parse(File.ReadAllText(path));
        return file.RootElement.GetProperty("ints").TryGetProperty(CheckTerm.PrefKey, out var v) ? v.GetInt32() : null;
    }

    /// <summary>
    /// The presses build on each other in one game. After three of them only the second consent is
    /// ticked, so the fourth completes the pair, and only then do the popup, its code, the intro
    /// and the stored value change together.
    /// </summary>
    [Fact]
    public void The_popup_waits_until_both_consents_are_ticked_and_each_press_flips_its_tick()
    {
        using var t = new TestGame(options: Korea);
        var popup = t.Game.Find("checkTermPopup")!;
        var tick1 = t.Game.Find("check_btn1")!;
        var tick2 = t.Game.Find("check_btn2")!;
        // a press on a consent, then: its tick marks, whether the popup still waits
        var presses = new (string Row, bool Tick1, bool Tick2, bool Waits)[]
        {
            ("btn_term1", true, false, true),
            ("btn_term1", false, false, true), // a second press takes the tick away again
            ("btn_term2", false, true, true),
            ("btn_term1", true, true, false),
        };
        Assert.True(popup.ActiveSelf);
        Assert.Equal(Popup.TermsWaiting, t.Ui.is_popup);
        Assert.False(tick1.ActiveSelf || tick2.ActiveSelf);
        foreach (var (row, one, two, waits) in presses)
        {
            t.Game.Click(row);
            var after = $"after {row}";
            Assert.True(one == tick1.ActiveSelf, $"{after}: first tick {tick1.ActiveSelf}");
            Assert.True(two == tick2.ActiveSelf, $"{after}: second tick {tick2.ActiveSelf}");
            Assert.True(waits == popup.ActiveSelf, $"{after}: popup {popup.ActiveSelf}");
            Assert.Equal(waits ? Popup.TermsWaiting : Popup.None, t.Ui.is_popup);
            Assert.Equal(!waits, t.Game.Manager<CheckTerm>().IntroStarted);
            Assert.Equal(waits ? null : -2, StoredOnDisk(t));
        }
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
    }

    /// <summary>
    /// The shell records the pages it is asked to open, so the order matters: terms first, then
    /// privacy. A view button lies with its consent row, and pressing it must not count as a press
    /// on the row.
    /// </summary>
    [Fact]
    public void The_view_buttons_open_what_is_agreed_to_without_ticking_anything()
    {
        var shell = new RecordingShell();
        using var t = new TestGame(options: Korea with { Shell = shell });
        t.Game.Click("btn_term1_view");
        t.Game.Click("btn_term2_view");
        Assert.Equal(new[] { CheckTerm.termsPage, Tumblewick.Services.Outreach.GDPRManager.privacyPage }, shell.Opened);
        Assert.False(t.Game.Find("check_btn1")!.ActiveSelf || t.Game.Find("check_btn2")!.ActiveSelf);
        Assert.Equal(Popup.TermsWaiting, t.Ui.is_popup);
    }

    [Fact]
    public void Consent_given_once_holds_for_every_later_start_and_its_record_is_kept()
    {
        using var first = new TestGame(options: Korea);
        first.Game.Click("btn_term1");
        first.Game.Click("btn_term2");
        // This read also waits for the save to finish, so the later starts on the same folder are
        // sure to find the record.
        Assert.Equal(-2, StoredOnDisk(first));
        // The third start matters as well as the second: it passes only if the second run left the
        // record as it was.
        for (int start = 2; start <= 3; start++)
        {
            using var later = HeadlessGame.Start(Korea with { DataFolder = first.DataFolder, LogToConsole = false });
            later.RunFrames(1);
            Assert.False(later.Find("checkTermPopup")!.ActiveSelf);
            Assert.Equal(Popup.None, later.Manager<UIManager>().is_popup);
            Assert.True(later.Manager<CheckTerm>().IntroStarted);
            later.Quit();
            // the record of both ticks stays; it is not overwritten by the untouched switches
            Assert.Equal(-2, StoredOnDisk(later, first.DataFolder));
        }
    }

    /// <summary>
    /// The stored 2 is accepted in place of -2, so the popup stays away. The intro is not skipped
    /// here, because the sign-in message is looked for after its full length plus two frames, and
    /// it must appear exactly once.
    /// </summary>
    [Fact]
    public void A_record_from_an_older_version_lets_the_player_through_once()
    {
        // the first releases left 2 behind after a second start
        using var t = new TestGame(ints: new() { [CheckTerm.PrefKey] = 2, ["login"] = 1 }, options: Korea with { SkipIntro = false });
        Assert.False(t.Game.Find("checkTermPopup")!.ActiveSelf);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        t.Game.RunFrames(t.SecondsToFrames(CheckTerm.IntroSeconds) + 2);
        Assert.Single(t.Log, CheckTerm.SignInAgainLog);
    }

    /// <summary>
    /// One tick is set before leaving, so this also shows that half a consent is not kept, neither
    /// in the file nor in memory.
    /// </summary>
    [Fact]
    public void Back_while_the_popup_waits_leaves_the_game_and_stores_nothing()
    {
        using var t = new TestGame(options: Korea);
        t.Game.Click("btn_term1");
        t.Game.KeyDown(Key.Escape);
        t.Game.RunFrames(1);
        t.Game.KeyUp(Key.Escape);
        Assert.True(t.Scene.QuitRequested);
        t.Game.Quit();
        Assert.Null(StoredOnDisk(t));
        Assert.False(t.Game.Prefs.HasKey(CheckTerm.PrefKey));
    }

    [Theory]
    [InlineData("Korean", true)]
    [InlineData("English", false)]
    public void The_refund_policy_link_shows_only_while_the_language_is_Korean_and_follows_a_change_at_once(string language, bool shown)
    {
        var shell = new RecordingShell();
        using var t = new TestGame(options: new GameOptions { Language = language, Shell = shell });
        var link = t.Game.Find("btn_refund")!;
        t.Game.Click("btn_setting");
        Assert.Equal(shown, link.ActiveInHierarchy);
        t.Game.Do(() => LanguageManager.Instance!.changeLanguage(shown ? "English" : "Korean"));
        Assert.Equal(!shown, link.ActiveInHierarchy);
        // For the Korean row this is a change back from English; for the English row Korean is
        // already in use, and choosing it again must leave the link showing.
        t.Game.Do(() => LanguageManager.Instance!.changeLanguage("Korean"));
        Assert.True(link.ActiveInHierarchy);
        t.Game.Click("btn_language_ok");
        t.Game.Click("btn_refund");
        Assert.Equal(new[] { UIManager.chungyak }, shell.Opened);
    }
}
