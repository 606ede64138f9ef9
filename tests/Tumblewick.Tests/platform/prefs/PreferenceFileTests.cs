/*
 * Runs preference files through PrefStore and the whole game to pin down what is stored, what is
 * repaired and what is put aside. The simple tests save from one store and open a second on the
 * same folder, so the file is the only thing the two share apart from the log. The table test
 * writes damaged bytes first, starts a TestGame on them, then compares game state, screen text,
 * warnings and folder contents, and finally loads the mended file once more. Writes happen in the
 * background, so WaitForWrites has to come between a save and a look at its file.
 */
using System.Text;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

public class PreferenceFileTests
{
    static TempDir NewFolder() => TempFolder.Make("prefs");

    [Fact]
    public void Values_survive_a_save_and_a_new_start_and_no_temporary_file_is_left()
    {
        using var dir = NewFolder();
        using var log = new GameLog(null, false);
        var a = new PrefStore(dir, log);
        a.SetInt("life", 7);
        a.SetString("death1", "death1");
        // Set and deleted before the save, so the file must not bring the key back on the next
        // load.
        a.SetInt("gone", 1);
        a.DeleteKey("gone");
        a.Save();
        // Save may return before the file exists; without this wait the second store could open an
        // empty folder and the checks would fail by chance.
        a.WaitForWrites();
        var b = new PrefStore(dir, log);
        Assert.Equal(7, b.GetInt("life"));
        Assert.Equal("death1", b.GetString("death1"));
        Assert.False(b.HasKey("gone"));
        // Compares the full folder listing, so a leftover temporary file or an unwanted damaged
        // copy fails here too.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Empty(log.Lines); // a sound file gives no warning and is not copied aside
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_holds_one_kind_of_value_in_the_store_and_in_its_file(bool numberLast)
    {
        using var dir = NewFolder();
        using var log = new GameLog(null, false);
        var p = new PrefStore(dir, log);
        // The later call decides the kind. Text then number leaves 1 and an empty text; number
        // then text leaves "share" and a number of 0.
        if (numberLast) { p.SetString("share", "share"); p.SetInt("share", 1); }
        else { p.SetInt("share", 1); p.SetString("share", "share"); }
        p.Save();
        p.WaitForWrites();
        // The same checks run on the store that made the changes and on one loaded from its file,
        // so memory and disk must agree.
        foreach (var store in new[] { p, new PrefStore(dir, log) })
        {
            Assert.Equal(numberLast ? "" : "share", store.GetString("share"));
            Assert.Equal(numberLast ? 1 : 0, store.GetInt("share"));
            // The getters alone could hide a stale entry of the other kind, so the key is counted
            // across both lists and must turn up once in total.
            Assert.Equal(1, store.Ints.Count(k => k.Key == "share") + store.Strings.Count(k => k.Key == "share"));
        }
        // Both stores write to this log, so a file holding the key in both parts would show up
        // here when the second store loads it.
        Assert.DoesNotContain(log.Lines, l => l.Contains("both a number and text"));
        p.DeleteAll();
        Assert.False(p.HasKey("share"));
    }

    /// <summary>
    /// A damaged preference file, what the game reads from it, a word the warning must hold (null:
    /// no warning) and whether the file as found is copied aside (the store could not read all of it).
    /// </summary>
    public sealed record Damage(string Name, string File, int Life, int Stage, int Best, string? Language, string? Warning, bool KeptAside = true)
    {
        /// <summary>
        /// Gives the test runner the short name of the row instead of the record's full text with
        /// the JSON in it.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Kept apart because raw string literals take no escapes; the row joins it in front of its
    /// JSON, and UTF-8 encoding turns it into the three mark bytes.
    /// </summary>
    const string Bom = "\uFEFF";

    /// <summary>
    /// The expected numbers are what the running game ends up with, not just what the parser reads.
    /// In "wrong kind" the life "three" is unreadable and becomes 1 while both stage values stay 6;
    /// in "fraction" 4.7 becomes 4; in "beyond 32 bits" the value is held to 1,000,000,000. A null
    /// Language means the saved one is lost, as with the half-written "Kor" of "cut off".
    /// </summary>
    public static TheoryData<Damage> DamagedFiles => new()
    {
        // forms people write by hand: read as they are, nothing set aside
        new("byte-order mark", Bom + """{"ints":{"life":4,"stagenum":6,"beststagenum":6},"strings":{"sl":"Korean"}}""", 4, 6, 6, "Korean", null, KeptAside: false),
        new("trailing commas", """{"ints":{"life":4,"stagenum":6,"beststagenum":6,},"strings":{"sl":"Korean",},}""", 4, 6, 6, "Korean", null, KeptAside: false),
        // one bad value costs that value only
        new("wrong kind", """{"ints":{"life":"three","stagenum":6,"beststagenum":6},"strings":{"sl":"Korean"}}""", 1, 6, 6, "Korean", "\"life\""),
        new("true for a number", """{"ints":{"life":4,"stagenum":true,"beststagenum":6},"strings":{"sl":"Korean"}}""", 4, 6, 6, "Korean", "\"stagenum\""),
        new("list for a number", """{"ints":{"life":[4],"stagenum":6,"beststagenum":6},"strings":{"sl":"Korean"}}""", 1, 6, 6, "Korean", "\"life\""),
        new("number written as text", """{"ints":{"life":"4","stagenum":6,"beststagenum":6},"strings":{"sl":"Korean"}}""", 4, 6, 6, "Korean", "\"life\""),
        new("fraction", """{"ints":{"life":4.7,"stagenum":6,"beststagenum":6},"strings":{"sl":"Korean"}}""", 4, 6, 6, "Korean", "\"life\""),
        new("beyond 32 bits", """{"ints":{"life":99999999999999,"stagenum":6,"beststagenum":6},"strings":{"sl":"Korean"}}""", 1_000_000_000, 6, 6, "Korean", "\"life\""),
        new("number for text", """{"ints":{"life":4,"stagenum":6,"beststagenum":6},"strings":{"sl":5}}""", 4, 6, 6, "5", "\"sl\""),
        new("null text", """{"ints":{"life":4,"stagenum":6,"beststagenum":6},"strings":{"sl":null}}""", 4, 6, 6, null, "\"sl\""),
        new("damaged part name", """{"ints":{"life":4,"stagenum":6,"beststagenum":6},"strinGs":{"sl":"Korean"}}""", 4, 6, 6, "Korean", "not a part of the store"),
        // keys given twice: the last wins, and the file is mended
        new("duplicate key", """{"ints":{"life":2,"stagenum":6,"life":4,"beststagenum":6},"strings":{"sl":"Korean"}}""", 4, 6, 6, "Korean", "twice"),
        new("duplicate part", """{"ints":{"life":4},"strings":{"sl":"Korean"},"ints":{"stagenum":6,"beststagenum":6}}""", 4, 6, 6, "Korean", "twice"),
        // values the game never stores: brought into range by its own rules
        new("negative balls", """{"ints":{"life":-5,"stagenum":6,"beststagenum":6}}""", 0, 6, 6, null, "\"life\" of -5", KeptAside: false),
        new("negative stage", """{"ints":{"life":4,"stagenum":-3,"beststagenum":-9}}""", 4, 1, 1, null, "\"stagenum\" of -3", KeptAside: false),
        // damage part way: everything before it is kept
        new("cut off", """{"ints":{"life":4,"stagenum":6,"beststagenum":6},"strings":{"sl":"Kor""", 4, 6, 6, null, "damaged"),
        new("junk in the middle", """{"ints":{"life":4,"stagenum":6,"beststagenum":6},"strings":{"sl":"Korean"}, @@@ }""", 4, 6, 6, "Korean", "damaged"),
        // nothing readable: a fresh start, with the file kept
        new("not JSON", "\u0001\u0002 junk junk \u00ff", 1, 1, 1, null, "damaged"),
        new("not a store", "[1, 2, 3]", 1, 1, 1, null, "not a JSON object"),
        new("empty", "", 1, 1, 1, null, "empty"),
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_loses_only_what_cannot_be_read_and_is_kept_as_found(Damage d)
    {
        // The rows expect stage 1 or stage 6, so those are the two stages the game is given.
        var stages = Fixtures.Stages((1, Fixtures.Lab), (6, Fixtures.Lab));
        using var dir = NewFolder();
        // Encoded once and kept, because the copy put aside is later compared with this same
        // array.
        var original = Encoding.UTF8.GetBytes(d.File);
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), original);
        // The file has to be in place before this line, since the game reads its preferences while
        // starting.
        using var t = new TestGame(stages: stages, dataFolder: dir);

        Assert.Equal(d.Life, t.Gm.life);
        Assert.Equal(d.Stage, t.Stages.stagenum);
        Assert.Equal(d.Best, t.Stages.beststagenum);
        // a language that could not be read is taken from the device again (English here)
        Assert.Equal(d.Language ?? "English", t.Game.Prefs.GetString("sl"));
        Assert.Equal($"X {d.Life}", t.Ui.count_coin!.Text);
        // The "negative balls" row is the one that reaches zero: -5 is raised to 0, and the game
        // must then open with the game-over popup.
        Assert.Equal(d.Life == 0 ? Popup.GameOver : Popup.None, t.Ui.is_popup);
        Assert.Contains("setdone", t.Log);

        var aside = Directory.GetFiles(dir, "prefs.damaged-*.json");
        // Warnings that mention CANT_LOAD are left out of the count, so a row without an expected
        // warning still fails on any other one.
        if (d.Warning is null) Assert.DoesNotContain(t.Log, l => l.StartsWith(GameLog.WarningMark) && !l.Contains("CANT_LOAD"));
        else Assert.Contains(t.Log, l => l.StartsWith(GameLog.WarningMark) && l.Contains(d.Warning));
        // the file as found is kept byte for byte, once
        if (d.KeptAside) Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
        else Assert.Empty(aside);
        // what the game read is what it stores, and a new start reads the same without a word
        t.Game.Prefs.WaitForWrites();
        // A new log, because the game's own log already holds the warnings from the first reading
        // and the last check needs silence from the second.
        using var log = new GameLog(null, false);
        var again = new PrefStore(dir, log);
        Assert.Equal(d.Life, again.GetInt("life"));
        // A repaired value must have been written back. For "negative stage" the file now says 1,
        // not -3.
        Assert.Equal(d.Stage, again.GetInt("stagenum"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_of_ours_padded_past_any_store_is_set_aside_unread()
    {
        using var dir = NewFolder();
        var path = Path.Combine(dir, "prefs.json");
        // The spaces stand before the closing brace, so the JSON stays valid and size is the only
        // ground for refusing it: 18 characters, MaxFileBytes spaces and one brace make the limit
        // plus 19 bytes.
        File.WriteAllText(path, """{"ints":{"life":4}""" + new string(' ', (int)PrefStore.MaxFileBytes) + "}");
        using var log = new GameLog(null, false);
        var store = new PrefStore(dir, log);
        Assert.False(store.HasKey("life"));
        Assert.Contains(log.Lines, l => l.Contains("kept aside"));
        Assert.Single(Directory.GetFiles(dir, "prefs.damaged-*.json"));
        // Putting the big file aside must not leave the store unable to save.
        Assert.Null(store.NotSavingBecause);
    }

    [Fact]
    public void The_log_goes_to_a_file_in_the_data_folder_with_warnings_marked()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        // Taking the dungeon away first sets up the load_trigger call that has to log the
        // CANT_LOAD_TRIGGER warning.
        t.Game.Do(() => t.Stages.DestroyDungeon());
        t.Game.Do(() => t.Gm.load_trigger());
        // Disposed by hand, so the log file is read only after the game has shut down.
        t.Game.Dispose();
        var text = File.ReadAllText(Path.Combine(t.DataFolder, "tumblewick.log"));
        Assert.Contains("setdone", text);
        Assert.Contains("WARNING: CANT_LOAD_TRIGGER", text);
    }
}
