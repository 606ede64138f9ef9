/*
 * Turns a catalogue folder into one checked Catalogue, or throws a CatalogueException at the first
 * problem a check finds. Load parses the JSON into the private source classes, passes each entry
 * through Check, then applies the rules that span entries: the number of games, uniqueness and
 * this game's own entry. Pictures are read last, because their names must be plain and distinct
 * before ReadPicture turns them into paths and dictionary keys. Nothing is kept between calls, so
 * a changed folder shows only after another Load.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tumblewick.Server.Hosting;

namespace Tumblewick.Server.Outreach;

/// <summary>A catalogue folder the server cannot serve; the message says which entry or file is wrong.</summary>
sealed class CatalogueException(string message) : Exception(message);

/// <summary>
/// Reads the catalogue folder when the server starts: catalogue.json and every picture it names,
/// each checked, so a request never touches the disk and a mistake is found before any player
/// meets it.
/// </summary>
static class CatalogueLoader
{
    public const string FileName = "catalogue.json";
    const int MaxSourceBytes = 1024 * 1024;
    /// <summary>
    /// An inclusive limit: a picture of exactly 4,194,304 bytes still loads.
    /// </summary>
    const int MaxPictureBytes = 4 * 1024 * 1024;
    const int MaxPictureSide = 4096;
    /// <summary>
    /// With the popup's six pictures this bounds a catalogue at 506 pictures, all held in memory
    /// together.
    /// </summary>
    const int MaxGames = 500;

    /// <summary>
    /// The popup draws twelve distinct games from every entry but one: with fewer than thirteen
    /// entries the game's draw could never finish.
    /// </summary>
    public const int MinGames = 13;

    /// <summary>
    /// The shape of the JSON before any checking. A key for a required property that is absent
    /// makes the deserialiser throw a JsonException, which Load turns into a CatalogueException.
    /// </summary>
    sealed class Source
    {
        public required string DenyAppId { get; init; }
        public required string Rate { get; init; }
        public required PublisherSource Publisher { get; init; }
        public required List<GameSource> Games { get; init; }
    }

    sealed class PublisherSource
    {
        public required string Id { get; init; }
        public required string Name { get; init; }
    }

    /// <summary>
    /// One game as written in the JSON; Check turns it into a CatalogueGame. Glyph has to be
    /// declared although Check drops it, since SourceOptions refuses keys that have no property
    /// here.
    /// </summary>
    sealed class GameSource
    {
        public required string Name { get; init; }
        public required string Tagline { get; init; }
        public required string AndroidPackage { get; init; }
        public required string IosAppId { get; init; }
        public required string Picture { get; init; }
        /// <summary>
        /// The three country fields may be left out of an entry; they then stay empty, which Check
        /// accepts.
        /// </summary>
        public string AndroidAllowCountries { get; init; } = "";
        public string AndroidDenyCountries { get; init; } = "";
        public string IosAllowCountries { get; init; } = "";
        public required List<string> Colours { get; init; }

        /// <summary>The shape on the icon; only the picture script reads it.</summary>
        public string? Glyph { get; init; }
    }

    /// <summary>
    /// A copy, so the stricter settings here leave the shared Json.Options as they are.
    /// </summary>
    static readonly JsonSerializerOptions SourceOptions = new(Json.Options)
    {
        // a misspelt field is a mistake to report, not a field to skip
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// ownPackage must match one entry's androidPackage exactly, case included. Failures of the
    /// file system itself, such as a denied read, are not wrapped and reach the caller as they are.
    /// </summary>
    public static Catalogue Load(string folder, string ownPackage)
    {
        string root = Path.GetFullPath(folder);
        string file = Path.Combine(root, FileName);
        if (!File.Exists(file)) throw new CatalogueException($"{file} does not exist");
        // The length is tested before the read, so an oversized file is never loaded into memory.
        if (new FileInfo(file).Length > MaxSourceBytes) throw new CatalogueException($"{file} is larger than {MaxSourceBytes / 1024} KB");

        Source source;
        try
        {
            // The exception for a JSON null is not a JsonException, so it passes the catch below
            // with its message unchanged.
            source = JsonSerializer.Deserialize<Source>(File.ReadAllBytes(file), SourceOptions) ?? throw new CatalogueException($"{file} holds null, not a catalogue");
        }
        catch (JsonException e)
        {
            // An index inside e.Path counts from 0, while the game numbers in the later messages
            // count from 1: index 2 here is game 3 there.
            throw new CatalogueException($"{file} cannot be read{(e.Path is null ? "" : " at " + e.Path)}: {e.Message}");
        }

        var games = new List<CatalogueGame>();
        foreach (var (g, i) in source.Games.Select((g, i) => (g, i + 1)))
            games.Add(Check(g, $"{file}, game {i}"));
        // Runs after every entry has passed Check, so a faulty entry is reported before a wrong
        // count.
        if (games.Count is < MinGames or > MaxGames)
            throw new CatalogueException($"{file} lists {games.Count} games; it lists {MinGames} to {MaxGames}, this game among them, since the game draws twelve others");
        Unique(games, g => g.AndroidPackage, "androidPackage", file);
        Unique(games, g => g.IosAppId, "iosAppId", file);
        Unique(games, g => g.Picture, "picture", file);
        CheckText(source.DenyAppId, "denyAppId", file, 1000);
        CheckText(source.Rate, "rate", file, 100);
        CheckText(source.Publisher.Name, "publisher.name", file, 60, allowEmpty: false);
        // The identifier follows the same rule as picture names; it ends up in the query of the
        // publisher page's address, where StorePages compares it with this value.
        if (!PictureNames.IsPlain(source.Publisher.Id)) throw new CatalogueException($"{file}: publisher.id must be 1 to 64 letters, digits, \"_\" or \"-\"");

        // The first match is the only one, because androidPackage has been proved unique above.
        var own = games.FirstOrDefault(g => g.AndroidPackage == ownPackage)
            ?? throw new CatalogueException($"{file} must list this game ({ownPackage}) once: the game leaves its own entry out and draws from the others");

        string[] names = [PictureNames.Background, PictureNames.GotIt, PictureNames.IconBack, PictureNames.More, PictureNames.Start, PictureNames.Close];
        // A game's icon under a popup name would put the same key into the dictionary below twice,
        // and ToDictionary would throw an ArgumentException that names no entry.
        if (games.FirstOrDefault(g => names.Contains(g.Picture)) is { } clash)
            throw new CatalogueException($"{file}: {clash.Name}'s picture \"{clash.Picture}\" is the name of one of the popup's own pictures");
        // Building the dictionary is what reads the files: 13 games give 19 pictures, and the
        // first one that fails ends the load.
        var pictures = names.Concat(games.Select(g => g.Picture)).ToDictionary(n => n, n => ReadPicture(root, n), StringComparer.Ordinal);

        return new Catalogue
        {
            Folder = root,
            DenyAppId = source.DenyAppId,
            Rate = source.Rate,
            PublisherId = source.Publisher.Id,
            PublisherName = source.Publisher.Name,
            Games = games,
            Pictures = pictures,
            Own = own,
        };
    }

    /// <summary>
    /// Takes null because a JSON array can hold one. The parameter where opens each message, for
    /// example "game 3" after the file's path.
    /// </summary>
    static CatalogueGame Check(GameSource? g, string where)
    {
        if (g is null) throw new CatalogueException($"{where} is null, not a game");
        CheckText(g.Name, "name", where, 40, allowEmpty: false);
        CheckText(g.Tagline, "tagline", where, 120);
        if (!PackageNames.IsValid(g.AndroidPackage)) throw new CatalogueException($"{where}: androidPackage \"{g.AndroidPackage}\" is not a package identifier such as com.quorvale.tumblewick");
        if (g.IosAppId is not { Length: >= 1 and <= 15 } || !g.IosAppId.All(char.IsAsciiDigit)) throw new CatalogueException($"{where}: iosAppId must be 1 to 15 digits");
        if (!PictureNames.IsPlain(g.Picture)) throw new CatalogueException($"{where}: picture must be 1 to {PictureNames.MaxLength} letters, digits, \"_\" or \"-\" (a file name without .png)");
        // An empty text passes, since All is true when there are no characters.
        foreach (var (text, field) in new[] { (g.AndroidAllowCountries, "androidAllowCountries"), (g.AndroidDenyCountries, "androidDenyCountries"), (g.IosAllowCountries, "iosAllowCountries") })
            if (text.Length > 1000 || !text.All(c => char.IsAsciiLetter(c) || c is ',' or ' ')) throw new CatalogueException($"{where}: {field} holds country codes separated by commas");
        if (g.Colours.Count != 2 || !g.Colours.All(c => c is not null && IsColour(c))) throw new CatalogueException($"{where}: colours must be two colours written #RRGGBB");
        // Colours are stored in upper case, so "#ffd76a" becomes "#FFD76A"; the other fields are
        // copied unchanged.
        return new CatalogueGame(g.Name, g.Tagline, g.AndroidPackage, g.IosAppId, g.Picture,
            g.AndroidAllowCountries, g.AndroidDenyCountries, g.IosAllowCountries, g.Colours.Select(c => c.ToUpperInvariant()).ToList());
    }

    static bool IsColour(string c) => c.Length == 7 && c[0] == '#' && c[1..].All(char.IsAsciiHexDigit);

    /// <summary>
    /// With allowEmpty false, a text of spaces alone is refused too. The trimming serves that test
    /// only: the stored text keeps its outer spaces, and they count towards maxLength.
    /// </summary>
    static void CheckText(string text, string field, string where, int maxLength, bool allowEmpty = true)
    {
        if ((!allowEmpty && text.Trim().Length == 0) || text.Length > maxLength || text.Any(char.IsControl))
            throw new CatalogueException($"{where}: {field} must be {(allowEmpty ? "" : "1 to ")}{maxLength} characters at most of plain text on one line");
    }

    /// <summary>
    /// Keys are compared by ordinal value, so two that differ only in case count as different.
    /// Groups come in order of first appearance, so the message names the earliest repeated key.
    /// </summary>
    static void Unique(List<CatalogueGame> games, Func<CatalogueGame, string> key, string field, string file)
    {
        if (games.GroupBy(key, StringComparer.Ordinal).FirstOrDefault(group => group.Count() > 1) is { } twice)
            throw new CatalogueException($"{file}: two games have the {field} \"{twice.Key}\"; each game is listed once");
    }

    /// <summary>Reads NAME.png of the folder: a real PNG of sane size, kept whole with its entity tag.</summary>
    static CataloguePicture ReadPicture(string root, string name)
    {
        string path = Path.Combine(root, name + PictureNames.Extension);
        // the name is plain, so this holds; kept as a second lock on the folder's door
        if (Path.GetDirectoryName(Path.GetFullPath(path)) != root) throw new CatalogueException($"the picture name \"{name}\" leaves the catalogue folder");
        if (!File.Exists(path)) throw new CatalogueException($"the picture {path} does not exist");
        if (new FileInfo(path).Length > MaxPictureBytes) throw new CatalogueException($"the picture {path} is larger than {MaxPictureBytes / (1024 * 1024)} MB");
        byte[] png = File.ReadAllBytes(path);
        if (!TryReadPngSize(png, out int width, out int height)) throw new CatalogueException($"the picture {path} is not a PNG file");
        if (width is < 1 or > MaxPictureSide || height is < 1 or > MaxPictureSide)
            throw new CatalogueException($"the picture {path} is {width}x{height}; a picture is 1 to {MaxPictureSide} pixels on each side");
        // The first 16 bytes of the hash give 32 hex digits. The quotes are part of the tag, as
        // CatalogueEndpoints parses this string as an entity tag header value. Changed bytes give
        // a new tag, so a client's old one no longer matches.
        string etag = "\"" + Convert.ToHexStringLower(SHA256.HashData(png).AsSpan(0, 16)) + "\"";
        return new CataloguePicture(name, png, etag, width, height);
    }

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A PNG starts with its signature and then its header chunk, which gives the size.</summary>
    static bool TryReadPngSize(byte[] png, out int width, out int height)
    {
        width = height = 0;
        // 33 bytes cover the signature (8) and the whole header chunk: length (4), type (4), data
        // (13) and checksum (4). Testing the length first keeps the slices here and below inside
        // the array. The type stands at offset 12, after the signature and the chunk length.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return false;
        // PNG stores numbers with the highest byte first: 00 00 01 00 at offset 16 is a width of
        // 256.
        uint w = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), h = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
        // A larger value would turn negative in the cast to int. Zero passes here and is refused
        // by the range check in ReadPicture.
        if (w > int.MaxValue || h > int.MaxValue) return false;
        (width, height) = ((int)w, (int)h);
        return true;
    }
}
