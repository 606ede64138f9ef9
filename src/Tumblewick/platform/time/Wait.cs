namespace Tumblewick.Platform.Time;

public enum WaitKind { NextFrame, GameSeconds, RealSeconds, NextStep }

/// <summary>
/// What a timed routine yields. Yielding null waits for the next frame. The routine runner
/// reads a wait as soon as it is yielded, so one shared instance per kind serves every
/// routine and waits allocate nothing.
/// </summary>
public sealed class Wait
{
    [ThreadStatic] static Wait? _shared;

    public WaitKind Kind { get; private set; }
    public double Length { get; private set; }

    static Wait Shared(WaitKind kind, double seconds)
    {
        var w = _shared ??= new Wait();
        w.Kind = kind;
        w.Length = seconds;
        return w;
    }

    /// <summary>Waits this long in game time (stands still while paused).</summary>
    public static Wait Seconds(double seconds) => Shared(WaitKind.GameSeconds, seconds);
    public static Wait RealSeconds(double seconds) => Shared(WaitKind.RealSeconds, seconds);
    public static Wait NextStep => Shared(WaitKind.NextStep, 0);
}
