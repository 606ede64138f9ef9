/*
 * Checks the road a start takes from its network's country, and what agreeing, withdrawing consent
 * or pressing back does to it. Start builds a game with a country and, if wanted, a stored consent
 * marker; Road then reads which of consent panel, terms popup and intro is up. The longer tests
 * click through the privacy panels and look at the preferences, both in memory and in prefs.json.
 * Two of them start a second game on the same data folder to see what the next start makes of the
 * file.
 */
using System.Text.Json;
using Tumblewick.Platform.Input;
using Tumblewick.Screens;
using Tumblewick.Services.Outreach;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>
/// The way every start takes by the network's country: the privacy consent first on a listed
/// European network, the terms popup on a Korean one, straight to the intro anywhere else.
/// </summary>
public class StartRoadTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    /// <summary>The listed networks, as the game has always listed them.</summary>
    static readonly string[] Listed =
    [
        "gr", "nl", "dk", "de", "lv", "ro", "lu", "lt", "mt", "be", "bg", "se", "es", "sk", "is", "no",
        "si", "ie", "ee", "gb", "at", "it", "cz", "hr", "cy", "pt", "pl", "fr", "fi", "hu", "li",
    ];

    /// <summary>Which way the start went: the consent panel, the terms popup, or the intro.</summary>
    static string Road(TestGame t)
    {
        // The roads should exclude each other, so whatever is found is joined: two at once would
        // read "consent+intro" and none an empty string, and both fail the comparisons.
        var roads = new List<string>();
        if (t.Ui.GDPR_main is { ActiveSelf: true }) roads.Add("consent");
        if (t.Game.Find("checkTermPopup") is { ActiveSelf: true }) roads.Add("terms");
        if (t.Game.Manager<CheckTerm>().IntroStarted) roads.Add("intro");
        return string.Join("+", roads);
    }

    /// <summary>
    /// Consent is simply a value stored under ConsentKey before the game starts. The country
    /// argument overrides any NetworkCountry in the given options.
    /// </summary>
    static TestGame Start(string country, bool consented = false, GameOptions? options = null) =>
        new(strings: consented ? new() { [GDPRManager.ConsentKey] = "0123456789AB" } : null,
            options: (options ?? new GameOptions()) with { NetworkCountry = country });

    public static TheoryData<string> ListedCodes() => new(Listed);

    [Fact]
    public void The_listed_networks_are_the_thirty_one_European_codes_in_their_order()
    {
        // Comparing sequences checks order as well as content, so moving a code within the list
        // fails too.
        Assert.Equal(Listed, GDPRManager.ListedCountries);
        using var t = Start("");
        Assert.Equal(Listed, t.Game.Manager<GDPRManager>().CountryEU);
    }

    [Theory]
    [MemberData(nameof(ListedCodes))]
    public void A_listed_network_without_consent_waits_on_the_consent_panel(string code)
    {
        // the device reports the code in capitals; the match is made in lower case
        using var t = Start(code.ToUpperInvariant());
        // Extra frames show that the start really waits and doesn't slip on to the intro by
        // itself.
        t.Game.RunFrames(10);
        Assert.Equal("consent", Road(t));
        Assert.True(t.Game.Find("gdpr_first")!.ActiveSelf);
        Assert.False(t.Game.Find("gdpr_setting")!.ActiveSelf);
        Assert.True(t.Game.Find("btn_privacy")!.ActiveSelf);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.NotEqual(UIManager.PlaySpeed, t.Scene.Clock.TimeScale); // the intro has not set the play speed
        // The stored code is in lower case while countryCode keeps it as the device reported it:
        // "DE" is stored as "de" and stays "DE" in the manager.
        Assert.Equal(code, t.Game.Prefs.GetString(GDPRManager.CountryKey));
        Assert.Equal(code.ToUpperInvariant(), t.Game.Manager<GDPRManager>().countryCode);
    }

    /// <summary>A start that does not wait on the consent panel: the network, whether consent is stored, and the road.</summary>
    public static TheoryData<string, bool, string> OtherStarts() => new()
    {
        { "de", true, "intro" },
        { "LI", true, "intro" },
        { "kr", false, "terms" },
        { "KR", true, "terms" },
        { "", false, "intro" },
        { "us", false, "intro" },
        { "us", true, "intro" },
        { "ch", false, "intro" },
        { "deu", false, "intro" },
    };

    [Theory]
    [MemberData(nameof(OtherStarts))]
    public void Other_starts_go_to_the_terms_or_the_intro_and_consent_is_neither_needed_nor_removed(string country, bool consented, string road)
    {
        using var t = Start(country, consented);
        Assert.Equal(road, Road(t));
        bool listed = Listed.Contains(country.ToLowerInvariant());
        // The privacy button follows the country alone, whether or not consent is stored: it shows
        // for "de" and is hidden for "us".
        Assert.Equal(listed, t.Game.Find("btn_privacy")!.ActiveSelf);
        Assert.Equal(road == "terms" ? Popup.TermsWaiting : Popup.None, t.Ui.is_popup);
        if (road == "intro") Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        // Holds in both directions: a start with consent keeps it, and one without must not write
        // a marker on the way.
        Assert.Equal(consented, t.Game.Prefs.HasKey(GDPRManager.ConsentKey));
        Assert.Equal(country.ToLowerInvariant(), t.Game.Prefs.GetString(GDPRManager.CountryKey));
    }

    [Fact]
    public void Agreeing_stores_the_device_marker_plays_the_intro_and_the_next_start_goes_straight_in()
    {
        // SkipIntro is off so that the intro card can be seen to appear after the click and to go
        // when its time is over.
        var options = new GameOptions { NetworkCountry = "DE", SkipIntro = false };
        using var t = new TestGame(options: options);
        t.Game.Click("btn_gdpr_agree");
        Assert.False(t.Ui.GDPR_main!.ActiveSelf);
        Assert.True(t.Game.Find("intro")!.ActiveSelf);
        // Two frames beyond the intro's length leave room for rounding and for the step that ends
        // it.
        t.Game.RunFrames(t.SecondsToFrames(CheckTerm.IntroSeconds) + 2);
        Assert.False(t.Game.Find("intro")!.ActiveSelf);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);

        // Preferences reach the disk apart from the call that sets them, so the file may be read
        // only after the pending writes are done.
        t.Game.Prefs.WaitForWrites();
        using (var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(t.DataFolder, "prefs.json"))))
        {
            var strings = file.RootElement.GetProperty("strings");
            Assert.Equal(UUIDManager.uuid_short, strings.GetProperty(GDPRManager.ConsentKey).GetString());
            Assert.Equal("de", strings.GetProperty(GDPRManager.CountryKey).GetString());
        }

        // The same folder is used again, so the consent just written is what lets this start pass
        // the panel, although its country is still DE.
        using var again = new TestGame(options: options with { SkipIntro = true }, dataFolder: t.DataFolder);
        Assert.Equal("intro", Road(again));
        again.Game.Click("btn_setting");
        Assert.True(again.Game.Find("btn_privacy")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_privacy_entry_shows_the_settings_view_and_the_back_key_closes_each_panel_then_the_settings()
    {
        using var t = Start("fr", consented: true);
        t.Game.Click("btn_setting");
        t.Game.Click("btn_privacy");
        Assert.True(t.Ui.GDPR_main!.ActiveSelf);
        Assert.False(t.Game.Find("gdpr_first")!.ActiveSelf);
        Assert.True(t.Game.Find("gdpr_setting")!.ActiveSelf);
        Assert.Equal(Popup.Settings, t.Ui.is_popup); // the privacy panels leave the popup state as it is
        t.Game.Click("btn_gdpr_withdraw");
        Assert.True(t.Ui.GDPR_delete!.ActiveSelf);

        // one press held: the withdrawal panel, the consent panel, then the settings
        t.Game.KeyDown(Key.Escape);
        // One frame may close one layer only. If a held key closed all of them in a single frame,
        // the consent panel would already be gone at the next check.
        t.Game.RunFrames(1);
        Assert.False(t.Ui.GDPR_delete.ActiveSelf);
        Assert.True(t.Ui.GDPR_main.ActiveSelf);
        t.Game.RunFrames(1);
        Assert.False(t.Ui.GDPR_main.ActiveSelf);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        t.Game.RunFrames(1);
        t.Game.KeyUp(Key.Escape);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        // The held key has closed three layers by now; it must not go on to quit the game, nor
        // touch the stored consent.
        Assert.False(t.Scene.QuitRequested);
        Assert.True(t.Game.Prefs.HasKey(GDPRManager.ConsentKey));
    }

    [Fact]
    public void Back_on_the_first_start_consent_panel_leaves_the_game_without_consent()
    {
        // "no" is the listed country code here, not a refusal.
        using var t = Start("no");
        t.Game.KeyDown(Key.Escape);
        t.Game.RunFrames(1);
        t.Game.KeyUp(Key.Escape);
        // Unlike the panel reached from the settings, this one can't just be closed: back asks to
        // quit, since going on would start the game without a choice.
        Assert.True(t.Scene.QuitRequested);
        Assert.False(t.Game.Prefs.HasKey(GDPRManager.ConsentKey));
        Assert.False(t.Game.Manager<CheckTerm>().IntroStarted);
    }

    [Fact]
    public void Withdrawing_erases_every_key_signs_out_closes_the_game_and_the_next_start_is_a_first_start()
    {
        // The values differ from those of a fresh start, for example stage 7 against 1 and 12
        // lives against 1, so that their loss can be told apart later.
        var ints = new Dictionary<string, int> { ["stagenum"] = 7, ["beststagenum"] = 9, ["life"] = 12, ["rate"] = 1, ["checkTerm"] = -2 };
        var strings = new Dictionary<string, string> { [GDPRManager.ConsentKey] = "0123456789AB", ["login"] = "0123456789AB", ["sl"] = "German", ["UUID"] = "3F2504E0-4F89-41D3-9A0C-0123456789AB" };
        using var t = Online.Game(fixture.Server.Address, new GameOptions { NetworkCountry = "at" }, ints, strings);
        // a returning player: the start has signed in again
        Assert.True(t.Await(() => t.Gpgs().isLogin));
        t.Settle();
        // Proves the stored progress was loaded; otherwise the stage of 1 at the end would say
        // nothing about erasing.
        Assert.Equal(7, t.Stages.stagenum);
        t.Game.Click("btn_setting");
        t.Game.Click("btn_privacy");
        t.Game.Click("btn_gdpr_withdraw");

        // changing one's mind first: nothing is lost
        t.Game.Click("btn_erase_cancel");
        Assert.False(t.Ui.GDPR_delete!.ActiveSelf);
        Assert.True(t.Ui.GDPR_main!.ActiveSelf);
        // Both dictionaries are walked, so cancelling has to leave each key that the test stored.
        Assert.All(ints.Keys.Concat(strings.Keys), key => Assert.True(t.Game.Prefs.HasKey(key), key));
        Assert.False(t.Scene.QuitRequested);

        t.Game.Click("btn_gdpr_withdraw");
        t.Game.Click("btn_erase_quit");
        // The collections must be wholly empty, which also covers keys the game added itself
        // during the run.
        Assert.Empty(t.Game.Prefs.Ints);
        Assert.Empty(t.Game.Prefs.Strings);
        // Single with an expected value demands exactly one such line, so withdrawing twice would
        // fail.
        Assert.Single(t.Log, GDPRManager.WithdrawnLog);
        Assert.True(t.Scene.QuitRequested);
        // signed out of the games service: its session on the server is gone
        t.Settle();
        // Erasing the local keys is not enough: the service must be signed out as well, and the
        // logged 204 shows that the server answered the request.
        Assert.False(t.Services().Games.IsAuthenticated);
        Assert.Contains("games service: POST /games/sign-out -> status 204", t.Log);
        t.Game.Quit(); // the quit steps run and the last save is on disk
        using (var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(t.DataFolder, "prefs.json"))))
        {
            // The file is read only after Quit, because a last save during quitting could
            // otherwise bring erased keys back unnoticed.
            Assert.Empty(file.RootElement.GetProperty("ints").EnumerateObject());
            Assert.Empty(file.RootElement.GetProperty("strings").EnumerateObject());
        }

        using var again = new TestGame(options: new GameOptions { NetworkCountry = "at" }, dataFolder: t.DataFolder);
        Assert.Equal("consent", Road(again));
        // Stage and lives are back at the first start's values, so nothing of the earlier progress
        // came through the shared folder.
        Assert.Equal(1, again.Stages.stagenum);
        Assert.Equal(1, again.Gm.life);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Learn_more_opens_the_privacy_page_or_without_network_shows_the_notice(bool online)
    {
        var shell = new RecordingShell();
        // "ie" is a listed network without consent, so the panel holding the button is already up
        // when the click comes.
        using var t = Start("ie", options: new GameOptions { Shell = shell, NetworkReachable = online });
        t.Game.Click("btn_gdpr_more");
        // The two outcomes exclude each other: online the page opens and no notice shows, offline
        // the notice shows and nothing is opened.
        Assert.Equal(online ? new[] { GDPRManager.privacyPage } : Array.Empty<string>(), shell.Opened);
        Assert.Equal(!online, t.Ui.obj_network!.ActiveSelf);
        Assert.Equal("consent", Road(t)); // still waiting for the player's choice
        Assert.True(Platform.Device.WebAddress.IsWeb(GDPRManager.privacyPage, out _));
    }

    [Theory]
    [InlineData("de", false)] // the consent panel waits over the stage
    [InlineData("", true)]    // the intro's card plays over it
    public void The_launch_keys_do_nothing_while_the_start_still_covers_the_stage(string country, bool intro)
    {
        // The flag decides what covers the stage: true lets the intro's card play, false skips it
        // and leaves the consent panel of "de" in the way.
        using var t = Start(country, options: new GameOptions { SkipIntro = !intro });
        t.Game.RunFrames(3);
        var ball = t.Ball.Get<Tumblewick.Platform.Physics.Body2D>()!;
        t.Game.KeyDown(Key.Space);
        // The key is held and then released, with frames after the release, so a launch on either
        // event would have been counted.
        t.Game.RunFrames(30);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(2);
        Assert.Equal(0, t.Button.Launches);
        // A press taken while covered must not stay armed either, or it could go off once the
        // stage is clear.
        Assert.False(t.Button.trigger_ison);

        // once the way is clear, the same key launches
        if (intro) t.Game.RunFrames(t.SecondsToFrames(3));
        else t.Game.Do(() => t.Game.Manager<GDPRManager>().checkGDPR());
        // The intro case has already waited three seconds for its card, and the other has called
        // checkGDPR directly instead of clicking agree. Both get three more seconds before the key
        // is tried again.
        t.Game.RunFrames(t.SecondsToFrames(3));
        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(30);
        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(2);
        // A count of exactly one also shows that the earlier press was dropped and not saved up
        // for later.
        Assert.Equal(1, t.Button.Launches);
        // The counter alone could rise without effect, so the ball itself must be moving.
        Assert.NotEqual(System.Numerics.Vector2.Zero, ball.Velocity);
    }
}
