using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>
/// A zone that pushes or turns gravity, told apart by shape as well as colour: a levitation
/// field fills with bubbles rising inside it (aqua); a reverse-gravity square, turning as it does
/// in play, carries chevrons and a ring of arrows (violet). A field whose collider is switched off
/// shows a dotted edge with its bubbles lying still, never the dashed frame of a switch block;
/// a field worked by the switch carries the switch block's lamp, lit while it is on.
/// </summary>
public sealed class PushZoneLook : Component, IWorldDrawable
{
    public Rgba Color = new(95, 232, 255);
    /// <summary>The way it sends a ball, in world axes (up by default).</summary>
    public Vector2 Direction = Vector2.UnitY;
    public bool Ring;
    public int Order { get; set; } = 2;

    public void Draw(IPainter p)
    {
        if (Object.Get<BoxCollider>() is not { } box) return;
        var pts = Sketch.Outline(box);
        float t = Sketch.Time(Object);
        var centre = Sketch.World(Object, box.Offset);
        var dir = Direction.LengthSquared() > 0 ? Vector2.Normalize(Direction) : Vector2.UnitY;
        var scale = Object.WorldScale2;
        float w = box.Size.X * MathF.Abs(scale.X), h = box.Size.Y * MathF.Abs(scale.Y);
        bool switched = Object.Get<leviation_switch>() is not null;
        if (!box.Enabled)
        {
            Sketch.DottedLoop(p, pts, 0.03f, Color.WithAlpha(150));
            if (!Ring) Bubbles(p, centre, dir, w, h, 0, Color.WithAlpha(55));
            if (switched) Lamp(p, pts, on: false);
            return;
        }
        p.FillPolygon(pts, Color.WithAlpha(38));
        Sketch.Loop(p, pts, 0.035f, Color.WithAlpha(150));
        if (Ring) Chevrons(p, centre, dir, w, h, t);
        else Bubbles(p, centre, dir, w, h, t, Color);
        if (switched) Lamp(p, pts, on: true);
    }

    /// <summary>Rings rising in columns, of three sizes, fading towards the ends of the field.</summary>
    static void Bubbles(IPainter p, Vector2 centre, Vector2 dir, float w, float h, float t, Rgba colour)
    {
        var side = new Vector2(-dir.Y, dir.X);
        float along = h / 2 - 0.1f, across = w / 2 - 0.12f;
        int columns = Math.Max(1, (int)(w / 0.3f));
        for (int col = 0; col < columns; col++)
        {
            float x = columns == 1 ? 0 : -across + 2 * across * col / (columns - 1);
            float speed = 0.45f + 0.08f * (col % 3);
            for (int i = 0; ; i++)
            {
                float s = -along + ((t * speed + col * 0.17f + i * 0.45f) % (2 * along + 0.45f));
                if (i * 0.45f > 2 * along + 0.45f) break;
                if (s > along) continue;
                float fade = 1 - MathF.Abs(s) / MathF.Max(along, 0.01f);
                float r = 0.035f + 0.015f * ((col + i) % 3);
                p.StrokeCircle(centre + side * x + dir * s, r, 0.022f, colour.WithAlpha((byte)(colour.A * (0.3f + 0.7f * fade))));
            }
        }
    }

    /// <summary>Chevrons drifting the way the zone sends a ball, kept inside the circle within it, and the ring of arrows.</summary>
    void Chevrons(IPainter p, Vector2 centre, Vector2 dir, float w, float h, float t)
    {
        var side = new Vector2(-dir.Y, dir.X);
        float inner = MathF.Min(w, h) / 2;
        float along = inner - 0.12f, across = inner - 0.14f;
        int columns = across > 0.25f ? 2 : 1;
        for (int col = 0; col < columns; col++)
        {
            float x = columns == 1 ? 0 : (col == 0 ? -across / 2 : across / 2);
            for (float s = -along + ((t * 0.6f + col * 0.2f) % 0.4f); s < along; s += 0.4f)
            {
                float fade = 1 - MathF.Abs(s) / MathF.Max(along, 0.01f);
                if ((x * x + s * s) > along * along) continue;
                Sketch.Chevron(p, centre + side * x + dir * s, dir, 0.1f, 0.035f, Color.WithAlpha((byte)(60 + 170 * fade)));
            }
        }
        Sketch.Arc(p, centre, inner * 0.92f, t * -60, t * -60 + 300, 0.03f, Color.WithAlpha(120), dashed: true);
    }

    /// <summary>The switch block's lamp, in the field's top corner: lit while the field is on, a ring while off.</summary>
    void Lamp(IPainter p, Vector2[] pts, bool on)
    {
        var corner = pts[0];
        foreach (var q in pts)
            if (q.Y > corner.Y + 1e-4f || (MathF.Abs(q.Y - corner.Y) < 1e-4f && q.X > corner.X)) corner = q;
        var c = corner + new Vector2(-0.13f, -0.13f);
        if (on)
        {
            p.Glow(c, 0.2f, new Rgba(220, 235, 255, 140));
            p.FillCircle(c, 0.055f, new Rgba(240, 248, 255));
        }
        else p.StrokeCircle(c, 0.055f, 0.025f, new Rgba(190, 215, 255, 200));
    }
}
