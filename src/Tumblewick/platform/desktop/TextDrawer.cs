using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Text through FontStashSharp: glyphs are rasterised on demand at whole pixel sizes and
/// drawn at whole pixel positions, so labels stay crisp. Lines are split here so each one
/// is aligned on its own.
/// </summary>
sealed class TextDrawer : IDisposable
{
    readonly FontSystem fonts;
    readonly Dictionary<int, SpriteFontBase> bySize = new();
    // Each text's lines, normalised, worked out once: labels are drawn every frame and change seldom.
    readonly Dictionary<string, string[]> lines = new();
    const int MaxTextsKept = 1024;

    public TextDrawer(string fontPath)
    {
        fonts = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
        fonts.AddFont(File.ReadAllBytes(fontPath));
    }

    /// <summary>Draws with the top of the first line at <paramref name="position"/>.Y; sizes in screen pixels.</summary>
    public void Draw(SpriteBatch batch, string text, Vector2 position, float pixelSize, Color colour, TextAlign align)
    {
        var font = Font(pixelSize);
        float y = position.Y;
        foreach (var line in Lines(text))
        {
            if (line.Length > 0)
            {
                float width = font.MeasureString(line).X;
                float x = align switch
                {
                    TextAlign.Centre => position.X - width / 2f,
                    TextAlign.Right => position.X - width,
                    _ => position.X,
                };
                batch.DrawString(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), colour);
            }
            y += font.LineHeight;
        }
    }

    /// <summary>Width of the widest line by the height of all lines, in screen pixels.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        var font = Font(pixelSize);
        float width = 0f;
        int lines = 0;
        foreach (var line in Lines(text))
        {
            if (line.Length > 0) width = MathF.Max(width, font.MeasureString(line).X);
            lines++;
        }
        return new Vector2(width, lines * font.LineHeight);
    }

    SpriteFontBase Font(float pixelSize)
    {
        // Whole sizes only: each size is its own set of glyphs in the atlas.
        int size = Math.Max(1, (int)MathF.Round(pixelSize));
        if (!bySize.TryGetValue(size, out var font)) bySize[size] = font = fonts.GetFont(size);
        return font;
    }

    /// <summary>
    /// The font has precomposed letters; text typed in decomposed form (a base letter plus
    /// combining accents) would draw its accents over the neighbouring letter.
    /// </summary>
    string[] Lines(string text)
    {
        if (lines.TryGetValue(text, out var found)) return found;
        var key = text;
        try { text = text.Normalize(NormalizationForm.FormC); }
        catch (PlatformNotSupportedException) { }
        found = text.Contains('\n') ? text.Replace("\r\n", "\n").Split('\n') : [text];
        // a text that changes every frame (a count-down) must not grow this without end
        if (lines.Count >= MaxTextsKept) lines.Clear();
        lines[key] = found;
        return found;
    }

    public void Dispose() => fonts.Dispose();
}
