using System.Numerics;

namespace Tumblewick.Platform.Physics;

/// <summary>
/// Keeps a shape's outline from frame to frame and makes it again only when what it is made
/// from (offset, size, the corners and their values) has changed, so drawing a shape every
/// frame allocates nothing. The outline's corner array is shared: read it, never change it.
/// </summary>
internal struct OutlineCache
{
    ShapeOutline _outline;
    bool _made;
    Vector2 _offset, _size;
    Vector2[]? _source;
    Vector2[] _sourceValues;

    public static ShapeOutline Circle(Vector2 offset, float radius) => new(ShapeKind.Circle, offset, radius, Array.Empty<Vector2>());

    public ShapeOutline Box(Vector2 offset, Vector2 size)
    {
        if (_made && _source is null && _outline.Kind == ShapeKind.Polygon && offset == _offset && size == _size) return _outline;
        var h = size / 2;
        _outline = new ShapeOutline(ShapeKind.Polygon, offset, 0, new[]
        {
            offset + new Vector2(-h.X, -h.Y), offset + new Vector2(h.X, -h.Y),
            offset + new Vector2(h.X, h.Y), offset + new Vector2(-h.X, h.Y),
        });
        (_made, _source, _offset, _size) = (true, null, offset, size);
        return _outline;
    }

    /// <summary>A polygon or chain through the points, moved by the offset.</summary>
    public ShapeOutline Points(ShapeKind kind, Vector2 offset, Vector2[] points)
    {
        if (_made && _outline.Kind == kind && ReferenceEquals(points, _source) && offset == _offset && points.AsSpan().SequenceEqual(_sourceValues))
            return _outline;
        var moved = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) moved[i] = points[i] + offset;
        _outline = new ShapeOutline(kind, offset, 0, moved);
        (_made, _source, _sourceValues, _offset) = (true, points, (Vector2[])points.Clone(), offset);
        return _outline;
    }
}
