/*
 * Checks the shipped stage files against the solutions stored inside them, by playing those
 * solutions rather than by reading them. A stage's JSON is parsed into a template, its
 * StageSolution entry is bound to an object, and the launches that object gives for a draw go to
 * StageTrial, which reports the outcome. Other tests bind solutions from inline JSON to pin down
 * which launches a draw selects, and check that the shipped stages run without a gap up to the
 * ending.
 */
using Tumblewick.Authoring;
using Tumblewick.Platform.Templates;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class ReplayTests
{
    static string StageFolder => Path.Combine(GameHost.ContentRoot, "Stage");

    /// <summary>
    /// The stage number is whatever follows "map_" in the file name, so map_12.json gives 12. A
    /// matching file with anything but a number there makes int.Parse throw, and the theory then
    /// gets no data.
    /// </summary>
    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        foreach (var f in Directory.GetFiles(StageFolder, "map_*.json"))
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(f)["map_".Length..]));
        return data;
    }

    /// <summary>
    /// Parts named by a stage are looked up from the content root, not from the Stage folder, with
    /// ".json" added to the name.
    /// </summary>
    static Template Read(int stage) =>
        TemplateParser.Parse($"Stage/map_{stage}", File.ReadAllText(Path.Combine(StageFolder, $"map_{stage}.json")),
            part => File.ReadAllText(Path.Combine(GameHost.ContentRoot, part + ".json")));

    /// <summary>
    /// A template without a solution fails with a readable message, while two solutions on one root
    /// make SingleOrDefault throw.
    /// </summary>
    static StageSolution StoredSolution(Template template)
    {
        var entry = template.Root.Components.SingleOrDefault(c => c.Type == nameof(StageSolution));
        Assert.True(entry is not null, $"{template.Path} has no stored solution");
        return (StageSolution)FieldBinder.Create(entry!, new List<FieldBinder.Reference>(), template.Path);
    }

    /// <summary>
    /// Gives the launches for the first draw only, so the stage must be played with that same draw.
    /// </summary>
    static Launch[] StoredLaunches(int stage) => StoredSolution(Read(stage)).For(StageDraw.AllFor(Read(stage))[0])!;

    /// <summary>Every draw the stage can make (each swing angle, each switch phase) is won by the solution stored for it.</summary>
    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void The_stored_solution_clears_the_stage_under_every_draw(int stage)
    {
        var template = Read(stage);
        var solution = StoredSolution(template);
        foreach (var draw in StageDraw.AllFor(template))
        {
            var launches = solution.For(draw);
            Assert.True(launches is not null, $"stage {stage} has no solution for the draw {draw}");
            Assert.InRange(launches!.Length, 1, 3);
            var result = StageTrial.Play(stage, launches, draw: draw);
            Assert.True(result.Outcome == TrialOutcome.Cleared, $"stage {stage}, draw {draw}, launches {string.Join(" ", launches)}: {result}");
            // The trial must use up the whole solution: a stage cleared on an earlier launch than
            // the last one stored fails here.
            Assert.Equal(launches.Length, result.Launches);
        }
    }

    /// <summary>
    /// Each row holds the JSON fields, a draw in shorthand and the expected launches flattened to
    /// wait, hold pairs. Swing 20 picks its own entry over the general launches, giving 30, 61;
    /// swing 0 matches no entry and falls back to 9, 62.
    /// </summary>
    public static TheoryData<string, string, int[]> StoredForms() => new()
    {
        // the older form: holds only, each pressed as soon as the ball rests
        { """{ "holds": [40, 55] }""", "-", new[] { 0, 40, 0, 55 } },
        { """{ "launches": [[12, 40], [0, 55]] }""", "-", new[] { 12, 40, 0, 55 } },
        { """{ "draws": [ { "swing": [-30], "launches": [[5, 60]] }, { "swing": [20], "launches": [[30, 61]] } ], "launches": [[9, 62]] }""", "20", new[] { 30, 61 } },
        { """{ "draws": [ { "swing": [-30], "launches": [[5, 60]] } ], "launches": [[9, 62]] }""", "0", new[] { 9, 62 } },
        { """{ "draws": [ { "phase": -1, "launches": [[0, 1], [0, 70]] }, { "phase": 1, "launches": [[0, 70]] } ] }""", "p-1", new[] { 0, 1, 0, 70 } },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void A_stored_solution_gives_the_launches_for_a_draw(string fields, string draw, int[] expected)
    {
        var entry = new Tumblewick.Platform.Templates.ComponentEntry(nameof(StageSolution), (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(fields)!);
        var solution = (StageSolution)FieldBinder.Create(entry, new List<FieldBinder.Reference>(), "check");
        // "-" means no draw, "20" one swing angle with phase 0, and "p-1" no swings with phase -1.
        var d = draw == "-" ? StageDraw.None : draw.StartsWith('p') ? new StageDraw(Array.Empty<int>(), int.Parse(draw[1..])) : new StageDraw(new[] { int.Parse(draw) }, 0);
        Assert.Equal(expected, solution.For(d)!.SelectMany(l => new[] { l.Wait, l.Hold }));
    }

    [Fact]
    public void Every_stage_up_to_the_last_is_shipped_and_the_one_after_is_the_ending()
    {
        // Stages count from 0, so the last one is MaxStage - 1 and no file may carry the number
        // MaxStage.
        for (int n = 0; n < GameSceneBuilder.MaxStage; n++)
            Assert.True(File.Exists(Path.Combine(StageFolder, $"map_{n}.json")), $"map_{n} is missing");
        Assert.False(File.Exists(Path.Combine(StageFolder, $"map_{GameSceneBuilder.MaxStage}.json")));
    }

    [Fact]
    public void Clearing_the_last_stage_and_moving_on_shows_the_ending()
    {
        // Opened with the draw that StoredLaunches solves for; under another draw those launches
        // need not clear the stage.
        using var game = StageTrial.Open(GameSceneBuilder.MaxStage - 1, draw: StageDraw.AllFor(Read(GameSceneBuilder.MaxStage - 1))[0]);
        var result = StageTrial.Play(game, StoredLaunches(GameSceneBuilder.MaxStage - 1));
        Assert.Equal(TrialOutcome.Cleared, result.Outcome);
        game.RunFrames(70);
        game.Click("btn_next");
        var ui = game.Manager<Tumblewick.Screens.UIManager>();
        Assert.True(ui.obj_ending_popup!.ActiveSelf);
        game.RunFrames(70);
        game.Click("btn_ending_back");
        Assert.False(ui.obj_ending_popup.ActiveSelf);
        Assert.Equal(GameSceneBuilder.MaxStage - 1, game.Manager<Tumblewick.Play.StageManager>().stagenum);
    }
}
