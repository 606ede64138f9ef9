using System.Runtime.InteropServices;
using HarfBuzzSharp;
using StbTrueTypeSharp;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Tumblewick.Platform.Text;

/// <summary>
/// One font file, open twice over the same pinned bytes: HarfBuzz shapes with it (glyph ids and
/// positions), stb_truetype rasterises its glyphs by id. Lengths are in font units unless named
/// otherwise.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    readonly byte[] data;
    readonly Blob blob;
    readonly HbFace face;
    readonly StbTrueType.stbtt_fontinfo info = new();

    public string Name { get; }
    public int UnitsPerEm { get; }
    /// <summary>Above the baseline, positive.</summary>
    public int Ascender { get; }
    /// <summary>Below the baseline, positive.</summary>
    public int Descender { get; }
    public int LineGap { get; }
    internal HbFont Shaper { get; }

    public FontFace(string name, byte[] bytes) : this(name, Pinned(bytes), true) { }

    static byte[] Pinned(byte[] bytes)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned, 0);
        return pinned;
    }

    /// <summary>A face over bytes that are already pinned (read straight from its file), kept as they are.</summary>
    FontFace(string name, byte[] pinned, bool _ = false)
    {
        Name = name;
        // Pinned for the face's life: both libraries keep pointers into it.
        data = pinned;
        if (FontFileCheck.Problem(data) is { } problem)
            throw new InvalidDataException($"font {name}: {problem}");
        fixed (byte* p = data)
        {
            blob = new Blob((IntPtr)p, data.Length, MemoryMode.ReadOnly);
            if (StbTrueType.stbtt_InitFont(info, p, 0) == 0)
                throw new InvalidDataException($"font {name}: not a font file stb_truetype can read");
        }
        blob.MakeImmutable();
        face = new HbFace(blob, 0);
        if (face.GlyphCount == 0) throw new InvalidDataException($"font {name}: no glyphs");
        UnitsPerEm = face.UnitsPerEm;
        Shaper = new HbFont(face);
        Shaper.SetFunctionsOpenType();
        if (Shaper.TryGetHorizontalFontExtents(out var extents))
        {
            Ascender = extents.Ascender;
            Descender = -extents.Descender;
            LineGap = extents.LineGap;
        }
        else
        {
            Ascender = UnitsPerEm * 4 / 5;
            Descender = UnitsPerEm / 5;
        }
    }

    /// <summary>Reads a face's file straight into memory that stays put, with no copy on the way.</summary>
    public static FontFace Load(string name, string path)
    {
        using var file = File.OpenRead(path);
        var bytes = GC.AllocateUninitializedArray<byte>(checked((int)file.Length), pinned: true);
        file.ReadExactly(bytes);
        return new FontFace(name, bytes, true);
    }

    /// <summary>Whether the face has its own glyph for the code point.</summary>
    public bool Has(int codepoint) => Shaper.TryGetNominalGlyph(codepoint, out uint glyph) && glyph != 0;

    /// <summary>The pixel box of a glyph at the given em size: offsets from the pen on the baseline, y down.</summary>
    public (int X0, int Y0, int X1, int Y1) GlyphBox(int glyph, float emPixels)
    {
        float scale = emPixels / UnitsPerEm;
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBoxSubpixel(info, glyph, scale, scale, 0f, 0f, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Rasterises a glyph (coverage, one byte a pixel) into the rows of a larger buffer.</summary>
    public void Rasterise(int glyph, float emPixels, Span<byte> target, int width, int height, int stride)
    {
        float scale = emPixels / UnitsPerEm;
        fixed (byte* p = target)
            StbTrueType.stbtt_MakeGlyphBitmapSubpixel(info, p, width, height, stride, scale, scale, 0f, 0f, glyph);
    }

    public void Dispose()
    {
        Shaper.Dispose();
        face.Dispose();
        blob.Dispose();
    }
}
