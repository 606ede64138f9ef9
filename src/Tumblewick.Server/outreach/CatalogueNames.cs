namespace Tumblewick.Server.Outreach;

/// <summary>
/// Picture names. A picture's address ends in its name, the game caches it under that name with
/// ".png" added, and the server finds it as that file of its catalogue folder: so a name is one
/// plain file name of letters, digits, "_" and "-", never a path, a dot or anything else.
/// </summary>
static class PictureNames
{
    public const int MaxLength = 64;
    public const string Extension = ".png";

    /// <summary>The popup's own pictures: the game looks them up in its cache by these names.</summary>
    public const string Background = "bg_v6", GotIt = "gotit1", IconBack = "iconback1", More = "more2", Start = "start1", Close = "close1";

    public static bool IsPlain(string? name) =>
        name is { Length: > 0 and <= MaxLength } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>Reads a requested file name, NAME.png, as the picture name NAME.</summary>
    public static bool TryReadFile(string? file, out string name)
    {
        name = "";
        if (file is null || !file.EndsWith(Extension, StringComparison.Ordinal)) return false;
        string candidate = file[..^Extension.Length];
        if (!IsPlain(candidate)) return false;
        name = candidate;
        return true;
    }
}

/// <summary>Android package identifiers, such as com.quorvale.tumblewick.</summary>
static class PackageNames
{
    public const int MaxLength = 150;

    /// <summary>Two or more dot-separated parts, each an ASCII letter followed by letters, digits or "_".</summary>
    public static bool IsValid(string? package)
    {
        if (package is null || package.Length > MaxLength) return false;
        string[] parts = package.Split('.');
        return parts.Length >= 2 && parts.All(p => p.Length > 0 && char.IsAsciiLetter(p[0]) && p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }
}
