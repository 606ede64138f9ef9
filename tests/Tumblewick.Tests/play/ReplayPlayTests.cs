/*
 * Plays the shipped stages' stored solutions to get real replays, then plays those back and checks
 * how they end and what they leave behind. ClearAsStored makes a replay in a folder of its own;
 * from there it goes to ReplayPlayer directly, through the file that ReplayStore loads, or as a
 * code given to ReplayWatch or the start options. A replay runs over frames, so tests start it,
 * run the game until Playing is false and only then read Ended. The other checks guard the
 * player's own state: stage, best stage, balls, popups and saved values.
 */
using Tumblewick.Authoring;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Templates;
using Tumblewick.Play;
using Tumblewick.Play.Replays;
using Tumblewick.Screens;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class ReplayPlayTests
{
    /// <summary>
    /// The shipped stages are used here rather than fixtures, so a change to a stage or its stored
    /// solution can fail these tests.
    /// </summary>
    static string StageFolder => Path.Combine(GameHost.ContentRoot, "Stage");

    /// <summary>
    /// A part's name is a path under the content root without its extension: "Parts/ball" is read
    /// from Parts/ball.json.
    /// </summary>
    static Template Read(int stage) =>
        TemplateParser.Parse($"Stage/map_{stage}", File.ReadAllText(Path.Combine(StageFolder, $"map_{stage}.json")),
            part => File.ReadAllText(Path.Combine(GameHost.ContentRoot, part + ".json")));

    /// <summary>Every shipped stage with every draw it can make.</summary>
    public static TheoryData<int, int> StagesAndDraws()
    {
        var data = new TheoryData<int, int>();
        // Stops at MaxStage - 1. A row holds an index into AllFor, not the draw itself; the test
        // calls AllFor again and picks by that index, so the order of the draws must be the same
        // each time.
        for (int n = 1; n < GameSceneBuilder.MaxStage; n++)
            for (int d = 0; d < StageDraw.AllFor(Read(n)).Count; d++) data.Add(n, d);
        return data;
    }

    /// <summary>Plays the stored solution in a game keeping its data in the folder; the replay the clear kept.</summary>
    static Replay ClearAsStored(int stage, StageDraw draw, string folder)
    {
        // The stage is opened with the same draw that the solution is looked up for below;
        // launches stored for one draw need not clear another.
        using var game = StageTrial.Open(stage, new GameOptions { DataFolder = folder, LogToConsole = false }, draw);
        var launches = StageWindows.StoredSolution(Read(stage))!.For(draw)!;
        var result = StageTrial.Play(game, launches);
        Assert.Equal(TrialOutcome.Cleared, result.Outcome);
        // The recorder's result is read two frames after the clear, and a clear that kept no
        // replay throws here instead of passing a null on.
        game.RunFrames(2);
        return game.Manager<ReplayRecorder>().LastKept ?? throw new InvalidOperationException("no replay kept");
    }

    /// <summary>Plays a replay in a game standing on another stage (as a shared code is); how it ended.</summary>
    static ReplayPlayer.End Watch(HeadlessGame game, Replay replay, int maxFrames = 4000)
    {
        // The replay is started inside Do and then advanced by running frames, since Play does not
        // wait for the end.
        var player = game.Manager<ReplayPlayer>();
        game.Do(() => player.Play(replay));
        // Running out of frames does not fail here. The caller compares Ended with the end it
        // expects, so a replay still going shows up there.
        game.RunUntilWithinFrames(() => !player.Playing, maxFrames);
        return player.Ended;
    }

    /// <summary>
    /// The kept replay is compared with the one read from the folder after Source is copied across,
    /// because a code carries only ten bits of the fingerprint. All other fields must match.
    /// </summary>
    [Theory]
    [MemberData(nameof(StagesAndDraws))]
    public void The_replay_kept_from_a_stored_solution_clears_its_stage_again(int stage, int drawIndex)
    {
        var draw = StageDraw.AllFor(Read(stage))[drawIndex];
        using var own = new OwnFolder("replay");
        var folder = own.Path;
        var kept = ClearAsStored(stage, draw, folder);
        Assert.Equal(stage, kept.Stage);
        Assert.Equal(draw.Swing, kept.Swing);
        // what was kept is in the data folder as a code, and reads back the same
        Assert.Equal(kept, ReplayStore.Load(folder, stage, new Platform.Log.GameLog(null, false)) is { } back ? back with { Source = kept.Source } : null);
        // Stage 1 is open, or stage 2 when the replay is of stage 1, so the player has to change
        // stage before the launches can work.
        using var game = StageTrial.Open(stage == 1 ? 2 : 1);
        Assert.Equal(ReplayPlayer.End.Cleared, Watch(game, kept));
    }

    [Fact]
    public void Watching_ones_own_clear_plays_it_and_brings_back_the_stage_clear_popup()
    {
        using var t = new TestGame(ints: new() { ["stagenum"] = 14, ["beststagenum"] = 14, ["life"] = 5 });
        // Has to be the draw that is applied to the stage and also the one the solution is looked
        // up for.
        var draw = new StageDraw(new[] { 0 }, 0);
        // The stage is loaded first and the draw applied after, because Apply acts on the stage
        // that stands in the game.
        StageTrial.GoTo(t.Scene, 14, startOver: true);
        StageTrial.Apply(t.Game, draw);
        Assert.Equal(TrialOutcome.Cleared, StageTrial.Play(t.Game, StageWindows.StoredSolution(Read(14))!.For(draw)!).Outcome);
        t.Game.RunFrames(3);
        var watch = t.Game.Find("btn_watch")!;
        Assert.True(watch.ActiveInHierarchy);
        t.Click("btn_watch");
        var player = t.Game.Manager<ReplayPlayer>();
        Assert.True(player.Playing);
        // The popup has to be gone while the replay runs, so its return at the end is a real
        // change and not one left open.
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.True(t.Game.Find("replay_banner")!.ActiveSelf);
        // the player's own presses do nothing while it plays
        int launches = t.Button.Launches;
        t.Game.Tap(Key.Space);
        t.RunUntilWithinGameSeconds(() => !player.Playing, 60);
        Assert.True(t.RunUntilWithinGameSeconds(() => !player.Playing, 60));
        Assert.Equal(ReplayPlayer.End.Cleared, player.Ended);
        Assert.Equal(Popup.StageSuccess, t.Ui.is_popup);
        // Counted from just before the Space tap. The replay's own launch accounts for the one; a
        // tap that got through would make it two.
        Assert.Equal(launches + 1, t.Button.Launches);
        Assert.False(t.Game.Find("replay_banner")!.ActiveSelf);
        Assert.Equal(5, t.Gm.life);
        t.Game.RunFrames(70);
        t.Click("btn_next");
        // The next stage follows from 14, so watching has not moved the player on or back.
        Assert.Equal(15, t.Stages.stagenum);
    }

    [Fact]
    public void The_back_key_stops_a_replay_and_the_stage_clear_popup_comes_back()
    {
        using var t = new TestGame(ints: new() { ["stagenum"] = 2, ["beststagenum"] = 2 });
        StageTrial.GoTo(t.Scene, 2, startOver: true);
        Assert.Equal(TrialOutcome.Cleared, StageTrial.Play(t.Game, StageWindows.StoredSolution(Read(2))!.For(StageDraw.None)!).Outcome);
        t.Game.RunFrames(70);
        t.Click("btn_watch");
        var player = t.Game.Manager<ReplayPlayer>();
        // Ten frames are few enough that the replay is still running, which the next check
        // confirms before Escape is pressed.
        t.Game.RunFrames(10);
        Assert.True(player.Playing);
        t.Game.Tap(Key.Escape);
        t.Game.RunFrames(2);
        Assert.Equal(ReplayPlayer.End.Skipped, player.Ended);
        Assert.Equal(Popup.StageSuccess, t.Ui.is_popup);
        // Stopping the replay must not take back the clear that the player had already made.
        Assert.True(t.Gm.is_success);
        // The replay uses up the Escape press, so the same key does not also open the quit popup.
        Assert.False(t.Ui.obj_quit_popup!.ActiveSelf);
        t.Game.RunFrames(70);
        t.Click("btn_next");
        Assert.Equal(3, t.Stages.stagenum);
    }

    [Fact]
    public void A_replay_ends_where_the_player_goes_to_another_stage()
    {
        using var own = new OwnFolder("replay");
        var folder = own.Path;
        var kept = ClearAsStored(2, StageDraw.None, folder);
        using var t = new TestGame(ints: new() { ["stagenum"] = 5, ["beststagenum"] = 5 });
        var player = t.Game.Manager<ReplayPlayer>();
        t.Game.Do(() => player.Play(kept));
        t.Game.RunFrames(20);
        // Loads stage 0 under the running replay. The player must notice the change and end by
        // itself.
        t.Game.Do(() => t.Stages.load_testStage());
        t.Game.RunFrames(3);
        Assert.Equal(ReplayPlayer.End.StageChanged, player.Ended);
        // The replay of stage 2 began from stage 5, and its end must restore neither of them over
        // the stage just chosen.
        Assert.Equal(0, t.Stages.stagenum);
        // The suffix is removed so that only the stage's own name is compared.
        Assert.Equal("map_0", t.Stages.stage_prepabs!.Name.Replace("(Clone)", ""));
        Assert.False(t.Game.Find("replay_banner")!.ActiveSelf);
    }

    [Fact]
    public void A_shared_replay_of_another_stage_leaves_the_players_stage_best_and_balls_alone()
    {
        using var own = new OwnFolder("replay");
        var folder = own.Path;
        // Made in a separate folder, so the second game knows of this replay only through its
        // code.
        var kept = ClearAsStored(30, StageDraw.None, folder);
        // Stage, best and balls have different values, so one written in place of another would be
        // noticed.
        using var t = new TestGame(ints: new() { ["stagenum"] = 3, ["beststagenum"] = 5, ["life"] = 2 });
        Assert.True(t.Game.Manager<ReplayWatch>().PlayCode(ReplayCode.Encode(kept)));
        var player = t.Game.Manager<ReplayPlayer>();
        Assert.True(t.RunUntilWithinGameSeconds(() => !player.Playing, 60));
        Assert.Equal(ReplayPlayer.End.Cleared, player.Ended);
        // The clear belongs to the replay and not to the player, so no stage-clear popup may open.
        Assert.Equal(Popup.None, t.Ui.is_popup);
        // The player's stage is checked only after ClearedSeconds has passed, with two frames to
        // spare.
        t.Game.RunFrames(t.SecondsToFrames(ReplayWatch.ClearedSeconds) + 2);
        Assert.Equal(3, t.Stages.stagenum);
        Assert.Equal(5, t.Stages.beststagenum);
        // The saved values are checked as well as the live ones, since a wrong save would show
        // only at the next start.
        Assert.Equal(3, t.Game.Prefs.GetInt("stagenum"));
        Assert.Equal(5, t.Game.Prefs.GetInt("beststagenum"));
        Assert.Equal(2, t.Gm.life);
        Assert.False(t.Gm.is_success);
        Assert.Equal("map_3", t.Stages.stage_prepabs!.Name.Replace("(Clone)", ""));
        // watching keeps nothing: the player's stage 3 has no replay, and none of stage 30 is written
        Assert.False(File.Exists(Path.Combine(t.DataFolder, ReplayStore.Folder, "stage_3.txt")));
    }

    [Fact]
    public void A_lost_ball_in_a_replay_goes_back_and_costs_nothing()
    {
        // on stage 7 a full charge throws the ball out
        using var own = new OwnFolder("replay");
        var folder = own.Path;
        // This game is closed at the end of the block, before the replay is loaded from its
        // folder.
        using (var game = StageTrial.Open(7, new GameOptions { DataFolder = folder, LogToConsole = false }))
        {
            // Gives the game balls to spare, so that it can go on after the loss.
            game.Manager<GameManager>().life = 5;
            var lost = StageTrial.Play(game, new[] { new Launch(0, 102) });
            Assert.Equal(TrialOutcome.Lost, lost.Outcome);
            game.RunFrames(60);
            // the trial stops at a loss; the game goes on with the ball back at its start
            game.Manager<GameManager>().death = 0;
            var stored = StageWindows.StoredSolution(Read(7))!.For(StageDraw.None)!;
            Assert.Equal(TrialOutcome.Cleared, StageTrial.Play(game, stored).Outcome);
            game.RunFrames(2);
            var kept = game.Manager<ReplayRecorder>().LastKept!;
            // The lost launch is part of the replay: with a stored solution of two launches, three
            // are kept. Leaving it out would mean that playback never loses a ball.
            Assert.Equal(stored.Length + 1, kept.Launches.Length);
        }
        // Loaded from the file instead of taken from LastKept, so the lost launch must also
        // survive being written and read.
        var replay = ReplayStore.Load(folder, 7, new Platform.Log.GameLog(null, false))!;
        using var t = new TestGame(ints: new() { ["life"] = 2 });
        var player = t.Game.Manager<ReplayPlayer>();
        t.Game.Do(() => player.Play(replay));
        Assert.True(t.RunUntilWithinGameSeconds(() => !player.Playing, 60));
        Assert.Equal(ReplayPlayer.End.Cleared, player.Ended);
        // The replay loses a ball on its way to the clear, yet the watcher's count stays at 2 and
        // no death is recorded.
        Assert.Equal(2, t.Gm.life);
        Assert.Equal(0, t.Gm.death);
    }

    [Fact]
    public void A_damaged_replay_file_is_skipped_with_a_log_line()
    {
        using var t = new TestGame(ints: new() { ["stagenum"] = 2, ["beststagenum"] = 2 });
        var dir = Path.Combine(t.DataFolder, ReplayStore.Folder);
        Directory.CreateDirectory(dir);
        // Has the prefix of a real code but an unreadable body, and it must be in place before the
        // stage's clear popup looks for a replay.
        File.WriteAllText(Path.Combine(dir, "stage_2.txt"), "TW-1X2\u0000garbage");
        StageTrial.GoTo(t.Scene, 2, startOver: true);
        // a clear writes a good one over it; before that, the popup of an old clear offers no WATCH
        t.Game.Do(() => t.Ui.next_stage_UI());
        t.Game.RunFrames(2);
        Assert.False(t.Game.Find("btn_watch")!.ActiveInHierarchy);
        Assert.Contains(t.Log, l => l.Contains("stage_2.txt is damaged") && l.Contains("skipped"));
        // With a damaged file as the only one in the folder, there is no newest replay and nothing
        // is thrown.
        Assert.Null(ReplayStore.Newest(t.DataFolder, new Platform.Log.GameLog(null, false)));
    }

    /// <summary>
    /// The prefix decides the message: text without TW- is foreign, while text that has it but does
    /// not read is damaged.
    /// </summary>
    public static TheoryData<string, string> BadCodes() => new()
    {
        { "", "replay_foreign" },
        { "hello there", "replay_foreign" },
        { "TW-ZZZZZ-ZZZZZ", "replay_damaged" },
        { "TW-!!!", "replay_damaged" },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_code_that_cannot_be_played_says_why_on_screen_and_in_the_log(string code, string key)
    {
        using var t = new TestGame();
        var watch = t.Game.Manager<ReplayWatch>();
        Assert.False(watch.PlayCode(code));
        Assert.True(t.Game.Find("replay_notice")!.ActiveSelf);
        // The expected notice is looked up by key in the shipped texts, so rewording a label does
        // not break the test.
        Assert.Equal(Localisation.LabelTexts.LoadFrom(GameHost.ContentRoot, null).Text(key, "English"), watch.LastNotice);
        Assert.Contains(t.Log, l => l.Contains("cannot be played"));
        Assert.False(t.Game.Manager<ReplayPlayer>().Playing);
    }

    [Fact]
    public void A_code_for_a_stage_the_game_lacks_or_another_version_of_it_is_refused()
    {
        // Written by hand, as this test checks only whether a code is accepted and never whether
        // it clears the stage.
        var kept = new Replay(2, "00000000", Array.Empty<int>(), 0, new[] { new ReplayLaunch(60, 84) });
        using var t = new TestGame();
        var watch = t.Game.Manager<ReplayWatch>();
        Assert.False(watch.PlayCode(ReplayCode.Encode(kept with { Stage = 77 })));
        Assert.Contains(t.Log, l => l.Contains("no stage 77"));
        var source = Play.Hints.StageBands.Fingerprint(File.ReadAllText(Path.Combine(StageFolder, "map_2.json")));
        // Flips the lowest bit of the fingerprint, so 0000abcd would become 0000abcc. Since a code
        // carries just ten bits of it, this bit must be among them for the difference to be seen.
        // The x8 format keeps the leading zeros.
        Assert.False(watch.PlayCode(ReplayCode.Encode(kept with { Source = ((Convert.ToUInt32(source, 16) ^ 1u)).ToString("x8") })));
        Assert.Contains(t.Log, l => l.Contains("another version of stage 2"));
        // The same replay with the true fingerprint is accepted, which shows that the two refusals
        // came from the stage number and the source alone.
        Assert.True(watch.PlayCode(ReplayCode.Encode(kept with { Source = source })));
    }

    [Fact]
    public void The_replay_option_plays_its_code_once_play_runs()
    {
        using var own = new OwnFolder("replay");
        var folder = own.Path;
        var kept = ClearAsStored(2, StageDraw.None, folder);
        using var t = new TestGame(options: new GameOptions { Replay = ReplayCode.Encode(kept) });
        t.Game.RunFrames(3);
        var player = t.Game.Manager<ReplayPlayer>();
        // Holds if the replay is running or has already ended; it fails only if the option never
        // started one.
        Assert.True(player.Playing || player.Ended != ReplayPlayer.End.None);
        Assert.True(t.RunUntilWithinGameSeconds(() => !player.Playing, 30));
        Assert.Equal(ReplayPlayer.End.Cleared, player.Ended);
    }

    [Fact]
    public void The_share_sheet_offers_the_newest_replays_code_beside_the_invitation()
    {
        using var own = new OwnFolder("replay");
        var folder = own.Path;
        var kept = ClearAsStored(2, StageDraw.None, folder);
        // Opens on the folder where the replay was kept, which is how the share sheet comes to
        // find it.
        using var t = new TestGame(dataFolder: folder);
        t.Game.Do(() => t.Ui.onsetting());
        t.Click("btn_share");
        var row = t.Game.Find("share_replay")!.Get<ReplayShareRow>()!;
        // The row must offer the same code that encoding the kept replay gives, although it comes
        // from the stored file.
        Assert.Equal(ReplayCode.Encode(kept), row.Code);
        Assert.Contains(row.Code!, t.Game.Find("share_replay_code")!.Get<Platform.Ui.UiLabel>()!.Text);
        // the invitation itself is what it always was
        Assert.DoesNotContain("TW-", t.Game.Manager<ShareSheet>().SharedText);
    }
}
