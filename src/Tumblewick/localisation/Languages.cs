namespace Tumblewick.Localisation;

/// <summary>
/// The sixteen languages the labels are written in, and which of them a language code shows.
/// A code is the device language's English name as the platform spells it ("Korean",
/// "ChineseSimplified", "Unknown") or what a button of the language menu passed; matching is
/// exact. The texts of a language are its column in labels.json.
/// </summary>
public static class Languages
{
    /// <summary>The columns, in the language menu's order (down the left column, then the right).</summary>
    public static readonly IReadOnlyList<string> Columns =
    [
        "Korean", "English", "Japanese", "Chinese", "Taiwan", "German", "Italian", "Spanish",
        "French", "Indonesian", "Portuguese", "Vietnamese", "Turkish", "Thai", "Russian", "Hindi",
    ];

    /// <summary>What every code without texts of its own shows.</summary>
    public const string Fallback = "English";

    /// <summary>
    /// The first releases' Hindi button passed "Hebrew", so a player who picked Hindi then has
    /// "Hebrew" stored: it keeps showing the Hindi texts. The menu's Hindi button now passes "Hindi".
    /// </summary>
    public const string OldHindiCode = "Hebrew";

    /// <summary>
    /// A device in Hebrew is remembered under this code, never as "Hebrew", which means Hindi
    /// (see <see cref="OldHindiCode"/>): the game has no Hebrew texts, so it shows English.
    /// </summary>
    public const string HebrewDevice = "HebrewDevice";

    static readonly HashSet<string> Known = new(Columns, StringComparer.Ordinal);
    static readonly Dictionary<string, int> Places = Columns.Select((c, i) => (c, i)).ToDictionary(p => p.c, p => p.i, StringComparer.Ordinal);

    /// <summary>Where a column stands in <see cref="Columns"/>; a name that is no column stands for English.</summary>
    public static int PlaceOf(string column) => Places.TryGetValue(column, out int place) ? place : Places[Fallback];

    /// <summary>The column of texts a code shows: its own when it has one, else English.</summary>
    public static string ColumnFor(string? code) =>
        code == OldHindiCode ? "Hindi" : code is not null && Known.Contains(code) ? code : Fallback;

    /// <summary>The code a first run remembers for the device's language: its name, but for Hebrew.</summary>
    public static string CodeForDevice(string? deviceLanguage) =>
        deviceLanguage == OldHindiCode ? HebrewDevice : deviceLanguage ?? "";
}
