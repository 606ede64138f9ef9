namespace Tumblewick.Services.Outreach;

/// <summary>
/// Pages of the Android app store's web site. The store is reached under the publisher's
/// server, which stands in for it on a desktop; an identifier is always escaped, so a
/// downloaded package name can only ever be the value of the query.
/// </summary>
public static class StoreAddress
{
    /// <summary>The game's own package identifier, which names its page in the app store.</summary>
    public const string GamePackage = "com.quorvale.tumblewick";

    public const string DetailsPath = "/store/apps/details";
    public const string DeveloperPath = "/store/apps/dev";

    /// <summary>A game's page, by its Android package identifier.</summary>
    public static string Details(string store, string package) => $"{store}{DetailsPath}?id={Uri.EscapeDataString(package)}";

    /// <summary>The public app store, whose pages anyone can open: what a share sends when the store in use is a local one.</summary>
    public const string PublicStore = "https://tumblewick.example";

    /// <summary>A game's page to send to others: in <paramref name="store"/> unless it is reachable only here, else in the public store.</summary>
    public static string Shareable(string store, string package) =>
        Details(IsLocal(store) ? PublicStore : store, package);

    /// <summary>Loopback, this machine's name, or a private or link-local network: nobody elsewhere reaches it.</summary>
    public static bool IsLocal(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return true;
        if (uri.IsLoopback || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || uri.Host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        if (!System.Net.IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip)) return false;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6)
            return ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6UniqueLocal || System.Net.IPAddress.IsLoopback(ip);
        var b = ip.GetAddressBytes();
        return b[0] == 10 || b[0] == 127 || b[0] == 0 || (b[0] == 172 && b[1] >= 16 && b[1] <= 31) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
    }

    /// <summary>A publisher's page, by its developer identifier in the store.</summary>
    public static string Developer(string store, string developer) => $"{store}{DeveloperPath}?id={Uri.EscapeDataString(developer)}";
}
