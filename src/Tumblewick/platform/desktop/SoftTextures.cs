using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// The white shapes every round thing is drawn from, made once at start-up. There is no
/// multisampling, so each shape carries its own soft edge: every mip level is computed
/// exactly rather than filtered down, so the edge stays about one screen pixel wide at
/// whatever size the shape is drawn. All pixels are premultiplied white, tinted per draw.
/// </summary>
public sealed class SoftTextures : IDisposable
{
    /// <summary>Level-0 size of the circle and ring textures.</summary>
    public const int RoundSize = 1024;
    /// <summary>Level-0 radius of the shape inside them; the rest is a transparent margin.</summary>
    public const float RoundRadius = 480f;

    /// <summary>The box texture: a transparent one-texel border round a solid block.</summary>
    public const int BoxSize = 8;

    const int GlowSize = 256;
    const int MaxRings = 32;

    readonly GraphicsDevice device;
    readonly Dictionary<int, (Texture2D Texture, long LastUsed)> rings = new();
    long use;

    public Texture2D Circle { get; }
    public Texture2D Box { get; }
    public Texture2D Glow { get; }

    public SoftTextures(GraphicsDevice device)
    {
        this.device = device;
        Circle = MakeRound(RoundSize, RoundRadius / (RoundSize / 2f), 0f);
        Box = MakeBox();
        Glow = MakeGlow();
    }

    /// <summary>
    /// A ring whose thickness is the given number of level-0 texels (1 to the radius); made
    /// on first use and kept, least recently used dropped first, so animated rings stay cheap.
    /// </summary>
    public Texture2D Ring(int thicknessTexels)
    {
        thicknessTexels = Math.Clamp(thicknessTexels, 1, (int)RoundRadius);
        use++;
        if (rings.TryGetValue(thicknessTexels, out var found))
        {
            rings[thicknessTexels] = (found.Texture, use);
            return found.Texture;
        }
        float outer = RoundRadius / (RoundSize / 2f);
        float inner = outer * (1f - thicknessTexels / RoundRadius);
        var made = MakeRound(RoundSize, outer, inner);
        rings[thicknessTexels] = (made, use);
        return made;
    }

    /// <summary>Drops rings beyond the cache size. Call between frames only: a dropped texture may still sit in a batch.</summary>
    public void TrimRings()
    {
        while (rings.Count > MaxRings)
        {
            var oldest = rings.MinBy(r => r.Value.LastUsed);
            oldest.Value.Texture.Dispose();
            rings.Remove(oldest.Key);
        }
    }

    /// <summary>
    /// A disc (inner = 0) or ring, radii as fractions of the half-size. Each texel holds the
    /// share of a one-texel span across the radius that lies inside the shape: a box filter
    /// along the radius, exact for the soft edge and for rings thinner than a texel.
    /// </summary>
    Texture2D MakeRound(int size, float outerFraction, float innerFraction)
    {
        var texture = new Texture2D(device, size, size, mipmap: true, SurfaceFormat.Color);
        var data = new Color[size * size];
        for (int level = 0; level < texture.LevelCount; level++)
        {
            int s = Math.Max(1, size >> level);
            float half = s / 2f, outer = outerFraction * half, inner = innerFraction * half;
            for (int y = 0; y < s; y++)
            {
                float dy = y + 0.5f - half;
                for (int x = 0; x < s; x++)
                {
                    float dx = x + 0.5f - half;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = MathF.Min(d + 0.5f, outer) - MathF.Max(d - 0.5f, inner);
                    data[y * s + x] = White(a);
                }
            }
            texture.SetData(level, null, data, 0, s * s);
        }
        return texture;
    }

    Texture2D MakeBox()
    {
        var texture = new Texture2D(device, BoxSize, BoxSize, mipmap: false, SurfaceFormat.Color);
        var data = new Color[BoxSize * BoxSize];
        for (int y = 0; y < BoxSize; y++)
            for (int x = 0; x < BoxSize; x++)
                data[y * BoxSize + x] = White(x is 0 or BoxSize - 1 || y is 0 or BoxSize - 1 ? 0f : 1f);
        texture.SetData(data);
        return texture;
    }

    /// <summary>A glow falling like a bell curve but reaching exactly nothing at the radius, so it has no visible rim.</summary>
    Texture2D MakeGlow()
    {
        var texture = new Texture2D(device, GlowSize, GlowSize, mipmap: true, SurfaceFormat.Color);
        var data = new Color[GlowSize * GlowSize];
        for (int level = 0; level < texture.LevelCount; level++)
        {
            int s = Math.Max(1, GlowSize >> level);
            float half = s / 2f;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                    float f = MathF.Max(0f, 1f - (dx * dx + dy * dy));
                    data[y * s + x] = White(f * f * f);
                }
            texture.SetData(level, null, data, 0, s * s);
        }
        return texture;
    }

    static Color White(float alpha)
    {
        byte a = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        return new Color(a, a, a, a);
    }

    public void Dispose()
    {
        Circle.Dispose();
        Box.Dispose();
        Glow.Dispose();
        foreach (var r in rings.Values) r.Texture.Dispose();
        rings.Clear();
    }
}
