using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Fills polygons as coloured triangles. With no multisampling the edges are softened by a
/// one-pixel fringe: the fill is pulled in half a pixel and a strip fading from the colour to
/// nothing runs out half a pixel past each edge, so the outline is neither jagged nor doubled
/// where the colour is see-through.
/// </summary>
sealed class PolygonDrawer : IDisposable
{
    // Caps how far a sharp corner's fringe may reach, in pixels.
    const float MaxMiter = 2f;

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly List<int> triangles = new();
    VertexPositionColor[] vertices = new VertexPositionColor[64];
    short[] indices = new short[192];
    NVector2[] normals = new NVector2[32];

    public PolygonDrawer(GraphicsDevice device, int screenWidth, int screenHeight)
    {
        this.device = device;
        effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = false,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = Matrix.CreateOrthographicOffCenter(0, screenWidth, screenHeight, 0, 0, 1),
        };
    }

    /// <summary>Points in game-screen pixels, in order, either winding. Premultiplied colour.</summary>
    public void Fill(ReadOnlySpan<NVector2> points, Color colour)
    {
        int n = points.Length;
        if (n < 3 || n > short.MaxValue / 2) return;
        float area = PolygonTriangulator.DoubleArea(points);
        if (MathF.Abs(area) < 1e-4f) return;

        triangles.Clear();
        PolygonTriangulator.Triangulate(points, triangles);

        Grow(ref vertices, 2 * n);
        Grow(ref indices, triangles.Count + 6 * n);
        Grow(ref normals, n);

        // Outward edge normals; which side is outward depends on the winding.
        float outward = area > 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var e = points[(i + 1) % n] - points[i];
            float len = e.Length();
            normals[i] = len > 0f ? new NVector2(e.Y, -e.X) * (outward / len) : NVector2.Zero;
        }

        var clear = Color.Transparent;
        for (int i = 0; i < n; i++)
        {
            // Miter: the offset that moves both neighbouring edges by exactly one unit.
            NVector2 a = normals[(i + n - 1) % n], b = normals[i];
            float dot = NVector2.Dot(a, b);
            NVector2 miter = dot > -0.99f ? (a + b) / (1f + dot) : a;
            if (miter.Length() > MaxMiter) miter = NVector2.Normalize(miter) * MaxMiter;
            var p = points[i];
            vertices[i] = new VertexPositionColor(new Vector3(p.X - miter.X * 0.5f, p.Y - miter.Y * 0.5f, 0f), colour);
            vertices[n + i] = new VertexPositionColor(new Vector3(p.X + miter.X * 0.5f, p.Y + miter.Y * 0.5f, 0f), clear);
        }

        int k = 0;
        foreach (int t in triangles) indices[k++] = (short)t;
        for (int i = 0; i < n; i++)
        {
            short i0 = (short)i, i1 = (short)((i + 1) % n), o0 = (short)(n + i), o1 = (short)(n + (i + 1) % n);
            indices[k++] = i0; indices[k++] = i1; indices[k++] = o1;
            indices[k++] = i0; indices[k++] = o1; indices[k++] = o0;
        }

        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, 2 * n, indices, 0, k / 3);
        }
    }

    static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[Math.Max(size, array.Length * 2)];
    }

    public void Dispose() => effect.Dispose();
}
