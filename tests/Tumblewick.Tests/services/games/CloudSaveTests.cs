/*
 * Follows saved text from the game to the server and back, at three levels: the cloud manager with
 * raw text, the snapshot service underneath it, and the settings buttons with their confirm panel
 * on top. Save and Load start a request inside Game.Do and then wait for its end. A second
 * TestGame with the first one's UUID plays another device of the same player, so what it loads can
 * only have come through the server. The last tests need no server: they check the local save and
 * the rules by which CloudData.TryParse accepts a record.
 */
using System.Text;
using Tumblewick.Platform.Games;
using Tumblewick.Services.Games;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The cloud save: one text in "game_save_data", UTF-8 both ways, and the progress record the settings save and load.</summary>
public sealed class CloudSaveTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    PublisherServer Server => fixture.Server;

    static string? Load(TestGame t)
    {
        string? handed = null;
        // A separate flag is needed because null is a valid answer: a load before any save hands
        // over null, which would look like no answer yet.
        bool called = false;
        t.Game.Do(() => t.Cloud().LoadFromCloud(text => { handed = text; called = true; }));
        Assert.True(t.Await(() => called), "the load never handed its text over");
        return handed;
    }

    static void Save(TestGame t, string text)
    {
        t.Game.Do(() => t.Cloud().SaveToCloud(text));
        // The flag must be up as soon as the call returns. Otherwise the wait below could end
        // before the save had begun, and lastStatus would be read too early.
        Assert.True(t.Cloud().isProcessing);
        Assert.True(t.Await(() => !t.Cloud().isProcessing));
        Assert.Equal(SnapshotStatus.Success, t.Cloud().lastStatus);
    }

    [Theory]
    [InlineData("")]
    [InlineData("공을 굴려서 골에 넣으세요")]
    [InlineData("{\"life\":3,\"note\":\"ballon 🎈, Größe, «ok»\"}")]
    public async Task A_text_reads_back_unchanged_and_is_stored_as_its_utf8_bytes(string text)
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        Save(t, text);

        // The stored login key lets this second game sign in as a returning player, and the shared
        // UUID makes it the same one.
        using var other = Online.Game(Server.Address, strings: new() { ["UUID"] = t.FullId(), [SCR_GPGS.LoginKey] = "earlier" });
        other.SignIn();
        Assert.Equal(text, Load(other));
        Assert.Contains("Loading game progress from the cloud.", other.Log);

        var (token, _) = await Server.SignInAsync(t.FullId());
        var stored = await Server.GetJson("/games/snapshots/" + SCR_CloudManager.m_saveFileName, token);
        Assert.True(stored.GetProperty("exists").GetBoolean());
        Assert.Equal(text, stored.GetProperty("data").GetString());
        // GetBytes adds no byte order mark, so StringToBytes must not add one either. The balloon,
        // for example, takes four bytes.
        Assert.Equal(Encoding.UTF8.GetBytes(text), SCR_CloudManager.StringToBytes(text));
    }

    [Fact]
    public void Not_signed_in_neither_save_nor_load_does_anything_and_the_load_never_answers()
    {
        using var t = Online.Game(Server.Address);
        bool called = false;
        t.Game.Do(() => t.Cloud().LoadFromCloud(_ => called = true));
        t.Game.Do(() => t.Cloud().SaveToCloud("x"));
        // Ten frames give a late callback the chance to show up. A caller cannot count on its
        // callback when signed out, not even with null.
        t.Game.RunFrames(10);
        Assert.False(called);
        Assert.False(t.Cloud().isProcessing);
        Assert.Equal(0, t.Services().Http.Outstanding);
        Assert.Null(t.Cloud().loadedData);
    }

    [Fact]
    public void A_load_before_any_save_says_so_and_hands_over_what_it_had()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        Assert.Null(Load(t));
        Assert.Contains("No Data saved to the cloud", t.Log);
    }

    /// <summary>
    /// Against 9000 ms played elsewhere our commit ends in ConflictError, and "theirs" stays as
    /// version 1. Against 0 ms ours goes through and is stored as version 2.
    /// </summary>
    [Theory]
    [InlineData(9000L, false)]
    [InlineData(0L, true)]
    public async Task When_another_save_came_in_between_the_longer_play_is_kept(long theirPlayedMs, bool oursWins)
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        var games = t.Services().Games;
        SavedSnapshot? opened = null;
        // The snapshot is opened before the other save, so it still stands for the empty slot.
        // Opened afterwards, it would already know version 1 and there would be no conflict to
        // settle.
        t.Game.Do(() => games.OpenSnapshot(SCR_CloudManager.m_saveFileName, DataSource.ReadCacheOrNetwork, ConflictResolution.UseLongestPlaytime, (_, s) => opened = s));
        Assert.True(t.Await(() => opened is not null));

        // another device saves after this one opened
        var (token, _) = await Server.SignInAsync(t.FullId());
        Assert.Equal(200, await Server.Send(HttpMethod.Put, "/games/snapshots/" + SCR_CloudManager.m_saveFileName, token,
            new { data = "theirs", baseVersion = 0, playedTimeMs = theirPlayedMs }));

        // Null means not answered yet, which keeps the wait apart from any real status.
        SnapshotStatus? status = null;
        t.Game.Do(() => games.CommitSnapshot(opened!, SnapshotMetadataChange.Empty, Encoding.UTF8.GetBytes("ours"), (s, _) => status = s));
        Assert.True(t.Await(() => status is not null));
        Assert.Equal(oursWins ? SnapshotStatus.Success : SnapshotStatus.ConflictError, status);
        var stored = await Server.GetJson("/games/snapshots/" + SCR_CloudManager.m_saveFileName, token);
        Assert.Equal(oursWins ? "ours" : "theirs", stored.GetProperty("data").GetString());
        Assert.Equal(oursWins ? 2 : 1, stored.GetProperty("version").GetInt64());
    }

    [Fact]
    public void The_settings_save_the_progress_and_a_load_asks_before_it_replaces_it()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        // Five different values, so that two counters swapped on the way to the cloud or back
        // would show.
        t.Gm.life = 7;
        t.Gm.gain = 12;
        t.Gm.death = -3;
        t.Stages.beststagenum = 4;
        t.Stages.stagenum = 3;
        t.OpenAccount();
        t.Click("gpgs_save");
        Assert.True(t.Gpgs().cloud_upload!.ActiveSelf);
        var panel = t.Cloud().panel!;
        Assert.True(t.Await(() => panel.Shown == CloudPanel.Saved));
        Assert.True(t.Game.Find("cloud_saved")!.ActiveInHierarchy);
        Assert.False(t.Gpgs().cloud_upload!.ActiveSelf);
        // The text is compared as a whole, so the names, their order and the lack of spaces all
        // count.
        Assert.Equal("""{"life":7,"gain":12,"death":-3,"beststagenum":4,"stagenum":3}""", t.Cloud().loadedData);

        // A device with the same player but no progress of its own: its counters stand at 1, which
        // tells them from the cloud's 3, 4 and 7.
        using var other = Online.Game(Server.Address, strings: new() { ["UUID"] = t.FullId(), [SCR_GPGS.LoginKey] = "earlier" });
        other.SignIn();
        other.OpenAccount();
        other.Click("gpgs_load");
        var confirm = other.Cloud().panel!;
        Assert.True(other.Await(() => confirm.confirm!.ActiveSelf));
        // stage, best stage and balls, of the cloud's save and of this device
        Assert.Equal(["3", "4", "7"], confirm.cloudNumbers.Select(l => l.Text));
        Assert.Equal(["1", "1", "1"], confirm.localNumbers.Select(l => l.Text));
        // Keeping must leave the running game alone: life is still 1, not the 7 from the cloud.
        other.Click("btn_cloud_keep");
        Assert.Equal(1, other.Gm.life);
        Assert.Equal(CloudPanel.Kept, confirm.Shown);

        other.Click("gpgs_load");
        Assert.True(other.Await(() => confirm.confirm!.ActiveSelf));
        other.Click("btn_cloud_replace");
        // Replacing has to reach both the running game and the stored preferences. With only the
        // first, the old counters would be back at the next start.
        Assert.Equal((7, 12, -3, 4, 3), (other.Gm.life, other.Gm.gain, other.Gm.death, other.Stages.beststagenum, other.Stages.stagenum));
        var prefs = other.Game.Prefs;
        Assert.Equal((7, 12, -3, 4, 3), (prefs.GetInt("life"), prefs.GetInt("gain"), prefs.GetInt("death"), prefs.GetInt("beststagenum"), prefs.GetInt("stagenum")));
        Assert.Equal("STAGE  3", other.Ui.Stage_num!.Text);
        Assert.Equal("X 7", other.Ui.count_coin!.Text);
        Assert.Equal(Popup.None, other.Ui.is_popup); // back in play, on the loaded stage
        Assert.False(other.Ui.obj_account_popup!.ActiveSelf || other.Ui.obj_setting_popup!.ActiveSelf);
        Assert.Equal("map_3", other.Stages.stage_prepabs!.Name);
    }

    [Fact]
    public void A_saved_text_that_is_not_a_progress_record_changes_nothing()
    {
        using var t = Online.Game(Server.Address);
        t.SignIn();
        // Writing through the cloud manager skips the record the settings would build, which is
        // how a life of -5 gets into the cloud.
        Save(t, "{\"life\":-5,\"gain\":0,\"death\":0,\"beststagenum\":1,\"stagenum\":1}");
        t.OpenAccount();
        t.Click("gpgs_load");
        var panel = t.Cloud().panel!;
        // Waits for any outcome and only then checks which one, so a wrong outcome fails on its
        // name instead of on a timeout.
        Assert.True(t.Await(() => panel.Shown is not null));
        Assert.Equal(CloudPanel.Unreadable, panel.Shown);
        Assert.False(panel.confirm!.ActiveSelf);
        Assert.Contains(t.Log, l => l.Contains("cloud save: the saved game is not a progress record (\"life\" is below 0)"));
        Assert.Equal(1, t.Gm.life);
    }

    [Fact]
    public void The_local_save_writes_the_five_counters_even_at_zero()
    {
        using var t = new TestGame();
        t.Gm.life = 0;
        t.Gm.gain = 0;
        t.Gm.death = 0;
        t.Stages.stagenum = 0;
        t.Stages.beststagenum = 0;
        t.Game.Do(t.Cloud().Local_Save);
        foreach (var key in new[] { "life", "gain", "death", "stagenum", "beststagenum" })
        {
            // Presence is checked apart from the value, so a counter skipped for being zero cannot
            // pass as one saved as zero.
            Assert.True(t.Game.Prefs.Ints.ContainsKey(key), key);
            Assert.Equal(0, t.Game.Prefs.GetInt(key));
        }
    }

    /// <summary>
    /// Each row is a text and a piece of the expected problem, or null where the text is accepted.
    /// Field order is free and an extra field such as "from" is ignored. A gain of 3000000000 does
    /// not fit an int (at most 2147483647) and is reported like a missing number, while 1000000001
    /// fits and fails on the ceiling instead.
    /// </summary>
    public static TheoryData<string?, string?> Records => new()
    {
        { """{"life":2,"gain":3,"death":-1,"beststagenum":5,"stagenum":4}""", null },
        { """{"stagenum":4,"beststagenum":5,"death":0,"gain":3,"life":2,"from":"a later game"}""", null },
        { """{"life":2,"gain":3,"death":-1,"beststagenum":5}""", "\"stagenum\" is missing" },
        { """{"life":"2","gain":3,"death":-1,"beststagenum":5,"stagenum":4}""", "\"life\" is missing or not a whole number" },
        { """{"life":2.5,"gain":3,"death":-1,"beststagenum":5,"stagenum":4}""", "\"life\" is missing" },
        { """{"life":2,"gain":3000000000,"death":-1,"beststagenum":5,"stagenum":4}""", "\"gain\" is missing" },
        { """{"life":2,"gain":3,"death":1,"beststagenum":5,"stagenum":4}""", "\"death\" is above 0" },
        { """{"life":2,"gain":3,"death":0,"beststagenum":5,"stagenum":0}""", "\"stagenum\" is below 1" },
        // past the ceiling the counters keep to, so no gain can wrap them round
        { """{"life":1000000001,"gain":3,"death":0,"beststagenum":5,"stagenum":4}""", "\"life\" is above 1000000000" },
        { """{"life":2,"gain":3,"death":0,"beststagenum":2000000000,"stagenum":4}""", "\"beststagenum\" is above 1000000000" },
        { "[1,2,3]", "not a JSON object" },
        { "life=2", "not JSON" },
        { "", "empty" },
        { null, "empty" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Only_a_whole_progress_record_is_taken(string? text, string? problem)
    {
        bool ok = CloudData.TryParse(text, out var data, out var why);
        Assert.Equal(problem is null, ok);
        // death is left out because the two accepted rows differ in it: -1 in one, 0 in the other.
        if (problem is null) Assert.Equal((2, 3, 5, 4), (data.life, data.gain, data.beststagenum, data.stagenum));
        else Assert.Contains(problem, why);
    }
}
