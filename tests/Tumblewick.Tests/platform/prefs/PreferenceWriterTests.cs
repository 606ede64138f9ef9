/*
 * Tests the background writing behind PrefStore by handing it disk functions that block or fail on
 * demand, then going on to the real PrefFileWriter.ReplaceDurably. The life value in the saved
 * bytes serves as a label that tells one save from another. The tests steer the writer with a
 * gate, a flag or a watched stream, and read the file or a second store afterwards. Two whole-game
 * runs check that leaving by Quit or by Dispose finishes the last save.
 */
using System.Text.Json.Nodes;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;

namespace Tumblewick.Tests;

/// <summary>
/// Saving never waits for the disk on the game's frame: one background writer puts the newest
/// save on disk, in order, never two at once, and leaving the game waits for it.
/// </summary>
public class PreferenceWriterTests
{
    /// <summary>
    /// Tells which save the bytes belong to; a file without ints or life makes it throw, which
    /// fails the test.
    /// </summary>
    static int LifeIn(byte[] file) => JsonNode.Parse(file)!["ints"]!["life"]!.GetValue<int>();

    [Fact]
    public void A_save_returns_while_the_disk_is_busy_and_the_newest_save_is_written_last()
    {
        using var dir = TempFolder.Make("writer");
        // Starts closed, so the first write stays stuck in SlowDisk until the test opens it.
        var disk = new ManualResetEventSlim(false);
        var written = new List<int>();
        int writing = 0, mostAtOnce = 0;
        void SlowDisk(string path, byte[] bytes)
        {
            // Increment returns the new count, so a second write overlapping the first would
            // record 2 here.
            mostAtOnce = Math.Max(mostAtOnce, Interlocked.Increment(ref writing));
            // The time limit keeps a failing test from hanging: after ten seconds the write goes
            // ahead anyway.
            disk.Wait(TimeSpan.FromSeconds(10));
            lock (written) written.Add(LifeIn(bytes));
            PrefFileWriter.ReplaceDurably(path, bytes);
            Interlocked.Decrement(ref writing);
        }
        using var log = new GameLog(null, false);
        var store = new PrefStore(dir, log, SlowDisk);

        store.SetInt("life", 1);
        store.Save();
        // The writer must already be inside the first write before more saves are made; otherwise
        // 1 could be folded into a later save and the list would not be 1, 5.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref writing) == 1, TimeSpan.FromSeconds(10)));
        // the disk holds the first save; these return at once all the same
        for (int life = 2; life <= 5; life++)
        {
            store.SetInt("life", life);
            store.Save();
        }
        // The first write is still held at the gate, which proves that the four saves returned
        // without waiting for it.
        Assert.Equal(1, Volatile.Read(ref writing));
        Assert.Empty(written);

        disk.Set();
        store.WaitForWrites();
        Assert.Equal(new[] { 1, 5 }, written); // 2 to 4 were folded into 5, which holds them all
        Assert.Equal(1, mostAtOnce);
        Assert.Equal(5, new PrefStore(dir, log).GetInt("life"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_failed_save_is_logged_once_shown_to_the_player_and_cleared_when_saving_works_again()
    {
        using var dir = TempFolder.Make("writer");
        // Disk reads this variable on each call, so setting it to false later repairs the disk for
        // the same store.
        bool full = true;
        void Disk(string path, byte[] bytes)
        {
            if (full) throw new IOException("No space left on device");
            PrefFileWriter.ReplaceDurably(path, bytes);
        }
        using var log = new GameLog(null, false);
        var store = new PrefStore(dir, log, Disk);
        for (int i = 0; i < 3; i++)
        {
            store.SetInt("life", i);
            store.Save();
            // Waiting inside the loop makes three separate failures; without it the saves could
            // fold into fewer, and logging just once would prove less.
            store.WaitForWrites();
        }
        Assert.Contains("No space left on device", store.NotSavingBecause);
        Assert.Single(log.Lines, l => l.StartsWith(GameLog.WarningMark) && l.Contains("could not be saved") && l.Contains(dir));
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));

        full = false;
        // No value is set before this save. The 2 from the last failed round must still count as
        // unsaved, or nothing would reach the disk.
        store.Save();
        store.WaitForWrites();
        Assert.Null(store.NotSavingBecause);
        Assert.Equal(2, new PrefStore(dir, log).GetInt("life"));
    }

    [Fact]
    public void Leaving_the_game_waits_for_its_last_save()
    {
        using (var t = new TestGame())
        {
            t.Game.Do(() => t.Gm.f_life_plus_multi(4));
            t.Game.Quit();
            // Read inside the using block and without WaitForWrites, so Quit alone must have
            // finished the write. A new game has 1 ball, and 1 + 4 = 5.
            Assert.Equal(5, LifeIn(File.ReadAllBytes(Path.Combine(t.DataFolder, "prefs.json"))));
        }
        using var data = TempFolder.Make("writer");
        var game = Setup.HeadlessGame.Start(new() { DataFolder = data, LogToConsole = false });
        game.RunFrames(1);
        game.Do(() => game.Manager<Play.GameManager>().f_life_plus_multi(6));
        // The other way out: no Quit, just Dispose, with the change made right before it. Here 1 +
        // 6 = 7.
        game.Dispose();
        Assert.Equal(7, LifeIn(File.ReadAllBytes(Path.Combine(data, "prefs.json"))));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    /// <summary>The temporary file of a save, watched: whether it was flushed to the disk itself, and what the old file held then.</summary>
    sealed class WatchedFile(string path, string target) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        public bool FlushedToDisk;
        public string? TargetAtFlush;

        /// <summary>
        /// A Flush(false) only empties the stream's buffer to the system, so it is passed on
        /// without being counted; Flush(true) also asks the system to write to the disk.
        /// </summary>
        public override void Flush(bool flushToDisk)
        {
            base.Flush(flushToDisk);
            if (!flushToDisk) return;
            FlushedToDisk = true;
            // Reads the target at the moment of the flush, since afterwards nobody could tell
            // whether the old file was still there.
            TargetAtFlush = File.Exists(target) ? File.ReadAllText(target) : null;
        }
    }

    [Fact]
    public void A_save_is_flushed_to_the_disk_before_it_replaces_the_old_file()
    {
        using var dir = TempFolder.Make("writer");
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "old");
        WatchedFile? watched = null;
        // The third argument opens the temporary file, which lets the test put its watching stream
        // in the place of a plain one.
        PrefFileWriter.ReplaceDurably(path, "new"u8.ToArray(), temp => watched = new WatchedFile(temp, path));
        Assert.True(watched!.FlushedToDisk, "the new file was not flushed to the disk");
        Assert.Equal("old", watched.TargetAtFlush); // flushed while the old file still stood
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
