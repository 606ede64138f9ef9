using Tumblewick.Platform.Scene;
using Tumblewick.Play.Gimmicks;

namespace Tumblewick.Play;

/// <summary>
/// What a built stage was dealt before its first press, as the player sees it: each swinging
/// block's start angle in stage order, and the switches' phase where the stage has switches. The
/// hint, the replays and the authors' trials read it and deal it again.
/// </summary>
public static class StageDeal
{
    public static int[] Swings(SceneObject? stage)
    {
        if (stage is null) return Array.Empty<int>();
        var angles = new List<int>();
        foreach (var o in stage.SelfAndDescendants())
            if (o.Get<SCR_block_swing>() is { } s) angles.Add(s.startRotation);
        return angles.ToArray();
    }

    /// <summary>Gives a stage just built its swings' start angles, in stage order.</summary>
    public static void DealSwings(SceneObject? stage, int[] angles)
    {
        if (stage is null) return;
        int i = 0;
        foreach (var o in stage.SelfAndDescendants())
            if (o.Get<SCR_block_swing>() is { } s && i < angles.Length) s.UseStart(angles[i++]);
    }

    public static bool HasSwitches(SceneObject? stage) =>
        stage is not null && stage.SelfAndDescendants().Any(o => o.Get<leviation_switch>() is not null);
}
