/*
 * Breaks a copy of the lab stage in one place, or makes a stage too large, and starts a game on it
 * to see what the loader logs and what state is left. Each fault row is run twice: once as the
 * stage that play starts on, and once as the next stage after a good one. Both runs share
 * AssertCannotRead for the log and the empty stage, then check the steps that follow the build.
 * The later tests cover files that are not there and stages just past the size limits, which are
 * built from those limits.
 */
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Templates;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>
/// A stage file with a fault in it never stops the start of play or a stage change half way:
/// the builder logs that it cannot read the stage, a warning names the file and the fault, and
/// every step after the build still runs.
/// </summary>
public class MalformedStageTests
{
    /// <summary>The lab stage with one thing broken, and a word the warning must hold.</summary>
    public sealed record Fault(string Name, string From, string To, string Says)
    {
        /// <summary>
        /// Replaces each place where From occurs, and throws when it occurs nowhere. Without the
        /// throw, an edit to the lab stage could leave a row testing an unbroken stage.
        /// </summary>
        public string Stage => Fixtures.Lab.Contains(From) ? Fixtures.Lab.Replace(From, To) : throw new InvalidOperationException($"{Name}: the lab stage has no {From}");
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first row expects map_2 in its warning, so a test using these rows must load the broken
    /// stage as number 2. The values 1e300 and 1e39 both fit a double but not a float, whose limit
    /// is about 3.4e38, so they are valid JSON and must be refused as out of range.
    /// </summary>
    public static TheoryData<Fault> Faults => new()
    {
        new("name is a number", "\"name\": \"lab\"", "\"name\": 5", "map_2.name: expected text"),
        new("tag is a number", "\"tag\": \"idle\"", "\"tag\": 3", ".tag"),
        new("active is text", "\"active\": false", "\"active\": \"yes\"", ".active"),
        new("use is a number", "\"use\": \"Parts/box\"", "\"use\": 5", ".use"),
        new("number for a reference", "\"name\": \"marker_up\", \"position\": [0, 0] }",
            "\"name\": \"marker_up\", \"position\": [0, 0], \"components\": [ { \"type\": \"SCR_trigger\", \"dir1\": 5 } ] }", "dir1"),
        new("duplicate key", "\"name\": \"lab\",", "\"name\": \"lab\", \"name\": \"lab2\",", "Duplicate property 'name'"),
        new("component type is a number", "\"type\": \"EdgeCollider\", \"points\": [[-0.4", "\"type\": 7, \"points\": [[-0.4", "\"type\""),
        new("huge number", "\"position\": [-1.5, 2.0]", "\"position\": [-1.5, 1e300]", "out of range"),
        new("huge number in a field", "\"points\": [[-0.4, 0], [0.4, 0]]", "\"points\": [[-0.4, 0], [0.4, 1e39]]", "out of range"),
        new("number for a list", "\"points\": [[-0.4, 0], [0.4, 0]]", "\"points\": 5", "expected a list"),
        new("number for a colour", "\"color\": \"#ffffffff\"", "\"color\": 5", "color"),
        new("list for a rotation", "\"rotation\": 0", "\"rotation\": [0]", "rotation"),
        new("components not a list", "\"position\": [-1.5, 2.0], \"components\": [", "\"position\": [-1.5, 2.0], \"components\": 4, \"x\": [", "components must be a list"),
        new("cut off", "\"name\": \"lab\",", "\"name\": \"lab\", \"children\": [ { ", "not valid JSON"),
    };

    /// <summary>
    /// The file and the fault must stand in the same log line, so a warning that names only one of
    /// them does not pass.
    /// </summary>
    static void AssertCannotRead(TestGame t, int stage, string says)
    {
        var file = Path.Combine(t.StageFolder!, $"map_{stage}.json");
        Assert.Contains("## - cant read stage", t.Log);
        Assert.Contains(t.Log, l => l.StartsWith(GameLog.WarningMark + $"template Stage/map_{stage} ({file}) ") && l.Contains(says));
        Assert.DoesNotContain(t.Log, l => l.Contains("unexpected")); // the parser named the fault itself
        // Nothing of a half-built stage may remain: no stage object and no pooled entries.
        Assert.Null(t.Stages.stage_prepabs);
        Assert.Empty(t.Gm._lst_Pool);
        Assert.Contains(GameLog.WarningMark + "CANT_LOAD_GIMMICK", t.Log);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void At_the_start_of_play_every_step_after_the_build_still_runs(Fault f)
    {
        // Only stage 2 exists here, and life is 0, so the steps after the build have visible work
        // to do: the ball count, the popup and both stage labels.
        using var t = new TestGame(stages: Fixtures.Stages((2, f.Stage)), ints: new() { ["life"] = 0, ["stagenum"] = 2, ["beststagenum"] = 2 });
        AssertCannotRead(t, 2, f.Says);
        Assert.Contains("setdone", t.Log);
        Assert.Equal("X 0", t.Ui.count_coin!.Text);
        Assert.Equal(Popup.GameOver, t.Ui.is_popup); // a stored 0 balls still opens the game-over popup
        Assert.Equal("STAGE  2", t.Ui.Stage_num!.Text);
        Assert.Equal("< BEST  2 >", t.Ui.best_Stage_num!.Text);
        t.Game.RunFrames(30);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_next_stage_action_finishes_and_the_stage_before_still_plays(Fault f)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab), (2, f.Stage)), ints: new() { ["life"] = 3, ["stagenum"] = 1, ["beststagenum"] = 1 });
        // Taken before the press, because the check below compares against it rather than a fixed
        // number.
        int paced = t.Ui.checkOKCount;
        t.Game.Do(() => t.Ui.go_next_btn());
        AssertCannotRead(t, 2, f.Says);
        Assert.Equal(2, t.Stages.stagenum);
        // The move to stage 2 is saved even though its file could not be read.
        Assert.Equal(2, t.Game.Prefs.GetInt("stagenum"));
        Assert.Equal(paced + 1, t.Ui.checkOKCount); // the action ran to its end
        Assert.Equal(Popup.None, t.Ui.is_popup);

        // Going back from the unreadable stage must build stage 1 afresh, with its ball.
        t.Game.Do(() => t.Ui.go_prev_btn());
        Assert.Equal("lab", t.Stages.stage_prepabs!.Name);
        Assert.Equal("ball", t.Ball.Tag);
        t.Game.RunFrames(30);
    }

    [Fact]
    public void A_missing_stage_folder_or_file_names_the_path_it_tried()
    {
        // The random part of the name ensures that the folder does not exist.
        var nowhere = Path.Combine(Path.GetTempPath(), "tumblewick-no-such-folder-" + Guid.NewGuid().ToString("N"));
        using var data = TempFolder.Make("stages");
        using var game = Setup.HeadlessGame.Start(new() { DataFolder = data, StageFolder = nowhere, LogToConsole = false });
        game.RunFrames(2);
        Assert.Contains(game.LogLines, l => l.StartsWith(GameLog.WarningMark + "template Stage/map_1 not found") && l.Contains($"the folder {nowhere} does not exist"));
        Assert.Contains("## - cant read stage", game.LogLines);
        Assert.Contains("setdone", game.LogLines);

        // Here the folder exists and only map_4.json is missing, so the warning must give the full
        // path of the file instead.
        using var there = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)), ints: new() { ["stagenum"] = 4, ["beststagenum"] = 4 });
        Assert.Contains(there.Log, l => l.StartsWith(GameLog.WarningMark + "template Stage/map_4 not found") && l.Contains(Path.Combine(there.StageFolder!, "map_4.json")));
    }

    /// <summary>
    /// Keeps coordinates small whatever the count, so only the number of points can be at fault.
    /// With seed 3, point 8 is [3.3, 1.5]. Neighbouring points differ, since i % 5 changes at each
    /// step.
    /// </summary>
    static string Line(int points, int seed) =>
        "{ \"use\": \"Parts/line\", \"name\": \"l" + seed + "\", \"components\": [ { \"type\": \"EdgeCollider\", \"points\": ["
        + string.Join(",", Enumerable.Range(0, points).Select(i => $"[{i % 5}.{seed}, {i % 7}.5]")) + "] } ] }";

    static string StageWith(params string[] children) =>
        "{ \"name\": \"big\", \"children\": [ { \"use\": \"Parts/ball\", \"position\": [0, 0.42] }, " + string.Join(", ", children) + " ] }";

    /// <summary>
    /// Each row goes over one limit. Trailing spaces are legal JSON, so the first is wrong only in
    /// size. In "all lines" each line is exactly at its own limit and a point holds two numbers:
    /// with limits of 1000 numbers and 100 items, 1000 / 2 / 100 + 1 gives 6 lines, or 1200
    /// numbers. In "objects" the ball comes on top of MaxObjects boxes.
    /// </summary>
    public static TheoryData<string, string> Oversized => new()
    {
        { "file", StageWith(Line(10, 1)) + new string(' ', (int)TemplateLibrary.MaxFileBytes) },
        { "one line", StageWith(Line(FieldBinder.MaxListItems + 1, 1)) },
        { "all lines", StageWith(Enumerable.Range(0, TemplateLibrary.MaxListNumbers / 2 / FieldBinder.MaxListItems + 1).Select(i => Line(FieldBinder.MaxListItems, i)).ToArray()) },
        { "objects", StageWith(Enumerable.Range(0, TemplateParser.MaxObjects).Select(i => "{ \"use\": \"Parts/box\" }").ToArray()) },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_stage_too_big_to_play_is_refused_with_a_clear_line(string what, string stage)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, stage)));
        // Exactly one warning may name the stage; a second line about it would fail here.
        var warning = Assert.Single(t.Log, l => l.StartsWith(GameLog.WarningMark + "template Stage/map_1"));
        Assert.Matches(what == "file" ? "too large" : "at most|more than", warning);
        Assert.Contains("## - cant read stage", t.Log);
        Assert.Contains("setdone", t.Log);
    }
}
