using System.Numerics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Play.Gimmicks;

/// <summary>One point of a curve with its two control points: the one before it and the one after.</summary>
public sealed class BezierSegment
{
    public Vector3 Position;
    public Vector3 startTangent;
    public Vector3 endTangent;
}

/// <summary>
/// A chain of cubic curves through its segments' points, for placing things along a path.
/// Play never samples it; the switches are the authoring tool's.
/// </summary>
public sealed class CsBezierCurve : Component
{
    public bool autoTangent = true;
    public bool controlSegment = true;
    public bool controlTangent = true;
    public BezierSegment[] bezierCurve = { new(), new() };

    /// <summary>The point at u from 0 (the first segment's point) to 1 (the last one's).</summary>
    public Vector3 GetPointInBezierCurve(float _u)
    {
        if (bezierCurve.Length == 0) return Vector3.Zero;
        if (bezierCurve.Length == 1) return bezierCurve[0].Position; // a curve needs two points; one is only a point
        float u = float.IsNaN(_u) ? 0 : Math.Clamp(_u, 0, 1);
        if (u == 1) return bezierCurve[^1].Position;
        float t = u * (bezierCurve.Length - 1);
        int i = (int)t;
        return GetPointInRecursiveBezierCurve(i, i + 1, t - i);
    }

    /// <summary>The cubic piece from segment _from to segment _to at u, by repeated interpolation.</summary>
    public Vector3 GetPointInRecursiveBezierCurve(int _from, int _to, float _u)
    {
        var p0 = bezierCurve[_from].Position;
        var p1 = bezierCurve[_from].endTangent;
        var p2 = bezierCurve[_to].startTangent;
        var p3 = bezierCurve[_to].Position;
        var a = Lerp(p0, p1, _u);
        var b = Lerp(p1, p2, _u);
        var c = Lerp(p2, p3, _u);
        var d = Lerp(a, b, _u);
        var e = Lerp(b, c, _u);
        return Lerp(d, e, _u);
    }

    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0, 1));
}
