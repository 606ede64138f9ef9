/*
 * Plays support staff and players against a running test server with a real Chromium, whose pages
 * come from the shared SystemChromium fixture. Each test starts its own server, adds the operator
 * ann to that server's data folder, and only then signs in through the console's form. Players act
 * through the games endpoints, so a test can compare what they did with what the console and the
 * public boards show. Every browser context has its own cookies: a new one is a stranger until it
 * signs in, while pages of one context share a session.
 */
using System.Net.Http.Json;
using Microsoft.Playwright;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests;

/// <summary>The console and the public boards in a real browser, as support and players use them.</summary>
public sealed class ConsoleBrowserTests(SystemChromium chromium) : IClassFixture<SystemChromium>
{
    /// <summary>
    /// The operator must already exist. A refused sign-in shows up as a timeout, because the
    /// Devices heading that the last step waits for never appears.
    /// </summary>
    static async Task<IPage> SignInAsync(IBrowserContext browser, string name = "ann", string password = Operators.Password)
    {
        var page = await browser.NewPageAsync();
        var first = await page.GotoAsync("/console");
        // The console's front page answers 200 even without a session, unlike a device page, which
        // answers 401 along with the sign-in form.
        Assert.Equal(200, first!.Status);
        await page.GetByLabel("Operator").FillAsync(name);
        await page.GetByLabel("Password").FillAsync(password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        await page.GetByRole(AriaRole.Heading, new() { Name = "Devices" }).WaitForAsync();
        return page;
    }

    static async Task ScreenshotAsync(IPage page, string name)
    {
        // PathFor gives null when no folder is configured; the picture is then still taken and
        // checked for size, but not written to disk.
        byte[] png = await page.ScreenshotAsync(new PageScreenshotOptions { FullPage = true, Path = Screenshots.PathFor(name) });
        Assert.True(png.Length > 1000);
    }

    [Fact]
    public async Task Support_signs_in_looks_a_device_up_and_grants_balls_that_the_reward_check_hands_out()
    {
        await using var server = TestServer.Start();
        Assert.Equal(0, (await Operators.AddAsync(server.DataFolder, "ann")).Code);
        var player = await server.SignInAsync(name: "Mirela");
        await player.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 17 });
        await player.Post("/games/achievements/TWKA00000000000001/unlock");
        // 2048 characters of data are what the device page later shows as 2.0 KB.
        await player.Put("/games/snapshots/game_save_data", new { data = new string('x', 2048), baseVersion = 0 });

        await using var browser = await chromium.NewContextAsync(server.Address);
        var page = await SignInAsync(browser);
        // pasted as the game shows it
        await page.GetByLabel("Device identifier").FillAsync("ID : " + player.DeviceId.ToLowerInvariant());
        await page.GetByRole(AriaRole.Button, new() { Name = "Look up" }).ClickAsync();
        await page.GetByRole(AriaRole.Heading, new() { Name = "Device " + player.DeviceId }).WaitForAsync();
        string report = await page.Locator("main").InnerTextAsync();
        Assert.Contains("Mirela", report);
        // The inner text of a table row puts a tab between cells, so this checks that label and
        // value stand side by side in one row.
        Assert.Contains("Best Stage\t17", report);
        Assert.Contains("game_save_data\t2.0 KB", report);
        Assert.Contains("Welcome to Tumblewick\t100%", report);

        await page.GetByLabel("Balls").FillAsync("7");
        await page.GetByLabel("Reason").FillAsync("a purchase that never arrived");
        // Without Exact the name would match any button whose label contains the word, in either
        // case.
        await page.GetByRole(AriaRole.Button, new() { Name = "Grant", Exact = true }).ClickAsync();
        await page.GetByText("Granted. The device receives").WaitForAsync();
        // The grant is stored but not yet collected; it stays in this state until the game's
        // reward check asks for it.
        Assert.Contains("waiting", await page.Locator("section", new() { HasText = "Handed out" }).InnerTextAsync());
        await ScreenshotAsync(page, "console-device-desktop");

        // the game's reward check, with its own form, receives them once
        Assert.Equal((200, "7"), await server.CheckRewardAsync(player.DeviceId));
        Assert.Equal((200, "0"), await server.CheckRewardAsync(player.DeviceId));
        // The open page still shows the state from before the reward check, so it has to be loaded
        // again.
        await page.ReloadAsync();
        Assert.Contains("handed out", await page.Locator("section", new() { HasText = "Handed out" }).InnerTextAsync());

        await page.GetByRole(AriaRole.Link, new() { Name = "Audit" }).ClickAsync();
        // The database is new, so the first grant has number 1.
        var grantLine = page.Locator("tr", new() { HasText = "grant 1: 7 balls; a purchase that never arrived" });
        Assert.Contains("ann", await grantLine.InnerTextAsync());
        // This count has to come before the phone's sign-in further down, which is a second
        // sign-in by the same operator.
        Assert.Equal(1, await page.Locator("tr", new() { HasText = "sign in" }).CountAsync());
        await ScreenshotAsync(page, "console-audit-desktop");

        await page.GetByRole(AriaRole.Link, new() { Name = "Boards" }).ClickAsync();
        Assert.Contains("Mirela", await page.Locator("section", new() { HasText = "Best Stage" }).InnerTextAsync());
        await ScreenshotAsync(page, "console-boards-desktop");
        await page.GetByRole(AriaRole.Link, new() { Name = "Catalogue and adverts" }).ClickAsync();
        Assert.Contains("100%", await page.Locator("main").InnerTextAsync());
        await ScreenshotAsync(page, "console-outreach-desktop");

        // A second context does not share the desktop's cookies, so the operator signs in again.
        await using var phone = await chromium.NewContextAsync(server.Address, phone: true);
        var small = await SignInAsync(phone);
        await small.GotoAsync("/console/device?id=" + player.DeviceId);
        await ScreenshotAsync(small, "console-device-phone");
        // nothing wider than the phone's screen but what scrolls inside its own box
        Assert.True(await small.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"));
    }

    [Fact]
    public async Task A_hidden_name_is_gone_from_the_public_boards_and_names_show_as_typed()
    {
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        // One name is made of markup and the next mixes Cyrillic, Chinese and Arabic letters, to
        // test both escaping and encoding.
        var rude = await server.SignInAsync(name: "<b>Rude</b> & co");
        var kind = await server.SignInAsync(name: "Ямада 山田 ياماد");
        await rude.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 40 });
        await kind.Post("/games/leaderboards/TWKL00000000000001/scores", new { score = 12 });
        await kind.Post("/games/leaderboards/TWKL00000000000002/scores", new { score = 1234 });

        await using (var visitor = await chromium.NewContextAsync(server.Address))
        {
            var board = await visitor.NewPageAsync();
            await board.GotoAsync("/leaderboards");
            string text = await board.Locator("main").InnerTextAsync();
            Assert.Contains("<b>Rude</b> & co", text); // shown as typed, never as markup
            // Had the name been written into the page unescaped, the browser would have made a b
            // element of it.
            Assert.Equal(0, await board.Locator("main b").CountAsync());
            Assert.Contains("Ямада 山田 ياماد", text);
            // Searches the page's whole markup, so an identifier in an attribute or a link would
            // be found as well as a visible one.
            Assert.DoesNotContain(rude.DeviceId, await board.ContentAsync());
            await ScreenshotAsync(board, "public-boards-desktop");
        }

        await using var browser = await chromium.NewContextAsync(server.Address);
        var page = await SignInAsync(browser);
        await page.GotoAsync("/console/device?id=" + rude.DeviceId);
        // The console shows the same name to operators and must escape it too.
        Assert.Equal(0, await page.Locator("main b").CountAsync());
        await page.GetByRole(AriaRole.Button, new() { Name = "Hide the name" }).ClickAsync();
        // The confirmation arrives with the answer to the post, so the next visitor loads the
        // boards after the name was hidden.
        await page.GetByText("Hidden. The boards show").WaitForAsync();
        await ScreenshotAsync(page, "console-hidden-desktop");

        await using (var visitor = await chromium.NewContextAsync(server.Address, phone: true))
        {
            var board = await visitor.NewPageAsync();
            await board.GotoAsync("/leaderboards");
            string text = await board.Locator("main").InnerTextAsync();
            Assert.DoesNotContain("Rude", text);
            // The substitute name ends in the last four characters of the device identifier:
            // 0123456789AB would appear as Player 89AB.
            Assert.Contains("Player " + rude.DeviceId[^4..], text);
            Assert.True(await board.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"));
            await ScreenshotAsync(board, "public-boards-phone");
        }
        // the player cannot bring it back
        Assert.Equal(403, (await rude.Put("/games/player", new { playerName = "Rude again" })).Status);
    }

    [Fact]
    public async Task A_form_without_the_session_or_its_token_is_refused_and_changes_nothing()
    {
        await using var server = TestServer.Start();
        await Operators.AddAsync(server.DataFolder, "ann");
        // Reads the server's own database directly, so the checks on grants do not depend on what
        // the console displays.
        var store = new SqlRewardStore(server.OpenDatabase());
        const string device = "0123456789AB";

        // no session: every console page is the sign-in page
        await using var stranger = await chromium.NewContextAsync(server.Address);
        var page = await stranger.NewPageAsync();
        var answer = await page.GotoAsync($"/console/device?id={device}");
        Assert.Equal(401, answer!.Status);
        await page.GetByRole(AriaRole.Heading, new() { Name = "Sign in" }).WaitForAsync();
        // The sign-in page must not repeat the identifier that was asked for.
        Assert.DoesNotContain(device, await page.Locator("main").InnerTextAsync());
        await ScreenshotAsync(page, "console-sign-in-desktop");

        // signed in, a page of another site posts a grant form: the strict cookie stays home
        await using var browser = await chromium.NewContextAsync(server.Address);
        var console = await SignInAsync(browser);
        // Opened in the same context as the signed-in console, so the session cookie is in this
        // page's browser; whether it is sent depends on the cookie's own rules.
        var attacker = await browser.NewPageAsync();
        // Answers the foreign address from within the test, so nothing leaves the machine and the
        // page still counts as another site.
        await attacker.RouteAsync("http://elsewhere.test/**", route => route.FulfillAsync(new RouteFulfillOptions
        {
            ContentType = "text/html",
            Body = $"""
                <form method="post" action="{server.Address}console/grant"><input name="id" value="{device}"><input name="balls" value="500">
                <input name="reason" value="free balls"><input name="form_token" value="guessed"><button>go</button></form>
                """,
        }));
        await attacker.GotoAsync("http://elsewhere.test/prize");
        // Starts listening before the click, so that a quick answer is not missed.
        var crossSite = await attacker.RunAndWaitForResponseAsync(() => attacker.ClickAsync("button"), r => r.Url.Contains("/console/grant"));
        // 401 means that no session was recognised; a session with a wrong token gets 403, as
        // below.
        Assert.Equal(401, crossSite!.Status);

        // the session's own cookie with a forged token: refused too
        var forged = await browser.APIRequest.PostAsync($"{server.Address}console/grant", new APIRequestContextOptions
        {
            Form = browser.APIRequest.CreateFormData().Set("id", device).Set("balls", "500").Set("reason", "forged").Set("form_token", "AAAA"),
        });
        // The context's APIRequest sends the context's cookies, so here the session is valid and
        // the token alone is the reason for the refusal.
        Assert.Equal(403, forged.Status);
        // Covers both refused posts, as either would have left a grant of 500 balls.
        Assert.Empty(await store.PendingGrantsAsync(device));

        // and the console's own form goes through
        await console.GotoAsync($"/console/device?id={device}");
        await console.GetByLabel("Reason").FillAsync("a genuine grant");
        await console.GetByRole(AriaRole.Button, new() { Name = "Grant", Exact = true }).ClickAsync();
        await console.GetByText("Granted.").WaitForAsync();
        // The test never fills in Balls, so 5 is the amount the form itself proposes. Single also
        // shows that this is the one grant waiting.
        Assert.Equal(5, Assert.Single(await store.PendingGrantsAsync(device)).Balls);
    }
}
