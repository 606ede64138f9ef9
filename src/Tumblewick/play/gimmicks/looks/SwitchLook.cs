using Tumblewick.Platform.Anim;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>
/// A switch block: on, a solid block with a lit lamp; off, an empty dashed frame with a dark
/// lamp. It follows the animation parameter "switch", easing over a tenth of a second.
/// </summary>
public sealed class SwitchLook : Component, IWorldDrawable
{
    public Rgba Color = new(77, 141, 255);
    public int Order { get; set; } = 12;
    const double Ease = 0.1;

    public void Draw(IPainter p)
    {
        if (Object.Get<BoxCollider>() is not { } box) return;
        var animator = Object.Get<Animator>();
        bool on = animator?.GetBool("switch") ?? box.Enabled;
        float k = animator is null ? 1 : (float)Math.Clamp(animator.SinceChange("switch") / Ease, 0, 1);
        float lit = on ? k : 1 - k;
        var pts = Sketch.Outline(box);
        if (lit > 0.01f) p.FillPolygon(pts, Color.WithAlpha((byte)(225 * lit)));
        if (lit > 0.5f) Sketch.Loop(p, pts, 0.04f, new Rgba(190, 215, 255));
        else Sketch.DashedLoop(p, pts, 0.035f, Color.WithAlpha(200));
        var c = Sketch.World(Object, box.Offset);
        if (lit > 0.5f)
        {
            p.Glow(c, 0.22f, new Rgba(220, 235, 255, 140));
            p.FillCircle(c, 0.055f, new Rgba(240, 248, 255));
        }
        else p.StrokeCircle(c, 0.055f, 0.025f, Color.WithAlpha(200));
    }
}
