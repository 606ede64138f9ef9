using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>
/// Finds hold lengths that clear a stage by trying every hold for each launch. For each launch
/// it reports the widest run of neighbouring holds that wins (the winning window): the fairer
/// the stage, the wider. A launch that only moves the ball to another marker is followed up from
/// the middle of its run.
/// </summary>
public static class StageSolver
{
    public const int MaxHold = 102;
    const int MaxLaunches = 3;

    public sealed record Solution(int Stage, int[] Holds, int[] Windows)
    {
        public int Window => Windows.Length == 0 ? 0 : Windows.Min();
    }

    public static int Run(IReadOnlyList<string> args, GameOptions options)
    {
        var (first, last) = (1, GameSceneBuilder.MaxStage - 1);
        if (args.Count > 0)
        {
            var range = args[0].Split('-');
            first = int.Parse(range[0]);
            last = range.Length > 1 ? int.Parse(range[1]) : first;
        }
        options = options with { DataFolder = null, LogToConsole = false };
        Console.WriteLine("stage  launches  holds          window (steps, per launch)");
        int unsolved = 0;
        for (int stage = first; stage <= last; stage++)
        {
            var s = Solve(stage, options);
            if (s is null) { Console.WriteLine($"{stage,5}  unsolved"); unsolved++; continue; }
            Console.WriteLine($"{stage,5}  {s.Holds.Length,8}  {string.Join(" ", s.Holds),-13}  {s.Window,3}  ({string.Join(", ", s.Windows)})");
        }
        return unsolved == 0 ? 0 : 1;
    }

    public static Solution? Solve(int stage, GameOptions? options = null) => Search(stage, Array.Empty<int>(), options ?? new GameOptions(), null);

    static Solution? Search(int stage, int[] prefix, GameOptions options, string? fromMarker)
    {
        var wins = new List<int>();
        var moves = new Dictionary<string, List<int>>();
        for (int hold = 1; hold <= MaxHold; hold++)
        {
            var r = StageTrial.Play(stage, prefix.Append(hold).ToArray(), options);
            if (r.Launches < prefix.Length + 1) return null; // the earlier launches no longer lead here
            if (r.Outcome == TrialOutcome.Cleared) wins.Add(hold);
            else if (r.Outcome == TrialOutcome.Resting && r.RestingMarker is { } m && m != (fromMarker ?? StartMarker(stage, options)))
                (moves.TryGetValue(m, out var l) ? l : moves[m] = new List<int>()).Add(hold);
        }
        var best = WidestRun(wins);
        if (best.Width > 0) return new Solution(stage, prefix.Append(best.Middle).ToArray(), new[] { best.Width });
        if (prefix.Length + 1 >= MaxLaunches) return null;
        Solution? chosen = null;
        foreach (var (marker, holds) in moves)
        {
            var run = WidestRun(holds);
            var next = Search(stage, prefix.Append(run.Middle).ToArray(), options, marker);
            if (next is null) continue;
            var candidate = next with { Windows = next.Windows.Prepend(run.Width).ToArray() };
            if (chosen is null || candidate.Window > chosen.Window) chosen = candidate;
        }
        return chosen;
    }

    static string? StartMarker(int stage, GameOptions options)
    {
        var r = StageTrial.Play(stage, Array.Empty<int>(), options);
        return r.RestingMarker;
    }

    /// <summary>The longest run of consecutive holds, and the hold in its middle.</summary>
    public static (int Width, int Middle) WidestRun(List<int> holds)
    {
        int bestStart = 0, bestLen = 0;
        for (int i = 0; i < holds.Count;)
        {
            int j = i;
            while (j + 1 < holds.Count && holds[j + 1] == holds[j] + 1) j++;
            if (j - i + 1 > bestLen) { bestLen = j - i + 1; bestStart = holds[i]; }
            i = j + 1;
        }
        return (bestLen, bestStart + bestLen / 2);
    }
}
