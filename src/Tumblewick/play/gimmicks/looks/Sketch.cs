/*
 * Turns scene objects and colliders into flat world-space points and draws simple strokes and
 * fills through the painter it is given. A look typically takes corners from Outline, which sends
 * each one through World, and hands them to a loop method, which joins the last corner back to the
 * first. Arc gets its points from Dir in the same way. Nothing is kept between calls, so movement
 * comes from callers passing angles or offsets worked out from Time.
 */
using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>Drawing helpers the gimmicks' looks share: outlines in world space, dashes, arcs, marks.</summary>
static class Sketch
{
    public static Vector2 World(SceneObject o, Vector2 local)
    {
        // The local point is placed at depth 0 and the result's depth is dropped, so drawing stays
        // in the plane.
        var w = o.LocalToWorld(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }

    public static Vector2 Position(SceneObject o) => new(o.WorldPosition.X, o.WorldPosition.Y);

    /// <summary>A collider's outline corners in world space (empty for a circle).</summary>
    public static Vector2[] Outline(Collider c) => c.Outline.Points.Select(p => World(c.Object, p)).ToArray();

    /// <summary>
    /// A unit vector, counterclockwise from +X (90 gives straight up), so callers scale it by a
    /// radius.
    /// </summary>
    public static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    public static void Dashed(IPainter p, Vector2 a, Vector2 b, float thickness, Rgba colour, float dash = 0.12f, float gap = 0.09f, float phase = 0)
    {
        float length = Vector2.Distance(a, b);
        // Also keeps the division below from turning a zero length into NaN.
        if (length < 1e-4f) return;
        var d = (b - a) / length;
        float period = dash + gap;
        // A positive phase starts the pattern before a, sliding the dashes towards a; the clamps
        // below trim what sticks out. With length 0.5 and the default dash and gap, dashes cover
        // 0-0.12, 0.21-0.33 and 0.42-0.5.
        for (float s = -(phase % period); s < length; s += period)
        {
            float from = MathF.Max(0, s), to = MathF.Min(length, s + dash);
            if (to > from) p.Line(a + d * from, a + d * to, thickness, colour);
        }
    }

    public static void DashedLoop(IPainter p, Vector2[] pts, float thickness, Rgba colour, float phase = 0)
    {
        // The pattern restarts at each corner.
        for (int i = 0; i < pts.Length; i++) Dashed(p, pts[i], pts[(i + 1) % pts.Length], thickness, colour, phase: phase);
    }

    /// <summary>A closed outline of dots: a zone switched off (a switch block off is dashed instead).</summary>
    public static void DottedLoop(IPainter p, Vector2[] pts, float radius, Rgba colour, float spacing = 0.13f)
    {
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            float len = Vector2.Distance(a, b);
            // Rounding down spreads the dots evenly: an edge of 1 at 0.13 gets 7, about 0.143
            // apart.
            int n = Math.Max(1, (int)(len / spacing));
            // k stops short of n because the next edge draws the shared corner.
            for (int k = 0; k < n; k++) p.FillCircle(Vector2.Lerp(a, b, k / (float)n), radius, colour);
        }
    }

    public static void Loop(IPainter p, Vector2[] pts, float thickness, Rgba colour)
    {
        for (int i = 0; i < pts.Length; i++) p.Line(pts[i], pts[(i + 1) % pts.Length], thickness, colour);
    }

    /// <summary>An arc about a centre from one angle to another (degrees), as short straight pieces.</summary>
    public static void Arc(IPainter p, Vector2 centre, float radius, float fromDeg, float toDeg, float thickness, Rgba colour, bool dashed = false)
    {
        // Pieces span roughly 8 degrees: a 250 degree sweep gives 31. The sweep keeps its sign
        // below, so toDeg may be less than fromDeg.
        int n = Math.Max(3, (int)(MathF.Abs(toDeg - fromDeg) / 8));
        for (int i = 0; i < n; i++)
        {
            if (dashed && i % 2 == 1) continue;
            float a0 = fromDeg + (toDeg - fromDeg) * i / n, a1 = fromDeg + (toDeg - fromDeg) * (i + 1) / n;
            p.Line(centre + Dir(a0) * radius, centre + Dir(a1) * radius, thickness, colour);
        }
    }

    /// <summary>A chevron pointing along dir, its tip at the point.</summary>
    public static void Chevron(IPainter p, Vector2 tip, Vector2 dir, float size, float thickness, Rgba colour)
    {
        var side = new Vector2(-dir.Y, dir.X);
        // dir must have unit length, since it scales both the depth and the spread of the arms.
        var back = tip - dir * size * 0.7f;
        p.Line(back + side * size, tip, thickness, colour);
        p.Line(back - side * size, tip, thickness, colour);
    }

    /// <summary>A small filled sign that tells two pairs of parts apart: "diamond", "triangle", "square" or "circle".</summary>
    public static void Mark(IPainter p, string mark, Vector2 c, float size, Rgba colour)
    {
        switch (mark)
        {
            case "triangle":
                p.FillPolygon(new[] { c + new Vector2(0, size), c + new Vector2(-size * 0.87f, -size * 0.5f), c + new Vector2(size * 0.87f, -size * 0.5f) }, colour);
                break;
            case "square":
                p.FillBox(c, new Vector2(size * 1.4f), 0, colour);
                break;
            case "circle":
                p.FillCircle(c, size * 0.8f, colour);
                break;
            // Any unrecognised name also draws the diamond.
            default:
                p.FillPolygon(new[] { c + new Vector2(0, size), c + new Vector2(-size * 0.75f, 0), c + new Vector2(0, -size), c + new Vector2(size * 0.75f, 0) }, colour);
                break;
        }
    }

    public static float Time(SceneObject o) => (float)o.Scene.Clock.FrameGameTime;
}
