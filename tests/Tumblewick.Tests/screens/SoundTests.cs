/*
 * Checks the music and effects switches, from the stored preference through SoundManager to what
 * is played and how the buttons look. A RecordingAudio takes the place of real sound: Music is the
 * clip now playing, MusicStarts lists the starts and Played lists the effects. Both switches use 1
 * for on and -1 for off, under the keys bgm_ison and se_ison. Tests that span several runs share a
 * data folder through Run, and OnDisk reads the switches back from the file and not from the
 * running game.
 */
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class SoundTests
{
    /// <summary>A run of the game on a data folder that outlives it, as the next start of the app would find it.</summary>
    static HeadlessGame Run(string folder, RecordingAudio audio)
    {
        var game = HeadlessGame.Start(new GameOptions { DataFolder = folder, LogToConsole = false, Audio = audio });
        game.RunFrames(2);
        return game;
    }

    /// <summary>The switches as the preference file holds them now (what a crash would leave).</summary>
    static (int Music, int Effects) OnDisk(HeadlessGame game, string folder)
    {
        game.Prefs.WaitForWrites(); // saves reach the disk off the main loop
        using var log = new GameLog(null, false);
        // A second store opened on the same folder has only the file to go by, so a value changed
        // in memory but not saved is caught. Without the wait above, it could read the file before
        // the last save arrived.
        var store = new PrefStore(folder, log);
        return (store.GetInt("bgm_ison"), store.GetInt("se_ison"));
    }

    /// <summary>
    /// A switch that is on draws its button at 255, one that is off at 128.
    /// </summary>
    static byte Alpha(HeadlessGame game, string button) => game.Find(button)!.Get<UiImage>()!.Color.A;

    [Fact]
    public void A_first_run_stores_both_switches_on_plays_the_music_and_draws_both_buttons_opaque()
    {
        using var folder = TempFolder.Make("sound");
        var audio = new RecordingAudio();
        using var game = Run(folder, audio);

        Assert.Equal((1, 1), OnDisk(game, folder));
        Assert.Equal(new[] { SoundManager.MusicClip }, audio.MusicStarts);
        Assert.Equal(SoundManager.MusicClip, audio.Music);
        Assert.True(audio.MusicLoops);
        Assert.Equal(255, Alpha(game, "btn_bgm"));
        Assert.Equal(255, Alpha(game, "btn_se"));
        // The game is closed before its folder is deleted. The using declarations still run at the
        // end, so they must cope with a game already disposed and a folder already gone.
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The file is read after each press and before Quit, so the save cannot be left to the
    /// shutdown. The read after Quit shows that leaving does not write anything different over it.
    /// </summary>
    [Fact]
    public void The_switches_are_remembered_across_runs_and_each_press_is_on_disk_at_once()
    {
        using var folder = TempFolder.Make("sound");
        var first = new RecordingAudio();
        using (var game = Run(folder, first))
        {
            game.Click("btn_setting");
            game.Click("btn_bgm");
            Assert.Null(first.Music);
            Assert.Equal(128, Alpha(game, "btn_bgm"));
            Assert.Equal((-1, 1), OnDisk(game, folder));

            game.Click("btn_se");
            Assert.Equal(-1, game.Manager<SoundManager>().se_ison);
            Assert.Equal(128, Alpha(game, "btn_se"));
            Assert.Equal(-1, game.Prefs.GetInt("se_ison"));
            Assert.Equal((-1, -1), OnDisk(game, folder));
            game.Quit();
            Assert.Equal((-1, -1), OnDisk(game, folder));
        }

        var second = new RecordingAudio();
        using (var game = Run(folder, second))
        {
            Assert.Empty(second.MusicStarts);
            Assert.Equal(128, Alpha(game, "btn_bgm"));
            Assert.Equal(128, Alpha(game, "btn_se"));
            game.Click("btn_setting");
            // Opening the settings clicks when effects are on, so an empty list shows that the
            // stored -1 already silences this run.
            Assert.Empty(second.Played);

            game.Click("btn_bgm");
            Assert.Equal(SoundManager.MusicClip, second.Music);
            Assert.Equal((1, -1), OnDisk(game, folder));

            // the effects switch clicks as it turns on
            game.Click("btn_se");
            // One click only: the press on the music button just before was made while effects
            // were still off.
            Assert.Equal(new[] { "click" }, second.Played);
            Assert.Equal((1, 1), OnDisk(game, folder));
            Assert.Equal(255, Alpha(game, "btn_bgm"));
            Assert.Equal(255, Alpha(game, "btn_se"));
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The two keys treat bad values differently. A stored 0 turns the music off with a warning but
    /// leaves the effects on without one. A text in place of a number does the same: "yes" for the
    /// music is off and warned about, "on" for the effects counts as missing and so is on.
    /// </summary>
    public static TheoryData<Dictionary<string, int>, Dictionary<string, string>, bool, bool, string[]> StoredSwitches => new()
    {
        // stored ints, stored texts, music plays, effects play, keys warned about
        { new() { ["bgm_ison"] = 1, ["se_ison"] = 1 }, new(), true, true, [] },
        { new() { ["bgm_ison"] = -1, ["se_ison"] = -1 }, new(), false, false, [] },
        // a zero effects switch counts as missing and is made on
        { new() { ["bgm_ison"] = 1, ["se_ison"] = 0 }, new(), true, true, [] },
        // anything else from a hand-edited file is off, and the next flip turns it on
        { new() { ["bgm_ison"] = 0, ["se_ison"] = 7 }, new(), false, false, ["bgm_ison", "se_ison"] },
        { new() { ["bgm_ison"] = 2 }, new() { ["se_ison"] = "on" }, false, true, ["bgm_ison"] },
        { new(), new() { ["bgm_ison"] = "yes" }, false, true, ["bgm_ison"] },
    };

    [Theory]
    [MemberData(nameof(StoredSwitches))]
    public void Stored_switches_decide_the_sound_and_one_flip_always_turns_an_off_switch_on(
        Dictionary<string, int> ints, Dictionary<string, string> strings, bool music, bool effects, string[] warned)
    {
        var audio = new RecordingAudio();
        using var t = new TestGame(ints: ints, strings: strings, frames: 2, options: new GameOptions { Audio = audio });
        var sound = t.Game.Manager<SoundManager>();

        Assert.Equal(music, audio.Music is not null);
        // Whatever was stored, the manager ends up holding 1 or -1: an effects value of 7 becomes
        // -1. The music value is also checked on disk, where a 2 has been replaced by -1. That is
        // why one flip is enough to reach 1.
        Assert.Equal(music ? 1 : -1, sound.bgm_ison);
        Assert.Equal(effects ? 1 : -1, sound.se_ison);
        Assert.Equal(music ? 1 : -1, OnDisk(t.Game, t.DataFolder).Music);
        // Compared both ways: a listed key must have its warning, and a key that is not listed
        // must have none.
        foreach (var key in new[] { "bgm_ison", "se_ison" })
            Assert.Equal(warned.Contains(key), t.Log.Any(l => l.StartsWith(GameLog.WarningMark + $"sound: stored \"{key}\"")));

        t.Game.Do(() =>
        {
            // Only switches that are off are flipped, since a flip would turn one that is on off.
            if (!music) sound.bgm_switch();
            if (!effects) sound.se_switch();
        });
        Assert.Equal(SoundManager.MusicClip, audio.Music);
        Assert.Equal(1, sound.bgm_ison);
        Assert.Equal(1, sound.se_ison);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_call_site_plays_its_effect_and_the_effects_switch_silences_them_all(bool effectsOn)
    {
        var audio = new RecordingAudio();
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), frames: 30,
            ints: new() { ["life"] = 3, ["se_ison"] = effectsOn ? 1 : -1 }, options: new GameOptions { Audio = audio });
        var sound = t.Game.Manager<SoundManager>();

        // Clears the record, runs the step and compares the whole list, so a second or unexpected
        // effect fails as much as a missing one. With effects off the list must be empty, yet the
        // step still runs and its own checks still apply.
        void Expect(string clip, Action step)
        {
            audio.Played.Clear();
            step();
            Assert.Equal(effectsOn ? new[] { clip } : [], audio.Played);
        }

        Expect("click", () =>
        {
            t.Game.KeyDown(Key.Space);
            t.Game.RunSteps(10);
            t.Game.KeyUp(Key.Space);
            t.Game.RunFrames(1);
            Assert.Equal(1, t.Button.Launches);
        });
        Expect("click", () => t.Game.Click("btn_setting"));
        Expect("click", () => t.Game.Click("btn_setting_close"));
        Expect("plus", () => t.Game.Do(() => t.Gm.f_life_plus()));
        // The loss of the ball comes some time after the drop, so the wait is part of the step;
        // otherwise the list would be compared too early.
        Expect("minus", () =>
        {
            t.DropOnFrame(t.Ball);
            Assert.True(t.RunUntilWithinGameSeconds(() => t.Gm.death == -1));
        });
        Expect("success", () => t.Game.Do(sound.playSound_success));
        Expect("key", () => t.Game.Do(sound.playSound_key));
        Expect("click", () => t.Game.Do(sound.playSound_click));
        // the music has a switch of its own
        Assert.Equal(SoundManager.MusicClip, audio.Music);
    }

    /// <summary>
    /// bgm_pause stops the music and notes in bgm_paused that it was playing; bgm_restore starts it
    /// only if that note is set. Two entries in MusicStarts, the first start and the restore, show
    /// a fresh start and not a resumed one.
    /// </summary>
    [Fact]
    public void An_advert_stops_the_music_and_afterwards_it_starts_again_from_the_beginning_only_if_switched_on()
    {
        var audio = new RecordingAudio();
        using var t = new TestGame(frames: 2, options: new GameOptions { Audio = audio });
        var sound = t.Game.Manager<SoundManager>();

        t.Game.Do(sound.bgm_pause);
        Assert.Null(audio.Music);
        Assert.True(sound.bgm_paused);
        t.Game.Do(sound.bgm_pause); // a second advert at once still remembers the music
        Assert.True(sound.bgm_paused);
        t.Game.Do(sound.bgm_restore);
        Assert.Equal(SoundManager.MusicClip, audio.Music);
        Assert.Equal(2, audio.MusicStarts.Count);
        Assert.False(sound.bgm_paused);

        // With the music switched off there is nothing to remember, so the pause leaves bgm_paused
        // false, the restore starts nothing and the count of starts stays at 2. The file must
        // still say -1, as a restore must not turn the switch on.
        t.Game.Do(sound.bgm_switch);
        t.Game.Do(sound.bgm_pause);
        Assert.False(sound.bgm_paused);
        t.Game.Do(sound.bgm_restore);
        Assert.Null(audio.Music);
        Assert.Equal(2, audio.MusicStarts.Count);
        Assert.Equal(-1, OnDisk(t.Game, t.DataFolder).Music);
    }
}
