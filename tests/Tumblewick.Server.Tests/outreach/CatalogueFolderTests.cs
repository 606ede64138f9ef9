/*
 * Checks what the server accepts as a catalogue folder, working on copies of the shipped one made
 * by CatalogueFixture. The theory takes a case name, looks up the damage to do in Breakages,
 * starts the server through its command line and expects the fragment that Messages holds under
 * the same name. The other tests load the shipped folder directly and serve an edited but valid
 * copy. Edits to the JSON tree reach the server only after Save, which must therefore come before
 * the start.
 */
using System.Text.Json.Nodes;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Outreach;

namespace Tumblewick.Server.Tests;

public class CatalogueFolderTests
{
    /// <summary>
    /// Each action does one kind of damage to a fresh copy. Changes to the JSON tree end with Save,
    /// or the file on disk would stay intact; the others act on the files themselves. In "twelve
    /// games" three of the fifteen go from the front, and this game, at index 7, moves to 4 and
    /// stays, so the count is what is wrong.
    /// </summary>
    static readonly Dictionary<string, Action<CatalogueFixture>> Breakages = new()
    {
        ["no catalogue.json"] = f => File.Delete(f.PathOf("catalogue.json")),
        ["not JSON"] = f => File.WriteAllText(f.PathOf("catalogue.json"), "{ games: [ }"),
        ["a misspelt field"] = f => { f.Games[0]!["tagLine"] = "x"; f.Save(); },
        ["a missing field"] = f => { f.Games[3]!.AsObject().Remove("iosAppId"); f.Save(); },
        ["a null game"] = f => { f.Games[2] = null; f.Save(); },
        ["twelve games"] = f => { while (f.Games.Count > 12) f.Games.RemoveAt(0); f.Save(); },
        ["a package listed twice"] = f => { f.Games[1]!["androidPackage"] = "com.quorvale.lanternloop"; f.Save(); },
        ["an iOS identifier listed twice"] = f => { f.Games[1]!["iosAppId"] = "1493520101"; f.Save(); },
        ["this game missing"] = f => { f.Games.RemoveAt(7); f.Save(); },
        ["a package that is no package"] = f => { f.Games[0]!["androidPackage"] = "com..lanternloop"; f.Save(); },
        ["a picture name with a path"] = f => { f.Games[0]!["picture"] = "../icon_lanternloop"; f.Save(); },
        ["a picture name with its ending"] = f => { f.Games[0]!["picture"] = "icon_lanternloop.png"; f.Save(); },
        ["a picture named like a base picture"] = f => { f.Games[0]!["picture"] = "bg_v6"; f.Save(); },
        ["an icon file missing"] = f => File.Delete(f.PathOf("icon_kitewhirl.png")),
        ["a base picture missing"] = f => File.Delete(f.PathOf("gotit1.png")),
        ["a picture that is not a PNG"] = f => File.WriteAllText(f.PathOf("close1.png"), "<svg/>"),
        ["a colour that is no colour"] = f => { f.Games[0]!["colours"] = new JsonArray("#FFC94A", "orange"); f.Save(); },
        ["a name on two lines"] = f => { f.Games[0]!["name"] = "Lantern\nloop"; f.Save(); },
    };

    /// <summary>
    /// Holds a telling part of the message for each breakage, under the same key. Games are counted
    /// from 1 in messages, so the null put at index 2 is reported as "game 3".
    /// </summary>
    static readonly Dictionary<string, string> Messages = new()
    {
        ["no catalogue.json"] = "catalogue.json does not exist",
        ["not JSON"] = "cannot be read",
        ["a misspelt field"] = "tagLine",
        ["a missing field"] = "iosAppId",
        ["a null game"] = "game 3 is null",
        ["twelve games"] = "lists 12 games",
        ["a package listed twice"] = "two games have the androidPackage \"com.quorvale.lanternloop\"",
        ["an iOS identifier listed twice"] = "two games have the iosAppId",
        ["this game missing"] = "must list this game (com.quorvale.tumblewick)",
        ["a package that is no package"] = "is not a package identifier",
        ["a picture name with a path"] = "game 1: picture must be",
        ["a picture name with its ending"] = "game 1: picture must be",
        ["a picture named like a base picture"] = "one of the popup's own pictures",
        ["an icon file missing"] = "icon_kitewhirl.png does not exist",
        ["a base picture missing"] = "gotit1.png does not exist",
        ["a picture that is not a PNG"] = "close1.png is not a PNG file",
        ["a colour that is no colour"] = "colours must be two colours",
        ["a name on two lines"] = "name must be",
    };

    /// <summary>
    /// Built from the keys of Breakages, so a new breakage becomes a case by itself. It needs an
    /// entry in Messages too, or the lookup in the test throws.
    /// </summary>
    public static TheoryData<string> Broken => [.. Breakages.Keys];

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task A_catalogue_folder_that_cannot_be_served_stops_the_start_and_says_why(string breakage)
    {
        using var fixture = new CatalogueFixture();
        Breakages[breakage](fixture);
        // The command line is run directly here, without TestServer, so the test makes its own
        // data folder and deletes it even when a check fails.
        string data = TempFolder.Make("data");
        try
        {
            var output = new StringWriter();
            // Port 0 lets the system pick a free port. One writer takes both outputs, so the
            // checks do not depend on which of the two carries the message.
            int code = await ServerCommandLine.RunAsync(["--port", "0", "--data", data, "--catalogue", fixture.Folder], output, output);
            Assert.Equal(1, code);
            Assert.Contains("the catalogue cannot be served", output.ToString());
            // The general sentence above would fit any breakage; this part proves that the right
            // one was found.
            Assert.Contains(Messages[breakage], output.ToString());
        }
        finally { TempFolder.Delete(data); }
    }

    [Fact]
    public void The_shipped_catalogue_loads_whole()
    {
        var catalogue = CatalogueLoader.Load(CatalogueFixture.Shipped, "com.quorvale.tumblewick");
        Assert.Equal(15, catalogue.Games.Count);
        // Promoted leaves out this game: 15 - 1 = 14.
        Assert.Equal(14, catalogue.Promoted.Count);
        Assert.Equal("Tumblewick", catalogue.Own.Name);
        // One icon for each of the 15 games and the popup's 6 base pictures make 21.
        Assert.Equal(21, catalogue.Pictures.Count);
        Assert.All(catalogue.Games, g => Assert.Equal((256, 256), (catalogue.Pictures[g.Picture].Width, catalogue.Pictures[g.Picture].Height)));
    }

    [Fact]
    public async Task A_folder_of_our_own_serves_its_games_and_only_the_pictures_its_catalogue_names()
    {
        using var fixture = new CatalogueFixture();
        // The second call removes the game that moved up into first place, so the first two are
        // gone and Games[0] below is the one that was third.
        fixture.Games.RemoveAt(0);
        fixture.Games.RemoveAt(0);
        fixture.Games[0]!["androidAllowCountries"] = "KR,JP";
        fixture.Save();
        // The copy is a real PNG, so its 404 below comes from the catalogue not naming it and not
        // from a bad file.
        File.Copy(fixture.PathOf("icon_lanternloop.png"), fixture.PathOf("extra.png"));
        await using var server = TestServer.Start(configure: o => o with { CatalogueFolder = fixture.Folder });

        var document = await server.GetJson("/new_morelist/puzzleboard/morelist.json");
        var packages = document.GetProperty("PACKAGE").EnumerateArray().ToList();
        // 15 - 2 = 13, and the former third game now leads, so the document keeps the catalogue's
        // order.
        Assert.Equal(13, packages.Count);
        Assert.Equal("com.quorvale.quillspin", packages[0].GetProperty("AOS_PACKAGE").GetString());
        Assert.Equal("KR,JP", packages[0].GetProperty("AOS_ALLOW_CONTRY_CODE").GetString());
        Assert.Equal(404, (await server.Send(HttpMethod.Get, "/new_morelist/puzzleboard/images/extra.png")).Status);
        // a picture of a game taken out of the catalogue is not served either
        Assert.Equal(404, (await server.Send(HttpMethod.Get, "/new_morelist/puzzleboard/images/icon_lanternloop.png")).Status);
        // Shows that the picture address itself works, which gives the two 404s above their
        // meaning.
        Assert.Equal(200, (await server.Send(HttpMethod.Get, "/new_morelist/puzzleboard/images/icon_quillspin.png")).Status);
    }
}
