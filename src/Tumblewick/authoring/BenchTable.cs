/*
 * Writes the benchmark's report to the console from figures already combined over the runs. Print
 * looks parts up by name, so the names here must match those Benchmark gives its parts, such as
 * "window" or "headless-50". It writes the window rows, the headless rows, the notes and then the
 * goals, each judged by Goal. A part without figures gets a row saying so, and the ratios and
 * goals that need it are left out. Nothing is returned, so a missed goal shows only in the text.
 */
using System.Globalization;

namespace Tumblewick.Authoring;

/// <summary>The benchmark's figures as a table, the ratios to the bare baselines, and the goals met or missed.</summary>
static class BenchTable
{
    /// <summary>
    /// Keeps the decimal point a dot whatever the machine's locale.
    /// </summary>
    static readonly CultureInfo Ic = CultureInfo.InvariantCulture;

    /// <summary>
    /// First-frame times come apart from the other figures because the start-only runs add to them
    /// alone: their medians cover more runs than the rest of a row.
    /// </summary>
    public static void Print(Dictionary<string, PartFigures> r, Dictionary<string, double> firstFrame, int rounds, string load)
    {
        PartFigures? Get(string part) => r.TryGetValue(part, out var f) ? f : null;
        // A missing time becomes NaN, which X shows as "-" and Goal counts as missed.
        double First(string part) => firstFrame.TryGetValue(part, out var v) ? v : double.NaN;
        // A ratio needs a baseline above zero and two real numbers: 3.0 against 2.0 gives "1.50x",
        // 3.0 against 0 gives "-".
        string X(double a, double b) => b > 0 && !double.IsNaN(a) && !double.IsNaN(b) ? string.Create(Ic, $"{a / b:F2}x") : "-";

        var play = Get("window");
        var paused = Get("window-paused");
        var pausedKeys = Get("window-paused-keys");
        var bare = Get("bare-window");
        Console.WriteLine();
        // A sweep of the headless parts alone has no such key, so the whole window table is
        // skipped; one window part with figures is enough to print it.
        if (r.Keys.Any(k => k.Contains("window")))
        {
        Console.WriteLine("window (ms)          cpu/frame   work p50   p99   present p50   p99   frame p50   p99   drawn   alloc game  physics   first frame  peak MB");
        // The widths after the commas follow the header text above, so a changed column must be
        // changed in the header, here and in WindowRatio.
        void WindowRow(string name, PartFigures? f)
        {
            if (f is null) { Console.WriteLine($"{name,-20} (no figures)"); return; }
            Console.WriteLine(string.Create(Ic,
                $"{name,-20} {f.CpuMsPerFrame,9:F2} {f.WorkP50,10:F3} {f.WorkP99,6:F3} {f.PresentP50,13:F3} {f.PresentP99,5:F3} {f.FrameP50,11:F3} {f.FrameP99,5:F3} {f.Drawn,7} {f.AllocatedPerFrame,10:F1} {f.LibraryAllocatedPerFrame,8:F0} {First(f.Part),13:F0} {f.PeakMegabytes,8:F1}"));
        }
        void WindowRatio(string name, PartFigures? a, PartFigures? b)
        {
            if (a is null || b is null) return;
            // The empty cells stand under drawn and the two allocation columns, which have no
            // ratio here, and keep the later ratios under their headings.
            Console.WriteLine($"{name,-20} {X(a.CpuMsPerFrame, b.CpuMsPerFrame),9} {X(a.WorkP50, b.WorkP50),10} {X(a.WorkP99, b.WorkP99),6} {X(a.PresentP50, b.PresentP50),13} {X(a.PresentP99, b.PresentP99),5} {X(a.FrameP50, b.FrameP50),11} {X(a.FrameP99, b.FrameP99),5} {"",7} {"",10} {"",8} {X(First(a.Part), First(b.Part)),13} {X(a.PeakMegabytes, b.PeakMegabytes),8}");
        }
        WindowRow("game, playing", play);
        WindowRow("game, paused", paused);
        WindowRow("  paused, by keys", pausedKeys);
        WindowRow("bare window", bare);
        WindowRatio("  playing / bare", play, bare);
        WindowRatio("  paused / bare", paused, bare);
        WindowRatio("  by keys / bare", pausedKeys, bare);
        }

        Console.WriteLine();
        Console.WriteLine("headless (ms)        boxes  bodies   frame p50      p99   draw walk p50      p99   alloc game  physics");
        foreach (int boxes in Benchmark.Sweep)
        {
            var game = Get($"headless-{boxes}");
            var world = Get($"bare-world-{boxes}");
            // The bare world has no draw walk, so its two cells there print NaN.
            void Row(string name, PartFigures? f)
            {
                if (f is null) { Console.WriteLine($"{name,-20} (no figures)"); return; }
                Console.WriteLine(string.Create(Ic,
                    $"{name,-20} {boxes,5} {f.Bodies,7} {f.FrameP50,11:F4} {f.FrameP99,8:F4} {f.DrawWalkP50,15:F4} {f.DrawWalkP99,8:F4} {f.AllocatedPerFrame,12:F1} {f.LibraryAllocatedPerFrame,8:F0}"));
            }
            Row("game headless", game);
            Row("bare world", world);
            if (game is not null && world is not null)
                Console.WriteLine($"{"  game / bare",-20} {"",5} {"",7} {X(game.FrameP50, world.FrameP50),11} {X(game.FrameP99, world.FrameP99),8}");
        }

        Console.WriteLine();
        // Measured and allocating frames are summed over the runs, while the warm-up is their
        // median, hence "about".
        foreach (var f in r.Values)
            Console.WriteLine(string.Create(Ic,
                $"{f.Part}: {rounds} runs, {f.Measured} frames measured in all, each run after about {f.Warmup} of warm-up ({(f.Settled ? "all settled" : "not all settled")}); {f.FramesAllocating} frames allocated"));
        Console.WriteLine("""
            Each figure is the median of the runs (allocation: the most any run saw). Cpu/frame is the processor time of
            the whole process, every thread (the software GL driver's and the sound's too), over the measured frames, per
            frame. Work is a frame's update and draw up to its present; present is the present alone (vsync off, paced
            at 60 a second). Drawn counts the measured frames that were drawn and presented at all: a frame that would
            look the same as the last is not drawn again. A headless frame is what the headless host runs (it draws
            only when asked); the draw walk for a caller that asks is timed apart. The bare world has the game's
            bodies, gravity per body, damping, masses and launches. Alloc is what the main thread allocated per frame:
            by the game, and inside the physics library's world steps (its own garbage while bodies move, as in the
            bare world). First frame is from process start, median of five runs.
            """);
        Console.WriteLine(load);

        Console.WriteLine();
        // These goals divide by the bare window's figures, so they are judged only when both parts
        // have them.
        if (play is not null && bare is not null)
        {
            Goal("window process cpu per frame while playing within 2.0x the bare window's", play.CpuMsPerFrame / bare.CpuMsPerFrame, 2.0);
            Goal("first frame within 1.2x the bare window's", First("window") / First("bare-window"), 1.2);
            Goal("peak memory within 1.15x the bare window's", play.PeakMegabytes / bare.PeakMegabytes, 1.15);
            // With a limit of 0, a single allocating frame in one of the summed runs misses this
            // goal.
            Goal("no allocation per frame in steady play (window)", play.FramesAllocating, 0,
                string.Create(Ic, $"{play.AllocatedPerFrame:F1} B/frame, {play.FramesAllocating} of {play.Measured} frames allocated"));
        }
        if (paused is not null && bare is not null)
        {
            // No frame drawn in any run passes outright as 0; otherwise the processor ratio
            // decides, so 1.5 ms against 1.0 ms is 1.5 and misses 1.2.
            bool none = paused.Drawn == 0;
            Goal("window paused with nothing moving: no frames drawn, or cpu within 1.2x the bare window's",
                none ? 0 : paused.CpuMsPerFrame / bare.CpuMsPerFrame, 1.2,
                string.Create(Ic, $"{paused.Drawn} of {paused.Measured} frames drawn, cpu {X(paused.CpuMsPerFrame, bare.CpuMsPerFrame)}"));
        }
        if (pausedKeys is not null && bare is not null)
            Goal("window paused by keys (the focus ring breathing): cpu within 1.2x the bare window's",
                pausedKeys.Drawn == 0 ? 0 : pausedKeys.CpuMsPerFrame / bare.CpuMsPerFrame, 1.2,
                string.Create(Ic, $"{pausedKeys.Drawn} of {pausedKeys.Measured} frames drawn, cpu {X(pausedKeys.CpuMsPerFrame, bare.CpuMsPerFrame)}"));
        // A size lacking either of its two parts gets no goal lines.
        foreach (int boxes in Benchmark.Sweep)
            if (Get($"headless-{boxes}") is { } h && Get($"bare-world-{boxes}") is { } w)
            {
                Goal($"headless frame within 1.3x the bare world's at p50, {boxes} loose boxes", h.FrameP50 / w.FrameP50, 1.3);
                Goal($"headless frame within 1.5x the bare world's at p99, {boxes} loose boxes", h.FrameP99 / w.FrameP99, 1.5);
                Goal($"no allocation per frame in steady play (headless, {boxes} loose boxes)", h.FramesAllocating, 0,
                    string.Create(Ic, $"{h.AllocatedPerFrame:F1} B/frame, {h.FramesAllocating} of {h.Measured} frames allocated"));
            }
    }

    /// <summary>
    /// A value equal to the limit is met, and NaN is missed because it compares false. The value
    /// prints as a ratio unless the caller passes its own text, as it does for frame counts.
    /// </summary>
    static void Goal(string what, double value, double limit, string? shown = null)
    {
        bool met = value <= limit;
        Console.WriteLine(string.Create(Ic, $"{(met ? "met    " : "MISSED ")} {what}: {shown ?? $"{value:F2}x"}"));
    }
}
