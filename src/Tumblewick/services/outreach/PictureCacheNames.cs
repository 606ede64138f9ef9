using Tumblewick.Platform.Device;

namespace Tumblewick.Services.Outreach;

/// <summary>
/// Names of the more-games picture cache. A picture is kept under the last segment of its
/// address with ".png" added, and the address comes from a downloaded document, so a name is
/// used only when it is one plain file name: letters, digits, "_", "-" and ".", not starting
/// with a dot, with no "..", and not too long, once any escapes in the address are undone (so
/// "%2F" is a "/" and refused). Anything else is never a file of the cache.
/// </summary>
public static class PictureCacheNames
{
    public const string Extension = ".png";
    /// <summary>Longest name taken, ".png" not counted.</summary>
    public const int MaxLength = 120;

    static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>The cache file name of a picture address, or null with the reason it has none.</summary>
    public static string? FileNameOf(string link, out string why)
    {
        why = "";
        if (!WebAddress.IsWeb(link, out var uri))
        {
            why = "it is not an http or https address";
            return null;
        }
        var path = uri!.AbsolutePath;
        var segment = path[(path.LastIndexOf('/') + 1)..];
        string name;
        try { name = Uri.UnescapeDataString(segment); }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            why = "its last segment cannot be read";
            return null;
        }
        return IsPlain(name, out why) ? name + Extension : null;
    }

    /// <summary>Whether a name (".png" not yet added) can be a file of the cache.</summary>
    public static bool IsPlain(string name, out string why)
    {
        why = name.Length == 0 ? "it ends in no name"
            : name.Length > MaxLength ? $"its name is longer than {MaxLength} characters"
            : !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') ? "its name holds characters other than letters, digits, \"_\", \"-\" and \".\""
            : name[0] == '.' ? "its name starts with a dot"
            : name.Contains("..", StringComparison.Ordinal) ? "its name holds \"..\""
            : Reserved.Contains(name.Split('.')[0]) ? "its name is one the system keeps for itself"
            : "";
        return why.Length == 0;
    }

    /// <summary>
    /// The full path of a cache file inside the folder; null for a name that is not plain or that
    /// would land anywhere but directly in the folder.
    /// </summary>
    public static string? PathIn(string folder, string fileName)
    {
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal) || !IsPlain(fileName[..^Extension.Length], out _)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        return Path.GetDirectoryName(full) == Path.TrimEndingDirectorySeparator(root) ? full : null;
    }
}
