namespace Tumblewick.Server.Outreach;

/// <summary>
/// One of the publisher's games. <see cref="Picture"/> names its icon; the country fields are
/// passed on to the game as they stand (the game keeps them and filters nothing by them).
/// </summary>
sealed record CatalogueGame(
    string Name,
    string Tagline,
    string AndroidPackage,
    string IosAppId,
    string Picture,
    string AndroidAllowCountries,
    string AndroidDenyCountries,
    string IosAllowCountries,
    IReadOnlyList<string> Colours);

/// <summary>A picture of the catalogue, read whole when the server starts.</summary>
sealed record CataloguePicture(string Name, byte[] Png, string ETag, int Width, int Height);

/// <summary>
/// The cross-promotion catalogue as the server starts with it: the publisher's games in the
/// order the game lists them (this game among them, once), and every picture they name.
/// </summary>
sealed class Catalogue
{
    public required string Folder { get; init; }
    public required string DenyAppId { get; init; }
    public required string Rate { get; init; }
    public required string PublisherId { get; init; }
    public required string PublisherName { get; init; }
    public required IReadOnlyList<CatalogueGame> Games { get; init; }

    /// <summary>Every picture by name: the popup's six and one icon per game.</summary>
    public required IReadOnlyDictionary<string, CataloguePicture> Pictures { get; init; }

    /// <summary>This game's own entry, which the game leaves out of its list and the adverts never show.</summary>
    public required CatalogueGame Own { get; init; }

    /// <summary>The games this game promotes: all but itself, in catalogue order.</summary>
    public IReadOnlyList<CatalogueGame> Promoted => field ??= Games.Where(g => g.AndroidPackage != Own.AndroidPackage).ToList();

    public CatalogueGame? FindPackage(string package) => Games.FirstOrDefault(g => g.AndroidPackage == package);
}
