using System.Numerics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Cuts a simple polygon (corners in order, either winding, convex or not) into triangles by
/// ear clipping. Stage shapes have a handful of corners, so the plain quadratic method is
/// plenty.
/// </summary>
public static class PolygonTriangulator
{
    /// <summary>Twice the signed area: positive when the corners run counter-clockwise with y up.</summary>
    public static float DoubleArea(ReadOnlySpan<Vector2> points)
    {
        float sum = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            sum += points[j].X * points[i].Y - points[i].X * points[j].Y;
        return sum;
    }

    /// <summary>Appends corner indices, three per triangle, to <paramref name="triangles"/>.</summary>
    public static void Triangulate(ReadOnlySpan<Vector2> points, List<int> triangles)
    {
        int n = points.Length;
        if (n < 3) return;

        // Work as if counter-clockwise so "convex" is one sign test.
        float orientation = DoubleArea(points) >= 0f ? 1f : -1f;
        // the corners not yet cut off, on the stack for the small shapes a stage has
        Span<int> remaining = n <= 256 ? stackalloc int[n] : new int[n];
        for (int i = 0; i < n; i++) remaining[i] = i;
        int left = n;

        int guard = 0;
        while (left > 3)
        {
            int count = left;
            bool clipped = false;
            for (int k = 0; k < count; k++)
            {
                int ip = remaining[(k + count - 1) % count], ic = remaining[k], inx = remaining[(k + 1) % count];
                Vector2 a = points[ip], b = points[ic], c = points[inx];
                float turn = Cross(b - a, c - b) * orientation;
                if (turn < 0f) continue;
                if (turn == 0f)
                {
                    // A corner on a straight edge adds nothing: drop it without a triangle.
                    RemoveAt(remaining, ref left, k);
                    clipped = true;
                    break;
                }
                if (AnyInside(points, remaining[..left], ip, ic, inx, a, b, c)) continue;
                triangles.Add(ip); triangles.Add(ic); triangles.Add(inx);
                RemoveAt(remaining, ref left, k);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Only a self-crossing outline has no ear; cut the first corner anyway so
                // drawing still ends, with some wrong fill rather than none.
                triangles.Add(remaining[left - 1]);
                triangles.Add(remaining[0]);
                triangles.Add(remaining[1]);
                RemoveAt(remaining, ref left, 0);
            }
            if (++guard > n * n) return;
        }
        if (left == 3 &&
            Cross(points[remaining[1]] - points[remaining[0]], points[remaining[2]] - points[remaining[1]]) != 0f)
        {
            triangles.Add(remaining[0]); triangles.Add(remaining[1]); triangles.Add(remaining[2]);
        }
    }

    static void RemoveAt(Span<int> list, ref int count, int index)
    {
        list[(index + 1)..count].CopyTo(list[index..]);
        count--;
    }

    static bool AnyInside(ReadOnlySpan<Vector2> points, ReadOnlySpan<int> remaining, int ip, int ic, int inx,
        Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (int j in remaining)
        {
            if (j == ip || j == ic || j == inx) continue;
            Vector2 p = points[j];
            // A corner sitting exactly on one of the ear's corners (a seam) does not block it.
            if (p == a || p == b || p == c) continue;
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            bool hasNeg = d1 < 0 || d2 < 0 || d3 < 0, hasPos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(hasNeg && hasPos)) return true;
        }
        return false;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
