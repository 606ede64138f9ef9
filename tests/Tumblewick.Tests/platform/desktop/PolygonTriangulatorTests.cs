/*
 * Triangulates small outlines and checks the number of triangles, that none is flat, and that
 * their areas add up to the polygon's own. The shapes cover both windings, inward corners and a
 * corner lying on a straight edge.
 */
using System.Numerics;
using Tumblewick.Platform.Desktop;

namespace Tumblewick.Tests;

/// <summary>The window fills stage polygons by cutting them into triangles; the pieces must cover the shape exactly.</summary>
public class PolygonTriangulatorTests
{
    /// <summary>
    /// Coordinates are x, y pairs, and the last number is the expected triangle count, corners
    /// minus two: the L has 6 corners and gives 4.
    /// </summary>
    public static TheoryData<string, float[], int> Shapes => new()
    {
        { "square", new float[] { 0, 0, 1, 0, 1, 1, 0, 1 }, 2 },
        { "square, clockwise", new float[] { 0, 0, 0, 1, 1, 1, 1, 0 }, 2 },
        { "an L, with a corner pointing in", new float[] { 0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2 }, 4 },
        { "a corner on a straight edge", new float[] { 0, 0, 1, 0, 2, 0, 2, 1, 0, 1 }, 3 },
        { "an arrow head", new float[] { 0, 0, 2, 1, 0, 2, 0.5f, 1 }, 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_triangles_cover_the_polygon(string shape, float[] flat, int expected)
    {
        var points = new Vector2[flat.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(flat[2 * i], flat[2 * i + 1]);
        var triangles = new List<int>();
        PolygonTriangulator.Triangulate(points, triangles);

        Assert.True(triangles.Count == 3 * expected, $"{shape}: {triangles.Count / 3} triangles");
        float area = 0;
        for (int t = 0; t < triangles.Count; t += 3)
        {
            Vector2 a = points[triangles[t]], b = points[triangles[t + 1]], c = points[triangles[t + 2]];
            // Twice the signed area; its sign follows the winding, hence the absolute values.
            // Corners (0,0), (1,0), (2,0) would give 0 and fail as flat.
            float twice = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(MathF.Abs(twice) > 1e-6f, $"{shape}: a flat triangle");
            area += MathF.Abs(twice) / 2;
        }
        // A triangle laid across the arrow head's notch would show here: 2 + 0.5 = 2.5 against a
        // true area of 1.5.
        Assert.Equal(MathF.Abs(PolygonTriangulator.DoubleArea(points)) / 2, area, 4);
    }
}
