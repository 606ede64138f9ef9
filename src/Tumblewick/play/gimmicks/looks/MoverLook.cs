using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>The track of a moving block: a faint rail from one end point to the other, with stops at both ends.</summary>
public sealed class MoverLook : Component, IWorldDrawable
{
    public Rgba Color = new(169, 182, 204, 90);
    public int Order { get; set; } = 8;

    public void Draw(IPainter p)
    {
        if (Object.Get<SCR_block_move>() is not { } mover || !mover.dot1.Alive() || !mover.dot2.Alive()) return;
        var a = Sketch.Position(mover.dot1!);
        var b = Sketch.Position(mover.dot2!);
        Sketch.Dashed(p, a, b, 0.05f, Color, 0.1f, 0.08f);
        var along = Vector2.Normalize(b - a == Vector2.Zero ? Vector2.UnitX : b - a);
        var side = new Vector2(-along.Y, along.X) * 0.16f;
        p.Line(a - side, a + side, 0.06f, Color.WithAlpha(150));
        p.Line(b - side, b + side, 0.06f, Color.WithAlpha(150));
    }
}
