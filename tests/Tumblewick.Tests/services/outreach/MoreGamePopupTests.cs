/*
 * Drives the more-games popup through whole game runs and checks when it is offered, what its
 * slots show and open, and how it treats pause, popup state and a missing network. Run starts a
 * game on a given server and data folder, and Filled does one such run beforehand, because the
 * pictures must be cached before anything is offered. Tests that need particular packages or a
 * short catalogue serve their own through a PictureHost; the others use the fixture's server. On a
 * filled folder the intro's end already opens the popup, so tests about other ways in close it
 * first.
 */
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Screens;
using Tumblewick.Services.Outreach;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>
/// The more-games popup over the publisher's real server: a device's first run fills the picture
/// cache and offers nothing, later runs offer twelve of the publisher's games, whose slots open
/// their store pages and wear marks when installed.
/// </summary>
public class MoreGamePopupTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    string ServerAddress => fixture.Server.Root;

    /// <summary>
    /// Starts a game and lets it settle. It is built with zero frames so that the installed query
    /// can be replaced before the first frame runs; set any later, the popup offered at the end of
    /// the intro could already have used the original query.
    /// </summary>
    static TestGame Run(string serverAddress, string folder, RecordingShell? shell = null, Func<string, bool>? installed = null)
    {
        var t = new TestGame(options: WebRuns.Online(serverAddress) with { Shell = shell }, dataFolder: folder, frames: 0);
        if (installed is not null) t.Game.Manager<MoreGame_setUI>().isAppInstalled = installed;
        t.Game.RunFrames(1);
        t.Game.Settle();
        return t;
    }

    static MoreGame_setUI MoreGames(TestGame t) => t.Game.Manager<MoreGame_setUI>();

    /// <summary>Runs once so the cache is full, as on every run after a device's first.</summary>
    TempDir Filled(string? serverAddress = null)
    {
        var folder = TempFolder.Make("moregames");
        // The run is disposed at once, since only the files it leaves matter. The folder outlives
        // it and belongs to the caller, who must dispose it.
        using (Run(serverAddress ?? ServerAddress, folder)) { }
        return folder;
    }

    [Fact]
    public void The_first_run_only_fills_the_cache_and_the_second_offers_twelve_distinct_games_at_the_end_of_the_intro()
    {
        using var folder = TempFolder.Make("firstrun");
        using (var first = Run(ServerAddress, folder))
        {
            // The pictures are on disk by now, yet the popup still refuses to open in this same
            // run.
            Assert.Equal(21, Directory.GetFiles(folder, "*.png").Length);
            first.Game.Do(() => MoreGame_setUI.Instance!.OpenMoregamePopup());
            Assert.Equal(Popup.None, first.Ui.is_popup);
            Assert.False(MoreGames(first).moregamepopup!.ActiveSelf);
            Assert.Contains("fail to set image : bg_v6", first.Log);
            // Each entry's host popup is opened in turn, and the entry in it has to stay hidden
            // while there is nothing to offer.
            foreach (var (open, entry) in Entries(first))
            {
                first.Game.Do(open);
                Assert.False(entry.ActiveSelf, entry.Name);
            }
        }

        using var t = Run(ServerAddress, folder);
        // The second run must find its pictures in the folder: a line about saving or failing to
        // set one would mean the cache wasn't used.
        Assert.DoesNotContain(t.Log, l => l.Contains("@@ is saved") || l.StartsWith("fail to set image"));
        var popup = MoreGames(t);
        // the end of the intro offered it, with play paused under it
        Assert.Equal((Popup.MoreGames, 0f), (t.Ui.is_popup, t.Scene.Clock.TimeScale));
        Assert.True(popup.moregamepopup!.ActiveSelf);
        // Asking again while it is already open must leave it open and not toggle or close it.
        t.Game.Do(() => MoreGame_setUI.Instance!.OpenMoregamePopup());
        Assert.Equal(Popup.MoreGames, t.Ui.is_popup);
        Assert.True(t.Ui.check_moregame is { ActiveInHierarchy: true });
        // Positions in choiceIcon are turned into catalogue entries, so the distinct count of
        // twelve is about packages, not merely positions.
        var shown = popup.MoreGame!.choiceIcon.Select(p => popup.MoreGame.lst_Packages[p]).ToList();
        Assert.Equal(12, shown.Select(g => g.AOS_PACKAGE).Distinct().Count());
        Assert.DoesNotContain(UIManager.packageName, shown.Select(g => g.AOS_PACKAGE));
        Assert.All(popup.icon, slot => Assert.True(slot.ActiveInHierarchy));
        Assert.True(popup.backgroundIMG!.Object.ActiveInHierarchy);
        // the window draws every slot's icon
        var painter = new NullPainter(t.Scene.ScreenSize);
        t.Scene.Draw(painter);
        // Superset takes the expected subset first: each shown game's picture must be among those
        // painted, while other pictures may be painted too.
        Assert.Superset(shown.Select(g => g.IMG_Sprite!).ToHashSet(), painter.Images.ToHashSet());

        // the back key closes it and play runs at its speed again
        t.Game.Do(() => t.Scene.Clock.TimeScale = 0);
        // The clock was just set to 0, so the play speed seen afterwards can only come from
        // closing the popup.
        t.Game.Tap(Key.Escape);
        t.Game.RunFrames(1);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.False(popup.moregamepopup!.ActiveSelf);
        Assert.Equal(UIManager.PlaySpeed, t.Scene.Clock.TimeScale);
        // With games to offer, the same three entries that were hidden in the first run must now
        // show.
        foreach (var (open, entry) in Entries(t))
        {
            t.Game.Do(open);
            Assert.True(entry.ActiveSelf, entry.Name);
        }
        Assert.Empty(t.Game.Faults);
    }

    /// <summary>
    /// Pairs the action that opens a host popup with the more-games entry inside it. The caller
    /// runs the action before looking at the entry, as opening is what decides whether it shows.
    /// </summary>
    static IEnumerable<(Action Open, Tumblewick.Platform.Scene.SceneObject Entry)> Entries(TestGame t)
    {
        var popup = MoreGames(t);
        yield return (t.Ui.onsetting, popup.moregame_setting!);
        yield return (t.Ui.quitaction, popup.moregame_quit!);
        yield return (t.Ui.ending, popup.moregame_ending!);
    }

    [Fact]
    public async Task A_slot_opens_its_games_store_page_and_the_publishers_button_the_publishers_page()
    {
        using var folder = Filled();
        var shell = new RecordingShell();
        using var t = Run(ServerAddress, folder, shell);
        var popup = MoreGames(t);
        t.Game.Do(popup.OpenMoregamePopup);
        var more = popup.MoreGame!;
        // Slots are counted from 0 but the buttons are named from 1, so slot 3 is clicked through
        // moregame_icon4 and moregame_gotit4.
        var third = more.lst_Packages[more.choiceIcon[3]];
        t.Game.Click("moregame_icon4");
        t.Game.Click("moregame_gotit4");
        t.Game.Click("moregame_more");
        var details = $"{ServerAddress}/store/apps/details?id={third.AOS_PACKAGE}";
        var publisher = $"{ServerAddress}/store/apps/dev?id=Quorvale";
        // The icon and the button under it open the same page, hence details twice, followed by
        // the publisher's page.
        Assert.Equal(new[] { details, details, publisher }, shell.Opened);
        // the server's store answers both with their pages
        using var http = new HttpClient();
        Assert.True((await http.GetAsync(details)).IsSuccessStatusCode);
        Assert.True((await http.GetAsync(publisher)).IsSuccessStatusCode);
        // start plays on
        t.Game.Click("moregame_start");
        Assert.Equal(Popup.None, t.Ui.is_popup);
    }

    [Fact]
    public void An_installed_game_wears_both_marks_and_the_games_own_package_never_does()
    {
        using var host = new PictureHost();
        var games = Catalogues.Others(12);
        // this game's package under another store entry, so it is listed
        games[2] = games[2] with { Package = UIManager.packageName };
        // an identifier is only ever the value of the store page's query
        games[4] = games[4] with { Package = "com.example.odd&id=other" };
        // The game's own entry is served as well. It differs from games[2], which carries the same
        // package but another store entry and so stays in the list.
        Catalogues.Serve(host, games.Append(Catalogues.Own));
        using var folder = Filled(host.Address);
        var shell = new RecordingShell();
        // The query answers yes for all packages except com.example.g7, and therefore also for
        // this game's own; only the popup's own rule can keep the marks off that one.
        using var t = Run(host.Address, folder, shell, installed: p => p != "com.example.g7");
        var popup = MoreGames(t);
        t.Game.Do(popup.OpenMoregamePopup);
        var more = popup.MoreGame!;
        for (int k = 0; k < 12; k++)
        {
            var package = more.lst_Packages[more.choiceIcon[k]].AOS_PACKAGE;
            var slot = popup.icon[k];
            bool marked = package != UIManager.packageName && package != "com.example.g7";
            // Both marks are compared with the same expectation, so a slot wearing just one of
            // them fails whichever way it should be.
            Assert.True(marked == slot.Children[1].ActiveSelf && marked == slot.Children[2].ActiveSelf, $"slot {k} ({package})");
        }
        // The slot is searched for because a game's place in choiceIcon isn't fixed by its place
        // in the catalogue.
        int odd = Array.FindIndex(more.choiceIcon, p => more.lst_Packages[p].AOS_PACKAGE.Contains('&'));
        t.Game.Do(() => popup.clickIcon(odd));
        // The & becomes %26 and the = becomes %3D, so the whole package stays the value of id and
        // adds no second parameter.
        Assert.Equal($"{host.Address}/store/apps/details?id=com.example.odd%26id%3Dother", shell.Opened.Single());

        // a query that fails counts as not installed
        popup.isAppInstalled = _ => throw new InvalidOperationException("no package manager");
        // Opening again repeats the query, now the throwing one, and the marks set by the earlier
        // opening have to be cleared.
        t.Game.Do(popup.OpenMoregamePopup);
        Assert.All(popup.icon, slot => Assert.False(slot.Children[1].ActiveSelf));
        // The logged line is the word exception directly followed by the exception's message,
        // without a space.
        Assert.Contains("exceptionno package manager", t.Log);
    }

    [Fact]
    public void An_entry_opens_the_popup_paused_in_place_of_its_popup_and_without_network_shows_the_notice()
    {
        using var folder = Filled();
        using var t = Run(ServerAddress, folder);
        var popup = MoreGames(t);
        t.Game.Do(popup.CloseMoregamePopup); // the one the end of the intro offered
        t.Game.Do(t.Ui.onsetting);
        t.Game.Click("moregame_setting");
        // The entry replaces its host: settings close, the state moves to MoreGames and the clock
        // stays at 0. The quit popup below must behave alike.
        Assert.False(t.Ui.obj_setting_popup!.ActiveSelf);
        Assert.Equal(Popup.MoreGames, t.Ui.is_popup);
        Assert.Equal(0, t.Scene.Clock.TimeScale);
        t.Game.Click("moregame_close");
        Assert.Equal((Popup.None, UIManager.PlaySpeed), (t.Ui.is_popup, t.Scene.Clock.TimeScale));

        t.Game.Do(t.Ui.quitaction);
        t.Game.Click("moregame_quit");
        Assert.False(t.Ui.obj_quit_popup!.ActiveSelf);
        Assert.Equal(Popup.MoreGames, t.Ui.is_popup);
        t.Game.Do(popup.CloseMoregamePopup);

        ((DeviceInfo)t.Scene.Services.Device).NetworkReachable = false;
        t.Game.Do(t.Ui.onsetting);
        t.Game.Click("moregame_setting");
        Assert.True(t.Ui.obj_network!.ActiveSelf);
        // Without network the click changes nothing but the notice: settings remain the current
        // popup and more-games stays closed.
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        Assert.False(popup.moregamepopup!.ActiveSelf);
        // nor does the end of the intro open it
        t.Game.Do(t.Ui.close_popup_setting);
        // This is the call made directly, not through an entry, and it must be refused just as
        // quietly, leaving no popup state behind.
        t.Game.Do(popup.OpenMoregamePopup);
        Assert.Equal(Popup.None, t.Ui.is_popup);
    }

    [Fact]
    public void A_catalogue_read_while_the_settings_pause_the_game_leaves_it_paused()
    {
        using var folder = Filled();
        using var t = Run(ServerAddress, folder);
        var popup = MoreGames(t);
        // The background has to be showing first, or finding it hidden at the end would prove
        // nothing.
        Assert.True(popup.backgroundIMG!.Object.ActiveSelf);
        t.Game.Do(popup.CloseMoregamePopup); // the one the end of the intro offered
        t.Game.Do(t.Ui.onsetting);
        // a shorter catalogue than the slots: the reading hides the background
        using var host = new PictureHost();
        Catalogues.Serve(host, Catalogues.Others(3));
        // The document is put in place by hand and LoadJson called directly, so the reading
        // happens exactly while the settings are open.
        popup.MoreGame!.Moregame_Json = Catalogues.Document(host.Address, Catalogues.Others(3)).ToJsonString();
        t.Game.Do(popup.MoreGame.LoadJson);
        Assert.False(popup.backgroundIMG.Object.ActiveSelf);
        // Three games can't fill twelve slots, so the reading hides the background, but that must
        // not resume play or clear the popup state as closing the popup would.
        Assert.Equal((Popup.Settings, 0f), (t.Ui.is_popup, t.Scene.Clock.TimeScale));
    }
}
