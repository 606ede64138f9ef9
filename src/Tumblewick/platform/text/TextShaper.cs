using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Tumblewick.Platform.Text;

/// <summary>A shaped glyph: which face, which glyph, the character it came from, and where the pen puts it (pixels, y down).</summary>
public struct ShapedGlyph
{
    public short Face;
    public int Glyph;
    /// <summary>UTF-16 index in the text of the first character the glyph draws.</summary>
    public int Cluster;
    public float Advance, OffsetX, OffsetY;
}

/// <summary>
/// Splits a paragraph into runs of one script and one face, then shapes each run with HarfBuzz.
/// A face is chosen per character in the language's order; spaces, digits, punctuation and
/// marks stay with the run they are in whenever its face has them, so a bracket or a number
/// inside Japanese text is drawn in the Japanese face, and a vowel sign never leaves its letter.
/// </summary>
sealed class TextShaper(FontCatalogue fonts) : IDisposable
{
    readonly HbBuffer buffer = new();

    /// <summary>Shapes text[start..end) at the given em size, appending glyphs; characters no face has go to <paramref name="missing"/>.</summary>
    public void Shape(string text, int start, int end, TextLanguage language, float emPixels, List<ShapedGlyph> glyphs, List<int> missing)
    {
        int runStart = start, runFace = -1;
        var runScript = ScriptClass.Common;
        for (int i = start; i < end;)
        {
            int cp = CodePoints.At(text, i, out int width);
            var script = Scripts.Of(cp);
            bool weak = script is ScriptClass.Common or ScriptClass.Inherited;
            int face = FaceFor(cp, weak, runFace, text, i, end, language, missing);
            if (runFace < 0)
            {
                runFace = face;
                runScript = weak ? ScriptClass.Common : script;
            }
            else if (face != runFace || !weak && runScript != ScriptClass.Common && script != runScript)
            {
                ShapeRun(text, runStart, i - runStart, runFace, runScript, language, emPixels, glyphs);
                runStart = i;
                runFace = face;
                runScript = weak ? ScriptClass.Common : script;
            }
            else if (!weak && runScript == ScriptClass.Common) runScript = script; // the run's first letter names its script
            i += width;
        }
        if (runFace >= 0 && end > runStart) ShapeRun(text, runStart, end - runStart, runFace, runScript, language, emPixels, glyphs);
    }

    int FaceFor(int cp, bool weak, int runFace, string text, int i, int end, TextLanguage language, List<int> missing)
    {
        if (weak && runFace >= 0 && (fonts.Faces[runFace].Has(cp) || Scripts.IsInvisible(cp))) return runFace;
        // leading spaces and brackets wait for the first letter and take its face if it has them
        if (weak && runFace < 0) return LeadingFace(cp, text, i, end, language, missing);
        int face = FirstWith(cp, language);
        if (face >= 0) return face;
        if (!Scripts.IsInvisible(cp) && !missing.Contains(cp)) missing.Add(cp);
        return runFace >= 0 ? runFace : language.FaceOrder[0];
    }

    int LeadingFace(int cp, string text, int i, int end, TextLanguage language, List<int> missing)
    {
        for (int j = i; j < end;)
        {
            int next = CodePoints.At(text, j, out int w);
            if (Scripts.Of(next) is not (ScriptClass.Common or ScriptClass.Inherited))
            {
                int letterFace = FirstWith(next, language);
                if (letterFace >= 0 && (fonts.Faces[letterFace].Has(cp) || Scripts.IsInvisible(cp))) return letterFace;
                break;
            }
            j += w;
        }
        int face = FirstWith(cp, language);
        if (face >= 0) return face;
        if (!Scripts.IsInvisible(cp) && !missing.Contains(cp)) missing.Add(cp);
        return language.FaceOrder[0];
    }

    int FirstWith(int cp, TextLanguage language)
    {
        foreach (int f in language.FaceOrder)
            if (fonts.Faces[f].Has(cp)) return f;
        return -1;
    }

    void ShapeRun(string text, int start, int length, int faceIndex, ScriptClass script, TextLanguage language, float emPixels, List<ShapedGlyph> glyphs)
    {
        var face = fonts.Faces[faceIndex];
        buffer.ClearContents();
        // the whole text goes in as context, so shaping across the run's edges sees its neighbours
        buffer.AddUtf16(text, start, length);
        buffer.Direction = Direction.LeftToRight;
        buffer.Script = Scripts.ToHarfBuzz(script);
        buffer.Language = language.Tag;
        buffer.ClusterLevel = ClusterLevel.MonotoneGraphemes;
        face.Shaper.Shape(buffer);
        float scale = emPixels / face.UnitsPerEm;
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (int g = 0; g < infos.Length; g++)
        {
            glyphs.Add(new ShapedGlyph
            {
                Face = (short)faceIndex,
                Glyph = (int)infos[g].Codepoint,
                Cluster = (int)infos[g].Cluster,
                Advance = positions[g].XAdvance * scale,
                OffsetX = positions[g].XOffset * scale,
                // HarfBuzz's y runs up, the screen's down
                OffsetY = -positions[g].YOffset * scale,
            });
        }
    }

    public void Dispose() => buffer.Dispose();
}

static class CodePoints
{
    /// <summary>The code point at a UTF-16 index and how many chars it takes; a lone surrogate reads as U+FFFD.</summary>
    public static int At(string text, int index, out int width)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        width = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
