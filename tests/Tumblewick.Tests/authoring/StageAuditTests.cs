using Tumblewick.Authoring;
using Tumblewick.Platform.Draw;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>A folder of stage files copied from the shipped ones under numbers of the test's choosing; gone afterwards.</summary>
sealed class FixtureStages : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tumblewick-audit-" + Guid.NewGuid().ToString("N"));

    public FixtureStages(params (int From, int As)[] stages)
    {
        Directory.CreateDirectory(Folder);
        foreach (var (from, to) in stages)
            File.Copy(Path.Combine(GameHost.ContentRoot, "Stage", $"map_{from}.json"), Path.Combine(Folder, $"map_{to}.json"));
    }

    public GameOptions Options => new() { StageFolder = Folder };
    public StageRef Stage(int n) => new(n, Folder, n.ToString());

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class StageAuditTests
{
    /// <summary>
    /// A small set: the first stage as stage 14 (its full charge wins, which from stage 13 on is
    /// brute force), stage 7 as it ships (two launches, fair), and an old stage 3 whose soft taps
    /// left the ball beside its pad, written out here as it stood.
    /// </summary>
    [Fact]
    public void The_audit_finds_traps_and_near_full_wins_and_passes_a_fair_stage()
    {
        using var stages = new FixtureStages((1, 14), (7, 7));
        File.WriteAllText(Path.Combine(stages.Folder, "map_3.json"), OldStage3);
        var settings = new StageAudit.Settings(Workers: 2, Waits: 1, Pictures: null);
        var found = StageAudit.Audit(new[] { stages.Stage(3), stages.Stage(7), stages.Stage(14) }, stages.Options, settings);

        var trap = found[0];
        Assert.True(trap.Stuck);
        Assert.True(trap.Fails);
        var stuck = trap.Grids.Single().Where(CellKind.Stuck).Select(c => c.Hold).ToArray();
        Assert.Contains(3, stuck);
        Assert.All(stuck, h => Assert.InRange(h, 2, 6));

        var fair = found[1];
        Assert.False(fair.Fails, string.Join("\n", Lines(fair)));
        Assert.Equal(2, fair.Grids.Count);
        Assert.All(fair.Grids, g => Assert.True(g.Narrowest >= 4));
        // the first launch is for reaching the second marker; the second clears
        Assert.Contains(fair.Grids[0].Cells(), c => fair.Grids[0][c.Wait, c.Hold] == CellKind.Onward);
        Assert.Contains(fair.Grids[1].Cells(), c => fair.Grids[1][c.Wait, c.Hold] == CellKind.Cleared);

        var brute = found[2];
        Assert.False(brute.Stuck);
        Assert.True(brute.NearFullWins.Any());
        Assert.True(brute.Fails);
        Assert.Contains(brute.NearFullWins, c => c.Hold == StageSolver.MaxHold);
    }

    [Fact]
    public void The_audit_verb_fails_on_a_trap_passes_a_fair_set_and_draws_its_grids()
    {
        using var stages = new FixtureStages((7, 7), (8, 8));
        File.WriteAllText(Path.Combine(stages.Folder, "map_3.json"), OldStage3);
        var pictures = Path.Combine(stages.Folder, "pictures");
        var output = Console.Out;
        var text = new StringWriter();
        int trapped, fair;
        try
        {
            Console.SetOut(text);
            trapped = StageAudit.Run(new[] { "3-3", "cores=2" }, stages.Options);
            fair = StageAudit.Run(new[] { "7-8", "cores=2", $"pictures={pictures}" }, stages.Options);
        }
        finally { Console.SetOut(output); }
        Assert.Equal(1, trapped);
        Assert.Equal(0, fair);
        var lines = text.ToString();
        Assert.Contains("STUCK", lines);
        Assert.Contains("audit: ", lines); // plain progress lines where no terminal is
        foreach (var n in new[] { 7, 8 })
        {
            var png = Picture.Decode(File.ReadAllBytes(Path.Combine(pictures, $"audit-{n}.png")), out var why);
            Assert.True(png is not null, why);
            Assert.True(png!.Width > StageSolver.MaxHold * 2, $"{png.Width} wide");
        }
    }

    static IEnumerable<string> Lines(StageAudit.StageFindings f)
    {
        var w = new StringWriter();
        StageAudit.Print(f, w);
        return w.ToString().Split('\n');
    }

    /// <summary>
    /// Tries played on worker processes, on one or on three, and in this process on a game that has
    /// played other stages before, come out exactly as on a game just started: the same end, the
    /// same frame count and the very same bits of the ball's position. The set mixes a moving
    /// block, a swing under two draws, switches under both phases, a key and a trap.
    /// </summary>
    [Fact]
    public void A_try_comes_out_the_same_on_any_number_of_workers_and_on_a_reused_game()
    {
        using var stages = new FixtureStages((13, 13), (14, 14), (17, 17), (20, 20), (32, 32));
        File.WriteAllText(Path.Combine(stages.Folder, "map_3.json"), OldStage3);
        var jobs = new List<TrialJob>
        {
            new(13, StageDraw.None, new[] { new Launch(76, 65) }),
            new(13, StageDraw.None, new[] { new Launch(20, 40) }),
            new(14, new StageDraw(new[] { -10 }, 0), new[] { new Launch(14, 71) }),
            new(14, new StageDraw(new[] { 20 }, 0), new[] { new Launch(3, 95) }),
            new(20, new StageDraw(Array.Empty<int>(), -1), new[] { new Launch(0, 20), new Launch(0, 65) }),
            new(20, new StageDraw(Array.Empty<int>(), 1), new[] { new Launch(0, 63) }),
            new(17, StageDraw.None, new[] { new Launch(0, 51), new Launch(0, 54) }),
            new(3, StageDraw.None, new[] { new Launch(0, 3) }),
            new(32, new StageDraw(new[] { -30 }, 0), new[] { new Launch(46, 56), new Launch(0, 67) }),
        };
        var fresh = jobs.Select(j => StageTrial.Play(j.Stage, j.Launches, stages.Options, j.Draw)).ToArray();
        var one = TrialWorkers.Run(jobs, 1, stages.Options);
        var three = TrialWorkers.Run(jobs.Concat(jobs).ToList(), 3, stages.Options);
        TrialResult[] reused;
        using (var game = HeadlessGame.Start(stages.Options))
        {
            game.RunFrames(1);
            reused = jobs.AsEnumerable().Reverse().Concat(jobs).Select(j => StageTrial.Play(game, j.Stage, j.Draw, j.Launches)).Skip(jobs.Count).ToArray();
        }
        for (int i = 0; i < jobs.Count; i++)
        {
            var expected = Exact(fresh[i]);
            Assert.Equal(expected, Exact(one[i]));
            Assert.Equal(expected, Exact(three[i]));
            Assert.Equal(expected, Exact(three[jobs.Count + i]));
            Assert.Equal(expected, Exact(reused[i]));
        }
        Assert.Contains(fresh, r => r.Outcome == TrialOutcome.Stuck);
        Assert.Contains(fresh, r => r.Outcome == TrialOutcome.Cleared);
    }

    static string Exact(TrialResult r) =>
        $"{r.Outcome} {r.Launches} {r.RestingMarker} {BitConverter.SingleToInt32Bits(r.BallPosition.X)} {BitConverter.SingleToInt32Bits(r.BallPosition.Y)} {r.Frames} {r.State}";

    /// <summary>Stage 3 as it once shipped: its floor runs on flat beside the pad, where a soft tap leaves the ball.</summary>
    internal const string OldStage3 = """
        {
          "name": "map_3",
          "components": [ { "type": "StageSolution", "holds": [87] } ],
          "children": [
            { "use": "Parts/ball", "position": [-1.7, -0.58] },
            { "use": "Parts/marker", "name": "marker_1", "position": [-1.7, -1.0], "rotation": 0,
              "children": [ { "name": "base", "rotation": 0, "children": [ { "name": "tip", "scale": [0.75, 1, 1],
                "components": [ { "type": "BoxCollider", "size": [1.07, 0.14] } ] } ] } ] },
            { "use": "Parts/line", "name": "floor", "components": [ { "type": "EdgeCollider",
                "points": [[-2.3, 0.4], [-2.3, -0.93], [-1.3, -0.93], [-1.0, -0.93], [-0.5, -0.6], [-0.1, -0.45], [0.3, -0.6], [1.1, -1.6], [1.1, -2.2], [2.1, -2.2], [2.1, 0.6]] } ] },
            { "use": "Parts/goal_pit", "name": "goal", "position": [1.6, -2.2] }
          ]
        }
        """;

    /// <summary>
    /// A stage being written is numbered past the last shipped one, where the game shows the
    /// ending over it; a try (and so the audit) must still play the stage itself.
    /// </summary>
    [Fact]
    public void A_try_plays_a_stage_file_numbered_past_the_last_shipped_stage()
    {
        int past = GameSceneBuilder.MaxStage + 7;
        using var stages = new FixtureStages((7, past));
        var result = StageTrial.Play(past, new[] { new Launch(0, 65), new Launch(0, 65) }, stages.Options);
        Assert.Equal(TrialOutcome.Cleared, result.Outcome);
        Assert.Equal(2, result.Launches);
    }
}
