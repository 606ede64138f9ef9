using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>A key: a bow, a shaft and two teeth in the colour of the barrier it opens, softly glowing.</summary>
public sealed class KeyLook : Component, IWorldDrawable
{
    public Rgba Color = new(255, 194, 61);
    public int Order { get; set; } = 15;

    public void Draw(IPainter p)
    {
        var c = Sketch.Position(Object);
        float pulse = 0.5f + 0.5f * MathF.Sin(Sketch.Time(Object) * 3f);
        p.Glow(c, 0.5f, Color.WithAlpha((byte)(60 + 50 * pulse)));
        var bow = c + new Vector2(-0.08f, 0);
        p.StrokeCircle(bow, 0.085f, 0.045f, Color);
        p.Line(bow + new Vector2(0.085f, 0), c + new Vector2(0.18f, 0), 0.05f, Color);
        p.Line(c + new Vector2(0.1f, 0), c + new Vector2(0.1f, -0.07f), 0.04f, Color);
        p.Line(c + new Vector2(0.165f, 0), c + new Vector2(0.165f, -0.09f), 0.04f, Color);
    }
}
