namespace Tumblewick.Platform.Device;

/// <summary>
/// The phone's package manager as the game asks it: whether an app with a package identifier
/// has a launch entry on this device. It may fail, as the phone's does; the caller decides
/// what a failure means.
/// </summary>
public interface IInstalledApps
{
    bool HasLaunchEntry(string packageId);
}

/// <summary>
/// The desktop's answer: the apps "installed" are the package identifiers listed in the
/// settings, so a person can try the marks of installed games without a phone.
/// </summary>
public sealed class InstalledAppList(IEnumerable<string>? packages = null) : IInstalledApps
{
    readonly HashSet<string> _packages = new(packages ?? [], StringComparer.Ordinal);

    public bool HasLaunchEntry(string packageId)
    {
        ArgumentNullException.ThrowIfNull(packageId);
        return _packages.Contains(packageId);
    }
}

public static class PackageId
{
    /// <summary>
    /// An Android package identifier: two or more dot-separated parts, each a letter followed by
    /// letters, digits or underscores ("com.example.game").
    /// </summary>
    public static bool IsValid(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 255) return false;
        var parts = id.Split('.');
        if (parts.Length < 2) return false;
        foreach (var p in parts)
            if (p.Length == 0 || !char.IsAsciiLetter(p[0]) || !p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
