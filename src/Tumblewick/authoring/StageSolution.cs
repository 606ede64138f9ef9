using Tumblewick.Platform.Scene;

namespace Tumblewick.Authoring;

/// <summary>
/// A stage's stored solution, kept on the stage's root: the hold of each launch in physics steps.
/// Play never reads it; the replay check and the solver do.
/// </summary>
public sealed class StageSolution : Component
{
    public int[] holds = Array.Empty<int>();
}
