using System.Numerics;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// A drawn shape in world space, kept from frame to frame and worked out again only when its
/// object (or anything above it) has moved or its outline has changed: most of a stage stands
/// still, so most shapes cost no transforming at all.
/// </summary>
internal sealed class WorldShape
{
    Vector2[] _points = Array.Empty<Vector2>();
    int _count;
    int _version = -1;
    Vector2[]? _source;
    Vector2 _sourceCentre;
    float _sourceRadius;

    /// <summary>A circle's centre and radius in world units.</summary>
    public Vector2 Centre { get; private set; }
    public float Radius { get; private set; }

    /// <summary>A polygon's or chain's corners in world units.</summary>
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _count);

    public void Update(SceneObject o, in ShapeOutline outline)
    {
        if (o.TransformVersion == _version && ReferenceEquals(outline.Points, _source)
            && outline.Centre == _sourceCentre && outline.Radius == _sourceRadius) return;
        (_version, _source, _sourceCentre, _sourceRadius) = (o.TransformVersion, outline.Points, outline.Centre, outline.Radius);
        if (outline.Kind == ShapeKind.Circle)
        {
            var scale = o.WorldScale2;
            Radius = outline.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            Centre = World(o, outline.Centre);
            _count = 0;
            return;
        }
        var local = outline.Points;
        if (_points.Length < local.Length) _points = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++) _points[i] = World(o, local[i]);
        _count = local.Length;
    }

    static Vector2 World(SceneObject o, Vector2 local)
    {
        var w = o.LocalToWorld(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }
}
