/*
 * Proves that the shipped stages can be won, by replaying the solution stored in each stage file.
 * `ShippedStages` lists the stage numbers found on disk, `StoredHolds` reads a stage's list of
 * holds, and `StageTrial` plays them, one launch per hold. The remaining tests check that the
 * numbering has no gaps and that the ending follows the last stage.
 */
using Tumblewick.Authoring;
using Tumblewick.Platform.Templates;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class ReplayTests
{
    static string StageFolder => Path.Combine(GameHost.ContentRoot, "Stage");

    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        // The number is what follows the prefix, so `map_12.json` gives 12; a name with anything
        // else there throws and stops the whole list.
        foreach (var f in Directory.GetFiles(StageFolder, "map_*.json"))
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(f)["map_".Length..]));
        return data;
    }

    static int[] StoredHolds(int stage)
    {
        // Stage files refer to shared parts, so the parser is handed a reader that loads each one
        // from the content root.
        var template = TemplateParser.Parse($"Stage/map_{stage}", File.ReadAllText(Path.Combine(StageFolder, $"map_{stage}.json")),
            part => File.ReadAllText(Path.Combine(GameHost.ContentRoot, part + ".json")));
        // A second solution in the same stage makes `SingleOrDefault` throw; a missing one gives
        // null and fails with the message below.
        var entry = template.Root.Components.SingleOrDefault(c => c.Type == nameof(StageSolution));
        Assert.True(entry is not null, $"stage {stage} has no stored solution");
        return entry!.Fields["holds"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void The_stored_solution_clears_the_stage(int stage)
    {
        var holds = StoredHolds(stage);
        Assert.InRange(holds.Length, 1, 3);
        var result = StageTrial.Play(stage, holds);
        Assert.True(result.Outcome == TrialOutcome.Cleared, $"stage {stage} with holds {string.Join(",", holds)}: {result}");
        // A win before all holds are used fails too, so a stored solution carries no spare
        // launches.
        Assert.Equal(holds.Length, result.Launches);
    }

    [Fact]
    public void Every_stage_up_to_the_last_is_shipped_and_the_one_after_is_the_ending()
    {
        // Stages count from 0, so the last one is `MaxStage - 1` and no file may exist for
        // `MaxStage` itself.
        for (int n = 0; n < GameSceneBuilder.MaxStage; n++)
            Assert.True(File.Exists(Path.Combine(StageFolder, $"map_{n}.json")), $"map_{n} is missing");
        Assert.False(File.Exists(Path.Combine(StageFolder, $"map_{GameSceneBuilder.MaxStage}.json")));
    }

    [Fact]
    public void Clearing_the_last_stage_and_moving_on_shows_the_ending()
    {
        using var game = StageTrial.Open(GameSceneBuilder.MaxStage - 1);
        // Plays in a game opened here, which stays open so the buttons can be clicked after the
        // win.
        var result = StageTrial.Play(game, StoredHolds(GameSceneBuilder.MaxStage - 1));
        Assert.Equal(TrialOutcome.Cleared, result.Outcome);
        game.RunFrames(70);
        game.Click("btn_next");
        var ui = game.Manager<Tumblewick.Screens.UIManager>();
        Assert.True(ui.obj_ending_popup!.ActiveSelf);
        game.RunFrames(70);
        game.Click("btn_ending_back");
        Assert.False(ui.obj_ending_popup.ActiveSelf);
        // Leaving the ending returns to the last stage; the number has not moved on to one without
        // a file.
        Assert.Equal(GameSceneBuilder.MaxStage - 1, game.Manager<Tumblewick.Play.StageManager>().stagenum);
    }
}
