using System.Numerics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// Two buttons that share a row but are each shown only to some players (the privacy entry on a
/// listed European network, the refund policy for Korean players): one alone stands in the
/// middle of the row, two stand side by side.
/// </summary>
public sealed class CentredRow : Component
{
    public SceneObject? left, right;
    /// <summary>How far from the middle each of two stands.</summary>
    public float offset;

    protected internal override void Update()
    {
        if (left is null || right is null) return;
        bool both = left.ActiveSelf && right.ActiveSelf;
        Place(left, both ? -offset : 0);
        Place(right, both ? offset : 0);
    }

    static void Place(SceneObject button, float x)
    {
        var p = button.LocalPosition;
        if (p.X != x) button.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
