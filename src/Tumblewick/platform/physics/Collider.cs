using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Physics;

/// <summary>
/// A shape that collides, or, as a sensor, a zone that reports enter, stay and exit.
/// It belongs to the nearest body on its object or above it; without one it is fixed in place
/// on a static body of its own that follows the object when code moves it.
/// Sizes are in the object's local units and take its world scale.
/// </summary>
public abstract class Collider : Component
{
    public bool Sensor;
    public float Friction = 0.4f;
    public float Restitution;
    public Vector2 Offset;

    internal readonly List<Fixture> Fixtures = new();
    internal Body2D? AttachedBody;
    internal Body? OwnBody;
    internal int SyncedVersion = -1;
    internal int Id;

    /// <summary>The shape's outline in this object's local space (for drawing and for building fixtures).</summary>
    public abstract ShapeOutline Outline { get; }

    protected internal override void OnEnable() => Scene.Physics.ColliderLive(this, true);
    protected internal override void OnDisable() => Scene.Physics.ColliderLive(this, false);
    protected internal override void OnDestroy() => Scene.Physics.RemoveCollider(this);
}

public enum ShapeKind { Circle, Polygon, Chain }

/// <summary>A shape described once, for both the physics and the drawing. Its corners are shared with the shape: do not change them.</summary>
public readonly record struct ShapeOutline(ShapeKind Kind, Vector2 Centre, float Radius, Vector2[] Points);

public sealed class CircleCollider : Collider
{
    public float Radius = 0.5f;
    public override ShapeOutline Outline => OutlineCache.Circle(Offset, Radius);
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size = Vector2.One;
    OutlineCache _outline;
    public override ShapeOutline Outline => _outline.Box(Offset, Size);
}

/// <summary>A convex polygon, corners in order.</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points = Array.Empty<Vector2>();
    OutlineCache _outline;
    public override ShapeOutline Outline => _outline.Points(ShapeKind.Polygon, Offset, Points);
}

/// <summary>An open chain of segments: the solid lines of a stage.</summary>
public sealed class EdgeCollider : Collider
{
    public Vector2[] Points = Array.Empty<Vector2>();
    OutlineCache _outline;
    public override ShapeOutline Outline => _outline.Points(ShapeKind.Chain, Offset, Points);
}
