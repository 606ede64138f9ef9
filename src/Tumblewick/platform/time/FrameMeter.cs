using System.Diagnostics;

namespace Tumblewick.Platform.Time;

/// <summary>
/// Times a host's frames for the benchmark: how long the update, the draw and the present took,
/// the processor time of the whole process, and what the main thread allocated. It first lets the run warm up until the
/// figures settle (the medians of the last few blocks of frames agree and so does their
/// allocation), then keeps every frame of the measured stretch. Records into arrays made up
/// front, so measuring allocates nothing itself.
/// </summary>
public sealed class FrameMeter
{
    const int Block = 120;
    const int BlocksAlike = 3;
    const double Spread = 0.15;

    readonly int _minWarmup, _maxWarmup, _measured;
    readonly long[] _update, _draw, _present, _allocated, _library;
    readonly double[] _blockMedians = new double[BlocksAlike];
    readonly long[] _blockAllocs = new long[BlocksAlike];
    readonly long[] _block = new long[Block];
    long _blockAllocStart;
    int _blockFill, _blocksSeen;
    long _frameStart, _updateEnd, _workEnd, _allocStart, _libraryStart;
    int _count;
    TimeSpan _cpuStart, _cpuEnd;
    long _wallStart, _wallEnd;

    public FrameMeter(int measuredFrames, int minWarmupFrames = 300, int maxWarmupFrames = 3600)
    {
        _measured = measuredFrames;
        _minWarmup = minWarmupFrames;
        _maxWarmup = maxWarmupFrames;
        _update = new long[measuredFrames];
        _draw = new long[measuredFrames];
        _present = new long[measuredFrames];
        _allocated = new long[measuredFrames];
        _library = new long[measuredFrames];
    }

    /// <summary>
    /// The running count of bytes a library allocated on its own (the physics library's, say);
    /// the meter keeps that apart from what the game itself allocated.
    /// </summary>
    public Func<long>? LibraryBytes { get; set; }

    /// <summary>Frames spent warming up before the measured stretch began.</summary>
    public int WarmupFrames { get; private set; }
    public bool Settled { get; private set; }
    public bool Measuring { get; private set; }
    public bool Done => _count >= _measured;
    /// <summary>Milliseconds from the start of the process to the end of its first frame.</summary>
    public double FirstFrameMs { get; private set; } = double.NaN;

    public void BeginFrame()
    {
        _libraryStart = LibraryBytes?.Invoke() ?? 0;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void EndUpdate() => _updateEnd = _workEnd = Stopwatch.GetTimestamp();

    /// <summary>The frame's own work is done and only the present is left (a host that presents calls this before it).</summary>
    public void EndWork()
    {
        _workEnd = Stopwatch.GetTimestamp();
        if (Measuring && !Done) DrawnFrames++;
    }

    /// <summary>Measured frames that were drawn and presented (a host may leave out a frame that would look the same as the last).</summary>
    public int DrawnFrames { get; private set; }

    public void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        long library = (LibraryBytes?.Invoke() ?? 0) - _libraryStart;
        if (double.IsNaN(FirstFrameMs))
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (Done) return;
        if (Measuring)
        {
            // a frame drawn with no mark before its present counts all of its drawing as work
            long workEnd = _workEnd > _updateEnd ? _workEnd : end;
            _update[_count] = _updateEnd - _frameStart;
            _draw[_count] = workEnd - _updateEnd;
            _present[_count] = end - workEnd;
            _allocated[_count] = allocated - library;
            _library[_count] = library;
            _count++;
            if (Done) (_cpuEnd, _wallEnd) = (ProcessorTime(), Stopwatch.GetTimestamp());
            return;
        }
        Warm(end - _frameStart);
        if (Measuring) (_cpuStart, _wallStart) = (ProcessorTime(), Stopwatch.GetTimestamp());
    }

    static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Processor time of the whole process (every thread, the GL driver's too) over the measured stretch, in % of one core.</summary>
    public double CpuPercent =>
        _wallEnd <= _wallStart ? 0 : (_cpuEnd - _cpuStart).TotalSeconds / ((_wallEnd - _wallStart) / (double)Stopwatch.Frequency) * 100;

    /// <summary>Processor time of the whole process per measured frame, in milliseconds: what a frame really costs the machine.</summary>
    public double CpuMsPerFrame => _count == 0 || _wallEnd <= _wallStart ? 0 : (_cpuEnd - _cpuStart).TotalMilliseconds / _count;

    /// <summary>Counts a warm-up frame; starts measuring once the last blocks agree (or warm-up ran out).</summary>
    void Warm(long frameTicks)
    {
        if (_blockFill == 0) _blockAllocStart = GC.GetAllocatedBytesForCurrentThread();
        _block[_blockFill++] = frameTicks;
        WarmupFrames++;
        if (_blockFill < Block) return;
        _blockFill = 0;
        Array.Sort(_block);
        _blockMedians[_blocksSeen % BlocksAlike] = _block[Block / 2];
        _blockAllocs[_blocksSeen % BlocksAlike] = GC.GetAllocatedBytesForCurrentThread() - _blockAllocStart;
        _blocksSeen++;
        if (WarmupFrames < _minWarmup || _blocksSeen < BlocksAlike) return;
        Settled = Alike(_blockMedians) && Alike(_blockAllocs);
        if (Settled || WarmupFrames >= _maxWarmup) Measuring = true;
    }

    static bool Alike(double[] values)
    {
        double min = values.Min(), max = values.Max();
        return max <= min * (1 + Spread) + 1e-9;
    }

    static bool Alike(long[] values)
    {
        long min = values.Min(), max = values.Max();
        // allocation may wander by a little (a log line, a label's text) without being unsettled
        return max - min <= Math.Max(4096, min * Spread);
    }

    public double UpdateMs(double quantile) => Ms(Quantile(_update, quantile));
    public double DrawMs(double quantile) => Ms(Quantile(_draw, quantile));
    public double PresentMs(double quantile) => Ms(Quantile(_present, quantile));

    /// <summary>The frame's work before its present: update and draw.</summary>
    public double WorkMs(double quantile)
    {
        var frames = new long[_count];
        for (int i = 0; i < _count; i++) frames[i] = _update[i] + _draw[i];
        return Ms(Quantile(frames, quantile));
    }

    public double FrameMs(double quantile)
    {
        var frames = new long[_count];
        for (int i = 0; i < _count; i++) frames[i] = _update[i] + _draw[i] + _present[i];
        return Ms(Quantile(frames, quantile));
    }

    /// <summary>Bytes the main thread allocated per measured frame, on average, leaving out the library's.</summary>
    public double AllocatedPerFrame => Average(_allocated);

    /// <summary>Bytes the library allocated per measured frame, on average.</summary>
    public double LibraryAllocatedPerFrame => Average(_library);

    double Average(long[] values)
    {
        long sum = 0;
        for (int i = 0; i < _count; i++) sum += values[i];
        return _count == 0 ? 0 : (double)sum / _count;
    }

    /// <summary>Measured frames in which the game itself allocated anything at all.</summary>
    public int FramesAllocating
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_allocated[i] > 0) n++;
            return n;
        }
    }

    public int MeasuredFrames => _count;

    long Quantile(long[] values, double q)
    {
        if (_count == 0) return 0;
        var sorted = values.AsSpan(0, Math.Min(_count, values.Length)).ToArray();
        Array.Sort(sorted);
        int at = (int)Math.Clamp(Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[at];
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
