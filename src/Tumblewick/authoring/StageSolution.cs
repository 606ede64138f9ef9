using Tumblewick.Platform.Scene;

namespace Tumblewick.Authoring;

/// <summary>One launch of a solution: how many physics steps to wait once the ball rests, then how many to hold.</summary>
public readonly record struct Launch(int Wait, int Hold)
{
    public override string ToString() => Wait == 0 ? $"{Hold}" : $"{Wait}+{Hold}";
}

/// <summary>
/// A stage's stored solution, kept on the stage's root. Play never reads it; the replay check
/// and the solver do. Three forms, the first that fits a draw is used:
/// <list type="bullet">
/// <item><c>draws</c>: a solution for a particular draw of the stage (a swing's start angle, the
/// switches' phase), as the player sees it before the first press;</item>
/// <item><c>launches</c>: [wait, hold] of each launch, in physics steps, for every draw;</item>
/// <item><c>holds</c>: the hold of each launch, pressed as soon as the ball rests (the older form).</item>
/// </list>
/// </summary>
public sealed class StageSolution : Component
{
    public int[] holds = Array.Empty<int>();
    public int[][] launches = Array.Empty<int[]>();
    public List<DrawSolution> draws = new();

    /// <summary>The launches to play under a draw, or none when the solution has nothing for it.</summary>
    public Launch[]? For(StageDraw draw)
    {
        foreach (var d in draws)
            if (d.Fits(draw)) return ToLaunches(d.launches);
        if (launches.Length > 0) return ToLaunches(launches);
        if (holds.Length > 0) return holds.Select(h => new Launch(0, h)).ToArray();
        return null;
    }

    static Launch[] ToLaunches(int[][] pairs) =>
        pairs.Select(p => p.Length >= 2 ? new Launch(p[0], p[1]) : new Launch(0, p.Length == 1 ? p[0] : 0)).ToArray();
}

/// <summary>The launches for one draw: the swings' start angles in stage order (none: any) and the switches' phase (0: any).</summary>
public sealed class DrawSolution
{
    public int[] swing = Array.Empty<int>();
    public int phase;
    public int[][] launches = Array.Empty<int[]>();

    public bool Fits(StageDraw draw) =>
        (swing.Length == 0 || swing.SequenceEqual(draw.Swing)) && (phase == 0 || phase == draw.Phase);
}
