namespace Tumblewick.Platform.Text;

/// <summary>
/// Where a line may end: after spaces, and between CJK characters, except before closing
/// punctuation and small kana or after opening brackets. Korean keeps its words whole, as
/// Korean is written with spaces. Thai has no spaces between words: a text may mark its word
/// ends with U+200B, and otherwise a Thai phrase stays on one line and shrinks.
/// </summary>
static class LineBreaks
{
    /// <summary>Whether a line may break before the character at <paramref name="index"/>.</summary>
    public static bool AllowedBefore(string text, int index)
    {
        if (index <= 0 || index >= text.Length) return false;
        char prev = text[index - 1], cur = text[index];
        if (char.IsLowSurrogate(cur)) return false;
        if (IsSpace(cur)) return false;
        if (IsSpace(prev) || prev == '\u200B') return true;
        if (NoLineStart(cur) || NoLineEnd(prev)) return false;
        return IsIdeographic(prev) || IsIdeographic(cur);
    }

    public static bool IsSpace(char c) => c is ' ' or '\u3000' or '\t';

    static bool IsIdeographic(char c) =>
        c is >= '\u2E80' and < '\uA000' and not (>= '\u3130' and < '\u3190') || c is >= '\uF900' and < '\uFB00' || c is >= '\uFF00' and < '\uFFF0' || char.IsSurrogate(c);

    static bool NoLineStart(char c) =>
        "、。，．・：；？！）」』】〉》〕ー…‥゛゜ゝゞヽヾぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ）],.!?:;%'\"’”".Contains(c);

    static bool NoLineEnd(char c) => "（「『【〈《〔([{‘“".Contains(c);
}
