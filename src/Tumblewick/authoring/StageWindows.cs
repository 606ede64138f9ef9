using System.Text.RegularExpressions;
using Tumblewick.Platform.Templates;
using Tumblewick.Play.Hints;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>
/// Measures the hint bands of stages from their stored solutions and writes them beside the
/// stage files ("windows/map_N.json"): for every draw and every stored launch, where the ball
/// rests before it, the run of holds around the stored hold that still clear the stage (the
/// stored launches after it played as stored), and where something moves by itself the run of
/// waits around the stored wait. The in-game hint shows these bands; <see cref="Problems"/> tells
/// when a band no longer fits its stage.
/// </summary>
public static class StageWindows
{
    public const string Command = "dotnet run --project src/Tumblewick -c Release -- windows";

    /// <summary>The "windows" verb: measures and writes the bands of a range of stages (all shipped ones by default).</summary>
    public static int Run(IReadOnlyList<string> args, GameOptions options)
    {
        options = options with { DataFolder = null, LogToConsole = false };
        var (first, last) = (1, GameSceneBuilder.MaxStage - 1);
        foreach (var a in args)
        {
            var m = Regex.Match(a, @"^(\d+)(?:-(\d+))?$");
            if (m.Success) (first, last) = (int.Parse(m.Groups[1].Value), m.Groups[2].Success ? int.Parse(m.Groups[2].Value) : int.Parse(m.Groups[1].Value));
            else { Console.Error.WriteLine($"windows wants a stage number or a range such as 1-40, not \"{a}\""); return 2; }
        }
        // the shipped stages are measured and written in the source tree, so the bands are committed with them
        var folder = options.StageFolder ?? SourceStageFolder();
        if (folder is null) { Console.Error.WriteLine("windows cannot find the stage folder of the source tree; give it with --stages DIR"); return 2; }
        options = options with { StageFolder = folder };
        Console.WriteLine($"measuring the hint bands of stages {first}-{last} in {folder}");
        var lib = new TemplateLibrary(GameHost.ContentRoot, folder, new Platform.Log.GameLog(null, false));
        int failed = 0;
        var stages = Enumerable.Range(first, last - first + 1).ToList();
        var results = new StageBands?[stages.Count];
        // one stage after another: the physics library keeps scratch values in static fields, so two
        // worlds stepped on two threads of one process can spoil each other's steps
        for (int i = 0; i < stages.Count; i++)
        {
            results[i] = Measure(stages[i], options, lib, out var why);
            if (results[i] is { } b) Console.WriteLine($"{stages[i],5}  {Describe(b)}");
            else { Console.WriteLine($"{stages[i],5}  no bands: {why}"); failed++; }
        }
        for (int i = 0; i < stages.Count; i++)
        {
            if (results[i] is not { } b) continue;
            var file = StageBands.FileBeside(lib.FileFor(Play.StageManager.TemplatePrefix + stages[i]));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, b.ToJson() + "\n");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>src/Tumblewick/Content/Stage, found from the program's folder (bin/CONFIG/FRAMEWORK) or the working folder.</summary>
    static string? SourceStageFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                foreach (var candidate in new[] { Path.Combine(d.FullName, "Content", "Stage"), Path.Combine(d.FullName, "src", "Tumblewick", "Content", "Stage") })
                    if (File.Exists(Path.Combine(candidate, "map_1.json")) && !candidate.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
                        return candidate;
        return null;
    }

    static string Describe(StageBands b) => string.Join("; ", b.Draws.Select(d =>
        (d.Swing.Length > 0 ? $"swing {string.Join(",", d.Swing)} " : "") + (d.Phase != 0 ? $"phase {d.Phase} " : "")
        + string.Join(" ", d.Launches.Select(l => $"[{l.HoldFrom}-{l.HoldTo}" + (l.Timed ? $" @{l.WaitFrom}-{l.WaitTo}" : "") + "]"))));

    /// <summary>The stored solution of a stage template, or null when it has none.</summary>
    public static StageSolution? StoredSolution(Template template)
    {
        var entry = template.Root.Components.FirstOrDefault(c => c.Type == nameof(StageSolution));
        return entry is null ? null : (StageSolution)FieldBinder.Create(entry, new List<FieldBinder.Reference>(), template.Path);
    }

    /// <summary>Measures the bands of one stage from its stored solution, or says why it cannot.</summary>
    public static StageBands? Measure(int stage, GameOptions options, TemplateLibrary lib, out string why)
    {
        why = "";
        var path = Play.StageManager.TemplatePrefix + stage;
        var template = lib.Load(path);
        if (template is null) { why = "the stage cannot be read"; return null; }
        if (StoredSolution(template) is not { } solution) { why = "the stage stores no solution"; return null; }
        bool timed = StageDraw.IsTimed(template);
        var draws = new List<DrawBands>();
        foreach (var draw in StageDraw.AllFor(template))
        {
            if (solution.For(draw) is not { } plan) { why = $"no stored solution for the draw {draw}"; return null; }
            var launches = new List<LaunchBand>();
            for (int k = 0; k < plan.Length; k++)
            {
                var before = StageTrial.Play(stage, plan[..k], options, draw);
                if (before.Outcome != TrialOutcome.Resting || before.Place is not { } place)
                {
                    why = $"draw {draw}: the stored launches before launch {k + 1} end {before.Outcome}";
                    return null;
                }
                bool Clears(int wait, int hold) =>
                    StageTrial.Play(stage, plan[..k].Append(new Launch(wait, hold)).Concat(plan[(k + 1)..]).ToArray(), options, draw).Outcome == TrialOutcome.Cleared;
                var stored = plan[k];
                if (!Clears(stored.Wait, stored.Hold)) { why = $"draw {draw}: the stored solution does not clear the stage"; return null; }
                var (h0, h1) = Run(stored.Hold, 1, BandLimits.MaxHold, h => Clears(stored.Wait, h));
                int w0 = -1, w1 = -1;
                if (timed) (w0, w1) = Run(stored.Wait, 0, BandLimits.MaxWait, w => Clears(w, stored.Hold));
                // a try's clock starts again at the build and runs a step a frame, so its frames
                // are the steps since the build, the count the hint keeps time by
                launches.Add(new LaunchBand(place, stored.Wait, stored.Hold, h0, h1, w0, w1, (int)before.Frames));
            }
            draws.Add(new DrawBands(draw.Swing, draw.Phase, launches.ToArray()));
        }
        return new StageBands(stage, StageBands.Fingerprint(File.ReadAllText(lib.FileFor(path))), timed, draws.ToArray());
    }

    /// <summary>The run of values around a good one that are good too.</summary>
    static (int From, int To) Run(int at, int min, int max, Func<int, bool> good)
    {
        int from = at, to = at;
        while (from > min && good(from - 1)) from--;
        while (to < max && good(to + 1)) to++;
        return (from, to);
    }

    /// <summary>
    /// What is wrong with the stored bands of a stage: none at all, measured on another version of
    /// the stage file, or a stored launch that lies outside its band or is not the one measured.
    /// Empty when the bands fit the stage.
    /// </summary>
    public static List<string> Problems(int stage, string stageFile, Template template)
    {
        var problems = new List<string>();
        var again = $"measure them again with `{Command} {stage}`";
        var file = StageBands.FileBeside(stageFile);
        if (!File.Exists(file)) { problems.Add($"stage {stage} has no hint bands ({file}); {again}"); return problems; }
        StageBands? bands;
        try { bands = StageBands.Parse(File.ReadAllText(file)); }
        catch (System.Text.Json.JsonException e) { problems.Add($"stage {stage}: {file} cannot be read ({e.Message}); {again}"); return problems; }
        if (bands is null) { problems.Add($"stage {stage}: {file} is empty; {again}"); return problems; }
        if (bands.Source != StageBands.Fingerprint(File.ReadAllText(stageFile)))
            problems.Add($"stage {stage}: its hint bands were measured on another version of {Path.GetFileName(stageFile)}; {again}");
        var solution = StoredSolution(template);
        foreach (var draw in StageDraw.AllFor(template))
        {
            var plan = solution?.For(draw);
            var entry = bands.Draws.FirstOrDefault(d => d.Swing.SequenceEqual(draw.Swing) && d.Phase == draw.Phase);
            if (plan is null || entry is null) { problems.Add($"stage {stage}, draw {draw}: no band for the stored solution; {again}"); continue; }
            if (entry.Launches.Length != plan.Length) { problems.Add($"stage {stage}, draw {draw}: the bands are for {entry.Launches.Length} launches, the stored solution has {plan.Length}; {again}"); continue; }
            for (int k = 0; k < plan.Length; k++)
            {
                var b = entry.Launches[k];
                bool holdIn = plan[k].Hold >= b.HoldFrom && plan[k].Hold <= b.HoldTo;
                bool waitIn = !b.Timed || (plan[k].Wait >= b.WaitFrom && plan[k].Wait <= b.WaitTo);
                if (!holdIn || !waitIn || plan[k].Hold != b.Hold || plan[k].Wait != b.Wait)
                    problems.Add($"stage {stage}, draw {draw}: the stored launch {k + 1} ({plan[k]}) lies outside its stored band (holds {b.HoldFrom}-{b.HoldTo}"
                        + (b.Timed ? $", waits {b.WaitFrom}-{b.WaitTo}" : "") + $", measured at {new Launch(b.Wait, b.Hold)}); {again}");
            }
        }
        return problems;
    }
}
