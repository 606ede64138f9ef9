using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>
/// Cracks over a breakable block's slab, drawn while its renderer shows it whole: a pale,
/// glassy piece with a dark zigzag running through it, which nothing else in a stage has.
/// </summary>
public sealed class BrittleLook : Component, IWorldDrawable
{
    public Rgba Crack = new(40, 70, 110, 220);
    public Rgba Shine = new(255, 255, 255, 150);
    public float Width = 0.16f;
    public int Order { get; set; } = 11;

    public void Draw(IPainter p)
    {
        if (Object.Get<ShapeRenderer>() is not { Enabled: true } || Object.Get<EdgeCollider>() is not { } edge) return;
        var pts = Sketch.Outline(edge);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            float length = Vector2.Distance(a, b);
            if (length < 1e-3f) continue;
            var d = (b - a) / length;
            var n = new Vector2(-d.Y, d.X);
            p.Line(a + n * Width * 0.3f + d * 0.05f, a + n * Width * 0.3f + d * MathF.Min(length * 0.35f, 0.4f), 0.025f, Shine);
            // a zigzag crack along the slab, with a branch at each turn
            int zigs = Math.Max(2, (int)(length / 0.22f));
            var prev = a + d * 0.04f;
            for (int z = 1; z <= zigs; z++)
            {
                float s = length * z / (zigs + 1);
                var q = a + d * s + n * Width * (z % 2 == 0 ? 0.22f : -0.22f);
                p.Line(prev, q, 0.022f, Crack);
                if (z % 2 == 1) p.Line(q, q + (n * 0.6f + d * 0.4f) * Width * 0.35f, 0.018f, Crack);
                prev = q;
            }
            p.Line(prev, b - d * 0.04f, 0.022f, Crack);
        }
    }
}
