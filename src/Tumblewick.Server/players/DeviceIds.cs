namespace Tumblewick.Server.Players;

/// <summary>
/// The two forms of an installation's identity. The full identifier is the random UUID the game
/// keeps in its preferences and never shows; the short identifier is its last group of twelve
/// hexadecimal digits, shown to the player as "ID : ..." and used as the key of grants, scores
/// and saved games.
/// </summary>
static class DeviceIds
{
    public const int ShortLength = 12;
    public const int FullLength = 36;

    /// <summary>Accepts exactly twelve hexadecimal digits in either case; gives them upper-cased.</summary>
    public static bool TryNormaliseShort(string? text, out string shortId)
    {
        shortId = "";
        if (text is null || text.Length != ShortLength) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        shortId = text.ToUpperInvariant();
        return true;
    }

    /// <summary>
    /// Accepts the 36-character hyphenated form (8-4-4-4-12 hexadecimal digits, either case);
    /// gives it upper-cased, as the game stores it, with its short form.
    /// </summary>
    public static bool TryNormaliseFull(string? text, out string fullId, out string shortId)
    {
        fullId = "";
        shortId = "";
        if (text is null || text.Length != FullLength) return false;
        for (int i = 0; i < text.Length; i++)
        {
            bool hyphen = i is 8 or 13 or 18 or 23;
            if (hyphen ? text[i] != '-' : !char.IsAsciiHexDigit(text[i])) return false;
        }
        fullId = text.ToUpperInvariant();
        shortId = fullId[(FullLength - ShortLength)..];
        return true;
    }
}
