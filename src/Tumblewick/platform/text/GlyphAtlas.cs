namespace Tumblewick.Platform.Text;

/// <summary>Where a rasterised glyph lies in the atlas, and its offset from the pen on the baseline (pixels, y down). A glyph with no ink has no area.</summary>
public readonly record struct GlyphSlot(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>One square page of glyph coverage, a byte a pixel, with the area changed since it was last uploaded.</summary>
public sealed class AtlasPage(int size)
{
    public int Size { get; } = size;
    public byte[] Pixels { get; } = new byte[size * size];
    /// <summary>Changed area, right and bottom exclusive; empty when nothing changed.</summary>
    public int DirtyX0 { get; private set; } = int.MaxValue;
    public int DirtyY0 { get; private set; } = int.MaxValue;
    public int DirtyX1 { get; private set; }
    public int DirtyY1 { get; private set; }
    public bool IsDirty => DirtyX1 > DirtyX0;

    internal int ShelfY, ShelfHeight, CursorX;

    internal void MarkDirty(int x, int y, int w, int h)
    {
        DirtyX0 = Math.Min(DirtyX0, x);
        DirtyY0 = Math.Min(DirtyY0, y);
        DirtyX1 = Math.Max(DirtyX1, x + w);
        DirtyY1 = Math.Max(DirtyY1, y + h);
    }

    public void ClearDirty()
    {
        DirtyX0 = DirtyY0 = int.MaxValue;
        DirtyX1 = DirtyY1 = 0;
    }

    internal void Reset()
    {
        Array.Clear(Pixels);
        ShelfY = ShelfHeight = CursorX = 0;
        MarkDirty(0, 0, Size, Size);
    }
}

/// <summary>
/// Glyphs rasterised once per face, glyph and whole pixel size into pages kept in memory, so
/// text works with no graphics device; the desktop copies changed pages to textures. Glyphs
/// are packed on shelves with a pixel of space between them. When the pages run out they are
/// emptied at the start of the next frame and refilled with what is drawn then.
/// </summary>
public sealed class GlyphAtlas(FontCatalogue fonts, int pageSize = 1024, int maxPages = 4)
{
    const int Gap = 1;
    readonly List<AtlasPage> pages = new();
    readonly Dictionary<(short Face, int Glyph, int Size), GlyphSlot> slots = new();
    byte[] scratch = new byte[64 * 64];
    bool full;

    public IReadOnlyList<AtlasPage> Pages => pages;
    /// <summary>Rises each time the atlas is emptied.</summary>
    public int Generation { get; private set; }
    public int GlyphCount => slots.Count;

    /// <summary>Called once a frame before anything is drawn.</summary>
    public void BeginFrame()
    {
        if (!full) return;
        full = false;
        slots.Clear();
        while (pages.Count > 1) pages.RemoveAt(pages.Count - 1);
        pages[0].Reset();
        Generation++;
    }

    public GlyphSlot Get(short face, int glyph, int pixelSize)
    {
        var key = (face, glyph, pixelSize);
        if (slots.TryGetValue(key, out var slot)) return slot;
        slot = Rasterise(face, glyph, pixelSize);
        slots[key] = slot;
        return slot;
    }

    GlyphSlot Rasterise(short faceIndex, int glyph, int pixelSize)
    {
        var face = fonts.Faces[faceIndex];
        float em = pixelSize * fonts.EmPerPixelSize;
        var (x0, y0, x1, y1) = face.GlyphBox(glyph, em);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return new GlyphSlot(0, 0, 0, 0, 0, x0, y0);
        var (page, px, py) = Place(Math.Min(w, pageSize - 2 * Gap), Math.Min(h, pageSize - 2 * Gap));
        w = Math.Min(w, pageSize - 2 * Gap);
        h = Math.Min(h, pageSize - 2 * Gap);
        var target = pages[page];
        if (scratch.Length < w * h) scratch = new byte[Math.Max(w * h, scratch.Length * 2)];
        var bitmap = scratch.AsSpan(0, w * h);
        bitmap.Clear();
        face.Rasterise(glyph, em, bitmap, w, h, w);
        for (int row = 0; row < h; row++)
            bitmap.Slice(row * w, w).CopyTo(target.Pixels.AsSpan((py + row) * pageSize + px, w));
        target.MarkDirty(px, py, w, h);
        return new GlyphSlot(page, px, py, w, h, x0, y0);
    }

    (int Page, int X, int Y) Place(int w, int h)
    {
        if (pages.Count == 0) pages.Add(NewPage());
        var page = pages[^1];
        if (page.CursorX + w + Gap > pageSize)
        {
            page.ShelfY += page.ShelfHeight + Gap;
            page.CursorX = 0;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h + Gap > pageSize)
        {
            // pages beyond the limit serve out this frame; the next one starts afresh
            if (pages.Count >= maxPages) full = true;
            pages.Add(page = NewPage());
        }
        int x = page.CursorX + Gap, y = page.ShelfY + Gap;
        page.CursorX += w + Gap;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h + Gap);
        return (pages.Count - 1, x, y);
    }

    AtlasPage NewPage() => new(pageSize);
}
