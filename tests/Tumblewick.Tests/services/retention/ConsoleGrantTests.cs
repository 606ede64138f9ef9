/*
 * Carries a support grant from the server's web console to a running game. An operator is written
 * straight into the server's database, then a cookie-keeping HTTP client signs in and posts the
 * grant for the game's short identifier, and the game claims it through its reward button. The
 * requests have a fixed order, because each post sends back the form token read from the page
 * before it.
 */
using System.Net;
using System.Text.RegularExpressions;
using ServerOperators = Tumblewick.Server.Operators;
using ServerSql = Tumblewick.Server.Storage.Sql;
using ServerSqlite = Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Tests;

/// <summary>Balls that support grants in the server's console reach the game through its own reward check.</summary>
public sealed partial class ConsoleGrantTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    const string Password = "correct horse battery";

    [Fact]
    public async Task A_grant_made_in_the_console_arrives_at_the_games_next_reward_check()
    {
        var server = fixture.Server;
        var store = new ServerSql.SqlConsoleStore(ServerSqlite.SqliteDatabase.Prepared(server.DataFolder));
        // The random suffix keeps this name apart from operators that other tests may leave in the
        // fixture's shared database.
        await store.AddOperatorAsync(ServerOperators.OperatorPasswords.Create("support-" + Guid.NewGuid().ToString("N")[..8], Password, DateTimeOffset.UtcNow));
        string name = (await store.OperatorNamesAsync()).Last();
        using var t = Online.Game(server.Address);

        // the console, as a browser signs in and posts its forms
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = server.Address };
        string token = Token(await http.GetStringAsync("/console"));
        var signedIn = await http.PostAsync("/console/sign-in", Form(("name", name), ("password", Password), ("form_token", token)));
        // Read afresh from the page that answers the sign-in, because the grant is posted from
        // that page.
        token = Token(await signedIn.Content.ReadAsStringAsync());
        var granted = await http.PostAsync("/console/grant", Form(("id", t.ShortId()), ("balls", "7"), ("reason", "a lost purchase"), ("form_token", token)));
        Assert.Contains("Granted.", await granted.Content.ReadAsStringAsync());

        // Taken before the claim, so the check below measures the seven added balls whatever the
        // starting count.
        int life = t.Gm.life;
        t.OpenAccount();
        t.Click("btn_check_reward");
        Assert.True(t.Await(() => t.Ui.rewardPopup!.ActiveSelf));
        Assert.Equal(life + 7, t.Gm.life);
        Assert.Equal("Get 7 balls", t.Ui.result_txt!.Text);
        // and the console shows the grant handed out
        Assert.Contains("handed out", await http.GetStringAsync("/console/device?id=" + t.ShortId()));
    }

    static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));

    static string Token(string html) => TokenField().Match(html) is { Success: true } m ? m.Groups[1].Value : throw new InvalidOperationException("the page has no form token: " + html);

    /// <summary>
    /// Group 1 is the token. The pattern needs value directly after name and at least one
    /// character, so an empty token counts as missing and Token throws with the page's text.
    /// </summary>
    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
