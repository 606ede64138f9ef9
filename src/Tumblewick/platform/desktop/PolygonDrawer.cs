using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Fills polygons and rings as coloured triangles. With no multisampling the edges are softened
/// by a one-pixel fringe: the fill is pulled in half a pixel and a strip fading from the colour
/// to nothing runs out half a pixel past each edge, so the outline is neither jagged nor doubled
/// where the colour is see-through.
/// </summary>
sealed class PolygonDrawer : IDisposable
{
    // Caps how far a sharp corner's fringe may reach, in pixels.
    const float MaxMiter = 2f;

    readonly GraphicsDevice device;
    readonly RasterizerState rasterizer;
    readonly BasicEffect effect;
    readonly List<int> triangles = new();
    VertexPositionColor[] vertices = new VertexPositionColor[64];
    short[] indices = new short[192];
    NVector2[] normals = new NVector2[32];

    int width, height;

    public PolygonDrawer(GraphicsDevice device, RasterizerState rasterizer)
    {
        this.device = device;
        this.rasterizer = rasterizer;
        effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = false,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <summary>The size in pixels of what is drawn into (the viewport), which the points are given in.</summary>
    public void Resize(int outputWidth, int outputHeight)
    {
        if (outputWidth == width && outputHeight == height) return;
        (width, height) = (outputWidth, outputHeight);
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, outputWidth, outputHeight, 0, 0, 1);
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

        Submit(2 * n, k);
    }

    /// <summary>
    /// A ring between two radii about a centre, in pixels, with soft edges inside and out. A ring
    /// thinner than a pixel is drawn a pixel wide at the strength its width earns, as the soft boxes do.
    /// </summary>
    public void Ring(NVector2 centre, float outer, float inner, Color colour)
    {
        float thickness = outer - inner;
        if (!(thickness > 0f) || outer <= 0f) return;
        // enough sides that no side strays a tenth of a pixel from the true circle
        int sides = Math.Clamp((int)MathF.Ceiling(MathF.PI * MathF.Sqrt(outer / 0.2f)), 12, 512);
        // four circles of corners, from the inside out: clear, colour, colour, clear
        float mid = (outer + inner) / 2f;
        Span<float> radii = stackalloc float[4];
        var tint = colour;
        if (thickness >= 1f)
        {
            radii[0] = MathF.Max(0f, inner - 0.5f); radii[1] = inner + 0.5f;
            radii[2] = outer - 0.5f; radii[3] = outer + 0.5f;
        }
        else
        {
            radii[0] = MathF.Max(0f, mid - 0.5f - thickness / 2f); radii[1] = radii[2] = mid;
            radii[3] = mid + 0.5f + thickness / 2f;
            tint = colour * thickness;
        }
        Grow(ref vertices, 4 * sides);
        Grow(ref indices, 18 * sides);
        var clear = Color.Transparent;
        float step = 2f * MathF.PI / sides;
        for (int i = 0; i < sides; i++)
        {
            var (sin, cos) = MathF.SinCos(i * step);
            for (int ring = 0; ring < 4; ring++)
            {
                float r = radii[ring];
                vertices[ring * sides + i] = new VertexPositionColor(
                    new Vector3(centre.X + cos * r, centre.Y + sin * r, 0f), ring is 1 or 2 ? tint : clear);
            }
        }
        int k = 0;
        for (int band = 0; band < 3; band++)
            for (int i = 0; i < sides; i++)
            {
                short a0 = (short)(band * sides + i), a1 = (short)(band * sides + (i + 1) % sides);
                short b0 = (short)(a0 + sides), b1 = (short)(a1 + sides);
                indices[k++] = a0; indices[k++] = a1; indices[k++] = b1;
                indices[k++] = a0; indices[k++] = b1; indices[k++] = b0;
            }
        Submit(4 * sides, k);
    }

    void Submit(int vertexCount, int indexCount)
    {
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        }
    }

    static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[Math.Max(size, array.Length * 2)];
    }

    public void Dispose() => effect.Dispose();
}
