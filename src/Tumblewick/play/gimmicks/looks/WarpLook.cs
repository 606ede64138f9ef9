using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>
/// One end of a warp. Both ends share a colour and a mark; the entry is a dark hole with turning
/// rings that draw inwards, the exit a ring whose pulses spread outwards.
/// </summary>
public sealed class WarpLook : Component, IWorldDrawable
{
    public Rgba Color = new(140, 124, 255);
    public string Mark = "diamond";
    public bool Exit;
    public float Radius = 0.3f;
    public int Order { get; set; } = 7;

    public void Draw(IPainter p)
    {
        var c = Sketch.Position(Object);
        float t = Sketch.Time(Object);
        p.Glow(c, Radius * 2.2f, Color.WithAlpha(70));
        if (!Exit)
        {
            p.FillCircle(c, Radius, new Rgba(14, 10, 36));
            for (int i = 0; i < 3; i++)
            {
                // rings shrink towards the middle: things go in here
                float k = (t * 0.8f + i / 3f) % 1f;
                float r = Radius * (1 - 0.75f * k);
                Sketch.Arc(p, c, r, t * 140 + i * 60, t * 140 + i * 60 + 250, 0.035f, Color.WithAlpha((byte)(230 * (1 - k * 0.6f))));
            }
            p.StrokeCircle(c, Radius, 0.05f, Color);
        }
        else
        {
            p.FillCircle(c, Radius, Color.WithAlpha(40));
            for (int i = 0; i < 2; i++)
            {
                // pulses spread out: things come out here
                float k = (t * 0.7f + i / 2f) % 1f;
                p.StrokeCircle(c, Radius * (0.6f + 0.8f * k), 0.03f, Color.WithAlpha((byte)(200 * (1 - k))));
            }
            Sketch.Arc(p, c, Radius, 0, 360, 0.05f, Color, dashed: true);
        }
        Sketch.Mark(p, Mark, c, Radius * 0.36f, new Rgba(240, 236, 255));
    }
}
