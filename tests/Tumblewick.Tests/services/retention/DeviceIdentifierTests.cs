/*
 * Checks the installation's identifier from its creation, through restarts, to its replacement.
 * The first test reads it from the running game, the label, the log and the preferences file. The
 * second starts several games one after another on the same data folder, so whatever one run
 * stored is what the next run finds.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tumblewick.Services.Games;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The installation's identifier: made once, shown in its short form, kept until every preference is deleted.</summary>
public sealed class DeviceIdentifierTests
{
    /// <summary>
    /// The shape of a random (version 4) UUID: the third group starts with 4, the fourth with 8, 9,
    /// A or B. Lower-case digits fail.
    /// </summary>
    static readonly Regex FullForm = new("^[0-9A-F]{8}-[0-9A-F]{4}-4[0-9A-F]{3}-[89AB][0-9A-F]{3}-[0-9A-F]{12}$");

    [Fact]
    public void The_first_start_makes_an_upper_case_identifier_stores_it_at_once_and_shows_its_last_twelve_digits()
    {
        using var t = new TestGame();
        string id = t.FullId(), shortId = t.ShortId();
        Assert.Matches(FullForm, id);
        // The full form has 36 characters with dashes at 8, 13, 18 and 23, so index 24 starts the
        // last group.
        Assert.Equal(id[24..], shortId);
        Assert.Matches("^[0-9A-F]{12}$", shortId);
        Assert.Equal("ID : " + shortId, t.Ui.uuid_txt!.Text);
        Assert.Contains(shortId, t.Log);
        Assert.Equal($"idx={shortId}&gameid=1352", t.Ids().userStatus);
        // on disk already, before anything else saves
        t.Game.Prefs.WaitForWrites();
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(t.DataFolder, "prefs.json")))!["strings"]!["UUID"]!.GetValue<string>();
        Assert.Equal(id, stored);
    }

    [Fact]
    public void Later_starts_keep_the_identity_until_a_local_clean_makes_the_next_start_a_first_start()
    {
        using var folder = TempFolder.Make("identity");
        string Start(Action<HeadlessGame>? then = null)
        {
            // Disposed when Start returns, so the next run opens the folder only after this one
            // has ended.
            using var game = HeadlessGame.Start(new GameOptions { DataFolder = folder, LogToConsole = false, Server = TestGame.Nowhere() });
            game.RunFrames(2);
            string id = "";
            game.Do(() => id = Services.Retention.UUIDManager.uuid);
            Assert.Equal("ID : " + id[24..], game.Find("uuid_txt")!.Get<Platform.Ui.UiLabel>()!.Text);
            then?.Invoke(game);
            return id;
        }

        string first = Start(g => g.Prefs.SetString(SCR_GPGS.LoginKey, "marker"));
        Assert.Equal(first, Start());
        string again = Start(g =>
        {
            g.Do(g.Manager<SCR_CloudManager>().Local_Clean);
            Assert.Empty(g.Prefs.Ints);
            Assert.Empty(g.Prefs.Strings);
            g.Prefs.Save(); // the next save of any part makes the clean permanent
        });
        // Start reads the identifier before it runs the callback, so the run that cleans still
        // reports the old one; the change shows only in the next start.
        Assert.Equal(first, again);
        string fresh = Start(g =>
        {
            // a first start: the sign-in prompt is back
            g.Do(g.Manager<Screens.UIManager>().onsetting);
            Assert.True(g.Find("checklogin_setting")!.ActiveSelf);
        });
        Assert.NotEqual(first, fresh);
        Assert.Matches(FullForm, fresh);
    }
}
