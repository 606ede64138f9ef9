namespace Tumblewick.Platform.Text;

/// <summary>How a text meets the width it is given.</summary>
public enum TextFit
{
    /// <summary>Lines break only where the text has line breaks.</summary>
    None,
    /// <summary>The size comes down until every line fits.</summary>
    Shrink,
    /// <summary>Lines break between words (or between CJK characters) to fit; the size comes down when a word or the height still does not fit.</summary>
    Wrap,
}

/// <summary>A glyph placed in its line: x from the line's start, y from the baseline (pixels, y down).</summary>
public readonly record struct PlacedGlyph(short Face, int Glyph, float X, float Y);

/// <summary>A line of a laid-out text: its glyphs (a range of the block's) and its width.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width);

/// <summary>
/// A text shaped and broken into lines at one pixel size. Made once and kept by the text system,
/// so drawing the same text again costs no shaping and no allocation.
/// </summary>
public sealed class TextBlock
{
    public string Text { get; }
    public string Language { get; }
    /// <summary>The size the text came out at: the asked size, or less when it had to shrink.</summary>
    public int PixelSize { get; }
    /// <summary>The widest line.</summary>
    public float Width { get; }
    /// <summary>All lines, each <see cref="LineHeight"/> tall.</summary>
    public float Height => LineHeight * Lines.Length;
    public float LineHeight { get; }
    /// <summary>From the top of a line to its baseline.</summary>
    public float Ascent { get; }
    public PlacedGlyph[] Glyphs { get; }
    public TextLine[] Lines { get; }
    /// <summary>Characters of the text that no face has, each once; they draw as the first face's missing-glyph box.</summary>
    public int[] Missing { get; }

    internal TextBlock(string text, string language, int pixelSize, float lineHeight, float ascent, PlacedGlyph[] glyphs, TextLine[] lines, int[] missing)
    {
        Text = text;
        Language = language;
        PixelSize = pixelSize;
        LineHeight = lineHeight;
        Ascent = ascent;
        Glyphs = glyphs;
        Lines = lines;
        Missing = missing;
        float width = 0f;
        foreach (var line in lines) width = MathF.Max(width, line.Width);
        Width = width;
    }
}
