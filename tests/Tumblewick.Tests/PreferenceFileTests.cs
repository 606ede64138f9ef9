/*
 * Checks how preferences and the log reach the data folder. Some tests use a `PrefStore` alone,
 * and reopen the same folder with a second store to see what was really saved. The others start a
 * whole headless game on a prepared folder and inspect the files it leaves behind.
 */
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;

namespace Tumblewick.Tests;

public class PreferenceFileTests
{
    static string NewFolder() => TempFolder.Make("prefs");

    [Fact]
    public void Values_survive_a_save_and_a_new_start_and_no_temporary_file_is_left()
    {
        var dir = NewFolder();
        using var log = new GameLog(null, false);
        var a = new PrefStore(dir, log);
        a.SetInt("life", 7);
        a.SetString("death1", "death1");
        // Set and deleted before the save, so the key must not turn up in the reopened store.
        a.SetInt("gone", 1);
        a.DeleteKey("gone");
        a.Save();
        var b = new PrefStore(dir, log);
        Assert.Equal(7, b.GetInt("life"));
        Assert.Equal("death1", b.GetString("death1"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value()
    {
        using var log = new GameLog(null, false);
        var p = new PrefStore(null, log);
        p.SetString("share", "share");
        // Writing the int drops the string held under the same key, so `GetString` falls back to
        // empty.
        p.SetInt("share", 1);
        Assert.Equal("", p.GetString("share"));
        Assert.Equal(1, p.GetInt("share"));
        p.DeleteAll();
        Assert.False(p.HasKey("share"));
    }

    /// <summary>
    /// Each row is the full text of a `prefs.json` and runs as a case of its own, failing at a
    /// different point of reading.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "{\"ints\":{\"life\":3,\"stagenum\":",     // cut off in the middle
        "\u0001\u0002 junk junk \u00ff",           // not JSON at all
        "[1, 2, 3]",                               // JSON, but not a store
        "{\"ints\":{\"life\":\"three\"}}",         // a value of the wrong kind
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_kept_aside_and_the_game_starts_fresh(string content)
    {
        using var t = new TestGame(frames: 0, options: null);
        // write the broken store into a second game's folder before it starts
        var dir = NewFolder();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        using var game = Tumblewick.Setup.HeadlessGame.Start(new Tumblewick.Setup.GameOptions { DataFolder = dir, LogToConsole = false });
        game.RunFrames(3);

        // The cut-off case holds a life of 3, so reading 1 here shows that nothing is salvaged
        // from a file that fails part way.
        Assert.Equal(1, game.Prefs.GetInt("life"));
        Assert.Equal(1, game.Prefs.GetInt("stagenum"));
        // The name has a varying middle, so it is matched by pattern; exactly one copy may exist,
        // with its text unchanged.
        var aside = Directory.GetFiles(dir, "prefs.unreadable-*.json");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(game.LogLines, l => l.StartsWith(GameLog.WarningMark) && l.Contains("kept aside"));
        // the fresh store was saved over the broken one
        Assert.Contains("\"life\": 1", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void The_log_goes_to_a_file_in_the_data_folder_with_warnings_marked()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        // With the stage destroyed, `load_trigger` has nothing to load from and logs the warning
        // looked for below.
        t.Game.Do(() => t.Stages.DestroyDungeon());
        t.Game.Do(() => t.Gm.load_trigger());
        // The game is ended before its log is read. `TestGame.Dispose` disposes it again when the
        // test leaves, so a second call has to be harmless.
        t.Game.Dispose();
        var text = File.ReadAllText(Path.Combine(t.DataFolder, "tumblewick.log"));
        Assert.Contains("setdone", text);
        Assert.Contains("WARNING: CANT_LOAD_TRIGGER", text);
    }
}
