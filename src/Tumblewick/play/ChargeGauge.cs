using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>
/// The look of a marker's charge gauge. The launch button slides the gauge object from its rest
/// at half its width to 0 as the charge fills; this draws that slide as a level bar under the
/// marker's pad, filling from left to right, the same on every marker whatever its direction.
/// </summary>
public sealed class ChargeGauge : Component, IWorldDrawable
{
    public int Order { get; set; } = 5;

    public Rgba Track = new(255, 255, 255, 40);
    public Rgba Fill = new(255, 214, 90);
    public float Thickness = 0.09f;
    /// <summary>How far under the marker's middle the bar sits, in world units.</summary>
    public float Below = 0.2f;

    /// <summary>The charge band a hint marks (0 to 1, as <see cref="Amount"/>), or none.</summary>
    public (float From, float To)? Band;
    /// <summary>The hint's colour: the markers' green, so a hint reads as part of the marker.</summary>
    public static readonly Rgba HintColour = new(127, 227, 160);

    /// <summary>0 at rest, 1 at full charge.</summary>
    public float Amount
    {
        get
        {
            float w = Object.LocalScale.X * 0.5f;
            return w <= 0 ? 0 : Math.Clamp(1 - Object.LocalPosition.X / w, 0, 1);
        }
    }

    public (Vector2 From, Vector2 To, Vector2 FillTo) Bar()
    {
        var m = Object.Parent!.WorldPosition;
        float length = Object.LocalScale.X;
        var left = new Vector2(m.X - length / 2, m.Y - Below);
        return (left, left + new Vector2(length, 0), left + new Vector2(length * Amount, 0));
    }

    public void Draw(IPainter p)
    {
        var (from, to, fillTo) = Bar();
        p.Line(from, to, Thickness, Track);
        if (Band is { } band)
        {
            // the winning band as a target zone on the gauge: a broad green stretch of the track,
            // a tall tick at each end, lit while the charge is inside it; the fill runs over it
            float length = to.X - from.X;
            var a = from + new Vector2(length * band.From, 0);
            var b = from + new Vector2(length * band.To, 0);
            bool inside = Amount >= band.From && Amount <= band.To;
            p.Glow((a + b) / 2, (b.X - a.X) / 2 + Thickness * 4, HintColour.WithAlpha(inside ? (byte)110 : (byte)45));
            p.Line(a, b, Thickness * 2.2f, HintColour.WithAlpha(inside ? (byte)255 : (byte)170));
            var tick = new Vector2(0, Thickness * 2.4f);
            p.Line(a - tick, a + tick, Thickness * 0.5f, Rgba.White);
            p.Line(b - tick, b + tick, Thickness * 0.5f, Rgba.White);
        }
        if (Amount > 0.001f) p.Line(from, fillTo, Thickness, Fill);
    }
}
