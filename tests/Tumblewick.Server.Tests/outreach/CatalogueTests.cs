/*
 * Holds the catalogue document and its pictures to what the game expects: key names and order,
 * text values, picture addresses, caching headers and the host that the addresses name. Each test
 * starts a server with the shipped catalogue and fetches the document or a picture over HTTP.
 * PictureAddresses gathers the addresses from a parsed document, and LastSegment turns one into
 * the bare picture name. The key arrays are both the expected values and the source of those
 * lookups, so a change to them reaches several tests.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text.Json;

namespace Tumblewick.Server.Tests;

public class CatalogueTests
{
    /// <summary>
    /// Paths and identifiers are written out here and not taken from the server's code, so a change
    /// on the server's side makes these tests fail.
    /// </summary>
    const string DocumentPath = "/new_morelist/puzzleboard/morelist.json";
    const string PicturesPath = "/new_morelist/puzzleboard/images/";
    const string OwnPackage = "com.quorvale.tumblewick";
    const string OwnIosAppId = "1493521352";

    /// <summary>The keys as the game reads them, in its order.</summary>
    static readonly string[] DocumentKeys =
        ["DENY_APPID", "RATE", "BG_IMG_URL_COL", "GOTIT_IMG_URL", "ICONBACK_IMG_URL", "MORE_IMG_URL", "START_IMG_URL", "X_IMG_URL", "PACKAGE"];
    /// <summary>
    /// Spellings such as CONTRY and the mixed case of iOS_APPID are part of the format. They are
    /// compared exactly, so tidying them here or on the server breaks the match.
    /// </summary>
    static readonly string[] PackageKeys =
        ["AOS_ALLOW_CONTRY_CODE", "AOS_DENY_CONTRY_CODE", "IOS_ALLOW_CONTRY_CODE", "AOS_PACKAGE", "iOS_APPID", "IMG_URL", "NAME"];

    /// <summary>
    /// An address ending in "/images/bg_v6" gives "bg_v6". The address must be absolute, or the Uri
    /// constructor throws.
    /// </summary>
    static string LastSegment(string address) => new Uri(address).Segments[^1];

    /// <summary>
    /// The slice skips the first two keys and the closing PACKAGE, which leaves the six picture
    /// keys of the nine. One IMG_URL for each package follows. The slice goes by position, so a key
    /// added to DocumentKeys can shift it.
    /// </summary>
    static List<string> PictureAddresses(JsonElement document) =>
    [
        .. DocumentKeys[2..^1].Select(k => document.GetProperty(k).GetString()!),
        .. document.GetProperty("PACKAGE").EnumerateArray().Select(p => p.GetProperty("IMG_URL").GetString()!),
    ];

    [Fact]
    public async Task The_document_has_the_games_keys_in_its_order_with_text_values_and_lists_this_game_once()
    {
        await using var server = TestServer.Start();
        using var response = await server.Http.GetAsync(DocumentPath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // With no-cache a client may keep the document but must ask again before using it; the
        // entity tag makes that cheap.
        Assert.Equal("no-cache", response.Headers.CacheControl?.ToString());
        Assert.NotNull(response.Headers.ETag);
        var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        // Compares the names as a sequence, so a key out of order, missing or extra fails.
        Assert.Equal(DocumentKeys, document.EnumerateObject().Select(p => p.Name));
        // PACKAGE, the last key, is left out because it is an array and not text.
        foreach (var key in DocumentKeys[..^1])
            Assert.Equal(JsonValueKind.String, document.GetProperty(key).ValueKind);
        // the popup finds its base pictures in the cache by these names
        Assert.Equal(["bg_v6", "gotit1", "iconback1", "more2", "start1", "close1"], DocumentKeys[2..^1].Select(k => LastSegment(document.GetProperty(k).GetString()!)));

        var packages = document.GetProperty("PACKAGE").EnumerateArray().ToList();
        foreach (var entry in packages)
        {
            Assert.Equal(PackageKeys, entry.EnumerateObject().Select(p => p.Name));
            Assert.All(entry.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        }
        // Both identifiers must stand in the same entry, and in one entry only.
        Assert.Single(packages, p => p.GetProperty("iOS_APPID").GetString() == OwnIosAppId && p.GetProperty("AOS_PACKAGE").GetString() == OwnPackage);

        // what the game lists: every entry but its own, fourteen distinct games, enough for its draw of twelve
        var listed = packages.Where(p => p.GetProperty("iOS_APPID").GetString() != OwnIosAppId).ToList();
        Assert.Equal(14, listed.Count);
        // Exactly one entry was filtered out, so this game's iOS identifier is not used by a
        // second entry.
        Assert.Equal(packages.Count - 1, listed.Count);
        Assert.True(packages.Count - 1 >= 12);
        Assert.Equal(14, listed.Select(p => p.GetProperty("AOS_PACKAGE").GetString()).Distinct().Count());
        Assert.All(listed, p => Assert.StartsWith("com.quorvale.", p.GetProperty("AOS_PACKAGE").GetString()));
        var pictures = PictureAddresses(document);
        // Names must differ across base pictures and icons together, since two pictures with the
        // same name could not be told apart by it.
        Assert.Equal(pictures.Count, pictures.Select(LastSegment).Distinct().Count());
        // addresses carry no ending: the game adds ".png"
        Assert.All(pictures, a => Assert.DoesNotContain(".", LastSegment(a)));
    }

    [Fact]
    public async Task Every_picture_the_document_names_is_served_as_the_png_in_the_folder()
    {
        await using var server = TestServer.Start();
        var document = await server.GetJson(DocumentPath);
        var addresses = PictureAddresses(document);
        // Six base pictures and one icon for each of the 15 packages, this game's included.
        Assert.Equal(6 + 15, addresses.Count);
        foreach (string address in addresses)
        {
            // GetLeftPart stops after the port and leaves no slash at the end, so PicturesPath can
            // follow directly.
            Assert.StartsWith(server.Address.GetLeftPart(UriPartial.Authority) + PicturesPath, address);
            using var response = await server.Http.GetAsync(address + ".png");
            // Assert.True is used for its message, which names the picture that failed; a plain
            // comparison in a loop would not.
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{address}.png: {response.StatusCode}");
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            Assert.NotNull(response.Headers.ETag);
            // Unlike the document, a picture may be reused for a while without asking.
            Assert.Contains("max-age", response.Headers.CacheControl?.ToString());
            byte[] png = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(File.ReadAllBytes(Path.Combine(CatalogueFixture.Shipped, LastSegment(address) + ".png")), png);
            // A PNG starts with an 8-byte signature, then the 4-byte length and 4-byte type of its
            // header chunk. The width is therefore at byte 16 and the height at 20, both
            // big-endian. Base pictures are not held to 256 by 256.
            if (LastSegment(address).StartsWith("icon_"))
                Assert.Equal((256u, 256u), (BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20))));
        }
    }

    [Fact]
    public async Task A_client_asking_again_with_its_entity_tag_is_told_nothing_changed()
    {
        await using var server = TestServer.Start();
        // The document and a picture have different cache lifetimes, but both must answer
        // conditional requests alike.
        foreach (string path in new[] { DocumentPath, PicturesPath + "icon_lanternloop.png" })
        {
            using var first = await server.Http.GetAsync(path);
            var tag = first.Headers.ETag!;
            // A request message can be sent only once, so each request in this loop gets a new
            // one.
            using var again = new HttpRequestMessage(HttpMethod.Get, path);
            again.Headers.IfNoneMatch.Add(tag);
            using var unchanged = await server.Http.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
            Assert.Empty(await unchanged.Content.ReadAsByteArrayAsync());

            using var other = new HttpRequestMessage(HttpMethod.Get, path);
            // A tag that does not match must bring the full answer, or a client with an old copy
            // would keep it. The inner quotes belong to the tag's syntax, and the constructor
            // rejects a value without them.
            other.Headers.IfNoneMatch.Add(new System.Net.Http.Headers.EntityTagHeaderValue("\"something-else\""));
            Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(other)).StatusCode);

            using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            // HEAD gives the same tag as GET with no body, so a client can check its copy without
            // a download.
            Assert.Equal(tag, head.Headers.ETag);
            Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        }
    }

    [Fact]
    public async Task Picture_addresses_name_the_public_address_when_one_is_set_and_else_the_one_asked()
    {
        await using (var server = TestServer.Start())
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, DocumentPath);
            // Only the Host header says localhost; the connection still goes to server.Address.
            // The addresses must follow the header.
            request.Headers.Host = $"localhost:{server.Address.Port}";
            using var response = await server.Http.SendAsync(request);
            var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            Assert.All(PictureAddresses(document), a => Assert.StartsWith($"http://localhost:{server.Address.Port}{PicturesPath}", a));
        }

        // This public address has a path and a closing slash. The path must be kept and the slash
        // must not be doubled where PicturesPath is joined on.
        await using (var server = TestServer.Start(configure: o => o with { PublicAddress = new Uri("https://games.quorvale.example/tumblewick/") }))
        {
            // The request still goes to the local address, so the public one must come from the
            // setting.
            var document = await server.GetJson(DocumentPath);
            Assert.All(PictureAddresses(document), a => Assert.StartsWith("https://games.quorvale.example/tumblewick" + PicturesPath, a));
            // One address written out in full guards against a mistake that the joined prefix
            // above might share.
            Assert.Equal("https://games.quorvale.example/tumblewick/new_morelist/puzzleboard/images/bg_v6", document.GetProperty("BG_IMG_URL_COL").GetString());
        }
    }
}
