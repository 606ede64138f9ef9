using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Draws large glows as textured 16-gons that hug the bell's lit part instead of whole squares.
/// The glow texture is exactly zero beyond its last lit texel, and a pixel whose sample reads
/// only zero texels adds nothing when blended, so leaving the corners out gives the same picture
/// with about a quarter fewer pixels filled: the glows are the largest shapes on screen, and
/// under a software rasteriser the pixels they fill are most of a playing frame's cost.
/// The same sprite shader, blend and sampler as the batch, so each pixel drawn is the same.
/// Glows drawn one after another (a particle field's) go in one draw.
/// </summary>
sealed class GlowDrawer : IDisposable
{
    const int Sides = 16;

    readonly GraphicsDevice device;
    readonly RasterizerState rasterizer;
    readonly SpriteEffect effect;
    readonly Texture2D texture;
    // the 16-gon's corners as texture coordinates, about the texture's middle
    readonly Vector2[] corners = new Vector2[Sides];
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[(Sides + 1) * 16];
    short[] indices = new short[3 * Sides * 16];
    int glows;

    /// <param name="texture">Mip-less, sampled bilinearly; <paramref name="litReach"/> is how far from its middle, in texels, a sample can read a texel that is not zero.</param>
    public GlowDrawer(GraphicsDevice device, RasterizerState rasterizer, Texture2D texture, float litReach)
    {
        this.device = device;
        this.rasterizer = rasterizer;
        this.texture = texture;
        effect = new SpriteEffect(device);
        float half = texture.Width / 2f;
        // corners far enough out that every side stays outside the lit circle, never past the square
        float reach = MathF.Min(litReach / MathF.Cos(MathF.PI / Sides), half);
        for (int i = 0; i < Sides; i++)
        {
            var (sin, cos) = MathF.SinCos(i * 2f * MathF.PI / Sides);
            corners[i] = new Vector2((half + cos * reach) / texture.Width, (half + sin * reach) / texture.Height);
        }
    }

    public bool Pending => glows > 0;

    /// <summary>A glow centred at a point, in pixels, of the given radius (the texture's half-width drawn that large), premultiplied colour.</summary>
    public void Add(Vector2 centre, float radius, Color colour)
    {
        int v = glows * (Sides + 1), k = glows * 3 * Sides;
        if (v + Sides + 1 > short.MaxValue) { Submit(); v = k = 0; }
        Grow(ref vertices, v + Sides + 1);
        Grow(ref indices, k + 3 * Sides);
        // positions follow the texture coordinates the way the batch maps a sprite: corner at
        // centre - radius, across 2 x radius
        var corner = centre - new Vector2(radius);
        float across = 2f * radius;
        vertices[v] = new VertexPositionColorTexture(new Vector3(centre, 0f), colour, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < Sides; i++)
        {
            var t = corners[i];
            vertices[v + 1 + i] = new VertexPositionColorTexture(new Vector3(corner + t * across, 0f), colour, t);
            indices[k++] = (short)v;
            indices[k++] = (short)(v + 1 + i);
            indices[k++] = (short)(v + 1 + (i + 1) % Sides);
        }
        glows++;
    }

    /// <summary>Draws what was added since the last time.</summary>
    public void Submit()
    {
        if (glows == 0) return;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.CurrentTechnique.Passes[0].Apply();
        device.Textures[0] = texture;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, glows * (Sides + 1), indices, 0, glows * Sides);
        glows = 0;
    }

    static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    public void Dispose() => effect.Dispose();
}
