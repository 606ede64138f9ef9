using System.Numerics;

namespace Tumblewick.Platform.Text;

/// <summary>
/// Text for the whole game, with no graphics device: composes it (NFC), shapes it in runs by
/// script and face, breaks and fits it into lines, and rasterises its glyphs into a CPU atlas.
/// Blocks are kept per text, size, language and box, so drawing the same label each frame
/// shapes nothing and allocates nothing. Sizes are in whole pixels.
/// </summary>
public sealed class TextSystem : IDisposable
{
    // Enough for every label of every screen in two languages; a text that changes every frame
    // (a counter) adds one block a value, and the whole cache starts over past this.
    const int MaxBlocks = 2048;

    readonly TextShaper shaper;
    readonly Dictionary<BlockKey, TextBlock> blocks = new();
    readonly List<ShapedGlyph> shaped = new();
    readonly List<PlacedGlyph> placed = new();
    readonly List<TextLine> lines = new();
    readonly List<int> missing = new();
    readonly HashSet<int> reported = new();
    readonly Action<string>? warn;

    public FontCatalogue Fonts { get; }
    public GlyphAtlas Atlas { get; }
    /// <summary>How many blocks were shaped: a steady frame adds none.</summary>
    public int BlocksShaped { get; private set; }

    /// <param name="warn">Told once for each character no face has.</param>
    public TextSystem(string fontFolder, Action<string>? warn = null)
    {
        Fonts = new FontCatalogue(fontFolder, warn);
        shaper = new TextShaper(Fonts);
        // The window draws text at its own size, so one small page holds a screen's glyphs; a
        // page is a texture four times its bytes, and only the pages in use are made.
        Atlas = new GlyphAtlas(Fonts, pageSize: 512, maxPages: 16);
        this.warn = warn;
    }

    /// <summary>The text at the given size in one block, breaking only at its line breaks.</summary>
    public TextBlock Layout(string text, float pixelSize, string? language) =>
        Layout(text, pixelSize, language, 0f, 0f, TextFit.None);

    /// <summary>
    /// The text laid into a box: with <see cref="TextFit.Shrink"/> or <see cref="TextFit.Wrap"/>
    /// its lines never come out wider than <paramref name="maxWidth"/> nor its lines taller
    /// together than <paramref name="maxHeight"/> (0 leaves either open).
    /// </summary>
    public TextBlock Layout(string text, float pixelSize, string? language, float maxWidth, float maxHeight, TextFit fit)
    {
        var lang = Fonts.Language(language);
        int size = Math.Max(1, (int)MathF.Round(pixelSize));
        if (fit == TextFit.None) maxWidth = maxHeight = 0f;
        var key = new BlockKey(text, size, lang.Index, (int)MathF.Floor(maxWidth), (int)MathF.Floor(maxHeight), fit);
        if (blocks.TryGetValue(key, out var block)) return block;

        if (blocks.Count >= MaxBlocks) blocks.Clear();
        block = Fit(Nfc.Compose(text), size, lang, key.MaxWidth, key.MaxHeight, fit);
        blocks[key] = block;
        BlocksShaped++;
        foreach (int cp in block.Missing)
            if (reported.Add(cp)) warn?.Invoke($"no font has U+{cp:X4} (in \"{text}\")");
        return block;
    }

    /// <summary>Width of the widest line by the height of all lines.</summary>
    public Vector2 Measure(string text, float pixelSize, string? language)
    {
        var block = Layout(text, pixelSize, language);
        return new Vector2(block.Width, block.Height);
    }

    /// <summary>The characters of the text that no face has.</summary>
    public IReadOnlyList<int> MissingCharacters(string text, string? language) => Layout(text, 12, language).Missing;

    TextBlock Fit(string text, int size, TextLanguage lang, int maxWidth, int maxHeight, TextFit fit)
    {
        var block = Build(text, size, lang, fit == TextFit.Wrap ? maxWidth : 0);
        while (block.PixelSize > 1 && !Fits(block, maxWidth, maxHeight))
        {
            // widths grow about linearly with size: jump near the fitting size, then step down
            float ratio = 1f;
            if (maxWidth > 0 && block.Width > maxWidth) ratio = MathF.Min(ratio, maxWidth / block.Width);
            if (maxHeight > 0 && block.Height > maxHeight) ratio = MathF.Min(ratio, maxHeight / block.Height);
            int next = Math.Min(block.PixelSize - 1, (int)MathF.Floor(block.PixelSize * ratio));
            block = Build(text, Math.Max(1, next), lang, fit == TextFit.Wrap ? maxWidth : 0);
        }
        return block;
    }

    static bool Fits(TextBlock block, int maxWidth, int maxHeight) =>
        (maxWidth <= 0 || block.Width <= maxWidth) && (maxHeight <= 0 || block.Height <= maxHeight);

    TextBlock Build(string text, int size, TextLanguage lang, int wrapWidth)
    {
        var primary = Fonts.Primary;
        float em = size * Fonts.EmPerPixelSize;
        float unit = em / primary.UnitsPerEm;
        float ascent = primary.Ascender * unit;
        float lineHeight = MathF.Ceiling((primary.Ascender + primary.Descender + primary.LineGap) * unit);
        placed.Clear();
        lines.Clear();
        missing.Clear();

        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int contentEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            shaped.Clear();
            if (contentEnd > start) shaper.Shape(text, start, contentEnd, lang, em, shaped, missing);
            BreakParagraph(text, wrapWidth);
            if (end >= text.Length) break;
            start = end + 1;
        }
        return new TextBlock(text, lang.Code, size, lineHeight, ascent, placed.ToArray(), lines.ToArray(), missing.ToArray());
    }

    /// <summary>Greedy breaking of one shaped paragraph; spaces at a line's end neither count nor draw.</summary>
    void BreakParagraph(string text, int wrapWidth)
    {
        int lineStart = 0;
        while (true)
        {
            int lineEnd = shaped.Count;
            if (wrapWidth > 0)
            {
                float x = 0f;
                int lastBreak = -1;
                for (int g = lineStart; g < shaped.Count; g++)
                {
                    var glyph = shaped[g];
                    bool startsCluster = g == lineStart || shaped[g - 1].Cluster != glyph.Cluster;
                    if (g > lineStart && startsCluster && LineBreaks.AllowedBefore(text, glyph.Cluster)) lastBreak = g;
                    x += glyph.Advance;
                    if (x > wrapWidth && lastBreak > lineStart && !LineBreaks.IsSpace(text[glyph.Cluster]))
                    {
                        lineEnd = lastBreak;
                        break;
                    }
                }
            }
            EmitLine(text, lineStart, lineEnd);
            if (lineEnd >= shaped.Count) break;
            lineStart = lineEnd;
        }
    }

    void EmitLine(string text, int from, int to)
    {
        int visibleEnd = to;
        while (visibleEnd > from && LineBreaks.IsSpace(text[shaped[visibleEnd - 1].Cluster])) visibleEnd--;
        int first = placed.Count;
        float pen = 0f;
        for (int g = from; g < visibleEnd; g++)
        {
            var s = shaped[g];
            placed.Add(new PlacedGlyph(s.Face, s.Glyph, pen + s.OffsetX, s.OffsetY));
            pen += s.Advance;
        }
        lines.Add(new TextLine(first, placed.Count - first, pen));
    }

    public void Dispose()
    {
        shaper.Dispose();
        Fonts.Dispose();
    }

    readonly record struct BlockKey(string Text, int Size, int Language, int MaxWidth, int MaxHeight, TextFit Fit);
}
