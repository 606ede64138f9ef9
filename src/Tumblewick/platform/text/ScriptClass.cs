/*
 * Sorts code points into script classes by fixed ranges, so that TextShaper can decide where one
 * shaping run ends and the next begins. The shaper treats Common and Inherited as weak: neither
 * starts a new run by its script alone, while two different strong classes do. The class of a
 * finished run is then turned into a HarfBuzz script. A separate test for invisible characters
 * lets them stay in a run whose face lacks them, and keeps them out of the missing list.
 */
namespace Tumblewick.Platform.Text;

/// <summary>
/// The scripts text is split by before shaping. Common characters (spaces, digits, punctuation)
/// and inherited ones (combining marks) take the script of the letters around them.
/// </summary>
enum ScriptClass : byte { Common, Inherited, Latin, Greek, Cyrillic, Devanagari, Thai, Han, Hangul, Other }

static class Scripts
{
    /// <summary>
    /// Order matters in the first tests: each bare upper bound relies on the returns above it, so
    /// 0x301 passes 0x80, 0x250 and 0x300 and comes out Inherited below 0x370.
    /// </summary>
    public static ScriptClass Of(int cp)
    {
        // Setting bit 0x20 folds capitals onto small letters: 'A' (0x41) becomes 0x61, while '@'
        // (0x40) becomes 0x60, just below 'a', and stays Common.
        if (cp < 0x80) return (cp | 0x20) is >= 'a' and <= 'z' ? ScriptClass.Latin : ScriptClass.Common;
        if (cp < 0x250) return cp is 0xAA or 0xBA or (>= 0xC0 and not 0xD7 and not 0xF7) ? ScriptClass.Latin : ScriptClass.Common;
        if (cp < 0x300) return cp < 0x2B0 ? ScriptClass.Latin : ScriptClass.Common;
        if (cp < 0x370) return ScriptClass.Inherited;
        if (cp < 0x400) return ScriptClass.Greek;
        if (cp < 0x530) return ScriptClass.Cyrillic;
        if (cp is >= 0x900 and < 0x980) return cp is 0x964 or 0x965 ? ScriptClass.Common : cp is >= 0x951 and <= 0x954 ? ScriptClass.Inherited : ScriptClass.Devanagari;
        if (cp is >= 0xE00 and < 0xE80) return cp == 0xE3F ? ScriptClass.Common : ScriptClass.Thai;
        if (cp is >= 0x1100 and < 0x1200) return ScriptClass.Hangul;
        if (cp is >= 0x1AB0 and < 0x1B00 or >= 0x1DC0 and < 0x1E00) return ScriptClass.Inherited;
        if (cp is >= 0x1E00 and < 0x1F00) return ScriptClass.Latin;
        if (cp is >= 0x1F00 and < 0x2000) return ScriptClass.Greek;
        if (cp is 0x200C or 0x200D || cp is >= 0x20D0 and < 0x2100) return ScriptClass.Inherited;
        if (cp is >= 0x2C60 and < 0x2C80 or >= 0xA720 and < 0xA800) return ScriptClass.Latin;
        if (cp is >= 0x2DE0 and < 0x2E00 or >= 0xA640 and < 0xA6A0 or >= 0x1C80 and < 0x1C90) return ScriptClass.Cyrillic;
        if (cp is >= 0x2E80 and < 0x2FE0) return ScriptClass.Han;
        if (cp is >= 0x3000 and < 0x3100)
        {
            if (cp is 0x3099 or 0x309A) return ScriptClass.Inherited;
            // Kana count as Han, so Japanese mixing kana and ideographs isn't split by script. The
            // long-vowel mark 0x30FC falls between two ranges and is Common, which also keeps it
            // in its run.
            return cp is 0x3005 or 0x3007 or (>= 0x3021 and <= 0x3029) or (>= 0x3038 and <= 0x303B)
                or (>= 0x3041 and <= 0x3096) or (>= 0x309D and <= 0x309F) or (>= 0x30A1 and <= 0x30FA) or (>= 0x30FD and <= 0x30FF)
                ? ScriptClass.Han : ScriptClass.Common;
        }
        if (cp is >= 0x3130 and < 0x3190 or >= 0xA960 and < 0xA980 or >= 0xAC00 and < 0xD800) return ScriptClass.Hangul;
        if (cp is >= 0x31F0 and < 0x3200 or >= 0x3400 and < 0x4DC0 or >= 0x4E00 and < 0xA000 or >= 0xF900 and < 0xFB00) return ScriptClass.Han;
        if (cp is >= 0xA8E0 and < 0xA900) return ScriptClass.Devanagari;
        if (cp is >= 0xFE00 and < 0xFE10 or >= 0xFE20 and < 0xFE30) return ScriptClass.Inherited;
        if (cp is >= 0xFF21 and <= 0xFF3A or >= 0xFF41 and <= 0xFF5A) return ScriptClass.Latin;
        if (cp is >= 0xFF66 and <= 0xFF9D || cp is >= 0x20000 and < 0x30000) return ScriptClass.Han;
        if (cp is >= 0xE0100 and < 0xE01F0) return ScriptClass.Inherited;
        // IsValid must come first, as the Rune constructor throws on surrogates and out-of-range
        // values.
        return System.Text.Rune.IsValid(cp) && System.Text.Rune.IsLetter(new System.Text.Rune(cp)) ? ScriptClass.Other : ScriptClass.Common;
    }

    /// <summary>
    /// Classes with no arm of their own shape as Latin, such as Common for a run of only digits.
    /// </summary>
    public static HarfBuzzSharp.Script ToHarfBuzz(ScriptClass s) => s switch
    {
        ScriptClass.Greek => HarfBuzzSharp.Script.Greek,
        ScriptClass.Cyrillic => HarfBuzzSharp.Script.Cyrillic,
        ScriptClass.Devanagari => HarfBuzzSharp.Script.Devanagari,
        ScriptClass.Thai => HarfBuzzSharp.Script.Thai,
        ScriptClass.Han => HarfBuzzSharp.Script.Han,
        ScriptClass.Hangul => HarfBuzzSharp.Script.Hangul,
        _ => HarfBuzzSharp.Script.Latin,
    };

    /// <summary>Characters that shape or break text but never need a glyph of their own.</summary>
    public static bool IsInvisible(int cp) =>
        cp < 0x20 || cp is 0x7F or 0xAD or 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0x2060 or 0xFEFF
        || cp is >= 0xFE00 and < 0xFE10 || cp is >= 0xE0100 and < 0xE01F0;
}
