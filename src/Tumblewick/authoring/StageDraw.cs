using Tumblewick.Platform.Templates;
using Tumblewick.Play.Gimmicks;

namespace Tumblewick.Authoring;

/// <summary>
/// What chance, or the stages before, can give a stage before its first press: the start angle of
/// each swinging block (in stage order) and the phase of the global switch when the stage has
/// switch objects (0 when it has none). The player sees all of it, so a solution may depend on it.
/// </summary>
public sealed record StageDraw(int[] Swing, int Phase)
{
    public static readonly StageDraw None = new(Array.Empty<int>(), 0);

    public override string ToString()
    {
        var parts = new List<string>();
        if (Swing.Length > 0) parts.Add("swing " + string.Join(",", Swing));
        if (Phase != 0) parts.Add("phase " + Phase);
        return parts.Count == 0 ? "-" : string.Join(" ", parts);
    }

    public bool Equals(StageDraw? other) => other is not null && Phase == other.Phase && Swing.SequenceEqual(other.Swing);
    public override int GetHashCode() => HashCode.Combine(Phase, Swing.Length > 0 ? Swing[0] : 0, Swing.Length);

    /// <summary>Every draw a stage can make: each start angle of each swing, each phase where switches stand.</summary>
    public static List<StageDraw> AllFor(Template stage)
    {
        int swings = Count(stage.Root, nameof(SCR_block_swing));
        bool switches = Count(stage.Root, nameof(leviation_switch)) > 0;
        var angles = new List<int[]> { Array.Empty<int>() };
        for (int i = 0; i < swings; i++)
            angles = angles.SelectMany(a => SCR_block_swing.StartAngles.Select(s => a.Append(s).ToArray())).ToList();
        var phases = switches ? new[] { 1, -1 } : new[] { 0 };
        return angles.SelectMany(a => phases.Select(p => new StageDraw(a, p))).ToList();
    }

    /// <summary>The gimmicks a stage uses, by component, for the authors' table.</summary>
    public static IEnumerable<string> Gimmicks(Template stage)
    {
        var names = new Dictionary<string, string>
        {
            [nameof(SCR_block_move)] = "move", [nameof(SCR_block_swing)] = "swing", [nameof(SCR_block_spin_auto)] = "spin",
            [nameof(SCR_block_warp)] = "warp", [nameof(SCR_block_break_key)] = "key", [nameof(SCR_Breakend)] = "break",
            [nameof(SCR_block_lev)] = "lev", [nameof(leviation_switch)] = "switch", [nameof(SCR_reverseGravity)] = "reverse",
        };
        return names.Where(n => Count(stage.Root, n.Key) > 0).Select(n => n.Value);
    }

    /// <summary>True when something in the stage moves by itself, so the moment of a press matters.</summary>
    public static bool IsTimed(Template stage) =>
        Count(stage.Root, nameof(SCR_block_move)) + Count(stage.Root, nameof(SCR_block_swing)) + Count(stage.Root, nameof(SCR_block_spin_auto))
        + Count(stage.Root, nameof(SCR_reverseGravity)) > 0;

    static int Count(TemplateNode node, string type) =>
        node.Components.Count(c => c.Type == type) + node.Children.Sum(c => Count(c, type));
}
