/*
 * Drives sign-in, player calls and sign-out over HTTP against a server whose clock the tests move
 * by hand. Posting an installation identifier to /games/sign-in gives a token, and calls carrying
 * that token act for the installation's player. The last 12 digits of the identifier are also
 * shown as the device id, so several tests keep that public part apart from the whole, which alone
 * decides the account. A session lasts 30 days unless sign-out or newer sessions of the same
 * device end it sooner.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Tumblewick.Server.Tests;

public class SignInTests
{
    [Fact]
    public async Task A_first_sign_in_makes_the_player_and_a_later_one_finds_it()
    {
        await using var server = TestServer.Start();
        const string installation = "3F2504E0-4F89-41D3-9A0C-0305E82C3301";
        // Sent by hand rather than through SignInAsync, because the test reads newPlayer and
        // expiresAt from the answer itself.
        var (status, body) = await server.Send(HttpMethod.Post, "/games/sign-in", JsonContent.Create(new { installationId = installation }));
        Assert.Equal(200, status);
        var first = JsonDocument.Parse(body).RootElement;
        Assert.True(first.GetProperty("newPlayer").GetBoolean());
        // The device id is the identifier's last group, and a player who sends no name gets one
        // from its last four digits: 0305E82C3301 becomes Player 3301.
        Assert.Equal("0305E82C3301", first.GetProperty("player").GetProperty("deviceId").GetString());
        Assert.Equal("Player 3301", first.GetProperty("player").GetProperty("playerName").GetString());
        // The times can be compared exactly because the session's end is counted from the test
        // clock, which stands still until a test moves it.
        Assert.Equal(server.Clock.Now.AddDays(30), first.GetProperty("expiresAt").GetDateTimeOffset());

        // the game may send its identifier in either case; it is the same installation
        var again = await server.SignInAsync(installation.ToLowerInvariant(), "Ann");
        Assert.NotEqual(first.GetProperty("token").GetString(), again.Token);
        var player = await again.GetJson("/games/player");
        // A name sent with a later sign-in replaces the one the player had, here Player 3301.
        Assert.Equal("Ann", player.GetProperty("playerName").GetString());
        // the earlier session still works
        Assert.Equal(200, (await server.Send(HttpMethod.Get, "/games/player", token: first.GetProperty("token").GetString())).Status);
    }

    /// <summary>
    /// Two identifiers that differ in all but their last 12 digits share a device id and still have
    /// separate accounts. The squatter signs in first and leaves a save, a score and a name, so
    /// anything looked up by device id alone would turn up in the victim's answers below.
    /// </summary>
    [Fact]
    public async Task Signing_in_first_with_a_victims_shown_identifier_takes_nothing_from_the_victim()
    {
        await using var server = TestServer.Start();
        // the attacker reads "ID : CCCC00001111" off the victim's screen and makes up the rest
        var squatter = await server.SignInAsync("DEADBEEF-0000-4000-8000-CCCC00001111", "Squatter");
        Assert.Equal(200, (await squatter.Put("/games/snapshots/game_save_data", new { data = "squatted", baseVersion = 0 })).Status);
        Assert.Equal(200, (await squatter.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 60 })).Status);

        var (status, body) = await server.Send(HttpMethod.Post, "/games/sign-in", JsonContent.Create(new { installationId = "5A5A5A5A-1234-4567-89AB-CCCC00001111" }));
        Assert.Equal(200, status);
        var signIn = JsonDocument.Parse(body).RootElement;
        // True although the device id is already in use: whether a player is new is decided by the
        // whole identifier.
        Assert.True(signIn.GetProperty("newPlayer").GetBoolean());
        Assert.Equal("CCCC00001111", signIn.GetProperty("player").GetProperty("deviceId").GetString());
        // Put together by hand from the answer, since this sign-in was not made through
        // SignInAsync.
        var victim = new TestPlayer(server, signIn.GetProperty("token").GetString()!, "CCCC00001111", "5A5A5A5A-1234-4567-89AB-CCCC00001111");

        // the victim's account is its own: none of the squatter's save, score or name
        Assert.False((await victim.GetJson("/games/snapshots/game_save_data")).GetProperty("exists").GetBoolean());
        Assert.Equal("Player 1111", (await victim.GetJson("/games/player")).GetProperty("playerName").GetString());
        var board = await victim.GetJson("/games/leaderboards/TWKL00000000000001");
        // A player without a score gets a JSON null for you, so the squatter's 60 is not counted
        // as the victim's.
        Assert.Equal(JsonValueKind.Null, board.GetProperty("you").ValueKind);
        // A base version of 0 is what a player with no save sends. It is accepted here although
        // the squatter has already saved under the same device id, so the two saves have separate
        // versions.
        Assert.Equal(200, (await victim.Put("/games/snapshots/game_save_data", new { data = "mine", baseVersion = 0 })).Status);
        // and it stays so at every later sign-in of either
        var again = await server.SignInAsync(victim.InstallationId);
        Assert.Equal("mine", (await again.GetJson("/games/snapshots/game_save_data")).GetProperty("data").GetString());
        Assert.Equal("squatted", (await (await server.SignInAsync(squatter.InstallationId)).GetJson("/games/snapshots/game_save_data")).GetProperty("data").GetString());
        // a device named in the path or query changes nothing: calls act for the session's player
        Assert.Equal("mine", (await again.GetJson("/games/snapshots/game_save_data?device=CCCC00001111")).GetProperty("data").GetString());
    }

    /// <summary>
    /// The last two tokens are equally long, 43 characters, and so part two cases: asterisks are
    /// outside the base64url alphabet, while the row of A is well formed but belongs to no session.
    /// </summary>
    public static TheoryData<string, string?> RefusedTokens => new()
    {
        { "no header", null },
        { "another scheme", "Basic dXNlcjpwYXNz" },
        { "too short", "Bearer abc" },
        { "not base64url", "Bearer " + new string('*', 43) },
        { "never issued", "Bearer " + new string('A', 43) },
    };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public async Task Calls_for_a_player_need_a_live_session(string why, string? authorization)
    {
        await using var server = TestServer.Start();
        // Reads and a write are tried alike, sign-out among them, so that a route added without
        // the session check stands out by its path in the message.
        foreach (var (method, path) in new[] { (HttpMethod.Get, "/games/player"), (HttpMethod.Get, "/games/achievements"),
                     (HttpMethod.Get, "/games/snapshots/game_save_data"), (HttpMethod.Post, "/games/sign-out") })
        {
            using var request = new HttpRequestMessage(method, path);
            // Added without validation so that the client passes malformed values on as they are.
            // A null sends no header at all, which is a case of its own.
            if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var response = await server.Http.SendAsync(request);
            Assert.True(401 == (int)response.StatusCode, $"{why}: {method} {path} answered {(int)response.StatusCode}");
            // HTTP asks for a challenge with each 401, and it must name the Bearer scheme even
            // when the call came with another one.
            Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
            Assert.Contains("\"error\":\"unauthorized\"", await response.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task Sign_out_and_expiry_end_a_session()
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        Assert.Equal(204, (await player.Post("/games/sign-out")).Status);
        Assert.Equal(401, (await player.Get("/games/player")).Status);

        // The same installation signs in anew, since sign-out has ended the first token for good.
        var later = await server.SignInAsync(player.InstallationId);
        // One second before the end the token still works, and at exactly 30 days it is refused,
        // so the end itself is already outside the session. The call made in that last second does
        // not prolong it either, or the next one would succeed.
        server.Clock.Now += TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1);
        Assert.Equal(200, (await later.Get("/games/player")).Status);
        server.Clock.Now += TimeSpan.FromSeconds(1);
        var (status, body) = await later.Get("/games/player");
        Assert.Equal(401, status);
        Assert.Contains("sign in again", body);
    }

    [Fact]
    public async Task A_device_keeps_only_its_newest_five_sessions()
    {
        await using var server = TestServer.Start();
        var sessions = new List<TestPlayer>();
        string installation = Guid.NewGuid().ToString();
        for (int i = 0; i < 7; i++)
        {
            sessions.Add(await server.SignInAsync(installation));
            // The minute between sign-ins gives each session a time of its own, so which five are
            // the newest is never in doubt.
            server.Clock.Now += TimeSpan.FromMinutes(1);
        }
        var statuses = new List<int>();
        // Asked only after all seven sign-ins, oldest first. The two oldest must be gone, which
        // gives two 401 answers and then five 200.
        foreach (var s in sessions) statuses.Add((await s.Get("/games/player")).Status);
        Assert.Equal([401, 401, 200, 200, 200, 200, 200], statuses);
    }

    [Fact]
    public async Task Tokens_and_installation_identifiers_are_kept_only_as_hashes_and_never_logged()
    {
        string folder = TempFolder.Make("hashes");
        TestPlayer player;
        // The server is stopped at the end of this block, before the files are read. The test
        // names the folder itself so that it can look into it afterwards and delete it last.
        await using (var server = TestServer.Start(folder))
        {
            player = await server.SignInAsync(name: "Hashed");
            Assert.Equal(200, (await player.Put("/games/snapshots/game_save_data", new { data = "x", baseVersion = 0 })).Status);
            Assert.All(server.Log.All, line =>
            {
                Assert.DoesNotContain(player.Token, line);
                // The first 23 characters are the four groups ahead of the last hyphen, as in
                // 3F2504E0-4F89-41D3-9A0C. The last group is left out because it is the device id,
                // which a log line may well show.
                Assert.DoesNotContain(player.InstallationId[..23], line);
            });
        }
        // every file of the store, the write-ahead log included, holds neither secret in any form
        var secrets = new[] { player.Token, player.InstallationId, player.InstallationId[..23] };
        foreach (string file in Directory.GetFiles(folder))
        {
            // Latin-1 turns each byte into exactly one character, so a binary file can be searched
            // like text and no byte is dropped or merged.
            string text = Encoding.Latin1.GetString(File.ReadAllBytes(file));
            // Case is ignored because an identifier kept in upper or lower case would give it away
            // just the same.
            foreach (string secret in secrets) Assert.DoesNotContain(secret, text, StringComparison.OrdinalIgnoreCase);
        }
        // Proves that the search works: the player's name is stored in the clear and must be
        // found. Without this, an empty folder or a wrong path would pass all the checks above.
        Assert.Contains(Directory.GetFiles(folder), f => Encoding.Latin1.GetString(File.ReadAllBytes(f)).Contains("Hashed"));
        TempFolder.Delete(folder);
    }

    /// <summary>
    /// Most rows break one rule. The braces row drops two digits to make room for the braces and so
    /// keeps the proper length of 36, which means a length check alone would let it through. The
    /// repeated identifier has two valid but different values, so choosing either would be a guess.
    /// The huge body is answered with 413 for its size, where faults in the content get 400.
    /// </summary>
    public static TheoryData<string, string, int> BadSignIns => new()
    {
        { "not JSON", "installationId=3F2504E0-4F89-41D3-9A0C-0305E82C3301", 400 },
        { "a JSON list", "[]", 400 },
        { "null", "null", 400 },
        { "no identifier", "{\"playerName\":\"Ann\"}", 400 },
        { "null identifier", "{\"installationId\":null}", 400 },
        { "a number", "{\"installationId\":12}", 400 },
        { "the short form", "{\"installationId\":\"0305E82C3301\"}", 400 },
        { "no hyphens", "{\"installationId\":\"3F2504E04F8941D39A0C0305E82C3301\"}", 400 },
        { "braces", "{\"installationId\":\"{3F2504E0-4F89-41D3-9A0C-0305E82C33}\"}", 400 },
        { "not hexadecimal", "{\"installationId\":\"3F2504E0-4F89-41D3-9A0C-0305E82C330Z\"}", 400 },
        { "the identifier twice", "{\"installationId\":\"3F2504E0-4F89-41D3-9A0C-0305E82C3301\",\"installationId\":\"3F2504E0-4F89-41D3-9A0C-0305E82C3302\"}", 400 },
        { "a bad name", "{\"installationId\":\"3F2504E0-4F89-41D3-9A0C-0305E82C3301\",\"playerName\":\"  \"}", 400 },
        { "deep nesting", "{\"installationId\":" + new string('[', 100) + new string(']', 100) + "}", 400 },
        { "a huge body", "{\"installationId\":\"" + new string('A', 50_000) + "\"}", 413 },
    };

    [Theory]
    [MemberData(nameof(BadSignIns))]
    public async Task A_bad_sign_in_is_refused_clearly(string why, string body, int expected)
    {
        await using var server = TestServer.Start();
        var (status, answer) = await server.Send(HttpMethod.Post, "/games/sign-in", Bodies.Json(body));
        Assert.True(status == expected, $"{why}: {status} {answer}");
        var error = JsonDocument.Parse(answer).RootElement;
        Assert.False(string.IsNullOrEmpty(error.GetProperty("message").GetString()));
        // The server's own namespace would show up in an exception's type name or stack trace, so
        // its absence shows that the message was written for the caller.
        Assert.DoesNotContain("Tumblewick.Server", answer);
    }

    [Fact]
    public async Task Sign_in_wants_a_JSON_body()
    {
        await using var server = TestServer.Start();
        var (status, _) = await server.Send(HttpMethod.Post, "/games/sign-in", Bodies.Form("installationId=3F2504E0-4F89-41D3-9A0C-0305E82C3301"));
        // The content type is what gets refused here, hence 415. The same text labelled as JSON is
        // the first row of BadSignIns and gets 400.
        Assert.Equal(415, status);
    }
}
