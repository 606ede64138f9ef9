using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Text;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Draws laid-out text with the SpriteBatch: each atlas page of the text system is a white
/// texture whose alpha is the glyph coverage (premultiplied, so any tint works), copied up
/// where it changed. Glyphs sit on whole pixels so they stay crisp. Nothing is allocated once
/// the texts on screen have been drawn once.
/// </summary>
sealed class GlyphTextDrawer : IDisposable
{
    readonly GraphicsDevice device;
    readonly TextSystem text;
    readonly List<Texture2D> textures = new();
    Color[] upload = new Color[256 * 256];
    int generation;

    public GlyphTextDrawer(GraphicsDevice device, TextSystem text)
    {
        this.device = device;
        this.text = text;
        generation = text.Atlas.Generation;
    }

    /// <summary>Once a frame before anything is drawn: a full atlas starts over here, never mid-frame.</summary>
    public void BeginFrame() => text.Atlas.BeginFrame();

    /// <summary>
    /// Draws with the top of the first line at <paramref name="position"/>.Y; sizes in screen pixels.
    /// A positive <paramref name="maxWidth"/> shrinks the text until its widest line fits.
    /// </summary>
    public void Draw(SpriteBatch batch, string value, Vector2 position, float pixelSize, Color colour, TextAlign align, string? language, float maxWidth)
    {
        var block = maxWidth > 0f
            ? text.Layout(value, pixelSize, language, maxWidth, 0f, TextFit.Shrink)
            : text.Layout(value, pixelSize, language);
        var atlas = text.Atlas;
        var glyphs = block.Glyphs;
        float top = position.Y;
        // a text shrunk to fit keeps the middle of its first line where it was set
        if (block.PixelSize < MathF.Round(pixelSize)) top += block.LineHeight * (MathF.Round(pixelSize) / block.PixelSize - 1f) * 0.5f;
        for (int l = 0; l < block.Lines.Length; l++)
        {
            var line = block.Lines[l];
            float x = align switch
            {
                TextAlign.Centre => position.X - line.Width / 2f,
                TextAlign.Right => position.X - line.Width,
                _ => position.X,
            };
            float baseline = MathF.Round(top + block.Ascent + l * block.LineHeight);
            float left = MathF.Round(x);
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = glyphs[g];
                var slot = atlas.Get(glyph.Face, glyph.Glyph, block.PixelSize);
                if (slot.IsEmpty) continue;
                var at = new Vector2(MathF.Round(left + glyph.X) + slot.OffsetX, MathF.Round(baseline + glyph.Y) + slot.OffsetY);
                batch.Draw(Page(slot.Page), at, new Rectangle(slot.X, slot.Y, slot.Width, slot.Height), colour);
            }
        }
        // the batch draws at its end, so pages filled above are current by then
        Upload();
    }

    /// <summary>
    /// The span of pixels a text drawn so may touch (left, top, right, bottom): its lines where
    /// <see cref="Draw"/> places them, an em more on every side for marks above and below the
    /// line and glyphs past their advance.
    /// </summary>
    public (float X0, float Y0, float X1, float Y1) Bounds(string value, Vector2 position, float pixelSize, TextAlign align, string? language, float maxWidth)
    {
        var block = maxWidth > 0f
            ? text.Layout(value, pixelSize, language, maxWidth, 0f, TextFit.Shrink)
            : text.Layout(value, pixelSize, language);
        float top = position.Y;
        if (block.PixelSize < MathF.Round(pixelSize)) top += block.LineHeight * (MathF.Round(pixelSize) / block.PixelSize - 1f) * 0.5f;
        float widest = 0f;
        foreach (var line in block.Lines) widest = MathF.Max(widest, line.Width);
        float left = align switch
        {
            TextAlign.Centre => position.X - widest / 2f,
            TextAlign.Right => position.X - widest,
            _ => position.X,
        };
        float em = MathF.Max(pixelSize, block.PixelSize) + 2f;
        return (left - em, top - em, left + widest + em, top + block.Height + em);
    }

    public Vector2 Measure(string value, float pixelSize, string? language)
    {
        var size = text.Measure(value, pixelSize, language);
        return new Vector2(size.X, size.Y);
    }

    Texture2D Page(int index)
    {
        while (textures.Count <= index)
        {
            int size = text.Atlas.Pages[textures.Count].Size;
            textures.Add(new Texture2D(device, size, size, false, SurfaceFormat.Color));
        }
        return textures[index];
    }

    void Upload()
    {
        var atlas = text.Atlas;
        if (atlas.Generation != generation)
        {
            // the atlas started over: pages past the first are gone
            generation = atlas.Generation;
            for (int i = textures.Count - 1; i >= atlas.Pages.Count; i--)
            {
                textures[i].Dispose();
                textures.RemoveAt(i);
            }
        }
        for (int i = 0; i < atlas.Pages.Count; i++)
        {
            var page = atlas.Pages[i];
            if (!page.IsDirty) continue;
            int w = page.DirtyX1 - page.DirtyX0, h = page.DirtyY1 - page.DirtyY0;
            if (upload.Length < w * h) upload = new Color[Math.Max(w * h, upload.Length * 2)];
            var pixels = page.Pixels;
            for (int y = 0; y < h; y++)
            {
                int from = (page.DirtyY0 + y) * page.Size + page.DirtyX0, to = y * w;
                for (int x = 0; x < w; x++)
                {
                    byte a = pixels[from + x];
                    upload[to + x] = new Color(a, a, a, a);
                }
            }
            Page(i).SetData(0, new Rectangle(page.DirtyX0, page.DirtyY0, w, h), upload, 0, w * h);
            page.ClearDirty();
        }
    }

    public void Dispose()
    {
        foreach (var t in textures) t.Dispose();
        textures.Clear();
        text.Dispose();
    }
}
