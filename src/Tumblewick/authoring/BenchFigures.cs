using System.Diagnostics;
using System.Globalization;
using Tumblewick.Platform.Time;

namespace Tumblewick.Authoring;

/// <summary>
/// What one run of one part of the benchmark measured, in one process of its own. Times in
/// milliseconds: the update, the draw up to the present, the present, the work (update and
/// draw, all but the present) and the whole frame, each at the median and the 99th percentile;
/// the processor time of the whole process per frame, every thread counted (a software GL
/// driver's too); allocation per frame, the game's own and the physics library's apart.
/// </summary>
public sealed record PartFigures(
    string Part, double UpdateP50, double UpdateP99, double DrawP50, double DrawP99, double PresentP50, double PresentP99,
    double WorkP50, double WorkP99, double FrameP50, double FrameP99, double CpuMsPerFrame, double CpuPercent,
    double AllocatedPerFrame, double LibraryAllocatedPerFrame, int FramesAllocating, int Measured, int Drawn, int Warmup, bool Settled,
    double FirstFrameMs, double PeakMegabytes, double DrawWalkP50 = double.NaN, double DrawWalkP99 = double.NaN, int Bodies = 0)
{
    public static PartFigures Of(string part, FrameMeter m, int bodies = 0) => new(
        part, m.UpdateMs(0.5), m.UpdateMs(0.99), m.DrawMs(0.5), m.DrawMs(0.99), m.PresentMs(0.5), m.PresentMs(0.99),
        m.WorkMs(0.5), m.WorkMs(0.99), m.FrameMs(0.5), m.FrameMs(0.99), m.CpuMsPerFrame, m.CpuPercent,
        m.AllocatedPerFrame, m.LibraryAllocatedPerFrame, m.FramesAllocating, m.MeasuredFrames, m.DrawnFrames, m.WarmupFrames, m.Settled,
        m.FirstFrameMs, ProcessPeakMegabytes(), Bodies: bodies);

    /// <summary>The runs of one part as one: the median of each figure; allocation as the most any run saw, frames summed.</summary>
    public static PartFigures? Combine(List<PartFigures> runs)
    {
        if (runs.Count == 0) return null;
        double M(Func<PartFigures, double> figure) => Median(runs.Select(figure).ToList());
        return new PartFigures(runs[0].Part,
            M(f => f.UpdateP50), M(f => f.UpdateP99), M(f => f.DrawP50), M(f => f.DrawP99), M(f => f.PresentP50), M(f => f.PresentP99),
            M(f => f.WorkP50), M(f => f.WorkP99), M(f => f.FrameP50), M(f => f.FrameP99), M(f => f.CpuMsPerFrame), M(f => f.CpuPercent),
            runs.Max(f => f.AllocatedPerFrame), M(f => f.LibraryAllocatedPerFrame), runs.Sum(f => f.FramesAllocating),
            runs.Sum(f => f.Measured), runs.Sum(f => f.Drawn), (int)M(f => f.Warmup), runs.All(f => f.Settled),
            M(f => f.FirstFrameMs), M(f => f.PeakMegabytes), M(f => f.DrawWalkP50), M(f => f.DrawWalkP99), runs[0].Bodies);
    }

    public static double Median(List<double> values)
    {
        values = values.Where(v => !double.IsNaN(v)).ToList();
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>The most memory this process has held at once (VmHWM), in megabytes.</summary>
    static double ProcessPeakMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024);
    }
}
