/*
 * Measures the game's frame time, allocation, memory and start time against bare counterparts.
 * Without arguments, Run goes to Table, which starts this same program again once per part and
 * round, collects the figures and prints medians, ratios and goals. With a part's name, Run
 * measures that part in this process and writes its figures as one marked line of JSON. The two
 * sides meet only through the command line, that marked line and the bodies file, so a change to
 * one needs the matching change in the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tumblewick.Platform.Desktop;
using Tumblewick.Platform.Headless;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Time;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>What one part of the benchmark measured, in one process of its own.</summary>
public sealed record PartFigures(
    string Part, double UpdateP50, double UpdateP99, double DrawP50, double DrawP99, double FrameP50, double FrameP99,
    double AllocatedPerFrame, double LibraryAllocatedPerFrame, int FramesAllocating, int Measured, int Warmup, bool Settled,
    double FirstFrameMs, double PeakMegabytes, double CpuPercent);

/// <summary>
/// How much the game costs beside the least that could show its screen or move its bodies. Each
/// part runs in a process of its own (a process opens one window), started by this one: the game
/// in the window and headless, both played by <see cref="BenchPlayer"/>; a bare window clearing
/// a target of the phone's size and showing it in the same window; a bare physics world with the
/// stage's bodies. Each warms up until its figures settle, then measures. Run it under a virtual
/// display where there is none: xvfb-run -a -s "-screen 0 1280x1280x24" Tumblewick bench
/// </summary>
public static class Benchmark
{
    /// <summary>
    /// Child searches the output for this prefix, so other lines a part prints do no harm.
    /// </summary>
    const string FiguresMark = "bench-figures: ";
    /// <summary>
    /// At 60 frames a second, 600 window frames are 10 s of measuring.
    /// </summary>
    const int WindowFrames = 600, HeadlessFrames = 12000;
    /// <summary>A window that has not settled after 20 s of play is measured as it is (and said to be unsettled).</summary>
    const int WindowWarmupMax = 1200;
    /// <summary>Measured runs of each part: each figure is the median of these.</summary>
    const int Rounds = 3;
    /// <summary>Extra start-only runs of each part, so the time to the first frame is a median of five.</summary>
    const int StartRuns = 2;

    /// <summary>
    /// These names are also the argument given to a child, the cases in Run and the keys Print
    /// looks up, so a rename must reach all of them.
    /// </summary>
    public static readonly string[] Parts = { "window", "bare-window", "headless", "bare-world" };

    public static int Run(CommandLine options)
    {
        var args = options.VerbArguments;
        if (args.Count == 0) return Table(options);
        // The bodies file is read from args[1], so it has to come right after bare-world, with
        // start behind it.
        bool startOnly = args.Contains("start");
        var figures = args[0] switch
        {
            "window" => GameWindowPart(options, startOnly),
            "bare-window" => BareWindowPart(options, startOnly),
            "headless" => Headless(options, startOnly),
            "bare-world" when args.Count > 1 => BareWorldPart(args[1], startOnly),
            _ => null,
        };
        if (figures is null)
        {
            Console.Error.WriteLine($"bench: unknown part \"{string.Join(" ", args)}\"; parts are {string.Join(", ", Parts)} (bare-world FILE)");
            return 2;
        }
        // The default serializer writes no line breaks, which Child relies on because it parses a
        // single line.
        Console.WriteLine(FiguresMark + JsonSerializer.Serialize(figures));
        return 0;
    }

    // ---- the parts, each in its own process ----

    // Both windows present without waiting for the display, so a present measures work, not a
    // refresh; both are paced to 60 frames a second all the same.
    static DesktopOptions BareWindowOptions(CommandLine options) => new()
    {
        WindowWidth = options.WindowWidth,
        WindowHeight = options.WindowHeight,
        ScreenWidth = (int)options.Game.ScreenSize.X,
        ScreenHeight = (int)options.Game.ScreenSize.Y,
        VSync = false,
    };

    /// <summary>
    /// A start-only run asks the meter for 0 measured frames and is wanted just for its first frame
    /// time. The scene exists only once the window calls back, so the physics counter is attached
    /// there. A nonzero exit code gives null, and Run then returns 2.
    /// </summary>
    static PartFigures? GameWindowPart(CommandLine options, bool startOnly)
    {
        var meter = new FrameMeter(startOnly ? 0 : WindowFrames, maxWarmupFrames: WindowWarmupMax);
        int code = GameWindow.Run(options with { Game = options.Game with { LogToConsole = false } }, scene =>
        {
            meter.LibraryBytes = () => scene.Physics.LibraryAllocatedBytes;
            return new BenchPlayer(scene);
        }, meter, vsync: false);
        return code == 0 ? Figures("window", meter) : null;
    }

    /// <summary>
    /// Uses the same frame counts and warm-up limit as the game window, so the two rows can be
    /// compared.
    /// </summary>
    static PartFigures? BareWindowPart(CommandLine options, bool startOnly)
    {
        var meter = new FrameMeter(startOnly ? 0 : WindowFrames, maxWarmupFrames: WindowWarmupMax);
        using (var window = new BareWindow(BareWindowOptions(options), meter)) window.Run();
        return Figures("bare-window", meter);
    }

    static PartFigures Headless(CommandLine options, bool startOnly)
    {
        var meter = new FrameMeter(startOnly ? 0 : HeadlessFrames, minWarmupFrames: 1200, maxWarmupFrames: 12000);
        var scene = GameHost.CreateScene(options.Game with { LogToConsole = false }, out var log);
        meter.LibraryBytes = () => scene.Physics.LibraryAllocatedBytes;
        using (log)
        {
            var runner = new HeadlessRunner(new BenchPlayer(scene));
            // The test comes at the end so that at least one frame runs, even when no frames are
            // to be measured. EndUpdate is the boundary between update and draw time, so it must
            // stay between RunFrame and Draw.
            do
            {
                meter.BeginFrame();
                runner.RunFrame();
                meter.EndUpdate();
                runner.Draw(scene.ScreenSize);
                meter.EndFrame();
            } while (!meter.Done);
        }
        return Figures("headless", meter);
    }

    /// <summary>
    /// Steps copied bodies without the game around them, with the same meter settings as the
    /// headless game.
    /// </summary>
    static PartFigures BareWorldPart(string bodiesFile, bool startOnly)
    {
        var meter = new FrameMeter(startOnly ? 0 : HeadlessFrames, minWarmupFrames: 1200, maxWarmupFrames: 12000);
        var world = new BareWorld(JsonSerializer.Deserialize<List<BodyCopy>>(File.ReadAllText(bodiesFile))!);
        // all a bare world allocates is the physics library's own
        meter.LibraryBytes = GC.GetAllocatedBytesForCurrentThread;
        long frame = 0;
        do
        {
            meter.BeginFrame();
            // Launches when the key would be let go. Nothing happens for the first 150 frames; the
            // press at frame 150 is held for 35 frames, so the first launch is at frame 185.
            if (BenchPlayer.KeyAt(frame++) == false) world.Launch(BenchPlayer.BareLaunchSpeed);
            world.Step((float)GameClock.FixedStep);
            meter.EndUpdate();
            // Nothing is drawn, so frame time here is practically the update time.
            meter.EndFrame();
        } while (!meter.Done);
        return Figures("bare-world", meter);
    }

    static PartFigures Figures(string part, FrameMeter m) => new(
        part, m.UpdateMs(0.5), m.UpdateMs(0.99), m.DrawMs(0.5), m.DrawMs(0.99), m.FrameMs(0.5), m.FrameMs(0.99),
        m.AllocatedPerFrame, m.LibraryAllocatedPerFrame, m.FramesAllocating, m.MeasuredFrames, m.WarmupFrames, m.Settled,
        m.FirstFrameMs, PeakMegabytes(), m.CpuPercent);

    /// <summary>The most memory this process has held at once (VmHWM), in megabytes.</summary>
    static double PeakMegabytes()
    {
        try
        {
            // The kernel gives this value in kB: a line of "VmHWM: 204800 kB" becomes 200
            // megabytes.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        // Reached where /proc or the line is missing. It is the memory held now, not the peak, so
        // such figures may come out lower.
        return Environment.WorkingSet / (1024.0 * 1024);
    }

    // ---- the whole table, from child processes ----

    static int Table(CommandLine options)
    {
        var work = Path.Combine(Path.GetTempPath(), "tumblewick-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var bodies = Path.Combine(work, "bodies.json");
            // The stage is opened once and its bodies saved, so all bare-world runs start from the
            // same copy. The game is disposed before any child is started.
            using (var game = StageTrial.Open(BenchPlayer.Stage, options.Game with { DataFolder = null, LogToConsole = false }))
                File.WriteAllText(bodies, JsonSerializer.Serialize(BareWorld.Copy(game.Scene.Physics)));

            // Passed to all children, so that window size, screen size and seed are the same for
            // the parts being compared.
            var common = new List<string>
            {
                "--window", $"{options.WindowWidth}x{options.WindowHeight}",
                "--screen", $"{(int)options.Game.ScreenSize.X}x{(int)options.Game.ScreenSize.Y}",
                "--seed", options.Game.Seed.ToString(CultureInfo.InvariantCulture),
            };
            var runs = Parts.ToDictionary(p => p, _ => new List<PartFigures>());
            // Takes first frame times from measured and start-only runs alike: 3 + 2 gives five
            // per part when none fails.
            var starts = Parts.ToDictionary(p => p, _ => new List<double>());
            int run = 0;
            // Each part runs several times, the parts in turn, so a busy moment of the machine
            // falls on all of them alike; then start-only runs, for the time to the first frame.
            for (int round = 0; round < Rounds + StartRuns; round++)
                foreach (var part in Parts)
                {
                    // Rounds 0 to 2 measure and rounds 3 and 4 only start.
                    bool startOnly = round >= Rounds;
                    var extra = part == "bare-world" ? new[] { bodies } : Array.Empty<string>();
                    Console.Error.WriteLine($"bench: {(startOnly ? "starting" : "measuring")} {part} ({round + 1} of {Rounds + StartRuns}) ...");
                    // A failed child is left out and the medians come from the runs that remain.
                    // The run number still goes up, so the next child gets a data folder of its
                    // own.
                    if (Child(work, run++, part, extra, common, startOnly) is not { } f) continue;
                    if (!startOnly) runs[part].Add(f);
                    starts[part].Add(f.FirstFrameMs);
                }
            var results = runs.ToDictionary(p => p.Key, p => Combine(p.Value));
            Print(results, starts.ToDictionary(p => p.Key, p => Median(p.Value)));
            // The exit code is 1 when some part has no measured run at all; a missed goal does not
            // change it.
            return results.Values.Any(r => r is null) ? 1 : 0;
        }
        finally
        {
            // A folder that cannot be deleted must not replace the result, or an earlier
            // exception, with its own error.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    static PartFigures? Child(string work, int run, string part, string[] extra, List<string> common, bool startOnly)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        // When the program was started through the dotnet host, the process path is the host,
        // which needs the assembly as its first argument. Otherwise the executable is started
        // directly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Benchmark).Assembly.Location);
        start.FileName = self;
        start.ArgumentList.Add("bench");
        start.ArgumentList.Add(part);
        foreach (var a in extra) start.ArgumentList.Add(a);
        if (startOnly) start.ArgumentList.Add("start");
        foreach (var a in common) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(Path.Combine(work, $"data-{run}"));
        using var child = Process.Start(start)!;
        // Both pipes must be drained at once. If standard error were left until later, a child
        // that filled its pipe would block, and ReadToEnd below would wait for it forever.
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(FiguresMark, StringComparison.Ordinal))
                return JsonSerializer.Deserialize<PartFigures>(line[FiguresMark.Length..]);
        // Without a marked line the run counts as failed whatever its exit code, and the child's
        // own output is shown to explain it.
        Console.Error.WriteLine($"bench: {part} gave no figures (exit code {child.ExitCode}): {errors.Result.Trim()} {output.Trim()}");
        return null;
    }

    /// <summary>The runs of one part as one: the median of each figure, and allocation as the most any run saw.</summary>
    static PartFigures? Combine(List<PartFigures> runs)
    {
        if (runs.Count == 0) return null;
        double M(Func<PartFigures, double> figure) => Median(runs.Select(figure).ToList());
        // Medians are taken figure by figure, so one row can mix values from different runs.
        // Allocating frames are summed rather than averaged, so a single one in any run still
        // shows, and one unsettled run marks the whole part unsettled.
        return new PartFigures(runs[0].Part,
            M(f => f.UpdateP50), M(f => f.UpdateP99), M(f => f.DrawP50), M(f => f.DrawP99), M(f => f.FrameP50), M(f => f.FrameP99),
            runs.Max(f => f.AllocatedPerFrame), M(f => f.LibraryAllocatedPerFrame), runs.Sum(f => f.FramesAllocating),
            runs.Sum(f => f.Measured), (int)M(f => f.Warmup), runs.All(f => f.Settled),
            M(f => f.FirstFrameMs), M(f => f.PeakMegabytes), M(f => f.CpuPercent));
    }

    static double Median(List<double> values)
    {
        // NaN stands for no data; X prints it as a dash.
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        // With an even count this is the upper of the two middle values: 1, 2, 3, 4 gives 3. That
        // happens when a run has failed.
        return sorted[sorted.Count / 2];
    }

    // ---- printing ----

    static void Print(Dictionary<string, PartFigures?> r, Dictionary<string, double> firstFrame)
    {
        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("                     update ms        draw ms          frame ms         alloc B/frame     first     peak     cpu");
        Console.WriteLine("                     p50      p99     p50      p99     p50      p99     game   physics    frame ms  MB       %");
        // The first frame time is passed in separately because it also covers the start-only runs,
        // which f does not.
        void Row(string name, PartFigures? f, double first)
        {
            if (f is null) { Console.WriteLine($"{name,-20} (no figures)"); return; }
            Console.WriteLine(string.Create(ic,
                $"{name,-20} {f.UpdateP50,7:F3}  {f.UpdateP99,7:F3} {f.DrawP50,7:F3}  {f.DrawP99,7:F3} {f.FrameP50,7:F3}  {f.FrameP99,7:F3} {f.AllocatedPerFrame,6:F0} {f.LibraryAllocatedPerFrame,8:F0}  {first,9:F0}  {f.PeakMegabytes,7:F1} {f.CpuPercent,6:F0}"));
        }
        // Dividing 3 by 2 gives "1.50x". A zero or NaN divisor gives a dash, since a comparison
        // with NaN is false.
        string X(double a, double b) => b > 0 && !double.IsNaN(a) ? string.Create(ic, $"{a / b:F2}x") : "-";
        // Prints no line if either side lacks figures. The two allocation columns are left blank
        // but keep their width, so the later ones stay under their headings.
        void Ratio(string name, PartFigures? a, PartFigures? b, double firstA, double firstB)
        {
            if (a is null || b is null) return;
            Console.WriteLine($"{name,-20} {X(a.UpdateP50, b.UpdateP50),7}  {X(a.UpdateP99, b.UpdateP99),7} {X(a.DrawP50, b.DrawP50),7}  {X(a.DrawP99, b.DrawP99),7} {X(a.FrameP50, b.FrameP50),7}  {X(a.FrameP99, b.FrameP99),7} {"",6} {"",8}  {X(firstA, firstB),9}  {X(a.PeakMegabytes, b.PeakMegabytes),7}");
        }
        Row("game window", r["window"], firstFrame["window"]);
        Row("bare window", r["bare-window"], firstFrame["bare-window"]);
        Ratio("  game / bare", r["window"], r["bare-window"], firstFrame["window"], firstFrame["bare-window"]);
        Row("game headless", r["headless"], firstFrame["headless"]);
        Row("bare world", r["bare-world"], firstFrame["bare-world"]);
        Ratio("  game / bare", r["headless"], r["bare-world"], firstFrame["headless"], firstFrame["bare-world"]);
        Console.WriteLine();
        foreach (var f in r.Values)
            if (f is not null)
                Console.WriteLine(string.Create(ic,
                    $"{f.Part}: {Rounds} runs, {f.Measured} frames measured in all, each run after about {f.Warmup} of warm-up ({(f.Settled ? "all settled" : "not all settled")}); {f.FramesAllocating} frames allocated"));
        Console.WriteLine("Each figure is the median of the runs (allocation: the most any run saw). Frame = update + draw;");
        Console.WriteLine("the window's draw includes the present (vsync off, paced at 60 a second).");
        Console.WriteLine("Alloc is what the main thread allocated per frame: by the game, and inside the physics library's world");
        Console.WriteLine("steps (its own garbage while bodies move, as in the bare world). First frame is from process start,");
        Console.WriteLine("median of five runs. Cpu is the whole process (the GL driver's threads too) over the measured frames.");

        // The goals compare parts with each other, so they are judged only when all four have
        // figures.
        if (r["window"] is { } w && r["bare-window"] is { } bw && r["headless"] is { } h && r["bare-world"] is { } bb)
        {
            Console.WriteLine();
            // The limit of 0 is held against the allocating frames of all the runs together, so
            // one such frame misses the goal.
            Goal("no allocation per frame in steady play (window)", w.FramesAllocating, 0,
                string.Create(ic, $"{w.AllocatedPerFrame:F1} B/frame, {w.FramesAllocating} of {w.Measured} frames allocated"));
            Goal("no allocation per frame in steady play (headless)", h.FramesAllocating, 0,
                string.Create(ic, $"{h.AllocatedPerFrame:F1} B/frame, {h.FramesAllocating} of {h.Measured} frames allocated"));
            Goal("window frame within 1.3x the bare window's (p50)", w.FrameP50 / bw.FrameP50, 1.3);
            Goal("window frame within 1.3x the bare window's (p99)", w.FrameP99 / bw.FrameP99, 1.3);
            // The headless frame includes the game's drawing, while the bare one is a physics step
            // alone.
            Goal("headless frame within 1.3x the bare step (p99)", h.FrameP99 / bb.FrameP99, 1.3);
            Goal("first frame within 1.3x the bare window's", firstFrame["window"] / firstFrame["bare-window"], 1.3);
            Goal("peak memory within 1.1x the bare window's", w.PeakMegabytes / bw.PeakMegabytes, 1.1);
        }
    }

    static void Goal(string what, double value, double limit, string? shown = null)
    {
        // A value equal to the limit is met. NaN fails the comparison, so a figure that could not
        // be worked out counts as missed.
        bool met = value <= limit;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(met ? "met    " : "MISSED ")} {what}: {shown ?? $"{value:F2}x"}"));
    }
}
