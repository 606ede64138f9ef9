using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks.Looks;

/// <summary>
/// A zone that pushes or turns gravity: its area (turning with the zone, as it does in play) and
/// chevrons drifting the way it sends a ball. Levitation rises in aqua; reverse gravity, in violet,
/// carries a ring of arrows too. A zone whose collider is switched off shows only a dashed edge.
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
        if (!box.Enabled)
        {
            Sketch.DashedLoop(p, pts, 0.03f, Color.WithAlpha(110));
            return;
        }
        p.FillPolygon(pts, Color.WithAlpha(38));
        Sketch.Loop(p, pts, 0.035f, Color.WithAlpha(150));
        var centre = Sketch.World(Object, box.Offset);
        var dir = Direction.LengthSquared() > 0 ? Vector2.Normalize(Direction) : Vector2.UnitY;
        var side = new Vector2(-dir.Y, dir.X);
        // chevrons stay within the circle inside the area, whichever way the area has turned
        var scale = Object.WorldScale2;
        float inner = MathF.Min(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y)) / 2;
        bool tall = !Ring && box.Size.Y * MathF.Abs(scale.Y) > box.Size.X * MathF.Abs(scale.X) * 1.3f;
        float along = tall ? box.Size.Y * MathF.Abs(scale.Y) / 2 - 0.12f : inner - 0.12f;
        float across = inner - 0.14f;
        int columns = across > 0.25f ? 2 : 1;
        for (int col = 0; col < columns; col++)
        {
            float x = columns == 1 ? 0 : (col == 0 ? -across / 2 : across / 2);
            for (float s = -along + ((t * 0.6f + col * 0.2f) % 0.4f); s < along; s += 0.4f)
            {
                float fade = 1 - MathF.Abs(s) / MathF.Max(along, 0.01f);
                if (Ring && (x * x + s * s) > along * along) continue;
                Sketch.Chevron(p, centre + side * x + dir * s, dir, 0.1f, 0.035f, Color.WithAlpha((byte)(60 + 170 * fade)));
            }
        }
        if (Ring) Sketch.Arc(p, centre, inner * 0.92f, t * -60, t * -60 + 300, 0.03f, Color.WithAlpha(120), dashed: true);
    }
}
