namespace Tumblewick.Platform.Time;

public enum WaitKind { NextFrame, GameSeconds, RealSeconds, NextStep }

/// <summary>
/// What a timed routine yields. Yielding null waits for the next frame. A wait never changes,
/// so a routine may make one up front and yield it later, or yield the same one again and
/// again. Waits of the same kind and length are one shared object, so a routine that waits in
/// a loop allocates nothing after its first pass.
/// </summary>
public sealed class Wait
{
    // Lengths seen are kept up to a limit; past it (a routine waiting random lengths, say) a wait
    // is simply a new object, still correct, only no longer free.
    const int MaxKept = 512;

    [ThreadStatic] static Dictionary<(WaitKind, double), Wait>? _kept;

    public WaitKind Kind { get; }
    public double Length { get; }

    Wait(WaitKind kind, double length)
    {
        Kind = kind;
        Length = length;
    }

    static Wait Of(WaitKind kind, double seconds)
    {
        var kept = _kept ??= new Dictionary<(WaitKind, double), Wait>();
        if (kept.TryGetValue((kind, seconds), out var wait)) return wait;
        wait = new Wait(kind, seconds);
        if (kept.Count < MaxKept) kept[(kind, seconds)] = wait;
        return wait;
    }

    /// <summary>Waits this long in game time (stands still while paused).</summary>
    public static Wait Seconds(double seconds) => Of(WaitKind.GameSeconds, seconds);
    public static Wait RealSeconds(double seconds) => Of(WaitKind.RealSeconds, seconds);
    public static Wait NextStep { get; } = new(WaitKind.NextStep, 0);

    public override string ToString() => Kind == WaitKind.NextStep ? "next step" : $"{Length} s of {(Kind == WaitKind.GameSeconds ? "game" : "real")} time";
}
