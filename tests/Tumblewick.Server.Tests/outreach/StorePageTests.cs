/*
 * Reads the store's HTML pages over HTTP: a game's details page, found by its package id, and the
 * publisher's page that links to the games. The first test takes the server's default catalogue
 * and checks links, headers and the 404 answers. The second changes two texts through
 * CatalogueFixture, starts a server on that folder and checks that both pages escape them.
 */
namespace Tumblewick.Server.Tests;

public class StorePageTests
{
    [Fact]
    public async Task Every_game_has_a_store_page_and_the_publishers_page_lists_them_all()
    {
        await using var server = TestServer.Start();
        using var response = await server.Http.GetAsync("/store/apps/details?id=com.quorvale.kitewhirl");
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("default-src 'none'", string.Join(' ', response.Headers.GetValues("Content-Security-Policy")));
        string page = await response.Content.ReadAsStringAsync();
        Assert.Contains("<h1>Kitewhirl</h1>", page);
        Assert.Contains("/new_morelist/puzzleboard/images/icon_kitewhirl.png", page);
        Assert.Contains("/store/apps/dev?id=Quorvale", page);

        var (status, publisher) = await server.Send(HttpMethod.Get, "/store/apps/dev?id=Quorvale");
        Assert.Equal(200, status);
        foreach (string name in new[] { "Lanternloop", "Tumblewick", "Wobblewharf" })
            Assert.Contains(name, publisher);
        // Split gives one piece more than there are links, so taking one off leaves the number of
        // links to details pages.
        Assert.Equal(15, publisher.Split("/store/apps/details?id=").Length - 1);

        Assert.Equal(404, (await server.Send(HttpMethod.Get, "/store/apps/details?id=com.quorvale.nothing")).Status);
        Assert.Equal(404, (await server.Send(HttpMethod.Get, "/store/apps/details")).Status);
        Assert.Equal(404, (await server.Send(HttpMethod.Get, "/store/apps/dev?id=Someone")).Status);
    }

    [Fact]
    public async Task Text_from_the_catalogue_is_shown_as_text_never_as_markup()
    {
        using var fixture = new CatalogueFixture();
        fixture.Games[0]!["name"] = "Lantern <b>loop</b>";
        // The leading quote and bracket would close an attribute if the text were put into one
        // unescaped, so this value tries attributes as well as element text.
        fixture.Games[0]!["tagline"] = "\"><script>alert(1)</script>";
        // Saved before the server starts on the folder, so the changed texts are there whenever it
        // reads the catalogue.
        fixture.Save();
        await using var server = TestServer.Start(configure: o => o with { CatalogueFolder = fixture.Folder });
        foreach (string path in new[] { "/store/apps/details?id=com.quorvale.lanternloop", "/store/apps/dev?id=Quorvale" })
        {
            var (_, page) = await server.Send(HttpMethod.Get, path);
            // This and the next check hold only while the pages' own markup uses neither a bare
            // script tag nor a b tag.
            Assert.DoesNotContain("<script>", page);
            Assert.DoesNotContain("<b>", page);
            Assert.Contains("Lantern &lt;b&gt;loop&lt;/b&gt;", page);
        }
    }
}
