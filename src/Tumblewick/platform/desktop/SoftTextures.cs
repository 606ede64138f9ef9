using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// The white shapes every round thing is drawn from. There is no multisampling, so each shape
/// carries its own soft edge: every mip level is computed exactly rather than filtered down,
/// so the edge stays about one screen pixel wide at whatever size the shape is drawn. All
/// pixels are premultiplied white, tinted per draw. The pixels are worked out on a worker
/// thread as the program starts (<see cref="Prepare"/>), while the window opens; only the
/// upload waits for the graphics device.
/// </summary>
public sealed class SoftTextures : IDisposable
{
    /// <summary>Level-0 size of the circle texture: the game is drawn at the window's size, where a ball is tens of pixels across.</summary>
    public const int RoundSize = 512;
    /// <summary>Level-0 radius of the circle inside it; the rest is a transparent margin.</summary>
    public const float RoundRadius = 240f;

    /// <summary>The box texture: a transparent one-texel border round a solid block.</summary>
    public const int BoxSize = 8;

    public const int GlowSize = 256;

    /// <summary>Every mip level of one texture, top level first.</summary>
    sealed record Levels(int Size, Color[][] Pixels);

    static Task<(Levels Circle, Levels Box, Levels Glow)>? _prepared;

    public Texture2D Circle { get; }
    public Texture2D Box { get; }
    public Texture2D Glow { get; }
    /// <summary>
    /// The glow's top level alone, for glows drawn at least half its size: the bell is so
    /// smooth that sampling it without mip levels looks the same, and a texture with no levels
    /// is filled far faster by a software rasteriser, which then skips choosing and blending
    /// levels for every pixel of the largest soft shapes on screen (the backdrop's light).
    /// </summary>
    public Texture2D BigGlow { get; }
    /// <summary>Glows drawn this many pixels across or more take <see cref="BigGlow"/>.</summary>
    public const float BigGlowAcross = GlowSize / 2f;

    /// <summary>Starts working out the pixels, once per process; the textures made later take them.</summary>
    public static void Prepare() => _prepared ??= Task.Run(() => (
        MakeRound(RoundSize, RoundRadius / (RoundSize / 2f)), MakeBox(), MakeGlow()));

    public SoftTextures(GraphicsDevice device)
    {
        Prepare();
        var (circle, box, glow) = _prepared!.Result;
        _prepared = null; // the pixels live on in the textures; the arrays can go
        Circle = Upload(device, circle);
        Box = Upload(device, box);
        Glow = Upload(device, glow);
        BigGlow = Upload(device, glow with { Pixels = new[] { glow.Pixels[0] } });
    }

    static Texture2D Upload(GraphicsDevice device, Levels levels)
    {
        var texture = new Texture2D(device, levels.Size, levels.Size, mipmap: levels.Pixels.Length > 1, SurfaceFormat.Color);
        for (int level = 0; level < levels.Pixels.Length; level++) texture.SetData(level, null, levels.Pixels[level], 0, levels.Pixels[level].Length);
        return texture;
    }

    static int LevelCount(int size)
    {
        int n = 1;
        while (size > 1) { size >>= 1; n++; }
        return n;
    }

    /// <summary>
    /// A disc of the given radius (a fraction of the half-size). Each texel holds the share of a
    /// one-texel span across the radius that lies inside the disc: a box filter along the
    /// radius, exact for the soft edge at every level.
    /// </summary>
    static Levels MakeRound(int size, float outerFraction)
    {
        var levels = new Color[LevelCount(size)][];
        for (int level = 0; level < levels.Length; level++)
        {
            int s = Math.Max(1, size >> level);
            var data = levels[level] = new Color[s * s];
            float half = s / 2f, outer = outerFraction * half;
            for (int y = 0; y < s; y++)
            {
                float dy = y + 0.5f - half;
                for (int x = 0; x < s; x++)
                {
                    float dx = x + 0.5f - half;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    data[y * s + x] = White(MathF.Min(d + 0.5f, outer) - MathF.Max(d - 0.5f, 0f));
                }
            }
        }
        return new Levels(size, levels);
    }

    static Levels MakeBox()
    {
        var data = new Color[BoxSize * BoxSize];
        for (int y = 0; y < BoxSize; y++)
            for (int x = 0; x < BoxSize; x++)
                data[y * BoxSize + x] = White(x is 0 or BoxSize - 1 || y is 0 or BoxSize - 1 ? 0f : 1f);
        return new Levels(BoxSize, new[] { data });
    }

    /// <summary>A glow falling like a bell curve but reaching exactly nothing at the radius, so it has no visible rim.</summary>
    static Levels MakeGlow()
    {
        var levels = new Color[LevelCount(GlowSize)][];
        for (int level = 0; level < levels.Length; level++)
        {
            int s = Math.Max(1, GlowSize >> level);
            var data = levels[level] = new Color[s * s];
            float half = s / 2f;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                    float f = MathF.Max(0f, 1f - (dx * dx + dy * dy));
                    data[y * s + x] = White(f * f * f);
                }
        }
        return new Levels(GlowSize, levels);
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
        BigGlow.Dispose();
    }
}
