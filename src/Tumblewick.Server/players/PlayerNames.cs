using System.Globalization;
using System.Text;

namespace Tumblewick.Server.Players;

/// <summary>The name a player shows on the leaderboards: checked here before it is stored.</summary>
static class PlayerNames
{
    public const int MaxLength = 24;

    /// <summary>A new player's name until they choose one: "Player" and the last four digits of the device.</summary>
    public static string Default(string shortId) => "Player " + shortId[^4..];

    /// <summary>
    /// Trims the name and checks it: 1 to 24 characters of letters, marks, digits, punctuation,
    /// symbols and single spaces; no control or invisible formatting characters and no broken
    /// surrogate pairs, which would let one name pass for another or break other players' screens.
    /// </summary>
    public static bool TryClean(string? text, out string name, out string problem)
    {
        name = "";
        problem = "";
        string trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0) { problem = "the player name is empty"; return false; }
        if (trimmed.Length > MaxLength) { problem = $"the player name is longer than {MaxLength} characters"; return false; }
        var sb = new StringBuilder(trimmed.Length);
        for (int i = 0; i < trimmed.Length; i++)
        {
            char c = trimmed[i];
            if (char.IsHighSurrogate(c) && i + 1 < trimmed.Length && char.IsLowSurrogate(trimmed[i + 1]))
            {
                if (!Allowed(CharUnicodeInfo.GetUnicodeCategory(trimmed, i))) { problem = "the player name holds a character that cannot be shown"; return false; }
                sb.Append(c).Append(trimmed[i + 1]);
                i++;
                continue;
            }
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category == UnicodeCategory.SpaceSeparator)
            {
                if (c != ' ' || trimmed[i - 1] == ' ') { problem = "the player name holds doubled or unusual spaces"; return false; }
                sb.Append(c);
                continue;
            }
            if (!Allowed(category)) { problem = "the player name holds a character that cannot be shown"; return false; }
            sb.Append(c);
        }
        name = sb.ToString();
        return true;
    }

    static bool Allowed(UnicodeCategory category) => category switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };
}
