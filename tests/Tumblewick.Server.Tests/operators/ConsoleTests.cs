/*
 * Runs the operator console end to end: a test starts its own TestServer, adds the operator "ann"
 * to that server's data folder, signs in with a ConsoleClient and judges the status codes and HTML
 * that come back. Where stored state matters, it opens the server's database through
 * SqlConsoleStore or SqlRewardStore, so a refusal is also shown by what was not written. Expiry is
 * tested by moving server.Clock forward, not by waiting. The operator must exist before the
 * sign-in, and the sign-in must come before a console post that is meant to succeed.
 */
using System.Net;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Operators;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests;

/// <summary>The console's rules over plain HTTP: operators, sessions, limits, holds on names and escaping.</summary>
public sealed class ConsoleTests
{
    [Fact]
    public async Task Operators_are_made_and_removed_on_the_command_line_and_each_change_is_audited()
    {
        await using var server = TestServer.Start();
        string data = server.DataFolder;
        Assert.Equal(0, (await Operators.AddAsync(data, "Ann")).Code); // names are kept in lower case
        // Exit code 1 is a well-formed command that a rule refuses. Here "ann" meets the "Ann"
        // stored above, "short" has 5 characters where 12 are needed, and null gives no password.
        Assert.Equal((1, true), Check(await Operators.AddAsync(data, "ann", "another long password"), "exists already"));
        Assert.Equal((1, true), Check(await Operators.AddAsync(data, "bob", "short"), "at least 12 characters"));
        Assert.Equal((1, true), Check(await Operators.AddAsync(data, "bob", null), "no password was given"));
        // A name with a space gets code 2, which keeps a malformed name apart from the refusals
        // above.
        Assert.Equal(2, (await Operators.AddAsync(data, "bob smith")).Code);
        // The whole output is compared, so this also shows that no refused "bob" was stored.
        Assert.Equal("ann", (await Operators.RunAsync("operators", "--data", data)).Output.Trim());

        using var console = new ConsoleClient(server);
        // Sign-in ignores the case of the name too: "ANN" opens the account listed as "ann".
        Assert.Equal(200, (await console.SignInAsync("ANN")).Status);
        Assert.Equal(200, (await console.GetAsync("/console/audit")).Status);

        // The first removal succeeds and the second finds nobody to remove. The second leaves no
        // audit row, as the exact list below shows.
        Assert.Equal(0, (await Operators.RunAsync("operator", "remove", "ann", "--data", data)).Code);
        Assert.Equal(1, (await Operators.RunAsync("operator", "remove", "ann", "--data", data)).Code);
        // removing an operator ends the session they had open
        var (status, html) = await console.GetAsync("/console/audit");
        Assert.Equal(401, status);
        Assert.Contains("Sign in", html);

        // Rows come newest first. The limit of 10 is above the three expected, so an extra row
        // from a refused command would show up here.
        var audit = await new SqlConsoleStore(server.OpenDatabase()).AuditAsync(null, 10);
        Assert.Equal(["remove operator", "sign in", "add operator"], audit.Select(a => a.Action));
        // A change made by a verb has no signed-in operator behind it, so the row carries the
        // fixed CommandLine name instead.
        Assert.Equal(OperatorVerbs.CommandLine, audit[0].Operator);
    }

    /// <summary>
    /// Pairs the exit code with whether the output holds the text, so that one Assert.Equal covers
    /// both. The text match is case-sensitive.
    /// </summary>
    static (int, bool) Check((int Code, string Output) run, string says) => (run.Code, run.Output.Contains(says));

    [Fact]
    public async Task Failed_sign_ins_are_limited_by_address_and_by_name_until_the_window_passes()
    {
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        using var console = new ConsoleClient(server);
        // Uses up exactly the allowed number of failures, each still answered 401. The next
        // attempt is the first to be limited.
        for (int i = 0; i < SignInThrottle.MaxFailures; i++)
            Assert.Equal(401, (await console.SignInAsync("ann", "not the password")).Status);
        // now even the right password waits
        var (status, html) = await console.SignInAsync();
        // 429 with the correct password shows that the limit is judged ahead of the password's
        // result.
        Assert.Equal(429, status);
        Assert.Contains("Too many failed sign-ins", html);

        // Moving the clock by exactly Window is enough, so the limit must already be lifted at the
        // boundary itself.
        server.Clock.Now += SignInThrottle.Window;
        Assert.Equal(200, (await console.SignInAsync()).Status);
        Assert.Contains("Sign out", (await console.GetAsync("/console")).Html);
    }

    [Fact]
    public async Task The_session_cookie_is_kept_from_scripts_and_other_sites_and_secure_behind_https()
    {
        // Both rounds talk plain HTTP to server.Address. Only PublicAddress differs, so the secure
        // mark must follow that setting and not the connection.
        foreach (var (publicAddress, secure) in new[] { ((Uri?)null, false), (new Uri("https://games.example.com"), true) })
        {
            await using var server = TestServer.Start(configure: o => o with { PublicAddress = publicAddress });
            await Operators.AddAsync(server.DataFolder, "ann");
            // Redirects are not followed because the session cookie arrives on the redirect answer
            // itself. Cookies are carried by hand, as a cookie container would not send one marked
            // secure over plain HTTP.
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.Address };
            using var page = await http.GetAsync("/console");
            // Single demands exactly one cookie before sign-in. The split keeps the name=value
            // pair and drops the attributes, which do not belong in a Cookie header.
            string signInCookie = page.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
            // The token pairs with the cookie from the same page, so both must come from this one
            // response. The pattern needs value to follow name directly; without a match the token
            // is empty.
            string token = System.Text.RegularExpressions.Regex.Match(await page.Content.ReadAsStringAsync(), "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value;
            using var request = new HttpRequestMessage(HttpMethod.Post, "/console/sign-in")
            {
                Content = new FormUrlEncodedContent([new("name", "ann"), new("password", Operators.Password), new("form_token", token)]),
            };
            request.Headers.Add("Cookie", signInCookie);
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
            // Attribute names may come in any case, so the whole header is lowered before the
            // searches below.
            string cookie = answer.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(ConsoleSessions.CookieName + "=", StringComparison.Ordinal)).ToLowerInvariant();
            Assert.Contains("httponly", cookie);
            Assert.Contains("samesite=strict", cookie);
            Assert.Contains("path=/console", cookie);
            // Compares both ways: the mark must be missing without an https address and present
            // with one.
            Assert.Equal(secure, cookie.Contains("secure"));
        }
    }

    [Fact]
    public async Task A_session_signed_out_or_expired_opens_nothing_even_when_its_cookie_is_sent_again()
    {
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        // Both rounds share one server. Signing out goes first because the other round moves the
        // clock, which stays moved.
        foreach (bool signOut in new[] { true, false })
        {
            using var console = new ConsoleClient(server);
            await console.SignInAsync();
            // Taken while the session is open, so the value is at hand whatever sign-out does to
            // this client's own cookies.
            var cookie = console.Cookies.GetCookies(new Uri(server.Address, "/console")).Single(c => c.Name == ConsoleSessions.CookieName);
            // The second round ends the session by time alone, at exactly Lifetime after sign-in.
            if (signOut) Assert.Equal(200, (await console.PostAsync("/console/sign-out")).Status);
            else server.Clock.Now += ConsoleSessions.Lifetime;

            // A new client holding just the old cookie makes the 401 the server's decision, not
            // the result of a client that dropped its cookie.
            using var replay = new ConsoleClient(server);
            replay.Cookies.Add(new Uri(server.Address, "/console"), new Cookie(cookie.Name, cookie.Value, "/console"));
            Assert.Equal(401, (await replay.GetAsync("/console/audit")).Status);
        }
        // Newest first: the latest "sign in" has no "sign out" after it, because a session that
        // runs out writes no audit row, nor does the replayed request.
        var actions = (await new SqlConsoleStore(server.OpenDatabase()).AuditAsync(null, 10)).Select(a => a.Action).ToList();
        Assert.Equal(["sign in", "sign out", "sign in", "add operator"], actions);
    }

    /// <summary>
    /// Each row breaks one field and keeps the other valid, so the 400 has one cause. 10001 is one
    /// past the 10000 that another test here gets granted, and the long reason is one character
    /// past MaxReason.
    /// </summary>
    public static TheoryData<string, string, int> BadGrants => new()
    {
        { "0", "a reason", 400 },
        { "10001", "a reason", 400 },
        { "-5", "a reason", 400 },
        { "5.5", "a reason", 400 },
        { "lots", "a reason", 400 },
        { "5", "", 400 },
        { "5", "   ", 400 },
        { "5", new string('r', ConsoleEndpoints.MaxReason + 1), 400 },
        { "5", "line\nbreak", 400 },
    };

    [Theory]
    [MemberData(nameof(BadGrants))]
    public async Task A_grant_the_verb_would_refuse_is_refused_and_leaves_no_trace(string balls, string reason, int status)
    {
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        using var console = new ConsoleClient(server);
        await console.SignInAsync();
        Assert.Equal(status, (await console.PostAsync("/console/grant", ("id", "0123456789AB"), ("balls", balls), ("reason", reason))).Status);
        var store = new SqlConsoleStore(server.OpenDatabase());
        // The status alone would not prove that nothing was stored, so the device's grants are
        // read from the database.
        Assert.Empty((await store.LookUpDeviceAsync("0123456789AB", 10)).Grants);
        // Looks for "grant" rows only, since adding the operator and signing in have already
        // written rows of their own.
        Assert.DoesNotContain(await store.AuditAsync(null, 10), a => a.Action == "grant");
    }

    [Fact]
    public async Task Grants_from_the_console_share_the_verbs_limit_on_waiting_balls()
    {
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        const string device = "0123456789AB";
        // Fills the device up to one MaxGrant below the limit, straight through the store. If the
        // limit were 50000 and MaxGrant 10000, four rounds would leave 40000 waiting and room for
        // one more. The literal 10000 posted below must equal that room.
        for (int i = 0; i < RewardLimits.MaxPendingBalls / RewardLimits.MaxGrant - 1; i++)
            await new SqlRewardStore(server.OpenDatabase()).AddGrantAsync(device, RewardLimits.MaxGrant, RewardLimits.MaxPendingBalls, server.Clock.Now);
        using var console = new ConsoleClient(server);
        await console.SignInAsync();
        Assert.Equal(200, (await console.PostAsync("/console/grant", ("id", device), ("balls", "10000"), ("reason", "the last that fits"))).Status);
        var (status, html) = await console.PostAsync("/console/grant", ("id", device), ("balls", "1"), ("reason", "one too many"));
        // 409 and not 400: one ball is a valid grant in itself, and it is the balls already
        // waiting that rule it out.
        Assert.Equal(409, status);
        Assert.Contains("Not granted", html);
        // The game's own reward check sees the full limit, so the grant that fitted counted and
        // the refused ball did not.
        Assert.Equal((200, RewardLimits.MaxPendingBalls.ToString()), await server.CheckRewardAsync(device));
    }

    [Fact]
    public async Task A_held_name_stays_as_the_operator_left_it_until_it_is_let_go()
    {
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        var player = await server.SignInAsync(name: "Rude");
        // The score puts the player on the board; without it ShownName would find no first row to
        // read.
        await player.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 3 });
        using var console = new ConsoleClient(server);
        await console.SignInAsync();

        Assert.Equal(200, (await console.PostAsync("/console/name", ("id", player.DeviceId), ("player", player.PlayerId()), ("change", "hide"))).Status);
        // Asks the server again on each call, so it shows the name as it stands then. The board
        // has one player, which makes the first row the right one.
        async Task<string> ShownName() => (await player.GetJson("/games/leaderboards/TWKL00000000000001")).GetProperty("top")[0].GetProperty("playerName").GetString()!;
        // A hidden name is replaced by "Player " and the last four characters of the device id: an
        // id ending in 89AB would show as "Player 89AB".
        Assert.Equal("Player " + player.DeviceId[^4..], await ShownName());
        var (status, body) = await player.Put("/games/player", new { playerName = "Rude again" });
        Assert.Equal(403, status);
        Assert.Contains("name_held", body);
        // signing in with a name still signs in, and keeps the held name
        var again = await server.SignInAsync(player.InstallationId, "Rude again");
        Assert.Equal("Player " + player.DeviceId[^4..], (await again.GetJson("/games/player")).GetProperty("playerName").GetString());

        // The hold binds the player and not the operator, who can still rename.
        Assert.Equal(200, (await console.PostAsync("/console/name", ("id", player.DeviceId), ("player", player.PlayerId()), ("change", "rename"), ("name", "Kind"))).Status);
        Assert.Equal("Kind", await ShownName());
        // The name hides a zero-width space, so an operator's rename is checked for unseen
        // characters as well.
        Assert.Equal(400, (await console.PostAsync("/console/name", ("id", player.DeviceId), ("player", player.PlayerId()), ("change", "rename"), ("name", "bad\u200Bname"))).Status);
        Assert.Equal(200, (await console.PostAsync("/console/name", ("id", player.DeviceId), ("player", player.PlayerId()), ("change", "release"))).Status);
        // The same kind of request that got 403 under the hold succeeds after the release.
        Assert.Equal(200, (await player.Put("/games/player", new { playerName = "Friendly" })).Status);
        Assert.Equal("Friendly", await ShownName());

        var hold = await new SqlConsoleStore(server.OpenDatabase()).AuditAsync(null, 10);
        // The detail quotes the name that was hidden, so the audit still tells what it was after
        // later renames.
        Assert.Contains(hold, a => a is { Action: "hide name", Operator: "ann" } && a.Detail.Contains("\"Rude\""));
        // A device and player that do not exist get 404.
        Assert.Equal(404, (await console.PostAsync("/console/name", ("id", "0123456789AB"), ("player", "1"), ("change", "hide"))).Status);
    }

    [Fact]
    public async Task A_players_name_is_text_on_every_page_that_shows_it()
    {
        // Holds the characters that HTML gives a meaning: angle brackets, both quotes and the
        // ampersand.
        const string name = "<script>x</script>\"'&";
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        var player = await server.SignInAsync(name: name);
        await player.Post("/games/leaderboards/TWKL00000000000002/scores", new { score = 9 });
        using var console = new ConsoleClient(server);
        await console.SignInAsync();
        // Hide, release and rename each have a purpose: the audit gets rows that quote the first
        // name, and the player ends up with a second name that also holds a tag.
        await console.PostAsync("/console/name", ("id", player.DeviceId), ("player", player.PlayerId()), ("change", "hide"));
        await console.PostAsync("/console/name", ("id", player.DeviceId), ("player", player.PlayerId()), ("change", "release"));
        await console.PostAsync("/console/name", ("id", player.DeviceId), ("player", player.PlayerId()), ("change", "rename"), ("name", "<i>" + "é"));
        await server.SignInAsync(player.InstallationId); // the hold keeps "<i>é"

        foreach (string path in new[] { "/console/device?id=" + player.DeviceId, "/console/boards", "/console/audit", "/leaderboards" })
        {
            // Console pages need the signed-in client, while the public leaderboard is fetched
            // without it.
            var (status, html) = path.StartsWith("/console") ? await console.GetAsync(path) : (await server.Send(HttpMethod.Get, path));
            Assert.Equal(200, status);
            // These searches cover the whole page, so the listed pages must have no script or
            // italic element of their own.
            Assert.DoesNotContain("<script", html);
            Assert.DoesNotContain("<i>", html);
        }
        // The absence checks would also pass if the name were left out. Finding the escaped form
        // proves that it is shown, with the accented letter left as it is.
        Assert.Contains("&lt;i&gt;é", (await console.GetAsync("/console/boards")).Html);
        Assert.Contains("&lt;script&gt;x&lt;/script&gt;&quot;&#x27;&amp;", (await console.GetAsync("/console/audit")).Html);
    }

    [Fact]
    public async Task Without_a_session_every_console_address_is_the_sign_in_page_and_does_nothing()
    {
        await using var server = TestServer.Start();
        using var console = new ConsoleClient(server);
        // An address that names no particular page gets the same 401, so the session is judged
        // before the page.
        foreach (string path in new[] { "/console/device?id=0123456789AB", "/console/boards", "/console/outreach", "/console/audit", "/console/anything" })
        {
            var (status, html) = await console.GetAsync(path);
            Assert.Equal(401, status);
            Assert.Contains("action=\"/console/sign-in\"", html);
        }
        Assert.Equal(401, (await console.PostAsync("/console/grant", ("id", "0123456789AB"), ("balls", "5"), ("reason", "x"))).Status);
        // Reads the waiting grants without naming a device, so a grant stored under another id
        // would show as well.
        Assert.Empty(await new SqlRewardStore(server.OpenDatabase()).PendingGrantsAsync());
        // a sign-in without the sign-in page's token is not tried at all
        await Operators.AddAsync(server.DataFolder, "ann");
        using var fresh = new ConsoleClient(server);
        // This client has loaded no page and so has no token to send. 403 keeps that case apart
        // from the 401 of a wrong password.
        Assert.Equal(403, (await fresh.PostAsync("/console/sign-in", ("name", "ann"), ("password", Operators.Password))).Status);
    }
}
