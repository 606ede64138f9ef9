/*
 * Answers the requests under /console with a page or, after a successful form, a redirect. Pages
 * are drawn inside WithOperator, which finds the session first; forms run inside WithForm, which
 * also checks the form's origin and token before the action starts. Signing in has its own path,
 * as there is no session to check yet. Failed actions redraw a page with the reason and an error
 * status, while successful ones redirect, so reloading the resulting page does not send the form
 * again. The class holds no changing state: sessions, stores and the throttle arrive with each
 * request.
 */
using Tumblewick.Server.Hosting;
using System.Globalization;
using Tumblewick.Server.Adverts;
using Tumblewick.Server.Games;
using Tumblewick.Server.Outreach;
using Tumblewick.Server.Players;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Operators;

/// <summary>
/// The operators' console under /console: sign-in, a device's whole record, grants, holds on
/// players' names, the boards' tops, the catalogue and the adverts as served, and the audit list.
/// Every page needs a session (without one it answers with the sign-in page), every form its
/// session's anti-forgery token, and every action is written to the audit list.
/// </summary>
static class ConsoleEndpoints
{
    /// <summary>
    /// Counted after trimming, in UTF-16 units; the check in TryReadReason and the text of the
    /// refusal both take it from here.
    /// </summary>
    public const int MaxReason = 200;
    /// <summary>
    /// The limit DevicePage hands to the store when it looks a device up.
    /// </summary>
    const int HistoryLines = 50;
    /// <summary>
    /// The lines shown on one audit page; the query asks for one more, to learn whether older lines
    /// exist.
    /// </summary>
    const int AuditLines = 100;
    /// <summary>
    /// The limit for each board, not for the page as a whole.
    /// </summary>
    const int BoardTop = 50;

    /// <summary>The notices a page shows after an action; the address names one, never its text.</summary>
    static readonly Dictionary<string, string> Done = new()
    {
        ["grant"] = "Granted. The device receives the balls at its next reward check.",
        ["rename"] = "Renamed. The boards show the new name, and the player cannot change it until it is let go.",
        ["hide"] = "Hidden. The boards show the device's default name, and the player cannot change it until it is let go.",
        ["release"] = "Let go. The player may choose a name again.",
    };

    /// <summary>
    /// Store calls that write pass CancellationToken.None, so an operator who closes the browser
    /// does not cut off a grant, a name change or an audit line halfway. Reads that only serve the
    /// page pass RequestAborted and may stop early. Keep to this when adding a route.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        var console = app.MapGroup("/console");

        // This is the console's front door, so entry is set: without a session the sign-in page
        // comes with 200, not with the 401 the other pages give.
        console.MapGet("", (HttpContext context, ConsoleSessions sessions) =>
            WithOperator(context, sessions, who => Task.FromResult(Page(context, who, "Devices", ConsoleViews.Lookup(null, null), "/console")), entry: true));

        console.MapPost("/sign-in", SignInAsync);

        console.MapPost("/sign-out", (HttpContext context, ConsoleSessions sessions, IConsoleStore store, TimeProvider clock) =>
            WithForm(context, sessions, async (who, _) =>
            {
                // The session is closed before the audit line is written, so a failing store still
                // leaves the operator signed out. The name for that line comes from who, which
                // WithForm read beforehand.
                await sessions.CloseAsync(context, who);
                await store.RecordAsync(who.Name, "sign out", null, "signed out of the console", clock.GetUtcNow(), CancellationToken.None);
                return Results.Redirect("/console", preserveMethod: false);
            }));

        console.MapGet("/device", (HttpContext context, ConsoleSessions sessions, IConsoleStore store, TimeProvider clock) =>
            WithOperator(context, sessions, async who =>
            {
                // A missing id becomes null, which TryReadDevice treats as empty text, so the bare
                // address gives the lookup form with a 400.
                string? typed = context.Request.Query["id"];
                if (!TryReadDevice(typed, out string deviceId))
                    return Page(context, who, "Devices", ConsoleViews.Lookup(typed, "That is not a device identifier: it has 12 hexadecimal digits, as the game shows after \"ID : \"."), "/console", StatusCodes.Status400BadRequest);
                string? done = context.Request.Query["done"];
                // the page after an action shows its outcome; the action has its own line already
                if (done is null) await store.RecordAsync(who.Name, "look up", deviceId, "looked the device up", clock.GetUtcNow(), CancellationToken.None);
                // A value of done that is not a key of the table draws the page without a notice.
                return await DevicePage(context, who, store, deviceId, done is not null && Done.TryGetValue(done, out var notice) ? notice : null, null);
            }));

        console.MapPost("/grant", (HttpContext context, ConsoleSessions sessions, IConsoleStore store, TimeProvider clock, ILoggerFactory loggers) =>
            WithForm(context, sessions, async (who, form) =>
            {
                // Without a readable identifier there is no device page to return to, so the
                // answer is the plain refusal page; the later checks can redraw the device with
                // their reason.
                if (!TryReadDevice(form["id"], out string deviceId)) return Refused(context, who, StatusCodes.Status400BadRequest, "The form names no device.");
                // NumberStyles.None takes digits and nothing else: "25" is read, while "+25", "2
                // 5" and "1,000" are refused, whatever the server's culture.
                if (!int.TryParse(form["balls"], NumberStyles.None, CultureInfo.InvariantCulture, out int balls) || balls is < 1 or > RewardLimits.MaxGrant)
                    return await DevicePage(context, who, store, deviceId, null, $"Not granted: the number of balls is a whole number from 1 to {RewardLimits.MaxGrant}.", StatusCodes.Status400BadRequest);
                if (!TryReadReason(form["reason"], out string reason))
                    return await DevicePage(context, who, store, deviceId, null, $"Not granted: say why, in 1 to {MaxReason} characters of plain text.", StatusCodes.Status400BadRequest);
                // The ceiling on waiting balls goes to the store with the grant, and the store
                // decides. When it declines, the outcome still tells how many balls wait, which
                // the 409 page shows.
                var outcome = await store.GrantAsync(who.Name, deviceId, balls, reason, RewardLimits.MaxPendingBalls, clock.GetUtcNow(), CancellationToken.None);
                if (!outcome.Added)
                    return await DevicePage(context, who, store, deviceId, null,
                        $"Not granted: {outcome.PendingBalls} balls already wait for this device, and at most {RewardLimits.MaxPendingBalls} may wait.", StatusCodes.Status409Conflict);
                loggers.CreateLogger("Tumblewick.Server.Operators").LogInformation("{Operator} granted {Balls} balls to {Device} (grant {Grant})", who.Name, balls, deviceId, outcome.GrantId);
                // The address carries the identifier as TryReadDevice normalised it, not as typed,
                // and a key of Done. The browser follows with a GET.
                return Results.Redirect($"/console/device?id={deviceId}&done=grant", preserveMethod: false);
            }));

        console.MapPost("/name", (HttpContext context, ConsoleSessions sessions, IConsoleStore store, TimeProvider clock, PublicLeaderboards boards) =>
            WithForm(context, sessions, async (who, form) =>
            {
                if (!TryReadDevice(form["id"], out string deviceId)
                    || !long.TryParse(form["player"], NumberStyles.None, CultureInfo.InvariantCulture, out long playerId))
                    return Refused(context, who, StatusCodes.Status400BadRequest, "The form names no player.");
                string change = form["change"].ToString();
                // Hiding and releasing hand this default name to the store; for a rename, TryClean
                // below overwrites it with the cleaned form of what was typed.
                string name = PlayerNames.Default(deviceId);
                if (change == "rename" && !PlayerNames.TryClean(form["name"], out name, out string problem))
                    return await DevicePage(context, who, store, deviceId, null, $"Not renamed: {problem}.", StatusCodes.Status400BadRequest);
                // The words are matched exactly, so "Rename" or an empty field gives null and is
                // refused before the store is touched.
                NameChange? kind = change switch { "rename" => NameChange.Rename, "hide" => NameChange.Hide, "release" => NameChange.Release, _ => null };
                if (kind is null) return Refused(context, who, StatusCodes.Status400BadRequest, "The form asks for no change the console knows.");
                // Both the device and the player number are passed; an outcome without a player
                // means the two do not belong together and nothing was changed.
                var outcome = await store.ChangeNameAsync(who.Name, deviceId, playerId, kind.Value, name, clock.GetUtcNow(), CancellationToken.None);
                if (outcome.Player is null)
                    return await DevicePage(context, who, store, deviceId, null, "No player of this device has that number, so nothing was changed.", StatusCodes.Status404NotFound);
                // This follows the store's change, so that what the public boards read next
                // already has the new name. It is skipped when no player was found.
                boards.Forget();
                // By now change is one of "rename", "hide" and "release", which are also keys of
                // Done, so it can go into the address as it is.
                return Results.Redirect($"/console/device?id={deviceId}&done={change}", preserveMethod: false);
            }));

        console.MapGet("/boards", (HttpContext context, ConsoleSessions sessions, IGamesStore games, IConsoleStore store, Leaderboards boards) =>
            WithOperator(context, sessions, async who =>
            {
                var tops = new List<(LeaderboardDefinition, IReadOnlyList<ScoreEntry>, long)>();
                foreach (var board in boards.All)
                {
                    var (top, _, entries) = await games.LeaderboardAsync(board.Id, -1, BoardTop, context.RequestAborted);
                    tops.Add((board, top, entries));
                }
                // One question for all the boards, asked after the loop, instead of one for each.
                // With 3 boards of at most 50 entries the list holds up to 150 numbers, and a
                // player on two boards is in it twice.
                var devices = await store.DeviceIdsOfAsync(tops.SelectMany(t => t.Item2.Select(e => e.PlayerId)).ToList(), context.RequestAborted);
                return Page(context, who, "Boards", ConsoleViews.Boards(tops, devices), "/console/boards");
            }));

        console.MapGet("/outreach", (HttpContext context, ConsoleSessions sessions, Catalogue catalogue, AdvertRotation adverts) =>
            WithOperator(context, sessions, who =>
                Task.FromResult(Page(context, who, "Catalogue and adverts", ConsoleViews.Outreach(catalogue, adverts.FillPercent), "/console/outreach"))));

        console.MapGet("/audit", (HttpContext context, ConsoleSessions sessions, IConsoleStore store) =>
            WithOperator(context, sessions, async who =>
            {
                // A missing or unreadable value becomes null, which asks for the list without a
                // starting point, not for an error page.
                long? before = long.TryParse(context.Request.Query["before"], NumberStyles.None, CultureInfo.InvariantCulture, out long b) ? b : null;
                var lines = await store.AuditAsync(before, AuditLines + 1, context.RequestAborted);
                // If 101 lines come back, 100 are shown and older is the Id of the 100th, the last
                // one shown, from where the following page continues. With 100 or fewer it is
                // null, as nothing is left to page to.
                long? older = lines.Count > AuditLines ? lines[AuditLines - 1].Id : null;
                return Page(context, who, "Audit", ConsoleViews.Audit(lines.Take(AuditLines).ToList(), older), "/console/audit");
            }));

        // any other address under /console: the sign-in page without a session, "not found" with one
        console.MapMethods("/{**rest}", ["GET", "HEAD", "POST"], (HttpContext context, ConsoleSessions sessions) =>
            WithOperator(context, sessions, who => Task.FromResult(Refused(context, who, StatusCodes.Status404NotFound, "The console has no such page."))));
    }

    /// <summary>
    /// The checks run in a fixed order: origin, readable form, the form's own token, the throttle,
    /// and the password last. A caller who still has to wait is therefore turned away before the
    /// store is asked or a password is checked.
    /// </summary>
    static async Task<IResult> SignInAsync(HttpContext context, ConsoleSessions sessions, IConsoleStore store, SignInThrottle throttle, ILoggerFactory loggers)
    {
        if (!SameOrigin(context)) return Refused(context, null, StatusCodes.Status403Forbidden, "The sign-in came from another site.");
        var form = await ReadFormAsync(context);
        if (form is null) return Refused(context, null, StatusCodes.Status400BadRequest, "The sign-in form could not be read.");
        // The answer is a newly drawn sign-in page, so an operator whose form had expired can
        // simply try again.
        if (!sessions.SignInFormIsGenuine(context, form))
            return SignInPage(context, sessions, StatusCodes.Status403Forbidden, "The sign-in form had expired or did not come from this console. Try again.", null);

        string typed = form["name"].ToString();
        // The result is ignored here because the throttle needs a key even for a name that cannot
        // exist; the lookup below tests it. The normalised name is used for throttle, store and
        // log, while the typed one goes back into the form.
        OperatorNames.TryNormalise(typed, out string name);
        // Connections without an IP address share the single throttle key "unknown".
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var wait = throttle.WaitFor(address, name);
        if (wait > TimeSpan.Zero)
        {
            // Both figures are rounded up, so a client that obeys does not come back too early: a
            // wait of 90.2 seconds gives 91 in the header and 2 minutes in the message.
            context.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return SignInPage(context, sessions, StatusCodes.Status429TooManyRequests,
                $"Too many failed sign-ins. Try again in {Math.Max(1, (int)Math.Ceiling(wait.TotalMinutes))} minutes.", typed);
        }

        // A name that cannot be normalised is not looked up and ends as a null record, just like
        // an unknown operator.
        var record = OperatorNames.TryNormalise(typed, out _) ? await store.FindOperatorAsync(name, context.RequestAborted) : null;
        // A null record goes through Verify too, and an unknown name gets the same answer as a
        // wrong password. Verify has to return false for null, since record is used without a
        // check after this block.
        if (!OperatorPasswords.Verify(record, form["password"].ToString()))
        {
            throttle.Failed(address, name);
            loggers.CreateLogger("Tumblewick.Server.Operators").LogWarning("console sign-in refused for \"{Name}\" from {Address}", name, address);
            return SignInPage(context, sessions, StatusCodes.Status401Unauthorized, "The operator or the password is wrong.", typed);
        }
        // A success is reported for the name alone, whereas a failure is reported for the address
        // and the name.
        throttle.Succeeded(name);
        // The session opens under the stored name, not the typed one, so later audit lines carry
        // that spelling.
        await sessions.OpenAsync(context, record!.Name);
        loggers.CreateLogger("Tumblewick.Server.Operators").LogInformation("{Operator} signed in to the console from {Address}", record.Name, address);
        return Results.Redirect("/console", preserveMethod: false);
    }

    /// <summary>
    /// Runs page with the operator of the current session; without a session the delegate is not
    /// called at all, so its queries and audit lines do not happen.
    /// </summary>
    static async Task<IResult> WithOperator(HttpContext context, ConsoleSessions sessions, Func<SignedInOperator, Task<IResult>> page, bool entry = false)
    {
        var who = await sessions.CurrentAsync(context);
        if (who is null) return SignInPage(context, sessions, entry ? StatusCodes.Status200OK : StatusCodes.Status401Unauthorized, null, null);
        return await page(who);
    }

    /// <summary>An action: a session, a form from this console carrying that session's token, then the action itself.</summary>
    static async Task<IResult> WithForm(HttpContext context, ConsoleSessions sessions, Func<SignedInOperator, IFormCollection, Task<IResult>> action)
    {
        var who = await sessions.CurrentAsync(context);
        // The session comes first because the later steps need it: the refusals are drawn for that
        // operator, and the token to compare with belongs to the session.
        if (who is null) return SignInPage(context, sessions, StatusCodes.Status401Unauthorized, "Sign in first; nothing was done.", null);
        // This needs just the headers, so a form from elsewhere is refused before its body is
        // read.
        if (!SameOrigin(context)) return Refused(context, who, StatusCodes.Status403Forbidden, "The form came from another site; nothing was done.");
        var form = await ReadFormAsync(context);
        if (form is null) return Refused(context, who, StatusCodes.Status400BadRequest, "The form could not be read; nothing was done.");
        if (!ConsoleSessions.FormCarries(form, who.FormToken))
        {
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tumblewick.Server.Operators")
                .LogWarning("a console form for {Operator} without its session's token was refused ({Path})", who.Name, context.Request.Path);
            return Refused(context, who, StatusCodes.Status403Forbidden, "The form did not carry this session's anti-forgery token, so it may not have come from the console; nothing was done.");
        }
        return await action(who, form);
    }

    /// <summary>
    /// Gives null for a body that is no form, is malformed or breaks off, which callers answer with
    /// a 400. The exception of a cancelled request is not caught, as nobody is left to answer.
    /// </summary>
    static async Task<IFormCollection?> ReadFormAsync(HttpContext context)
    {
        // ReadFormAsync throws an InvalidOperationException for other content types, which the
        // filter below does not cover, so the type is tested first.
        if (!context.Request.HasFormContentType) return null;
        try { return await context.Request.ReadFormAsync(context.RequestAborted); }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException) { return null; }
    }

    /// <summary>A browser says where a form was sent from; one from another site is refused even with the right cookie.</summary>
    static bool SameOrigin(HttpContext context)
    {
        string origin = context.Request.Headers.Origin.ToString();
        // A request without the header passes this test; both callers go on to check a form token.
        if (origin.Length == 0) return true;
        // A browser that hides the origin sends the word "null", which is no absolute address and
        // is refused here.
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var from)) return false;
        // behind a proxy the request may name the proxy's upstream; the public address is the console's own
        var publicAddress = context.RequestServices.GetRequiredService<ConsoleSessions>().PublicAddress;
        return string.Equals(from.Authority, context.Request.Host.Value, StringComparison.OrdinalIgnoreCase)
            || (publicAddress is not null && string.Equals(from.Authority, publicAddress.Authority, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A device identifier as support types or pastes it: 12 hexadecimal digits, perhaps after "ID : ".</summary>
    static bool TryReadDevice(string? typed, out string deviceId)
    {
        // "ID : 0a1b2c3d4e5f" loses "ID", then the space, the colon and the next space, leaving
        // the 12 digits. A bare identifier cannot be mistaken for the prefixed form, as "I" is no
        // hexadecimal digit.
        string text = (typed ?? "").Trim();
        if (text.StartsWith("ID", StringComparison.OrdinalIgnoreCase) && text.Length > 12) text = text[2..].TrimStart().TrimStart(':').Trim();
        return DeviceIds.TryNormaliseShort(text, out deviceId);
    }

    /// <summary>
    /// Blank text fails because it is empty once trimmed, and 200 characters pass where 201 fail.
    /// Tabs and line breaks count as control characters, so an accepted reason stays on one line.
    /// </summary>
    static bool TryReadReason(string? typed, out string reason)
    {
        reason = (typed ?? "").Trim();
        return reason.Length is > 0 and <= MaxReason && !reason.Any(char.IsControl);
    }

    /// <summary>
    /// Draws the device both for a lookup and after a refused action. It reads the record afresh,
    /// so the page shows the state the store has now, and gives the view the session's form token,
    /// without which WithForm would refuse the forms on the page. Callers pass a notice or a
    /// problem, not both, and it writes no audit line itself.
    /// </summary>
    static async Task<IResult> DevicePage(HttpContext context, SignedInOperator who, IConsoleStore store, string deviceId, string? notice, string? problem, int status = StatusCodes.Status200OK)
    {
        var report = await store.LookUpDeviceAsync(deviceId, HistoryLines, context.RequestAborted);
        var boards = context.RequestServices.GetRequiredService<Leaderboards>();
        return Page(context, who, "Device " + deviceId, ConsoleViews.Device(report, boards, who.FormToken, notice, problem), "/console", status);
    }

    /// <summary>
    /// The parameter current is the address of the console section a page belongs to, not the
    /// page's own: a device's page passes "/console", as it belongs to the lookup.
    /// </summary>
    static IResult Page(HttpContext context, SignedInOperator who, string title, Html body, string current, int status = StatusCodes.Status200OK) =>
        ConsoleLayout.Page(context, status, title, body, who, current);

    /// <summary>
    /// For requests that leave no page worth redrawing. The operator is null when a sign-in is
    /// refused, as nobody is signed in then.
    /// </summary>
    static IResult Refused(HttpContext context, SignedInOperator? who, int status, string message) =>
        ConsoleLayout.Page(context, status, "Refused", ConsoleViews.Refused(message), who);

    /// <summary>
    /// Each drawing asks the sessions for a form token, which SignInFormIsGenuine checks when the
    /// form comes back. A name passed in is shown to the operator again after a failed try; the
    /// password is not handed back.
    /// </summary>
    static IResult SignInPage(HttpContext context, ConsoleSessions sessions, int status, string? problem, string? name) =>
        ConsoleLayout.Page(context, status, "Sign in", ConsoleViews.SignIn(sessions.SignInFormToken(context), problem, name), null);
}
