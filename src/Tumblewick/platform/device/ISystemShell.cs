using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Device;

/// <summary>
/// Opening an address with the system: on a phone the browser or the store app, on a desktop the
/// system browser. Only web addresses are opened; anything else is refused with a log line.
/// </summary>
public interface ISystemShell
{
    /// <summary>True when the address was handed to the system.</summary>
    bool OpenAddress(string address, GameLog log);

    /// <summary>True once an address could not be opened because the system has no program that opens addresses.</summary>
    bool NoOpener => false;
}

/// <summary>A run with nobody at the screen (checks, tools): nothing is opened, and the log says what would have been.</summary>
public sealed class NoShell : ISystemShell
{
    public bool OpenAddress(string address, GameLog log)
    {
        log.Notice($"not opened, no browser in this run: {address}");
        return false;
    }
}

public static class WebAddress
{
    /// <summary>
    /// An absolute http or https address with a host, and no spaces or control characters: the
    /// only kind the game hands to the system. The normalised form comes back in <paramref name="uri"/>.
    /// </summary>
    public static bool IsWeb(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address) || address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps || u.Host.Length == 0) return false;
        uri = u;
        return true;
    }
}
