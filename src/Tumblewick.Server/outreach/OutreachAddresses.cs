namespace Tumblewick.Server.Outreach;

/// <summary>
/// The addresses the catalogue and the adverts hand out. The game fetches each picture from the
/// address it is given, so they are whole addresses: under --public-address when the server has
/// one (behind a proxy or a load balancer), otherwise under the address the request was sent to.
/// </summary>
sealed class OutreachAddresses(Uri? publicAddress, Uri? storeAddress, IReadOnlyList<string>? allowedHosts = null)
{
    readonly IReadOnlyList<string> allowedHosts = allowedHosts ?? [];

    /// <summary>The catalogue's path, where the game's catalogue address points.</summary>
    public const string DocumentPath = "/new_morelist/puzzleboard/morelist.json";

    /// <summary>Pictures are NAME.png under this path.</summary>
    public const string PicturesPath = "/new_morelist/puzzleboard/images";

    public const string StoreDetailsPath = "/store/apps/details";
    public const string StoreDeveloperPath = "/store/apps/dev";

    /// <summary>Where this server is reached, without a trailing "/".</summary>
    public string BaseOf(HttpContext context)
    {
        if (publicAddress is not null) return publicAddress.AbsoluteUri.TrimEnd('/');
        var request = context.Request;
        // Kestrel has already refused a Host header that is not a host name or address with a port
        if (request.Host.HasValue
            && Uri.TryCreate($"{request.Scheme}://{request.Host.Value}", UriKind.Absolute, out var sent)
            && sent.UserInfo.Length == 0 && sent.PathAndQuery == "/"
            && Trusted(sent, context.Connection))
            return sent.GetLeftPart(UriPartial.Authority) + request.PathBase.ToUriComponent();
        // no Host header, or one nobody vouches for: the address the request reached, which a client cannot forge
        var local = context.Connection.LocalIpAddress ?? System.Net.IPAddress.Loopback;
        string host = local.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{local}]" : local.ToString();
        return $"{request.Scheme}://{host}:{context.Connection.LocalPort}{request.PathBase.ToUriComponent()}";
    }

    /// <summary>
    /// Whether a Host header may go into the addresses handed out: a host the operator allowed, or
    /// the very address and port the request reached (localhost, for a request that reached loopback).
    /// Anything else could send players' games and browsers to another server.
    /// </summary>
    bool Trusted(Uri sent, ConnectionInfo connection)
    {
        if (allowedHosts.Any(h => string.Equals(h.Trim('[', ']'), sent.IdnHost.Trim('[', ']'), StringComparison.OrdinalIgnoreCase))) return true;
        if (sent.Port != connection.LocalPort || connection.LocalIpAddress is not { } local) return false;
        if (sent.HostNameType == UriHostNameType.Dns)
            return sent.IdnHost.Equals("localhost", StringComparison.OrdinalIgnoreCase) && System.Net.IPAddress.IsLoopback(local);
        return System.Net.IPAddress.TryParse(sent.IdnHost.Trim('[', ']'), out var named)
            && (named.Equals(local) || (local.IsIPv4MappedToIPv6 && named.Equals(local.MapToIPv4())));
    }

    /// <summary>A picture's address as the catalogue gives it: without ".png", which the game adds.</summary>
    public static string PictureAddress(string baseAddress, string name) => $"{baseAddress}{PicturesPath}/{name}";

    /// <summary>The picture file's own address, for clients that fetch it as it is (the adverts).</summary>
    public static string PictureFile(string baseAddress, string name) => PictureAddress(baseAddress, name) + PictureNames.Extension;

    public string StoreBase(string baseAddress) => storeAddress?.AbsoluteUri.TrimEnd('/') ?? baseAddress;

    /// <summary>A game's page in the store: the details page for its package identifier.</summary>
    public string StorePage(string baseAddress, string package) =>
        $"{StoreBase(baseAddress)}{StoreDetailsPath}?id={Uri.EscapeDataString(package)}";

    public string PublisherPage(string baseAddress, string publisherId) =>
        $"{StoreBase(baseAddress)}{StoreDeveloperPath}?id={Uri.EscapeDataString(publisherId)}";
}
