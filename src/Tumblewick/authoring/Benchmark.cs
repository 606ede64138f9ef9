using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tumblewick.Platform.Desktop;
using Tumblewick.Platform.Headless;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Play;
using Tumblewick.Setup;

namespace Tumblewick.Authoring;

/// <summary>One launch the game gave its ball, for the bare world to give its copy: which hold, how many frames after the release, the impulse.</summary>
public sealed record BareLaunch(int Hold, int Delay, float X, float Y);

/// <summary>A bare world's bodies and launches, written by the benchmark for a part run in another process.</summary>
public sealed record BareWorldFile(List<BodyCopy> Bodies, List<BareLaunch> Launches);

/// <summary>
/// How much the game costs beside the least that could show its screen or move its bodies. Each
/// part runs in a process of its own (a process opens one window), started by this one, in
/// interleaved rounds: the game in the window playing stage 2, the game in the window paused on
/// its settings (opened by mouse, so nothing moves; and by keys, so the focus ring breathes), a bare window that fills the same letterbox at the window's pixels with one
/// quad and presents it the same way; headless, the game playing stage 2 beside a bare physics
/// world with the same bodies, the same gravity, damping and masses and the same launches, and
/// the same again with 1, 50, 250 and 1000 loose boxes at rest. Each warms up until its figures
/// settle, then measures. Run it under a virtual display where there is none:
/// xvfb-run -a -s "-screen 0 1280x1280x24" Tumblewick bench
/// </summary>
public static class Benchmark
{
    const string FiguresMark = "bench-figures: ";
    // a figure a part does not have (a window's draw walk) is not a number
    static readonly JsonSerializerOptions Json = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };
    const int WindowFrames = 600;
    /// <summary>A window that has not settled after 20 s of play is measured as it is (and said to be unsettled).</summary>
    const int WindowWarmupMax = 1200;
    /// <summary>Measured runs of each part: each figure is the median of these.</summary>
    const int Rounds = 3;
    /// <summary>Extra start-only runs of the windows, so the time to the first frame is a median of five.</summary>
    const int StartRuns = 2;
    /// <summary>Frames the headless draw walk is timed over, after the measured stretch.</summary>
    const int DrawWalks = 600;

    /// <summary>Loose boxes beside the stage in the headless size sweep; 0 is the stage alone.</summary>
    public static readonly int[] Sweep = { 0, 1, 50, 250, 1000 };

    public static readonly string[] Parts = { "window", "window-paused", "window-paused-keys", "bare-window", "headless [BOXES]", "bare-world FILE" };

    public static int Run(CommandLine options)
    {
        var args = options.VerbArguments;
        if (args.Count == 0) return Table(options, windows: true);
        if (args[0] == "sweep") return Table(options, windows: false);
        if (args[0] == "looks") return Looks(options, args.Count > 1 ? args[1] : "");
        bool startOnly = args.Contains("start");
        int boxes = args.Count > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 0;
        var figures = args[0] switch
        {
            "window" => GameWindowPart(options, startOnly, BenchPlayer.Pause.No),
            "window-paused" => GameWindowPart(options, startOnly, BenchPlayer.Pause.ByMouse),
            "window-paused-keys" => GameWindowPart(options, startOnly, BenchPlayer.Pause.ByKeys),
            "bare-window" => BareWindowPart(options, startOnly),
            "headless" => Headless(options, boxes, startOnly),
            "bare-world" when args.Count > 1 => BareWorldPart(args[1], startOnly),
            _ => null,
        };
        if (figures is null)
        {
            Console.Error.WriteLine($"bench: unknown part \"{string.Join(" ", args)}\"; parts are {string.Join(", ", Parts)}");
            return 2;
        }
        Console.WriteLine(FiguresMark + JsonSerializer.Serialize(figures, Json));
        return 0;
    }

    // ---- the parts, each in its own process ----

    static FrameMeter WindowMeter(bool startOnly) => new(startOnly ? 0 : WindowFrames, maxWarmupFrames: WindowWarmupMax);

    // Headless frames are short: more of them, fewer where a frame holds a thousand bodies.
    static FrameMeter HeadlessMeter(bool startOnly, int boxes) =>
        new(startOnly ? 0 : boxes >= 1000 ? 1500 : boxes >= 250 ? 3000 : 12000, minWarmupFrames: 1200, maxWarmupFrames: 6000);

    static PartFigures? GameWindowPart(CommandLine options, bool startOnly, BenchPlayer.Pause pauses)
    {
        var meter = WindowMeter(startOnly);
        int code = GameWindow.Run(options with { Game = options.Game with { LogToConsole = false } }, scene =>
        {
            meter.LibraryBytes = () => scene.Physics.LibraryAllocatedBytes;
            return new BenchPlayer(scene, pauses);
        }, meter, vsync: false);
        string part = pauses switch { BenchPlayer.Pause.ByMouse => "window-paused", BenchPlayer.Pause.ByKeys => "window-paused-keys", _ => "window" };
        return code == 0 ? PartFigures.Of(part, meter) : null;
    }

    // The bare window presents without waiting for the display, as the game's window in the benchmark does.
    static PartFigures BareWindowPart(CommandLine options, bool startOnly)
    {
        var meter = WindowMeter(startOnly);
        using (var window = new BareWindow(new DesktopOptions
        {
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            ScreenWidth = (int)options.Game.ScreenSize.X,
            ScreenHeight = (int)options.Game.ScreenSize.Y,
            VSync = false,
        }, meter)) window.Run();
        return PartFigures.Of("bare-window", meter);
    }

    /// <summary>
    /// The game headless: a frame is what the headless host runs (it draws only when asked). The
    /// draw walk, for a caller that does ask, is timed apart after the measured stretch.
    /// </summary>
    static PartFigures Headless(CommandLine options, int boxes, bool startOnly)
    {
        var meter = HeadlessMeter(startOnly, boxes);
        var scene = GameHost.CreateScene(options.Game with { LogToConsole = false }, out var log);
        meter.LibraryBytes = () => scene.Physics.LibraryAllocatedBytes;
        var walks = new long[DrawWalks];
        using (log)
        {
            var runner = new HeadlessRunner(new BenchPlayer(scene, looseBoxes: boxes));
            do
            {
                meter.BeginFrame();
                runner.RunFrame();
                meter.EndUpdate();
                meter.EndFrame();
            } while (!meter.Done);
            for (int i = 0; i < walks.Length; i++)
            {
                runner.RunFrame();
                long at = Stopwatch.GetTimestamp();
                runner.Draw(scene.ScreenSize);
                walks[i] = Stopwatch.GetTimestamp() - at;
            }
        }
        Array.Sort(walks);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        return PartFigures.Of($"headless-{boxes}", meter, scene.Physics.NativeWorld.BodyList.Count) with
        {
            DrawWalkP50 = Ms(walks[walks.Length / 2]), DrawWalkP99 = Ms(walks[(int)(walks.Length * 0.99)]),
        };
    }

    static PartFigures BareWorldPart(string file, bool startOnly)
    {
        var copy = JsonSerializer.Deserialize<BareWorldFile>(File.ReadAllText(file))!;
        int boxes = copy.Bodies.Count(b => b.Kind == "Dynamic" && !b.Launched);
        var meter = HeadlessMeter(startOnly, boxes);
        var world = new BareWorld(copy.Bodies);
        // all a bare world allocates is the physics library's own
        meter.LibraryBytes = GC.GetAllocatedBytesForCurrentThread;
        long frame = 0;
        do
        {
            meter.BeginFrame();
            foreach (var launch in copy.Launches)
            {
                long released = frame - launch.Delay;
                if (BenchPlayer.KeyAt(released) == false && (released / BenchPlayer.LaunchEvery) % BenchPlayer.Holds.Length == launch.Hold)
                    world.Launch(launch.X, launch.Y);
            }
            frame++;
            world.Step((float)GameClock.FixedStep);
            meter.EndUpdate();
            meter.EndFrame();
        } while (!meter.Done);
        return PartFigures.Of(Path.GetFileNameWithoutExtension(file), meter, world.Bodies);
    }

    // ---- the look check ----

    /// <summary>
    /// Plays in the window (touring stages with launches, or paused on the settings) and every few
    /// frames compares what the window shows with the frame drawn whole the old way: 0 when every
    /// check found the same bytes, 1 when one differed (the first such pair is kept as PNGs).
    /// </summary>
    static int Looks(CommandLine options, string how)
    {
        if (how is not ("play" or "paused"))
        {
            Console.Error.WriteLine("usage: Tumblewick bench looks play|paused [--frames N]");
            return 2;
        }
        var looks = new LookCheck { Every = 3, Folder = Path.Combine(options.Game.DataFolder ?? Path.GetTempPath(), "looks") };
        int code = GameWindow.Run(options with { ExitAfterFrames = options.ExitAfterFrames ?? 1200, Game = options.Game with { LogToConsole = false } },
            scene => new BenchPlayer(scene, how == "paused" ? BenchPlayer.Pause.ByKeys : BenchPlayer.Pause.No, tours: how == "play"), vsync: false, looks: looks);
        Console.WriteLine($"looks ({how}): {looks.Checked} frames checked, {looks.Differing} differed by more than {looks.Tolerance} levels; the most: {looks.Worst} at frame {looks.WorstFrame}" +
            (looks.Differing > 0 ? $"; the first pair that differed is in {looks.Folder}" : ""));
        return code != 0 ? code : looks.Differing > 0 ? 1 : 0;
    }

    // ---- what the bare world copies ----

    /// <summary>
    /// The game's bodies as the benchmark's player starts (the stage and the loose boxes), and the
    /// launches it gives its ball: the game is played headless through one launch of each hold,
    /// and each launch's impulse and its frame after the release are written down.
    /// </summary>
    static BareWorldFile CopyWorld(CommandLine options, int boxes)
    {
        using var game = HeadlessGame.Start(options.Game with { LogToConsole = false, DataFolder = null });
        var scene = game.Scene;
        {
            var player = new BenchPlayer(scene, looseBoxes: boxes);
            var ballObject = GameManager.Instance!._lst_Pool[0];
            var bodies = BareWorld.Copy(scene.Physics, ballObject.Get<Body2D>());
            var ball = ballObject.Get<SCR_ball>()!;
            var runner = new HeadlessRunner(player);
            var launches = new List<BareLaunch>();
            var last = ball.LastImpulse;
            long released = -1;
            for (long f = 0; f < BenchPlayer.LaunchEvery * (BenchPlayer.Holds.Length + 1); f++)
            {
                if (BenchPlayer.KeyAt(f) == false) released = f;
                runner.RunFrame();
                if (ball.LastImpulse == last) continue;
                last = ball.LastImpulse;
                if (released >= 0)
                    launches.Add(new BareLaunch((int)(released / BenchPlayer.LaunchEvery % BenchPlayer.Holds.Length), (int)(f - released), last.X, last.Y));
            }
            return new BareWorldFile(bodies, launches);
        }
    }

    // ---- the whole table, from child processes ----

    /// <param name="windows">False measures the headless parts alone (no display needed).</param>
    static int Table(CommandLine options, bool windows)
    {
        var work = Path.Combine(Path.GetTempPath(), "tumblewick-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var parts = windows ? new List<string[]> { new[] { "window" }, new[] { "window-paused" }, new[] { "window-paused-keys" }, new[] { "bare-window" } } : new List<string[]>();
            // each bare world's copy is written out again just before its run: a busy shared
            // machine's clean-up of temporary folders must not leave a part without its bodies
            var worlds = new Dictionary<string, string>();
            foreach (int boxes in Sweep)
            {
                var file = Path.Combine(work, $"bare-world-{boxes}.json");
                worlds[file] = JsonSerializer.Serialize(CopyWorld(options, boxes));
                parts.Add(new[] { "headless", boxes.ToString(CultureInfo.InvariantCulture) });
                parts.Add(new[] { "bare-world", file });
            }
            var common = new List<string>
            {
                "--window", $"{options.WindowWidth}x{options.WindowHeight}",
                "--screen", $"{(int)options.Game.ScreenSize.X}x{(int)options.Game.ScreenSize.Y}",
                "--seed", options.Game.Seed.ToString(CultureInfo.InvariantCulture),
            };
            var runs = new Dictionary<string, List<PartFigures>>();
            var starts = new Dictionary<string, List<double>>();
            int run = 0;
            string loadBefore = Load();
            // Each part runs several times, the parts in turn, so a busy moment of the machine
            // falls on all of them alike; then start-only runs of the windows, for the first frame.
            for (int round = 0; round < Rounds + StartRuns; round++)
                foreach (var part in parts)
                {
                    bool startOnly = round >= Rounds;
                    if (startOnly && !part[0].Contains("window")) continue;
                    Console.Error.WriteLine($"bench: {(startOnly ? "starting" : "measuring")} {string.Join(" ", part.Select(Path.GetFileName))} ({round + 1} of {Rounds + StartRuns}) ...");
                    Directory.CreateDirectory(work);
                    if (part.Length > 1 && worlds.TryGetValue(part[1], out var world)) File.WriteAllText(part[1], world);
                    if (Child(work, run++, part, common, startOnly) is not { } f) continue;
                    if (!startOnly) (runs.TryGetValue(f.Part, out var l) ? l : runs[f.Part] = new()).Add(f);
                    (starts.TryGetValue(f.Part, out var s) ? s : starts[f.Part] = new()).Add(f.FirstFrameMs);
                }
            var results = runs.ToDictionary(p => p.Key, p => PartFigures.Combine(p.Value)!);
            var firstFrames = starts.ToDictionary(p => p.Key, p => PartFigures.Median(p.Value));
            BenchTable.Print(results, firstFrames, Rounds, $"load average before: {loadBefore}; after: {Load()}; {Environment.ProcessorCount} cores");
            return results.Count == parts.Count ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The machine's load averages, for the reader to judge the figures by.</summary>
    static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    static PartFigures? Child(string work, int run, string[] part, List<string> common, bool startOnly)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Benchmark).Assembly.Location);
        start.FileName = self;
        start.ArgumentList.Add("bench");
        foreach (var a in part) start.ArgumentList.Add(a);
        if (startOnly) start.ArgumentList.Add("start");
        foreach (var a in common) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(Path.Combine(work, $"data-{run}"));
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(FiguresMark, StringComparison.Ordinal))
                return JsonSerializer.Deserialize<PartFigures>(line[FiguresMark.Length..], Json);
        Console.Error.WriteLine($"bench: {string.Join(" ", part)} gave no figures (exit code {child.ExitCode}): {errors.Result.Trim()} {output.Trim()}");
        return null;
    }
}
