using System.Text.Json.Nodes;
using Tumblewick.Authoring;
using Tumblewick.Platform.Templates;
using Tumblewick.Play.Hints;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class StageBandTests
{
    static string StageFolder => Path.Combine(GameHost.ContentRoot, "Stage");

    static Template Parse(string path, string text) =>
        TemplateParser.Parse(path, text, part => File.ReadAllText(Path.Combine(GameHost.ContentRoot, part + ".json")));

    public static TheoryData<int> ShippedStages()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n < GameSceneBuilder.MaxStage; n++) data.Add(n);
        return data;
    }

    /// <summary>
    /// Every shipped stage's hint bands were measured on the stage file as it is, and every stored
    /// launch lies inside its band: a stage changed since, or a new one, fails here with the command
    /// that measures them again.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void The_stored_bands_fit_the_stage_and_its_stored_solution(int stage)
    {
        var file = Path.Combine(StageFolder, $"map_{stage}.json");
        var problems = StageWindows.Problems(stage, file, Parse($"Stage/map_{stage}", File.ReadAllText(file)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Stale bands in a folder of their own: what is changed, and the words the check must find.</summary>
    public static TheoryData<string, string> StaleCases() => new()
    {
        { "no band file", "has no hint bands" },
        { "stage edited", "another version of map_7.json" },
        { "solution changed", "lies outside its stored band" },
        { "one launch more", "the stored solution has 3" },
        { "band file broken", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(StaleCases))]
    public void Stale_bands_are_caught_and_the_check_says_how_to_measure_them_again(string change, string words)
    {
        using var own = new OwnFolder("bands");
        var folder = own.Path;
        Directory.CreateDirectory(Path.Combine(folder, StageBands.Folder));
        var stageText = File.ReadAllText(Path.Combine(StageFolder, "map_7.json"));
        var bandText = File.ReadAllText(Path.Combine(StageFolder, StageBands.Folder, "map_7.json"));
        var stage = JsonNode.Parse(stageText)!;
        var solution = stage["components"]!.AsArray().First(c => (string?)c!["type"] == "StageSolution")!;
        var stored = solution["launches"]?.AsArray() ?? solution["holds"]!.AsArray();
        switch (change)
        {
            case "stage edited": stageText += "\n"; break;
            case "solution changed":
                var bands = StageBands.Parse(bandText)!;
                int outside = bands.Draws[0].Launches[0].HoldTo + 1;
                stored[0] = solution["launches"] is null ? outside : new JsonArray(0, outside);
                break;
            case "one launch more": stored.Add(solution["launches"] is null ? 50 : new JsonArray(0, 50)); break;
            case "band file broken": bandText = bandText[..(bandText.Length / 2)]; break;
        }
        if (change is "solution changed" or "one launch more")
        {
            stageText = stage.ToJsonString();
            // the fingerprint follows the edited file, so only the launches are at fault
            var b = StageBands.Parse(bandText)!;
            bandText = (b with { Source = StageBands.Fingerprint(stageText) }).ToJson();
        }
        var file = Path.Combine(folder, "map_7.json");
        File.WriteAllText(file, stageText);
        if (change != "no band file") File.WriteAllText(Path.Combine(folder, StageBands.Folder, "map_7.json"), bandText);
        var problems = StageWindows.Problems(7, file, Parse("Stage/map_7", stageText));
        Assert.Contains(problems, p => p.Contains(words) && p.Contains(StageWindows.Command + " 7"));
    }

    [Fact]
    public void The_windows_verb_measures_the_band_around_each_stored_launch()
    {
        // measured afresh, stage 17's bands (two launches, a key between them) are those kept beside it
        var lib = new TemplateLibrary(GameHost.ContentRoot, null, new Platform.Log.GameLog(null, false));
        var measured = StageWindows.Measure(17, new GameOptions { LogToConsole = false }, lib, out var why);
        Assert.True(measured is not null, why);
        var kept = StageBands.Parse(File.ReadAllText(Path.Combine(StageFolder, StageBands.Folder, "map_17.json")))!;
        Assert.Equal(kept.ToJson(), measured!.ToJson());
        var first = measured.Draws[0].Launches[0];
        // one step either side of the band fails, as it should
        Assert.True(first.HoldFrom > 1 && first.HoldTo < BandLimits.MaxHold);
        var plan = StageWindows.StoredSolution(lib.Load("Stage/map_17")!)!.For(StageDraw.None)!;
        foreach (var (hold, clears) in new[] { (first.HoldFrom, true), (first.HoldTo, true), (first.HoldFrom - 1, false), (first.HoldTo + 1, false) })
            Assert.Equal(clears, StageTrial.Play(17, new[] { new Launch(0, hold), plan[1] }).Outcome == TrialOutcome.Cleared);
    }
}
