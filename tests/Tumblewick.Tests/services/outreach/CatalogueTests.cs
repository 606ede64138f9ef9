/*
 * Checks the more-games reader from end to end by what it leaves behind: the listed games, the
 * drawn slots, the log, the files on disk and the requests a local host counted. The web tests
 * fill a PictureHost first, then call Run, which starts a game against it and lets the reading
 * made at start and its downloads finish; More then gives the reader to inspect. A picture fetched
 * during one reading is shown only by a later one, so tests that need filled slots run two games
 * in turn over one TempFolder, or call LoadJson again. The remaining tests work on the cache
 * folder alone, without a host.
 */
using System.Text.Json.Nodes;
using Tumblewick.Services.Outreach;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>
/// The more-games catalogue: its download, its reading in order with its stop rules, the list of
/// promoted games, the draw of the twelve slots and the picture cache in the data folder, against
/// a real web host on 127.0.0.1.
/// </summary>
public class CatalogueTests
{
    /// <summary>
    /// Starts a game whose web address is the given host and returns it after Settle, so the host
    /// must already hold everything the reading at start will ask for. The caller disposes the
    /// game. Passing the same dataFolder to two calls acts as a restart with the cache kept;
    /// without one, the files are found under the game's own DataFolder.
    /// </summary>
    static TestGame Run(PictureHost host, string? dataFolder = null, bool faults = false)
    {
        var t = new TestGame(options: WebRuns.Online(host.Address) with { FaultsAllowed = faults }, dataFolder: dataFolder);
        t.Game.Settle();
        return t;
    }

    /// <summary>
    /// Holds only once the setup has made its MoreGame; a missing one shows up as a null reference
    /// in the test that asked.
    /// </summary>
    static MoreGame More(TestGame t) => t.Game.Manager<MoreGame_setUI>().MoreGame!;

    [Fact]
    public void The_game_itself_is_cached_but_never_listed_and_every_drawn_position_is_a_listed_game()
    {
        using var host = new PictureHost();
        var others = Catalogues.Others(14);
        // The game's own entry goes in the middle, as the eighth of fifteen, so leaving it out has
        // to close a gap: the games after it must move up for the order below to match.
        Catalogues.Serve(host, others.Take(7).Append(Catalogues.Own).Concat(others.Skip(7)));
        using var t = Run(host);
        var more = More(t);
        Assert.Equal(others.Select(g => g.Package), more.lst_Packages.Select(p => p.AOS_PACKAGE));
        Assert.True(File.Exists(Path.Combine(t.DataFolder, "icon_tumblewick.png")));
        // Positions index lst_Packages, not the document. With 14 listed games they run from 0 to
        // 13, and twelve different ones fill the twelve slots without a repeat.
        Assert.Equal(12, more.choiceIcon.Distinct().Count());
        Assert.All(more.choiceIcon, position => Assert.InRange(position, 0, 13));
        // the first reading found no picture kept yet, so no slot had one
        Assert.Contains("12개아이콘 미달  0", t.Log);
        Assert.Empty(t.Game.Faults);
    }

    [Fact]
    public void Pictures_are_fetched_with_png_added_and_kept_under_their_last_segment_so_an_ending_doubles()
    {
        using var host = new PictureHost();
        var games = Catalogues.Others(13);
        // The catalogue's address already ends in .png here, and the reader adds the ending
        // regardless: icon_g1.png is asked for, and kept, as icon_g1.png.png.
        games[0] = games[0] with { Picture = "icon_g1.png" };
        Catalogues.Serve(host, games);
        using var t = Run(host);
        Assert.Equal(1, host.Count("/images/icon_g1.png.png"));
        Assert.True(File.Exists(Path.Combine(t.DataFolder, "icon_g1.png.png")));
        Assert.False(File.Exists(Path.Combine(t.DataFolder, "icon_g1.png")));
        // The size is cut to whole kilobytes, so a picture of less than 1024 bytes is reported as
        // 0Kb.
        Assert.Contains(t.Log, l => l.StartsWith("icon_g1.png.png @@ is saved 0Kb was saved as: " + Path.Combine(t.DataFolder, "icon_g1.png.png")));
    }

    [Fact]
    public void A_kept_picture_is_never_fetched_again_though_the_picture_behind_its_address_changed()
    {
        using var host = new PictureHost();
        var games = Catalogues.Others(13);
        Catalogues.Serve(host, games, Catalogues.Png(8, 8, shade: 10));
        using var folder = TempFolder.Make("cache");
        // This run only fills the folder. It is disposed before the kept bytes are read and before
        // the second game opens the same folder.
        using (Run(host, folder)) { }
        var kept = File.ReadAllBytes(Path.Combine(folder, "icon_g1.png"));
        int asked = host.Count("/images/icon_g1.png");
        // Another size and shade under the same address, so a fetch by the second game would show
        // both in the host's count and in the kept bytes.
        host.Put("/images/icon_g1.png", Catalogues.Png(16, 16, shade: 250));

        using var second = Run(host, folder);
        // open it twice more: each opening reads the catalogue again
        second.Game.Do(() => { second.Game.Manager<MoreGame_setUI>().OpenMoregamePopup(); second.Game.Manager<MoreGame_setUI>().OpenMoregamePopup(); });
        second.Game.Settle();
        // The host counts across both games. One request in the first run proves that the picture
        // was really fetched, and an unchanged count afterwards proves that the start and both
        // openings of the second run sent none.
        Assert.Equal(1, asked);
        Assert.Equal(asked, host.Count("/images/icon_g1.png"));
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(folder, "icon_g1.png")));
        Assert.DoesNotContain(second.Log, l => l.Contains("@@ is saved"));
    }

    [Fact]
    public void Any_number_of_readings_keeps_one_record_per_listed_game_in_document_order()
    {
        using var host = new PictureHost();
        var games = Catalogues.Others(20).Prepend(Catalogues.Own).ToList();
        Catalogues.Serve(host, games);
        using var t = Run(host);
        var more = More(t);
        // These 25 readings come on top of the one at start. If a reading added to the list
        // without clearing it, the 20 games would have grown to 520 records.
        for (int i = 0; i < 25; i++) t.Game.Do(more.LoadJson);
        Assert.Equal(games.Skip(1).Select(g => g.Package), more.lst_Packages.Select(p => p.AOS_PACKAGE));
        // The pictures were downloaded while Run settled, so the later readings find them in the
        // cache and can give each record its sprite.
        Assert.All(more.lst_Packages, p => Assert.NotNull(p.IMG_Sprite));
    }

    [Fact]
    public void The_saved_line_gives_whole_kilobytes_so_a_picture_of_2047_bytes_shows_1()
    {
        // 2047 is the last length before two full kilobytes: 2047 / 1024 cut down is 1, while
        // rounding would print 2.
        var png = PngOfLength(2047);
        using var host = new PictureHost();
        var games = Catalogues.Others(13);
        Catalogues.Serve(host, games);
        host.Put("/images/icon_g5.png", png);
        using var t = Run(host);
        var path = Path.Combine(t.DataFolder, "icon_g5.png");
        // Guards the premise of the test: the picture must still have its exact length after the
        // game has decoded it and written it out again, or the line below would prove nothing.
        Assert.Equal(2047, new FileInfo(path).Length);
        Assert.Contains($"icon_g5.png @@ is saved 1Kb was saved as: {path}", t.Log);
    }

    /// <summary>A picture whose PNG, as the game writes it, is exactly that long: noise of a width found by trying.</summary>
    static byte[] PngOfLength(int length)
    {
        // Used only by the fallback search. The fixed seed makes each run try the same pictures.
        var random = new Random(5);
        // Noise hardly compresses, so a picture one row high grows by about four bytes per pixel,
        // and 2047 bytes are reached near a width of 500. Each width gets four different noises,
        // since the compressed length can vary a little with the content.
        for (int width = 1; width < 2000; width++)
            for (int seed = 0; seed < 4; seed++)
            {
                var rgba = new byte[width * 4];
                // Widths stay below 7919, so no two pairs of seed and width share a random
                // sequence.
                new Random(seed * 7919 + width).NextBytes(rgba);
                var png = Tumblewick.Platform.Draw.PictureCodec.EncodePng(new(width, 1, rgba));
                if (png.Length == length) return png;
                // Widths only get longer from here, so once the length is more than 64 bytes past
                // the target, the one-row search gives up and other shapes are tried.
                if (png.Length > length + 64) return FindByHeight(length, random);
            }
        throw new InvalidOperationException("no picture of that length");
    }

    /// <summary>
    /// Tries random shapes of up to 39 by 39 pixels until one encodes to the exact length, and
    /// throws after 20000 misses. Half of each picture is zeros, which compress to little, so the
    /// result is roughly two bytes per pixel: about 1000 pixels for 2047 bytes.
    /// </summary>
    static byte[] FindByHeight(int length, Random random)
    {
        for (int tries = 0; tries < 20000; tries++)
        {
            int w = random.Next(1, 40), h = random.Next(1, 40);
            var rgba = new byte[w * h * 4];
            random.NextBytes(rgba);
            // some flat rows make the sizes between those of pure noise
            for (int i = 0; i < rgba.Length / 2; i++) rgba[i] = 0;
            var png = Tumblewick.Platform.Draw.PictureCodec.EncodePng(new(w, h, rgba));
            if (png.Length == length) return png;
        }
        throw new InvalidOperationException("no picture of that length");
    }

    [Fact]
    public void A_catalogue_listing_the_game_twice_leaves_it_out_twice_and_draws_only_listed_games()
    {
        using var host = new PictureHost();
        // The two own entries share their package and differ in picture, so both can only be left
        // out by package.
        var games = Catalogues.Others(13).Prepend(Catalogues.Own).Append(Catalogues.Own with { Picture = "icon_self2" }).ToList();
        Catalogues.Serve(host, games);
        using var folder = TempFolder.Make("twice");
        // Fills the cache, so that the game started next has a picture for each slot it draws.
        using (Run(host, folder)) { }
        using var t = Run(host, folder);
        var more = More(t);
        Assert.Equal(13, more.lst_Packages.Count);
        Assert.Contains(t.Log, l => l.Contains("lists this game 2 times"));
        t.Game.Do(() => t.Game.Manager<MoreGame_setUI>().OpenMoregamePopup());
        // Fifteen entries less the two own ones leave 13 games, positions 0 to 12. A draw over the
        // document's length could give 13 or 14, which no listed game has.
        Assert.All(more.choiceIcon, position => Assert.InRange(position, 0, 12));
        Assert.Equal(Popup.MoreGames, t.Ui.is_popup);
        Assert.All(t.Game.Manager<MoreGame_setUI>().icon, slot => Assert.True(slot.ActiveSelf));
    }

    [Fact]
    public void With_fewer_games_than_slots_each_comes_once_and_the_other_slots_stay_empty_but_the_popup_still_closes()
    {
        using var host = new PictureHost();
        Catalogues.Serve(host, Catalogues.Others(5).Prepend(Catalogues.Own));
        using var folder = TempFolder.Make("few");
        using (Run(host, folder)) { }
        using var t = Run(host, folder);
        var more = More(t);
        var popup = t.Game.Manager<MoreGame_setUI>();
        t.Game.Do(popup.OpenMoregamePopup);
        // Sorted before comparing, because the draw is random: each of the five positions must
        // come exactly once, in whatever order.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, more.choiceIcon.Take(5).Order());
        // NoGame marks a slot without a game, so code that uses choiceIcon as an index has to test
        // for it first.
        Assert.All(more.choiceIcon.Skip(5), p => Assert.Equal(MoreGame.NoGame, p));
        // the few games come in a new order at each draw, not always the catalogue's
        var orders = new HashSet<string>();
        for (int i = 0; i < 8; i++) t.Game.Do(() => orders.Add(string.Join(",", more.GetRandomInt(MoreGame.IconSlots, 0, 5).Take(5))));
        // Five games can be ordered in 120 ways, so eight fair draws that all agree are
        // practically impossible, and a failure here means a fixed order.
        Assert.True(orders.Count > 1, $"every draw gave {orders.First()}");
        Assert.Equal(5, popup.icon.Count(s => s.ActiveSelf));
        Assert.Contains("12개아이콘 미달  5", t.Log);
        Assert.True(popup.moregamepopup!.ActiveSelf);
        t.Game.Click("moregame_close");
        Assert.False(popup.moregamepopup.ActiveSelf);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        // a slot with no game opens nothing
        t.Game.Do(() => popup.clickIcon(7));
        // Contains on a list wants an equal element, not a part of one, so the warning prefix is
        // taken off before comparing.
        Assert.Contains("more games: slot 7 holds no game", t.Log.Select(l => l.Replace("WARNING: ", "")));
    }

    /// <summary>
    /// Each row holds a name for the case, a function that spoils a good document and a part of the
    /// expected log line. The function may change the document in place and return it, or return
    /// another node; null stands for text that is not JSON at all. The log counts entries from 1,
    /// so spoiling index 3 is reported as entry 4.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, JsonNode?>, string> Faults => new()
    {
        { "not JSON", _ => null, "is not a JSON document" },
        { "a list, not an object", _ => new JsonArray(1, 2), "is a list, not an object" },
        { "RATE missing", d => Without(d, "RATE"), "has no \"RATE\"" },
        { "X_IMG_URL null", d => With(d, "X_IMG_URL", null), "has no \"X_IMG_URL\"" },
        { "BG_IMG_URL_COL an object", d => With(d, "BG_IMG_URL_COL", new JsonObject()), "\"BG_IMG_URL_COL\" is an object, not text" },
        { "PACKAGE an object", d => With(d, "PACKAGE", new JsonObject()), "\"PACKAGE\" is an object, not a list" },
        { "an entry a number", d => { ((JsonArray)d["PACKAGE"]!)[3] = 7; return d; }, "\"PACKAGE\" entry 4 is a number, not an object" },
        { "an entry without its package", d => { ((JsonObject)d["PACKAGE"]![2]!).Remove("AOS_PACKAGE"); return d; }, "has no \"AOS_PACKAGE\" in \"PACKAGE\" entry 3" },
        { "an entry's picture a list", d => { d["PACKAGE"]![0]!["IMG_URL"] = new JsonArray(); return d; }, "\"IMG_URL\" in \"PACKAGE\" entry 1 is a list, not text" },
    };

    /// <summary>
    /// Changes the document it is given and returns that same object, so a row can be written as
    /// one expression.
    /// </summary>
    static JsonNode Without(JsonObject d, string key) { d.Remove(key); return d; }
    /// <summary>
    /// A null value keeps the key and writes a JSON null, which the reader must report just as it
    /// reports a missing key.
    /// </summary>
    static JsonNode With(JsonObject d, string key, JsonNode? value) { d[key] = value; return d; }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_document_that_cannot_be_read_stops_the_reading_at_the_fault_with_a_line_and_play_goes_on(string fault, Func<JsonObject, JsonNode?> spoil, string line)
    {
        using var host = new PictureHost();
        var games = Catalogues.Others(13);
        // Puts up the pictures along with a good catalogue. The spoilt one is put at the same path
        // afterwards; in the other order the good one would replace it.
        Catalogues.Serve(host, games);
        var spoilt = spoil(Catalogues.Document(host.Address, games));
        // For the null case the text breaks off after a key, so it can't be parsed.
        host.Put(Catalogues.Path, spoilt?.ToJsonString() ?? "{ \"DENY_APPID\": ");
        using var t = Run(host);
        Assert.Contains(t.Log, l => l.Contains("more games: the catalogue") && l.Contains(line) && l.EndsWith("reading stops there"));
        // the popup was not asked to fill its slots
        Assert.DoesNotContain(t.Log, l => l.StartsWith("12개아이콘"));
        Assert.Empty(t.Game.Faults);
        t.Game.RunFrames(3);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        // The name only tells the cases apart in the test results; no check depends on it.
        _ = fault;
    }

    [Fact]
    public void What_was_read_before_a_missing_key_stays()
    {
        using var host = new PictureHost();
        var games = Catalogues.Others(13);
        Catalogues.Serve(host, games);
        var doc = Catalogues.Document(host.Address, games);
        // A number on purpose: it must not stop the reading, so that the missing START_IMG_URL is
        // what does.
        doc["RATE"] = 4;
        doc.Remove("START_IMG_URL");
        host.Put(Catalogues.Path, doc.ToJsonString());
        using var t = Run(host);
        // a number where a text stands is read as its text and the reading goes on: the
        // pictures before the missing key were fetched, none after it
        Assert.Equal(new[] { "bg_v6", "gotit1", "iconback1", "more2" }, Catalogues.BaseNames.Where(n => host.Count($"/images/{n}.png") == 1));
        // The reading stopped before it came to PACKAGE, so no game was recorded.
        Assert.Empty(More(t).lst_Packages);
    }

    [Fact]
    public void A_kept_file_that_is_no_picture_is_deleted_and_fetched_again_at_the_next_reading()
    {
        using var host = new PictureHost();
        Catalogues.Serve(host, Catalogues.Others(13));
        using var folder = TempFolder.Make("broken");
        // Must come before the damaged files are written, since bg_v6 is one of the base pictures
        // and its good copy would replace the damaged one.
        Catalogues.KeepBasePictures(folder);
        // Starts with the first four bytes of a PNG signature but breaks off after seven, so a
        // look at the beginning alone would not reveal the damage.
        File.WriteAllBytes(Path.Combine(folder, "icon_g2.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        File.WriteAllText(Path.Combine(folder, "bg_v6.png"), "not a picture");
        using var t = Run(host, folder);
        var more = More(t);
        Assert.Contains(t.Log, l => l.Contains("icon_g2.png cannot be shown") && l.EndsWith("it is deleted and fetched again"));
        // Recovery takes three readings. The first, at start, deletes the file and leaves the
        // sprite null without a request; the second finds no file and fetches it; the third shows
        // the fetched one.
        Assert.Null(more.lst_Packages[1].IMG_Sprite);
        Assert.Equal(0, host.Count("/images/icon_g2.png"));
        // the background could not be shown, so the popup is not ready in this run
        Assert.Contains("fail to set image : bg_v6", t.Log);
        Assert.False(t.Game.Manager<MoreGame_setUI>().isready);

        t.Game.Do(more.LoadJson);
        t.Game.Settle();
        Assert.Equal(1, host.Count("/images/icon_g2.png"));
        Assert.Equal(1, host.Count("/images/bg_v6.png"));
        t.Game.Do(more.LoadJson);
        Assert.NotNull(more.lst_Packages[1].IMG_Sprite);
    }

    [Fact]
    public void A_picture_that_is_huge_or_no_picture_is_logged_and_not_kept_while_the_others_are()
    {
        using var host = new PictureHost();
        Catalogues.Serve(host, Catalogues.Others(13));
        // Four different ways to fail: too wide by its header though only two rows high, a page
        // instead of a picture, 5120 KB against a limit of 4096 KB, and an error status. icon_g5
        // stays good, to show that one failure doesn't stop the others.
        host.Put("/images/icon_g1.png", Catalogues.Png(3000, 2));
        host.Put("/images/icon_g2.png", "<html>a page, not a picture</html>"u8.ToArray(), "text/html");
        host.Put("/images/icon_g3.png", new byte[5 * 1024 * 1024]);
        host.Put("/images/icon_g4.png", "gone"u8.ToArray(), "text/plain", status: 404);
        using var t = Run(host);
        foreach (var n in new[] { 1, 2, 3, 4 }) Assert.False(File.Exists(Path.Combine(t.DataFolder, $"icon_g{n}.png")), $"icon_g{n}");
        Assert.True(File.Exists(Path.Combine(t.DataFolder, "icon_g5.png")));
        Assert.Contains(t.Log, l => l.Contains("icon_g1.png is not a picture the game can show: 3000x2 is larger than 2048x2048"));
        Assert.Contains(t.Log, l => l.Contains("icon_g2.png is not a picture the game can show: not a PNG or JPEG picture"));
        Assert.Contains(t.Log, l => l == "www-error : the answer is larger than 4096 KB");
        Assert.Contains("www-error : HTTP/1.1 404 Not Found", t.Log);
        Assert.Empty(t.Game.Faults);
    }

    [Fact]
    public void A_failed_download_of_the_document_is_logged_and_leaves_the_list_empty()
    {
        // Nothing is served, so the host answers the request for the catalogue itself with 404.
        using var host = new PictureHost();
        using var t = Run(host);
        // A failed catalogue is logged as the bare error, whereas a failed picture has "www-error
        // : " in front. This check wants the whole line, so the two can't be confused.
        Assert.Contains("HTTP/1.1 404 Not Found", t.Log);
        Assert.Empty(More(t).lst_Packages);
        Assert.Null(More(t).Moregame_Json);
    }

    [Fact]
    public void A_device_without_network_sends_nothing_and_hears_what_a_phone_would()
    {
        using var host = new PictureHost();
        Catalogues.Serve(host, Catalogues.Others(13));
        // Built without Run, because the network switch has to be off before the game starts. The
        // host is running and filled, so an empty list of requests means that nothing was sent,
        // not that nothing was there.
        using var t = new TestGame(options: WebRuns.Online(host.Address) with { NetworkReachable = false });
        t.Game.Settle();
        Assert.Contains("Cannot resolve destination host", t.Log);
        Assert.Empty(host.Asked);
    }

    [Theory]
    [InlineData("/images/..%2F..%2Fescaped", "its name holds characters other than")]
    [InlineData("/images/%2E%2E", "it ends in no name")]
    [InlineData("/images/a%5Cb", "its name holds characters other than")]
    [InlineData("/images/", "it ends in no name")]
    [InlineData("/images/.hidden", "its name starts with a dot")]
    [InlineData("/images/a..b", "its name holds \"..\"")]
    [InlineData("/images/CON", "its name is one the system keeps for itself")]
    [InlineData("/images/%00x", "its name holds characters other than")]
    [InlineData("/images/name%20with%20spaces", "its name holds characters other than")]
    [InlineData("/images/x?y=../../z", null)]
    public void A_picture_name_that_is_not_one_plain_file_name_is_skipped_and_nothing_is_written_outside_the_cache(string path, string? why)
    {
        // Each address is tried both as a game's picture and as a base picture one folder deeper.
        // Only the last segment may become the file name, so the extra folder must not appear on
        // disk. A null reason marks the address that is accepted: its query is no part of the
        // name, so "x?y=../../z" is kept under x.
        using var host = new PictureHost();
        var games = Catalogues.Others(13);
        Catalogues.Serve(host, games);
        var doc = Catalogues.Document(host.Address, games);
        doc["PACKAGE"]![0]!["IMG_URL"] = host.Address + path;
        doc["X_IMG_URL"] = host.Address + path.Replace("/images/", "/images/sub/");
        host.Put(Catalogues.Path, doc.ToJsonString());
        using var root = TempFolder.Make("jail");
        // The data folder lies one level inside the temporary root, so a file that climbs out of
        // it by one step still lands where the listing below finds it.
        var folder = Path.Combine(root, "data");
        Directory.CreateDirectory(folder);
        // The game is disposed before the folder is listed, so files written while it closes are
        // checked too.
        using (var t = Run(host, folder))
        {
            if (why is not null) Assert.True(t.Log.Any(l => l.Contains("more games: the picture address") && l.Contains("is skipped: " + why)), string.Join("\n", t.Log.Where(l => l.Contains("WARN"))));
            Assert.Empty(t.Game.Faults);
        }
        var written = Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).ToList();
        Assert.All(written, p => Assert.True(Path.GetDirectoryName(p) == "data" || p == "data", $"written outside the cache: {p}"));
        // Besides pictures, with one or more .png endings, only the player's saved values and the
        // log may lie in the data folder.
        Assert.All(written.Where(p => p != "data"), p => Assert.Matches(@"^data[/\\]([A-Za-z0-9_\-]+(\.png)+|prefs\.json|tumblewick\.log)$", p));
    }

    [Theory]
    [InlineData("icon_a.png", true)]
    [InlineData("icon.png.png", true)]
    [InlineData("prefs.json", false)]      // the player's progress lies beside the pictures
    [InlineData("tumblewick.log", false)]
    [InlineData("../icon_a.png", false)]
    [InlineData("sub/icon_a.png", false)]
    [InlineData(".png", false)]
    [InlineData("icon_a.png.tmp", false)]
    public void Only_a_cached_picture_directly_in_the_data_folder_may_be_deleted_as_one(string name, bool cache)
    {
        // PathIn answers with the full path for a name that may be treated as a cached picture and
        // with null for anything else. Callers must take null as a refusal, since prefs.json in
        // the same folder would otherwise be open to deletion.
        using var folder = TempFolder.Make("guard");
        var path = PictureCacheNames.PathIn(folder, name);
        Assert.Equal(cache, path is not null);
        if (path is not null) Assert.Equal(Path.Combine(Path.GetFullPath(folder), name), path);
    }

    [Fact]
    public void A_kept_picture_is_decoded_once_until_its_file_changes()
    {
        using var t = new TestGame();
        var more = t.Game.Manager<MoreGame_setUI>().MoreGame!;
        var path = Path.Combine(t.DataFolder, "icon_k.png");
        File.WriteAllBytes(path, Catalogues.Png(8, 8));
        Tumblewick.Platform.Draw.Picture? first = null, again = null, changed = null;
        t.Game.Do(() => first = more.LoadTexture(path));
        t.Game.Do(() => again = more.LoadTexture(path));
        // Compares the objects, not their content: a second decoding would give an equal picture
        // but another object.
        Assert.Same(first, again); // the same file is not decoded twice
        File.WriteAllBytes(path, Catalogues.Png(12, 9));
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(2)); // a clear change, whatever the clock's grain
        t.Game.Do(() => changed = more.LoadTexture(path));
        // The first picture keeps its width of 8 after the file is replaced, while the new reading
        // gives 12, so a changed file leads to a new picture and leaves the old one as it was.
        Assert.Equal((8, 12), (first!.Width, changed!.Width));
    }
}
