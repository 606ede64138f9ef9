using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play;

/// <summary>
/// The look of a launch-direction marker: chevrons just ahead of the resting ball, pointing the
/// way a release will push it, brighter as the charge fills.
/// </summary>
public sealed class MarkerLook : Component, IWorldDrawable
{
    public Rgba Color = new(127, 227, 160);
    /// <summary>Height of a resting ball's centre above the marker's middle.</summary>
    public float RestHeight = 0.24f;
    public int Order { get; set; } = 6;

    public void Draw(IPainter p)
    {
        var o = Object.WorldPosition;
        float a = Object.WorldRotationZ * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var side = new Vector2(-dir.Y, dir.X);
        var rest = new Vector2(o.X, o.Y + RestHeight);
        float charge = Object.Child(1)?.Get<ChargeGauge>()?.Amount ?? 0;
        for (int i = 0; i < 2; i++)
        {
            var tip = rest + dir * (0.5f + 0.17f * i);
            var back = tip - dir * 0.12f;
            byte alpha = (byte)Math.Clamp(110 + 60 * i + 85 * charge, 0, 255);
            var c = Color.WithAlpha(alpha);
            p.Line(back + side * 0.12f, tip, 0.05f, c);
            p.Line(back - side * 0.12f, tip, 0.05f, c);
        }
    }
}
