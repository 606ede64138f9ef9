using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>
/// A swinging block's pivot and the reach of its swing: faint arcs where its ends travel, from
/// one limit to the other, so the player sees how far it will come.
/// </summary>
public sealed class SwingLook : Component, IWorldDrawable
{
    public Rgba Color = new(54, 214, 192);
    /// <summary>Distance from the pivot to the block's ends.</summary>
    public float Reach = 0.8f;
    public int Order { get; set; } = 14;

    public void Draw(IPainter p)
    {
        var c = Sketch.Position(Object);
        float parent = Object.Parent?.WorldRotationZ ?? 0;
        var swing = Object.Get<SCR_block_swing>();
        float hi = swing is null ? 35 : 2 * MathF.Asin(Math.Clamp(swing.highAngleValue, -1, 1)) * 180 / MathF.PI;
        float lo = swing is null ? -35 : 2 * MathF.Asin(Math.Clamp(swing.lowAngleValue, -1, 1)) * 180 / MathF.PI;
        var faint = Color.WithAlpha(70);
        Sketch.Arc(p, c, Reach, parent + lo, parent + hi, 0.04f, faint, dashed: true);
        Sketch.Arc(p, c, Reach, parent + 180 + lo, parent + 180 + hi, 0.04f, faint, dashed: true);
        p.FillCircle(c, 0.11f, new Rgba(16, 40, 44));
        p.StrokeCircle(c, 0.11f, 0.04f, Color);
    }
}
