/*
 * Sends broken, mistyped and random bodies to a list of the server's endpoints, with and without a
 * session, and expects no server error. Endpoints and Shapes supply the fixed cases and the test
 * adds random noise. One server takes the whole run, so damage done by an early request can show
 * up in a later one. At the end the log is searched for errors, and an ordinary sign-in and reward
 * check must still work.
 */
using System.Text;

namespace Tumblewick.Server.Tests;

public class RobustnessTests
{
    static readonly (HttpMethod Method, string Path)[] Endpoints =
    [
        (HttpMethod.Post, TestServer.RewardPath),
        (HttpMethod.Get, "/games/definitions"),
        (HttpMethod.Post, "/games/sign-in"),
        (HttpMethod.Get, "/games/player"),
        (HttpMethod.Put, "/games/player"),
        (HttpMethod.Get, "/games/achievements"),
        (HttpMethod.Post, "/games/achievements/TWKA00000000000001/unlock"),
        (HttpMethod.Post, "/games/achievements/TWKA00000000000001/progress"),
        (HttpMethod.Post, "/games/leaderboards/TWKL00000000000001/scores"),
        (HttpMethod.Get, "/games/leaderboards/TWKL00000000000001"),
        (HttpMethod.Get, "/games/snapshots/game_save_data"),
        (HttpMethod.Put, "/games/snapshots/game_save_data"),
        (HttpMethod.Get, "/new_morelist/puzzleboard/morelist.json"),
        (HttpMethod.Get, "/new_morelist/puzzleboard/images/bg_v6.png"),
        (HttpMethod.Get, "/ads/interstitial"),
        (HttpMethod.Get, "/ads/rewarded"),
        (HttpMethod.Get, "/store/apps/details?id=com.quorvale.kitewhirl"),
        (HttpMethod.Get, "/store/apps/dev?id=Quorvale"),
        // last, since it ends the session the others use
        (HttpMethod.Post, "/games/sign-out"),
    ];

    /// <summary>
    /// Besides broken JSON these hold valid JSON of the wrong type, such as a score that is an
    /// object, and an object with the same key twice.
    /// </summary>
    static readonly string[] Shapes =
    [
        "", "{", "}", "[]", "null", "true", "\"text\"", "0", "{}", "{\"a\":", "\u0000\u0001\u0002",
        "{\"score\":{\"score\":1}}", "{\"percent\":[1]}", "{\"data\":{},\"baseVersion\":[]}",
        "{\"installationId\":\"3F2504E0-4F89-41D3-9A0C-0305E82C3301\",\"installationId\":\"x\"}",
        "idx=0123456789AB&gameid=1352", "%%%&&&===", "{\"playerName\":\"\\u0000\"}",
    ];

    [Fact]
    public async Task Malformed_requests_to_every_endpoint_get_a_clear_refusal_and_the_server_goes_on()
    {
        await using var server = TestServer.Start();
        var player = await server.SignInAsync();
        // The fixed seed gives the same noise and the same choice of content types on each run, so
        // a failure can be repeated.
        var random = new Random(1352);
        var types = new[] { "application/json", "application/x-www-form-urlencoded", "text/plain", "multipart/form-data; boundary=x", "application/json; charset=latin1" };

        var bodies = Shapes.Select(Encoding.UTF8.GetBytes).ToList();
        for (int i = 0; i < 12; i++)
        {
            var noise = new byte[random.Next(1, 3000)];
            random.NextBytes(noise);
            bodies.Add(noise);
        }

        // 19 endpoints, 18 shapes plus 12 noise bodies, and two token choices make 19 x 30 x 2 =
        // 1140 requests.
        foreach (var (method, path) in Endpoints)
            foreach (var body in bodies)
                foreach (string? token in new[] { null, player.Token })
                {
                    var content = new ByteArrayContent(body);
                    // Added without validation so that the header goes out as written, whether or
                    // not it suits the body.
                    content.Headers.TryAddWithoutValidation("Content-Type", types[random.Next(types.Length)]);
                    var (status, answer) = await server.Send(method, path, content, token);
                    // Statuses below 500 pass, successes included, since some bodies are
                    // acceptable to some endpoints.
                    Assert.True(status < 500, $"{method} {path} with {Encoding.UTF8.GetString(body)[..Math.Min(40, body.Length)]}: {status} {answer}");
                }

        // Catches a failure that was logged even though the client got an answer below 500.
        Assert.DoesNotContain(server.Log.All, line => line.StartsWith("Error") || line.StartsWith("Critical"));
        // and it still works
        Assert.Equal(200, (await (await server.SignInAsync(player.InstallationId)).Get("/games/player")).Status);
        Assert.Equal((200, "0"), await server.CheckRewardAsync("0123456789AB"));
    }
}
