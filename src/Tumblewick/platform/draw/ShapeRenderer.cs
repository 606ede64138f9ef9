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

    OutlineCache _outline;
    /// <summary>The shape in world space as last drawn.</summary>
    internal readonly WorldShape World = new();

    public ShapeOutline? LocalOutline() => Shape switch
    {
        "circle" => OutlineCache.Circle(Offset, Radius),
        "box" => _outline.Box(Offset, Size),
        "polygon" => _outline.Points(ShapeKind.Polygon, Offset, Points),
        "line" => _outline.Points(ShapeKind.Chain, Offset, Points),
        _ => Object.Get<Collider>()?.Outline,
    };
}
