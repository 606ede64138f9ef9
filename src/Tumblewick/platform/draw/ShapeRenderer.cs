using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Draw;

public enum ShapeStyle { Fill, Outline, Glow }

/// <summary>
/// Draws a shape in the world. Without a shape of its own it draws the collider on the same
/// object, so a solid part is described once. Chains draw as thick lines with round ends.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public Rgba Color = Rgba.White;
    public ShapeStyle Style = ShapeStyle.Fill;
    public float Thickness = 0.08f;
    public int Order;
    /// <summary>"collider" (default), "circle", "box", "polygon" or "line".</summary>
    public string Shape = "collider";
    public float Radius = 0.5f;
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    public Vector2[] Points = Array.Empty<Vector2>();

    public ShapeOutline? LocalOutline()
    {
        switch (Shape)
        {
            case "circle": return new ShapeOutline(ShapeKind.Circle, Offset, Radius, Array.Empty<Vector2>());
            case "box":
                var h = Size / 2;
                return new ShapeOutline(ShapeKind.Polygon, Offset, 0, new[]
                {
                    Offset + new Vector2(-h.X, -h.Y), Offset + new Vector2(h.X, -h.Y),
                    Offset + new Vector2(h.X, h.Y), Offset + new Vector2(-h.X, h.Y),
                });
            case "polygon": return new ShapeOutline(ShapeKind.Polygon, Offset, 0, Points.Select(p => p + Offset).ToArray());
            case "line": return new ShapeOutline(ShapeKind.Chain, Offset, 0, Points.Select(p => p + Offset).ToArray());
            default: return Object.Get<Collider>()?.Outline;
        }
    }
}
