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

    /// <summary>A publisher's page, by its developer identifier in the store.</summary>
    public static string Developer(string store, string developer) => $"{store}{DeveloperPath}?id={Uri.EscapeDataString(developer)}";
}
