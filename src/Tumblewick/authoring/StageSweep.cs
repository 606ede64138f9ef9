using System.Text;
using System.Text.RegularExpressions;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>
/// The stage author's "sweep" command: after the launches given (if any), tries every hold from the
/// lightest tap to a full charge at each wait asked for, and draws what became of each try, one
/// row per wait: W cleared, . lost, o back on the marker it left, A, B, … resting on another
/// marker, S stuck (resting off every marker, or still moving at the limit), - the launches before
/// never got there. It ends with the winning runs, the stuck tries and any win in the top tenth of
/// the gauge, and exits 1 when there is a stuck try or such a win.
/// </summary>
public static class StageSweep
{
    /// <summary>Holds in the top tenth of the gauge: a full charge in all but name.</summary>
    public const int NearFull = 91;

    public static int Run(IReadOnlyList<string> args, GameOptions options)
    {
        if (args.Count < 1) { Console.Error.WriteLine("sweep wants a stage (number or file), then launches such as 40 or 12+40, waits=0-100/5, swing=-30, phase=-1, cores=6"); return 2; }
        options = options with { DataFolder = null, LogToConsole = false };
        string? temp = null;
        int stage;
        if (args[0].EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            temp = Path.Combine(Path.GetTempPath(), "tumblewick-sweep-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(temp);
            var m = Regex.Match(Path.GetFileNameWithoutExtension(args[0]), @"^map_(\d+)$");
            stage = m.Success ? int.Parse(m.Groups[1].Value) : 1;
            File.Copy(args[0], Path.Combine(temp, $"map_{stage}.json"));
            options = options with { StageFolder = temp };
        }
        else if (!int.TryParse(args[0], out stage)) { Console.Error.WriteLine($"not a stage: {args[0]}"); return 2; }
        try
        {
            var prefix = new List<Launch>();
            var swing = new List<int>();
            int phase = 0, cores = Math.Max(1, Environment.ProcessorCount / 2);
            int[]? waits = null;
            foreach (var a in args.Skip(1))
            {
                if (a.StartsWith("swing=")) swing.AddRange(a[6..].Split(',').Select(int.Parse));
                else if (a.StartsWith("phase=")) phase = int.Parse(a[6..]);
                else if (a.StartsWith("cores=")) cores = int.Parse(a[6..]);
                else if (a.StartsWith("waits=")) waits = Waits(a[6..]);
                else
                {
                    var parts = a.Split('+');
                    prefix.Add(parts.Length == 2 ? new Launch(int.Parse(parts[0]), int.Parse(parts[1])) : new Launch(0, int.Parse(parts[0])));
                }
            }
            var draw = swing.Count > 0 || phase != 0 ? new StageDraw(swing.ToArray(), phase) : null;
            var template = StageSolver.LoadTemplate(new StageSolver.StageRef(stage, options.StageFolder, stage.ToString()), options);
            if (template is null) { Console.Error.WriteLine("the stage cannot be read"); return 2; }
            waits ??= StageDraw.IsTimed(template) ? Waits("0-100/4") : new[] { 0 };
            string? from = StageTrial.Play(stage, prefix, options, draw).Place;
            var cells = new char[waits.Length, StageSolver.MaxHold + 1];
            var markers = new Dictionary<string, char>();
            Parallel.For(0, waits.Length * StageSolver.MaxHold, new ParallelOptions { MaxDegreeOfParallelism = cores }, i =>
            {
                int w = i / StageSolver.MaxHold, h = i % StageSolver.MaxHold + 1;
                var r = StageTrial.Play(stage, prefix.Append(new Launch(waits[w], h)).ToArray(), options, draw);
                char c;
                if (r.Launches < prefix.Count + 1) c = '-';
                else if (r.Outcome == TrialOutcome.Cleared) c = 'W';
                else if (r.Outcome == TrialOutcome.Lost) c = '.';
                else if (r.Outcome == TrialOutcome.Stuck) c = 'S';
                else if (r.Place == from) c = 'o';
                else lock (markers)
                {
                    if (!markers.TryGetValue(r.Place!, out c)) markers[r.Place!] = c = (char)('A' + markers.Count);
                }
                cells[w, h] = c;
            });
            Console.WriteLine($"stage {stage}{(draw is null ? "" : " " + draw)} after {(prefix.Count == 0 ? "no launch" : string.Join(" ", prefix))}: holds 1-{StageSolver.MaxHold} across, tens marked");
            Console.WriteLine("wait  " + string.Concat(Enumerable.Range(1, StageSolver.MaxHold).Select(h => h % 10 == 0 ? '|' : ' ')));
            int stuck = 0, nearFull = 0;
            var runs = new StringBuilder();
            for (int w = 0; w < waits.Length; w++)
            {
                var row = new StringBuilder();
                for (int h = 1; h <= StageSolver.MaxHold; h++)
                {
                    row.Append(cells[w, h]);
                    if (cells[w, h] == 'S') stuck++;
                    if (cells[w, h] == 'W' && h >= NearFull) nearFull++;
                }
                var wins = Regex.Matches(row.ToString(), "W+").Select(m => $"{m.Index + 1}-{m.Index + m.Length}");
                Console.WriteLine($"{waits[w],4}  {row}  {string.Join(" ", wins)}");
            }
            foreach (var (place, c) in markers.OrderBy(m => m.Value)) Console.WriteLine($"  {c}: resting on {place}");
            int won = 0;
            foreach (var c in cells) if (c == 'W') won++;
            Console.WriteLine($"won {won} of {waits.Length * StageSolver.MaxHold} tries ({100.0 * won / (waits.Length * StageSolver.MaxHold):F1}%), stuck {stuck}, near-full wins {nearFull}");
            return stuck > 0 || nearFull > 0 ? 1 : 0;
        }
        finally { if (temp is not null) try { Directory.Delete(temp, true); } catch (IOException) { } }
    }

    /// <summary>"0-100/5" is every fifth wait from 0 to 100; "0,12,30" is those waits.</summary>
    static int[] Waits(string spec)
    {
        if (spec.Contains(',')) return spec.Split(',').Select(int.Parse).ToArray();
        var m = Regex.Match(spec, @"^(\d+)-(\d+)(?:/(\d+))?$");
        if (!m.Success) return new[] { int.Parse(spec) };
        int a = int.Parse(m.Groups[1].Value), b = int.Parse(m.Groups[2].Value), s = m.Groups[3].Success ? int.Parse(m.Groups[3].Value) : 1;
        var list = new List<int>();
        for (int w = a; w <= b; w += s) list.Add(w);
        return list.ToArray();
    }
}
