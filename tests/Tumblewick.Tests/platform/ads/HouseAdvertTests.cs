/*
 * Tests house adverts end to end, and the queue that carries work from other threads to the main
 * loop. The advert tests start a headless game pointed at a local HTTP server, wait with
 * RunUntilAnswered for loads that finish in real time, then step frames for whatever follows the
 * scene's clock. Tests that only need adverts share one server through the class fixture, while
 * the failure cases make their own addresses. Further tests feed documents, pictures and command
 * lines straight to their readers, without a game.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Tumblewick.Platform.Ads.House;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Time;
using Tumblewick.Platform.Ui;
using Tumblewick.Services.Outreach;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The house adverts against the publisher's real server: loaded over HTTP, drawn by the game, rewarded at their end.</summary>
public class HouseAdvertTests(SharedAdvertServer shared) : IClassFixture<SharedAdvertServer>
{
    /// <summary>
    /// Started once by the fixture and shared by the tests of this class, so they may only read
    /// from it.
    /// </summary>
    Uri Server => shared.Server.Address;

    /// <summary>
    /// Gives stages 1 to 24 the same layout, so a test can move to a neighbouring stage, such as 10
    /// to 11, and find one there.
    /// </summary>
    static Dictionary<int, string> Stages() => Enumerable.Range(1, 24).ToDictionary(n => n, _ => Fixtures.Lab);

    /// <summary>
    /// Sets the best stage equal to the current one. The time limit goes to the advert network;
    /// when it is null, the network's own default applies.
    /// </summary>
    static TestGame Game(Uri server, int stage = 5, int life = 3, RecordingAudio? audio = null, RecordingShell? shell = null, bool online = true,
        TimeSpan? timeLimit = null) =>
        new(stages: Stages(), ints: new() { ["stagenum"] = stage, ["beststagenum"] = stage, ["life"] = life },
            options: Adverts.House(server, new GameOptions { Audio = audio, Shell = shell, NetworkReachable = online }, timeLimit));

    /// <summary>
    /// Find also returns inactive objects, so this works before an advert has been shown, as the
    /// failure test relies on.
    /// </summary>
    static HouseAdScreen Card(TestGame t) => t.Game.Find("advert_screen")!.Get<HouseAdScreen>()!;

    /// <summary>
    /// Draws the scene once into a painter that records texts and images, so a test can check what
    /// reaches the screen and not only the state of the objects.
    /// </summary>
    static NullPainter Drawn(TestGame t)
    {
        var painter = new NullPainter(t.Scene.ScreenSize);
        t.Scene.Draw(painter);
        return painter;
    }

    [Theory]
    [InlineData(Popup.StageSuccess, true, 8, 6, Popup.None)]
    [InlineData(Popup.GameOver, true, 5, 4, Popup.None)]
    [InlineData(Popup.StageSuccess, false, 3, 5, Popup.StageSuccess)]
    [InlineData(Popup.GameOver, false, 0, 5, Popup.GameOver)]
    public void A_video_counts_down_on_its_card_and_only_a_watched_one_gives_balls(Popup popup, bool watched, int lifeAfter, int stageAfter, Popup popupAfter)
    {
        // A watched video adds 5 balls: 3 becomes 8 after a success and 0 becomes 5 after a game
        // over. The stage then moves from 5 to 6 or from 5 to 4, and the popup closes. Closing
        // early leaves balls, stage and popup as they were.
        var audio = new RecordingAudio();
        using var t = Game(Server, life: popup == Popup.GameOver ? 0 : 3, audio: audio);
        var ads = t.Game.Manager<SCR_Admob>();
        if (popup == Popup.StageSuccess) t.Game.Do(() => t.Ui.next_stage_UI());
        var button = popup == Popup.StageSuccess ? "btn_video_next" : "btn_video_retry";
        // The load is a real HTTP request and takes no fixed number of frames, so the game runs
        // until the answer is in.
        Assert.True(t.Game.RunUntilAnswered(() => ads.IsRewardVideoLoaded));
        // Gives the button time to become fully opaque, which the alpha of 255 below confirms
        // before it is clicked.
        t.Game.RunFrames(70);
        Assert.Equal(255, t.Game.Find(button)!.Get<UiImage>()!.Color.A);

        t.Game.Click(button);
        var card = Card(t);
        Assert.True(card.Object.ActiveSelf);
        var advert = card.Showing!;
        Assert.Equal(HouseAdvert.DefaultCountdown, advert.CountdownSeconds); // what the server gives
        Assert.Equal((256, 256), (advert.Picture!.Width, advert.Picture.Height));
        var drawn = Drawn(t);
        Assert.Contains(advert.Name, drawn.Texts);
        Assert.Contains(advert.Tagline, drawn.Texts);
        Assert.Contains(advert.Picture, drawn.Images);
        Assert.Equal("5", t.Game.Find("advert_countdown_number")!.Get<UiLabel>()!.Text);
        Assert.Null(audio.Music);

        // 121 frames are just over two seconds, so the countdown from 5 must show 3. The extra
        // frame keeps the check off the exact boundary.
        t.Game.RunFrames(2 * 60 + 1); // seconds of the scene's own clock, a frame each sixtieth
        Assert.Equal("3", t.Game.Find("advert_countdown_number")!.Get<UiLabel>()!.Text);
        Assert.True(t.Game.Find("advert_wait")!.ActiveInHierarchy);
        if (watched)
        {
            // Brings the total to 301 frames, just past the five seconds, so the card swaps its
            // waiting part for the finished one.
            t.Game.RunFrames(3 * 60);
            Assert.True(t.Game.Find("advert_done")!.ActiveInHierarchy);
            Assert.True(t.Game.RunUntilAnswered(() => ads.checkReward)); // reported from the network's thread, at the end only
        }
        // In the unwatched cases this shows that no reward was reported before the card is closed.
        Assert.Equal(watched, ads.checkReward);
        t.Game.Click("advert_close");
        Assert.False(card.Object.ActiveSelf);
        // Music is silent while the card is up, and its return shows that the game has handled the
        // close.
        Assert.True(t.Game.RunUntilAnswered(() => audio.Music is not null));
        // The outcome is applied after a delay, so 0.4 s of frames and one more must pass before
        // balls, stage and popup are read.
        t.Game.RunFrames(t.SecondsToFrames(0.4) + 1);
        Assert.Equal(lifeAfter, t.Gm.life);
        Assert.Equal(stageAfter, t.Stages.stagenum);
        Assert.Equal(popupAfter, t.Ui.is_popup);
        Assert.True(t.Game.RunUntilAnswered(() => ads.IsRewardVideoLoaded)); // the next one
    }

    [Fact]
    public void An_interstitial_shows_its_game_opens_its_store_page_and_takes_the_keys_until_it_closes()
    {
        var audio = new RecordingAudio();
        var shell = new RecordingShell();
        using var t = Game(Server, stage: 10, audio: audio, shell: shell);
        var ads = t.Game.Manager<SCR_Admob>();
        Assert.True(t.Game.RunUntilAnswered(() => ads.interstitialAd!.IsLoaded()));
        // With checkOKCount at 3, the click on btn_next below shows the interstitial that has just
        // loaded.
        t.Game.Do(() => { t.Ui.next_stage_UI(); t.Ui.checkOKCount = 3; });
        t.Game.RunFrames(70);
        t.Game.Click("btn_next");
        Assert.Contains(" @@@@ show show", t.Log);
        Assert.Equal(11, t.Stages.stagenum); // the stage changes under the card
        var card = Card(t);
        Assert.True(card.Object.ActiveSelf);
        Assert.False(t.Game.Find("advert_video")!.ActiveInHierarchy);
        Assert.Null(audio.Music);
        var advert = card.Showing!;
        Assert.Contains(advert.Name, Drawn(t).Texts);

        t.Game.Click("advert_store");
        Assert.Equal([advert.StoreUrl], shell.Opened);
        // Only the start is compared, since the store address may carry more after the package
        // name. The page is then fetched from the server to show that the link leads to this
        // advert's game.
        Assert.StartsWith(new Uri(Server, "/store/apps/details?id=" + advert.Package).AbsoluteUri, advert.StoreUrl);
        using (var http = new HttpClient())
            Assert.Contains(advert.Name, http.GetStringAsync(advert.StoreUrl).GetAwaiter().GetResult());

        // the space key launches nothing under the card; the back key closes the card, not the game
        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(10);
        t.Game.KeyUp(Key.Space);
        // Escape is held for 40 frames to show that one long press closes the card and does not go
        // on to open the quit popup beneath it.
        t.Game.KeyDown(Key.Escape);
        t.Game.RunFrames(40);
        t.Game.KeyUp(Key.Escape);
        t.Game.RunFrames(1);
        Assert.Equal(0, t.Button.Launches);
        Assert.False(card.Object.ActiveSelf);
        Assert.False(t.Ui.obj_quit_popup!.ActiveSelf);
        Assert.Equal(Popup.None, t.Ui.is_popup);

        Assert.True(t.Game.RunUntilAnswered(() => audio.Music is not null));
        // Checked again after the 0.4 s delay, together with the stage, so a late step that
        // counted the click twice or moved past stage 11 would be caught.
        Assert.Equal(0, t.Ui.checkOKCount);
        t.Game.RunFrames(t.SecondsToFrames(0.4) + 1);
        Assert.Equal(0, t.Ui.checkOKCount);
        Assert.Equal(11, t.Stages.stagenum);
        Assert.True(t.Game.RunUntilAnswered(() => ads.interstitialAd!.IsLoaded())); // the next one, loaded ahead
        Assert.Empty(t.Game.Faults);
    }

    [Theory]
    [InlineData("no adverts", "no advert to show")]
    [InlineData("no server", "cannot be reached")]
    [InlineData("no answer", "did not answer within 0.3 s")]
    [InlineData("offline", "no network")]
    public async Task Without_an_advert_the_loads_fail_with_the_reason(string what, string reason)
    {
        // Only the resource its case needs is created; the others stay null, and using skips a
        // null when it disposes.
        await using var noAds = what == "no adverts" ? new AdvertServer(fillPercent: 0) : null;
        using var silent = what == "no answer" ? new SilentServer() : null;
        var address = what switch
        {
            "no adverts" => noAds!.Address,
            "no answer" => silent!.Address,
            "no server" => ClosedPort(),
            _ => Server,
        };
        // only the silent server needs the short limit; the others answer, however busy the machine
        using var t = Game(address, life: 0, online: what != "offline", timeLimit: TimeSpan.FromSeconds(what == "no answer" ? 0.3 : 10));
        // Offline, the retry button must open the network notice. The other cases wait for the
        // interstitial's failure line instead, and all four then wait for the rewarded video's.
        if (what == "offline")
        {
            t.Game.RunFrames(70);
            t.Game.Click("btn_video_retry");
            Assert.True(t.Ui.obj_network!.ActiveSelf);
        }
        else Assert.True(t.Game.RunUntilAnswered(() => t.Log.Any(l => l.StartsWith("@@@@@@@@@@@ failed ")), 3));
        Assert.True(t.Game.RunUntilAnswered(() => t.Log.Any(l => l.StartsWith("rewarded video not loaded")), 3));
        if (what != "offline") Assert.Contains(reason, t.Log.First(l => l.StartsWith("@@@@@@@@@@@ failed ")));
        var line = t.Log.First(l => l.StartsWith("rewarded video not loaded"));
        Assert.Contains(reason, line);
        // The first failure announces a retry in 2 s. Reading the first such line keeps the check
        // independent of later attempts.
        Assert.EndsWith("trying again in 2 s", line);
        Assert.False(t.Game.Manager<SCR_Admob>().IsRewardVideoLoaded);
        Assert.False(Card(t).Object.ActiveSelf);
    }

    /// <summary>
    /// Lets the system pick a free port, then stops listening, which leaves an address where
    /// connections are refused at once instead of timing out.
    /// </summary>
    static Uri ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}");
    }

    /// <summary>A server that takes connections and never says a word.</summary>
    sealed class SilentServer : IDisposable
    {
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Keeps accepted connections referenced and open, so the client sees silence and not a
        /// closed connection. Locked because the accept loop and Dispose run on different threads.
        /// </summary>
        readonly List<TcpClient> _held = new();
        public Uri Address { get; }

        public SilentServer()
        {
            _listener.Start();
            Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");
            // Accepts in the background until Dispose stops the listener. The pending accept then
            // throws one of the two exceptions caught here, which is the normal way out of the
            // loop.
            _ = Task.Run(async () =>
            {
                try { while (true) { var c = await _listener.AcceptTcpClientAsync(); lock (_held) _held.Add(c); } }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            });
        }

        public void Dispose()
        {
            // Stopping the listener first ends the accepting; then the held connections are
            // closed.
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    [Fact]
    public void The_server_option_takes_a_web_address_and_defaults_to_the_local_server()
    {
        using var data = TempFolder.Make("options");
        Assert.Equal(GameOptions.DefaultServer, CommandLine.Parse(["--data", data]).Game.Server);
        Assert.Equal(new Uri("https://games.example.com"), CommandLine.Parse(["--data", data, "--server", "https://games.example.com"]).Game.Server);
        // Each of these is refused while parsing, before a game starts: an address needs the
        // scheme as well as the host, and a file address is not a web address.
        foreach (var bad in new[] { "file:///tmp", "games.example.com", "" })
            Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--data", data, "--server", bad]));
    }

    [Fact]
    public void An_advert_document_is_read_safely()
    {
        // A complete, valid document. Every row below changes just one of its fields, so a
        // different result can come only from that field.
        const string good = """{"kind":"rewarded","package":"com.quorvale.lanternloop","name":"Lanternloop","tagline":"Guide a lantern.","colours":["#FFC94A","#E8542F"],"pictureUrl":"http://127.0.0.1:1/p.png","storeUrl":"https://store.example/x","countdownSeconds":5,"rewardType":"balls","rewardAmount":5}""";
        var advert = HouseAdvert.Read(Encoding.UTF8.GetBytes(good), out _)!;
        Assert.Equal(("Lanternloop", "Guide a lantern.", new Rgba(0xFF, 0xC9, 0x4A), new Rgba(0xE8, 0x54, 0x2F), 5), (advert.Name, advert.Tagline, advert.Top, advert.Bottom, advert.CountdownSeconds));

        // A row with Why expects a refusal whose reason contains that text; otherwise Read picks
        // the value to compare with Expected. A bad name or address refuses the whole advert,
        // while other bad values are repaired: a countdown of 0 becomes 1, 9999 becomes
        // MaxCountdown and "soon" becomes DefaultCountdown. Control characters are dropped from a
        // name, and 60 letters are cut to MaxNameLength.
        var rows = new (string Field, string Value, string? Why, Func<HouseAdvert, object>? Read, object? Expected)[]
        {
            ("name", "\"\"", "no name", null, null),
            ("name", "7", "no name", null, null),
            ("pictureUrl", "\"file:///etc/passwd\"", "picture address", null, null),
            ("storeUrl", "\"javascript:alert(1)\"", "store address", null, null),
            ("storeUrl", "\"market://details?id=x\"", "store address", null, null),
            ("name", "\"Lantern\\u0007loop\\n\"", null, a => a.Name, "Lanternloop"),
            ("name", "\"" + new string('W', 60) + "\"", null, a => a.Name.Length, HouseAdvert.MaxNameLength),
            ("countdownSeconds", "0", null, a => a.CountdownSeconds, 1),
            ("countdownSeconds", "9999", null, a => a.CountdownSeconds, HouseAdvert.MaxCountdown),
            ("countdownSeconds", "\"soon\"", null, a => a.CountdownSeconds, HouseAdvert.DefaultCountdown),
            ("colours", "[\"red\", 4]", null, a => (a.Top, a.Bottom), (new Rgba(255, 201, 74), new Rgba(58, 85, 217))),
        };
        foreach (var (field, value, why, read, expected) in rows)
        {
            // Parsed afresh for each row, so one row's change does not carry over into the next.
            var doc = JsonNode.Parse(good)!.AsObject();
            doc[field] = JsonNode.Parse(value);
            var result = HouseAdvert.Read(Encoding.UTF8.GetBytes(doc.ToJsonString()), out var reason);
            if (why is not null)
            {
                Assert.Null(result);
                Assert.Contains(why, reason);
            }
            else Assert.Equal(expected, read!(result!));
        }
        Assert.Null(HouseAdvert.Read("<html>"u8.ToArray(), out var notJson));
        Assert.StartsWith("the advert is not JSON", notJson);
        // Valid JSON is not enough: the top level must be an object, so an array is refused too.
        Assert.Null(HouseAdvert.Read("[1,2]"u8.ToArray(), out _));
    }

    [Fact]
    public void Pictures_decode_from_png_and_anything_else_is_refused_with_a_reason()
    {
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "catalogue", "icon_lanternloop.png"));
        var picture = Picture.Decode(png, out _)!;
        // Four bytes a pixel, so 256 by 256 gives 262,144 bytes.
        Assert.Equal((256, 256, 256 * 256 * 4), (picture.Width, picture.Height, picture.Pixels.Length));
        Assert.Null(Picture.Decode("not a picture"u8.ToArray(), out var why));
        Assert.Equal("not a PNG or JPEG picture", why);
        // The first third still begins like a PNG, so the reason must be damage and not an unknown
        // format.
        Assert.Null(Picture.Decode(png[..(png.Length / 3)], out why));
        Assert.StartsWith("the picture is damaged", why);
        // a header that claims a huge picture is refused before anything is decoded
        var huge = (byte[])png.Clone();
        // A PNG header holds the width in bytes 16 to 19, highest byte first, so 0, 1, 0, 0 reads
        // as 65,536. The header's checksum no longer matches, yet the reason must name the size,
        // which shows that the size is tested first. The clone leaves png itself unchanged.
        huge[16] = 0; huge[17] = 1; huge[18] = 0; huge[19] = 0; // width 65536
        Assert.Null(Picture.Decode(huge, out why));
        Assert.Contains("larger than", why);
    }
}

/// <summary>
/// Checks the queue's contract: any thread may post, but the work runs only when the loop's thread
/// calls RunPending, once each and in the order its thread posted it.
/// </summary>
public class MainLoopQueueTests
{
    [Fact]
    public void Work_posted_from_many_threads_runs_on_the_loop_in_order_once()
    {
        var queue = new MainLoopQueue();
        var ran = new List<(int Thread, int Item)>();
        int loopThread = Environment.CurrentManagedThreadId;
        var threads = Enumerable.Range(0, 8).Select(th => Task.Run(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // A for loop has a single i for all its passes, so each closure needs its own
                // copy; without it, work run later would record 200 instead of its number.
                int item = i;
                queue.Post(() =>
                {
                    // A failed assertion here throws inside the queued work and ends up in faults,
                    // so the Assert.Empty(faults) below is what makes it count.
                    Assert.Equal(loopThread, Environment.CurrentManagedThreadId);
                    ran.Add((th, item));
                });
            }
        })).ToArray();
        // All posting must be over before the queue is run, or the total of 1,600 could fall
        // short.
        Task.WaitAll(threads);
        Assert.Empty(ran); // nothing runs until the loop takes it
        var faults = new List<Exception>();
        queue.RunPending(faults.Add);
        Assert.Empty(faults);
        Assert.Equal(8 * 200, ran.Count);
        // Order is promised only within one posting thread. The eight threads may interleave in
        // any way, so each group is checked alone for 0 to 199.
        foreach (var group in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, 200), group.Select(r => r.Item));

        // posted while the queue runs: the next frame; a piece that throws stops only itself
        ran.Clear();
        // The first RunPending runs three pieces: one posts (0, 2) for later, one throws and one
        // adds (0, 1). Only the second RunPending adds (0, 2), so work that keeps posting itself
        // cannot hold up a frame for ever.
        queue.Post(() => queue.Post(() => ran.Add((0, 2))));
        queue.Post(() => throw new InvalidOperationException("broken"));
        queue.Post(() => ran.Add((0, 1)));
        queue.RunPending(faults.Add);
        Assert.Equal([(0, 1)], ran);
        Assert.Equal("broken", Assert.Single(faults).Message);
        queue.RunPending(faults.Add);
        Assert.Equal([(0, 1), (0, 2)], ran);
    }
}
