/*
 * Each draw reads the object's box collider afresh and paints back to front: translucent fill,
 * leaning bands, rim, then keyhole, so the later shapes stay visible over the earlier ones.
 */
using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>A barrier that a key opens: its key's colour, banded, with a keyhole in the middle.</summary>
public sealed class BarrierLook : Component, IWorldDrawable
{
    public Rgba Color = new(255, 194, 61);
    public int Order { get; set; } = 12;

    public void Draw(IPainter p)
    {
        if (Object.Get<BoxCollider>() is not { } box) return;
        var pts = Sketch.Outline(box);
        p.FillPolygon(pts, Color.WithAlpha(150));
        // bands across the long side
        var size = box.Size;
        bool tall = size.Y >= size.X;
        float length = tall ? size.Y : size.X, width = tall ? size.X : size.Y;
        // Works in the box's local axes, centred on its middle. A length of 1 gives six bands,
        // from -0.38 to 0.42, each leaning 0.08 along.
        for (float s = -length / 2 + 0.12f; s < length / 2 - 0.06f; s += 0.16f)
        {
            var a = tall ? new Vector2(-width / 2, s) : new Vector2(s, -width / 2);
            var b = tall ? new Vector2(width / 2, s + 0.08f) : new Vector2(s + 0.08f, width / 2);
            p.Line(Sketch.World(Object, a + box.Offset), Sketch.World(Object, b + box.Offset), 0.035f, new Rgba(120, 80, 10, 160));
        }
        Sketch.Loop(p, pts, 0.04f, Color);
        var c = Sketch.World(Object, box.Offset);
        // The keyhole's offsets are added after the change to world space, so it stays upright and
        // the same size however the barrier is turned or scaled.
        p.FillCircle(c + new Vector2(0, 0.03f), 0.05f, new Rgba(40, 26, 4));
        p.FillPolygon(new[] { c + new Vector2(-0.025f, 0.02f), c + new Vector2(0.025f, 0.02f), c + new Vector2(0.04f, -0.07f), c + new Vector2(-0.04f, -0.07f) }, new Rgba(40, 26, 4));
    }
}
