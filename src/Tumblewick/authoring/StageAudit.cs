using System.Diagnostics;
using Spectre.Console;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>
/// Checks stages the way a thousand players would: for every draw a stage can be dealt and every
/// launch of its stored solution, it plays the launches stored before it, then every hold from
/// the lightest tap to a full charge at every wait that matters, and sorts what became of each
/// try. A stage fails where any try leaves the ball stuck off every marker (or still moving
/// when the try gives up), and, from stage 13 on, where the top tenth of the gauge clears it.
/// It also reports the winning window around each stored launch, the share of tries that win,
/// and wins far from that window (lucky bounces), and can draw each stage's outcome grids.
/// </summary>
public static class StageAudit
{
    /// <summary>The first hold in the top tenth of the gauge (progress above 0.9).</summary>
    public const int NearFullFrom = 91;
    /// <summary>From this stage on a near-full charge must never win: players must judge the charge.</summary>
    public const int JudgeChargeFrom = 13;
    /// <summary>Holds away from the winning band beyond which a win counts as a lucky bounce.</summary>
    public const int LuckyDistance = 5;

    public sealed record Settings(int Workers, int Waits, string? Pictures);

    /// <summary>What the audit found on one stage.</summary>
    public sealed record StageFindings(StageRef Stage, string Gimmicks, List<AuditGrid> Grids, string? Problem)
    {
        public bool Stuck => Grids.Any(g => g.Count(CellKind.Stuck) > 0);
        public bool Moving => Grids.Any(g => g.Count(CellKind.Moving) > 0);
        public bool Unreached => Problem is not null || Grids.Any(g => g.Count(CellKind.Unreached) > 0 || g.Narrowest == 0);
        public IEnumerable<(AuditGrid Grid, int Wait, int Hold)> NearFullWins =>
            Stage.Number < JudgeChargeFrom ? Enumerable.Empty<(AuditGrid, int, int)>()
                : Grids.SelectMany(g => g.Where(CellKind.Cleared).Where(c => c.Hold >= NearFullFrom).Select(c => (g, c.Wait, c.Hold)));
        public bool Fails => Stuck || Moving || Unreached || NearFullWins.Any();
        /// <summary>The narrowest window of any stored launch under any draw.</summary>
        public int Narrowest => Grids.Count == 0 ? 0 : Grids.Min(g => g.Narrowest);
        /// <summary>Of all the tries of every draw's last launch, the share that clear the stage.</summary>
        public double WinShare
        {
            get
            {
                var last = Grids.Where(g => g.IsLast).ToList();
                return last.Count == 0 ? 0 : last.Sum(g => g.Count(CellKind.Cleared)) / (double)last.Sum(g => g.Waits * g.Holds);
            }
        }
    }

    public static int Run(IReadOnlyList<string> args, GameOptions options)
    {
        options = options with { DataFolder = null, LogToConsole = false };
        int workers = Environment.ProcessorCount, waits = StageSolver.MaxWait + 1;
        string? pictures = null, which = null;
        foreach (var a in args)
        {
            if (a.StartsWith("cores=") && int.TryParse(a[6..], out var c) && c > 0) workers = c;
            else if (a.StartsWith("waits=") && int.TryParse(a[6..], out var w) && w > 0) waits = w;
            else if (a.StartsWith("pictures=") && a.Length > 9) pictures = a[9..];
            else if (which is null && !a.Contains('=')) which = a;
            else { Console.Error.WriteLine($"audit does not know \"{a}\" (stages, cores=N, waits=N, pictures=DIR)"); return 2; }
        }
        using var selection = StageSelection.Parse(which, options, "audit", out var error);
        if (selection is null) { Console.Error.WriteLine(error); return 2; }
        var settings = new Settings(workers, waits, pictures);
        var clock = Stopwatch.StartNew();
        var findings = WithProgress(total => Audit(selection.Stages, options, settings, total));
        clock.Stop();
        foreach (var f in findings) Print(f, Console.Out);
        PrintSummary(findings, Console.Out);
        Console.WriteLine($"audit of {findings.Count} stages, {findings.Sum(f => f.Grids.Sum(g => g.Waits * g.Holds))} tries on {workers} worker processes: {clock.Elapsed.TotalSeconds:F1} s");
        if (pictures is not null)
        {
            Directory.CreateDirectory(pictures);
            foreach (var f in findings.Where(f => f.Grids.Count > 0))
                File.WriteAllBytes(Path.Combine(pictures, PictureName(f.Stage)), AuditPicture.Png(f.Grids));
            Console.WriteLine($"outcome grids drawn in {pictures}");
        }
        int failing = findings.Count(f => f.Fails);
        if (failing > 0) Console.WriteLine($"{failing} stage{(failing == 1 ? "" : "s")} fail the audit: {string.Join(", ", findings.Where(f => f.Fails).Select(f => f.Stage.Label))}");
        return failing == 0 ? 0 : 1;
    }

    public static string PictureName(StageRef stage) => $"audit-{stage.Number}.png";

    /// <summary>A bar on a terminal, a plain line every tenth of the way otherwise.</summary>
    static List<StageFindings> WithProgress(Func<Action<int, int>, List<StageFindings>> work)
    {
        if (!Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive)
        {
            List<StageFindings> found = null!;
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask("tries");
                    var gate = new object();
                    found = work((done, total) =>
                    {
                        lock (gate)
                        {
                            task.MaxValue = total;
                            task.Value = done;
                        }
                    });
                });
            return found;
        }
        int lastTenth = -1;
        var plain = new object();
        return work((done, total) =>
        {
            int tenth = total == 0 ? 10 : done * 10 / total;
            lock (plain)
            {
                if (tenth == lastTenth) return;
                lastTenth = tenth;
                Console.WriteLine($"audit: {done} of {total} tries ({tenth * 10}%)");
            }
        });
    }

    /// <summary>Audits the stages; <paramref name="progress"/> hears tries done and tries in all.</summary>
    public static List<StageFindings> Audit(IReadOnlyList<StageRef> stages, GameOptions options, Settings settings, Action<int, int>? progress = null)
    {
        var plans = new List<(StageRef Stage, string Gimmicks, StageDraw Draw, Launch[] Launches, bool Timed)>();
        var problems = new Dictionary<StageRef, string>();
        var gimmicks = new Dictionary<StageRef, string>();
        foreach (var stage in stages)
        {
            var template = StageSolver.LoadTemplate(stage, options with { StageFolder = stage.Folder });
            if (template is null) { problems[stage] = "cannot be read"; gimmicks[stage] = "-"; continue; }
            gimmicks[stage] = string.Join(",", StageDraw.Gimmicks(template)) is { Length: > 0 } g ? g : "-";
            var solution = template.Root.Components.FirstOrDefault(c => c.Type == nameof(StageSolution)) is { } entry
                ? (StageSolution)Platform.Templates.FieldBinder.Create(entry, new List<Platform.Templates.FieldBinder.Reference>(), template.Path)
                : null;
            if (solution is null) { problems[stage] = "has no stored solution"; continue; }
            foreach (var draw in StageDraw.AllFor(template))
            {
                var launches = solution.For(draw);
                if (launches is null || launches.Length == 0) { problems[stage] = $"has no stored solution for the draw {draw}"; continue; }
                plans.Add((stage, gimmicks[stage], draw, launches, StageDraw.IsTimed(template)));
            }
        }
        // the folder of the stages: one audit runs one folder (a stage file has one of its own)
        var folder = stages.Count > 0 ? stages[0].Folder : options.StageFolder;
        options = options with { StageFolder = folder };

        // first where each stored launch starts and ends, then every cell of every grid
        var prefixJobs = plans.SelectMany(p => Enumerable.Range(0, p.Launches.Length + 1)
            .Select(k => new TrialJob(p.Stage.Number, p.Draw, p.Launches[..k]))).ToList();
        var cellJobs = new List<TrialJob>();
        foreach (var p in plans)
            for (int i = 0; i < p.Launches.Length; i++)
                for (int w = 0; w < (p.Timed ? settings.Waits : 1); w++)
                    for (int h = 1; h <= StageSolver.MaxHold; h++)
                        cellJobs.Add(new TrialJob(p.Stage.Number, p.Draw, p.Launches[..i].Append(new Launch(w, h)).ToArray()));
        int total = prefixJobs.Count + cellJobs.Count;
        var prefixes = TrialWorkers.Run(prefixJobs, settings.Workers, options, d => progress?.Invoke(d, total));
        var cells = TrialWorkers.Run(cellJobs, settings.Workers, options, d => progress?.Invoke(prefixJobs.Count + d, total));
        progress?.Invoke(total, total);

        var grids = new Dictionary<StageRef, List<AuditGrid>>();
        int pi = 0, ci = 0;
        foreach (var p in plans)
        {
            var ends = prefixes[pi..(pi + p.Launches.Length + 1)];
            pi += p.Launches.Length + 1;
            var list = grids.TryGetValue(p.Stage, out var l) ? l : grids[p.Stage] = new List<AuditGrid>();
            for (int i = 0; i < p.Launches.Length; i++)
            {
                int waits = p.Timed ? settings.Waits : 1;
                var results = new TrialResult[waits, StageSolver.MaxHold];
                for (int w = 0; w < waits; w++)
                    for (int h = 0; h < StageSolver.MaxHold; h++) results[w, h] = cells[ci++];
                string? from = ends[i].Outcome == TrialOutcome.Resting ? ends[i].Place : null;
                string? target = i + 1 < p.Launches.Length && ends[i + 1].Outcome == TrialOutcome.Resting ? ends[i + 1].Place : null;
                list.Add(new AuditGrid(p.Stage.Number, p.Draw, i, p.Launches.Length, p.Launches[i], from, target, results));
            }
        }
        return stages.Select(s => new StageFindings(s, gimmicks[s], grids.TryGetValue(s, out var g) ? g : new List<AuditGrid>(),
            problems.TryGetValue(s, out var why) ? why : null)).ToList();
    }

    static string Cells(IEnumerable<(int Wait, int Hold)> cells, int shown = 4)
    {
        var list = cells.ToList();
        return list.Count + (list.Count == 0 ? "" : " (" + string.Join(", ", list.Take(shown).Select(c => new Launch(c.Wait, c.Hold).ToString())) + (list.Count > shown ? ", ..." : "") + ")");
    }

    /// <summary>One line per draw and launch: its window, the share of good tries, and anything wrong.</summary>
    public static void Print(StageFindings f, TextWriter o)
    {
        if (f.Problem is not null) o.WriteLine($"stage {f.Stage.Label}: {f.Problem}");
        foreach (var g in f.Grids)
        {
            var (holds, holdOpen, waits, waitOpen) = g.Window();
            var line = $"stage {f.Stage.Label,-3} {f.Gimmicks,-14} {g.Draw,-12} launch {g.Index + 1}/{g.LaunchCount} {g.Stored,-7}"
                + $" window hold {holds}{(holdOpen ? "+" : "")}" + (g.Waits > 1 ? $" wait {waits}{(waitOpen ? "+" : "")}" : "")
                + $"; {(g.IsLast ? "clears" : "goes on")} {g.GoodShare:P1} of tries";
            var notes = new List<string>();
            if (g.Narrowest == 0) notes.Add("THE STORED LAUNCH NO LONGER WORKS");
            if (g.Count(CellKind.Stuck) > 0) notes.Add("STUCK " + Cells(g.Where(CellKind.Stuck)));
            if (g.Count(CellKind.Moving) > 0) notes.Add("STILL MOVING " + Cells(g.Where(CellKind.Moving)));
            if (g.Count(CellKind.Unreached) > 0) notes.Add("UNREACHED " + Cells(g.Where(CellKind.Unreached)));
            var near = g.Where(CellKind.Cleared).Where(c => c.Hold >= NearFullFrom).ToList();
            if (near.Count > 0) notes.Add((f.Stage.Number >= JudgeChargeFrom ? "NEAR-FULL WINS " : "near-full wins ") + Cells(near));
            if (!g.IsLast && g.Count(CellKind.Cleared) > 0) notes.Add("clears at once " + Cells(g.Where(CellKind.Cleared)));
            var lucky = g.Lucky(LuckyDistance);
            if (lucky.Count > 0) notes.Add("lucky wins " + Cells(lucky));
            o.WriteLine(notes.Count == 0 ? line : line + "; " + string.Join("; ", notes));
        }
    }

    public static void PrintSummary(IReadOnlyList<StageFindings> findings, TextWriter o)
    {
        o.WriteLine();
        o.WriteLine("stage  gimmicks        narrowest  wins    verdict");
        foreach (var f in findings)
        {
            var why = new List<string>();
            if (f.Unreached) why.Add("stored solution fails");
            if (f.Stuck) why.Add("traps the ball");
            if (f.Moving) why.Add("ball still moving at the limit");
            if (f.NearFullWins.Any()) why.Add("a near-full charge wins");
            o.WriteLine($"{f.Stage.Label,5}  {f.Gimmicks,-14}  {f.Narrowest,9}  {f.WinShare,6:P1}  {(why.Count == 0 ? "ok" : "FAILS: " + string.Join(", ", why))}");
        }
    }
}
