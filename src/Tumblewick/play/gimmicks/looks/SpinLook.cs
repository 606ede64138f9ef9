using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>A spinning block's hub and a curved arrow round it that shows which way it turns.</summary>
public sealed class SpinLook : Component, IWorldDrawable
{
    public Rgba Color = new(184, 224, 74);
    public float Radius = 0.3f;
    public int Order { get; set; } = 14;

    public void Draw(IPainter p)
    {
        var c = Sketch.Position(Object);
        float sign = Object.Get<SCR_block_spin_auto>() is { amount: < 0 } ? -1 : 1;
        // the arrow stays upright while the block turns under it
        float from = 100, to = 100 + sign * 250;
        var ring = Color.WithAlpha(120);
        Sketch.Arc(p, c, Radius, from, to, 0.035f, ring);
        var tip = c + Sketch.Dir(to) * Radius;
        var along = Sketch.Dir(to + sign * 90);
        Sketch.Chevron(p, tip + along * 0.05f, along, 0.07f, 0.035f, ring);
        p.FillCircle(c, 0.1f, new Rgba(30, 40, 14));
        p.StrokeCircle(c, 0.1f, 0.035f, Color);
    }
}
