namespace Tumblewick.Platform.Time;

/// <summary>
/// Keeps the lengths of the most recent frames in a ring and tells the frame rate over the last
/// few seconds: the average, and the worst (the longest frame). Adding a frame allocates nothing.
/// </summary>
public sealed class FrameRateMeter
{
    readonly float[] _frames;
    int _next, _count;

    public FrameRateMeter(int capacity = 2048) => _frames = new float[Math.Max(1, capacity)];

    public void Add(float seconds)
    {
        if (!(seconds > 0)) return;
        _frames[_next] = seconds;
        _next = (_next + 1) % _frames.Length;
        if (_count < _frames.Length) _count++;
    }

    /// <summary>Frames per second over the latest frames that together last about <paramref name="window"/> seconds.</summary>
    public float Average(float window)
    {
        float total = 0;
        int n = 0;
        foreach (var f in Latest(window)) { total += f; n++; }
        return total > 0 ? n / total : 0;
    }

    /// <summary>The frame rate of the longest of the latest frames that together last about <paramref name="window"/> seconds.</summary>
    public float Worst(float window)
    {
        float longest = 0;
        foreach (var f in Latest(window)) longest = MathF.Max(longest, f);
        return longest > 0 ? 1 / longest : 0;
    }

    LatestFrames Latest(float window) => new(this, window);

    /// <summary>Walks back from the newest frame until the window is filled, without allocating.</summary>
    struct LatestFrames(FrameRateMeter meter, float window)
    {
        int _walked;
        float _total;

        public readonly LatestFrames GetEnumerator() => this;
        public float Current { get; private set; }

        public bool MoveNext()
        {
            if (_walked >= meter._count || (_walked > 0 && _total >= window)) return false;
            int i = (meter._next - 1 - _walked + meter._frames.Length) % meter._frames.Length;
            Current = meter._frames[i];
            _total += Current;
            _walked++;
            return true;
        }
    }
}
