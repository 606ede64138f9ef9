/*
 * Builds the HTML bodies of the console's pages from reports, lists and form tokens that callers
 * have already fetched; nothing here reads the store or the request. Each public page method
 * returns a fragment for ConsoleLayout.Page to frame. Html.Of takes plain strings as text and
 * nested Html as markup, while Html.Trusted is used here only for literal markup. Device is the
 * largest page: it calls Player for each installation, and Table, Notice, When and AuditTable
 * supply the pieces the pages share. Forms that change something carry a token from
 * ConsoleLayout.TokenField.
 */
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Games;
using Tumblewick.Server.Outreach;
using Tumblewick.Server.Rewards;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Operators;

/// <summary>The bodies of the console's pages. Every value from the store goes in escaped (see <see cref="Html"/>).</summary>
static class ConsoleViews
{
    /// <summary>
    /// The literal Z is true only because UtcDateTime has already converted the offset: 01:30 at
    /// +02:00 is shown as 23:30 UTC on the day before. Date and time sit in separate spans so that
    /// they can be styled or wrapped apart.
    /// </summary>
    public static Html When(DateTimeOffset time) =>
        Html.Of($"<time datetime=\"{time.UtcDateTime:yyyy-MM-ddTHH:mm:ssZ}\"><span>{time.UtcDateTime:yyyy-MM-dd}</span> <span>{time.UtcDateTime:HH:mm} UTC</span></time>");

    /// <summary>
    /// Null gives empty markup, so callers pass their optional messages straight in without
    /// checking them. The text is a plain string and is escaped, which matters where a message
    /// repeats something typed.
    /// </summary>
    static Html Notice(string? text, bool error) =>
        text is null ? Html.Empty : Html.Of($"<p class=\"notice{(error ? " error" : "")}\" role=\"status\">{text}</p>");

    static Html DeviceLink(string deviceId) => Html.Of($"<a class=\"id\" href=\"/console/device?id={deviceId}\">{deviceId}</a>");

    /// <summary>
    /// No session exists yet, so formToken has to be the one ConsoleSessions.SignInFormToken
    /// derives from the sign-in cookie; a session's form token would not pass SignInFormIsGenuine.
    /// After a failed try the name is filled in again, but the password is not. The maxlength
    /// values are only the browser's limits, so the server must check what it receives.
    /// </summary>
    public static Html SignIn(string formToken, string? problem, string? name) => Html.Of(
        $"""
        <section class="card sign-in"><h1>Sign in</h1>{Notice(problem, true)}
        <form class="stack" method="post" action="/console/sign-in">{ConsoleLayout.TokenField(formToken)}
        <label>Operator<input type="text" name="name" autocomplete="username" required maxlength="{OperatorNames.MaxLength}" value="{name ?? ""}"></label>
        <label>Password<input type="password" name="password" autocomplete="current-password" required maxlength="{OperatorPasswords.MaxLength}"></label>
        <button type="submit">Sign in</button></form>
        <p class="muted small">Operators are made on the server's machine: <span class="id">operator add NAME</span>.</p></section>
        """);

    /// <summary>
    /// A GET form that only looks something up, so it carries no token and its result has an
    /// address that DeviceLink can point to as well. The typed text returns to the field beside the
    /// problem, so it can be corrected.
    /// </summary>
    public static Html Lookup(string? typed, string? problem) => Html.Of(
        $"""
        <h1>Devices</h1>{Notice(problem, true)}
        <section class="card"><h2>Look a device up</h2>
        <form class="row" method="get" action="/console/device">
        <label>Device identifier, as the game shows it after "ID : "<input type="search" name="id" required maxlength="20" value="{typed ?? ""}" placeholder="0123456789AB" autocomplete="off" spellcheck="false"></label>
        <button type="submit">Look up</button></form></section>
        """);

    /// <summary>
    /// The one formToken goes into the grant form here and into the name forms of every Player
    /// section. Notice and problem are independent, and either may be null.
    /// </summary>
    public static Html Device(DeviceReport report, Leaderboards boards, string formToken, string? notice, string? problem)
    {
        // Only unclaimed grants count, and each is widened to long before adding so that the total
        // is not summed in a narrower type. Grants of 5 (claimed), 10 and 20 give 30.
        long waiting = report.Grants.Where(g => g.ClaimedAt is null).Sum(g => (long)g.Balls);
        var grantRows = Html.Join(report.Grants.Select(g => Html.Of(
            $"<tr><td class=\"num\">{g.Id}</td><td class=\"num\">{g.Balls}</td><td>{When(g.GrantedAt)}</td><td>{(g.ClaimedAt is { } at ? Html.Of($"<span class=\"tag done\">handed out</span> {When(at)}") : Html.Trusted("<span class=\"tag waiting\">waiting</span>"))}</td></tr>")));
        // A device can have grants without any player, so an empty list gets an explanation and
        // the grant form above still works. Otherwise each player gets a section, with its index
        // and the count for the heading.
        var players = report.Players.Count == 0
            ? Html.Trusted("<section class=\"card\"><h2>Player</h2><p class=\"muted\">No installation with this identifier has signed in to the games service: it has no name, scores, saved games or achievements. Balls can still be granted to it.</p></section>")
            : Html.Join(report.Players.Select((p, i) => Player(report.DeviceId, p, i, report.Players.Count, boards, formToken)));
        return Html.Of(
            $"""
            <h1>Device <span class="id">{report.DeviceId}</span></h1>{Notice(notice, false)}{Notice(problem, true)}
            <div class="grid"><section class="card"><h2>Grant balls</h2>
            <form class="row" method="post" action="/console/grant">{ConsoleLayout.TokenField(formToken)}<input type="hidden" name="id" value="{report.DeviceId}">
            <label class="narrow">Balls<input type="number" name="balls" required min="1" max="{RewardLimits.MaxGrant}" value="5"></label>
            <label>Reason<input type="text" name="reason" required maxlength="{ConsoleEndpoints.MaxReason}" placeholder="a lost purchase, a prize…" autocomplete="off"></label>
            <button type="submit">Grant</button></form>
            <p class="muted small">The device receives them at its next reward check. {waiting:N0} balls wait now (at most {RewardLimits.MaxPendingBalls:N0}).</p></section>
            <section class="card"><h2>Grants</h2>{Table(grantRows, "<th class=\"num\">Grant</th><th class=\"num\">Balls</th><th>Granted</th><th>Handed out</th>", "No grants.")}</section></div>
            {players}
            <section class="card"><h2>What operators did</h2>{AuditTable(report.History, withDevice: false)}</section>
            """);
    }

    /// <summary>One installation that shows the identifier; nearly always the only one.</summary>
    static Html Player(string deviceId, PlayerReport report, int index, int count, Leaderboards boards, string formToken)
    {
        // A null hold means the name is the player's own choice; otherwise it carries the original
        // name, the operator and the time.
        var (player, hold) = (report.Player, report.Hold);
        // The index is zero-based: index 0 of 2 reads "Player 1 of 2", while a lone player gets no
        // number.
        string heading = count == 1 ? "Player" : $"Player {index + 1} of {count} (installations that share this identifier)";
        // A board the definitions don't know is shown by its raw identifier, so its score still
        // appears instead of failing the page. Achievements below do the same.
        var scoreRows = Html.Join(report.Scores.Select(s => Html.Of(
            $"<tr><td>{boards.Find(s.BoardId)?.Name ?? s.BoardId}</td><td class=\"num\">{s.Score}</td><td>{When(s.AchievedAt)}</td></tr>")));
        var saveRows = Html.Join(report.SavedGames.Select(s => Html.Of(
            $"<tr><td class=\"id\">{s.Name}</td><td class=\"num\">{Size(s.Bytes)}</td><td class=\"num\">{s.Version}</td><td>{When(s.ModifiedAt)}</td></tr>")));
        // Progress shows at most one decimal, dropped when it is zero: 50 gives 50% and 33.33
        // gives 33.3%. A null UnlockedAt reads "not yet", whatever the percentage.
        var achievementRows = Html.Join(report.Achievements.Select(a => Html.Of(
            $"<tr><td>{GameDefinitions.FindAchievement(a.AchievementId)?.Name ?? a.AchievementId}</td><td class=\"num\">{a.Percent:0.#}%</td><td>{(a.UnlockedAt is { } at ? When(at) : Html.Trusted("<span class=\"muted\">not yet</span>"))}</td></tr>")));
        // Shared by both name forms. The device identifier alone can't pick the player when
        // several installations share it, so the player's own id goes along.
        var target = Html.Of($"{ConsoleLayout.TokenField(formToken)}<input type=\"hidden\" name=\"id\" value=\"{deviceId}\"><input type=\"hidden\" name=\"player\" value=\"{player.PlayerId}\">");
        // Both name forms post to the same address, and the field "change" tells the actions
        // apart: a hidden input sends "rename", while in the second form the pressed button sends
        // "hide" or "release". With no hold only hide is offered, for a renamed name both, and for
        // a hidden one only release, so that form always has a button. The names are wrapped in
        // bdi so that right-to-left text can't reorder what stands around it.
        return Html.Of(
            $"""
            <div class="grid"><section class="card"><h2>{heading}</h2>
            <dl class="facts"><dt>Name on the boards</dt><dd><bdi>{player.PlayerName}</bdi> {HoldTag(hold)}</dd>
            {(hold is null ? Html.Empty : Html.Of($"<dt>Chosen by the player</dt><dd><bdi>{hold.OriginalName}</bdi></dd><dt>Held by</dt><dd>{hold.Operator}, {When(hold.At)}</dd>"))}
            <dt>First signed in</dt><dd>{When(player.CreatedAt)}</dd></dl></section>
            <section class="card"><h2>Name on the boards</h2>
            <form class="row" method="post" action="/console/name">{target}<input type="hidden" name="change" value="rename">
            <label>New name<input type="text" name="name" required maxlength="24" autocomplete="off"></label><button type="submit" class="secondary">Rename</button></form>
            <p class="muted small">A renamed or hidden name stays as the console left it until it is let go; the player cannot change it meanwhile.</p>
            <form class="row" method="post" action="/console/name">{target}
            {(hold?.Kind == NameHoldKind.Hidden ? Html.Empty : Html.Trusted("<button type=\"submit\" name=\"change\" value=\"hide\" class=\"danger\">Hide the name</button>"))}
            {(hold is null ? Html.Empty : Html.Trusted("<button type=\"submit\" name=\"change\" value=\"release\" class=\"secondary\">Let the player choose again</button>"))}</form></section></div>
            <div class="grid"><section class="card"><h2>Best scores</h2>{Table(scoreRows, "<th>Board</th><th class=\"num\">Score</th><th>Reached</th>", "No scores.")}</section>
            <section class="card"><h2>Saved games</h2>{Table(saveRows, "<th>Name</th><th class=\"num\">Size</th><th class=\"num\">Version</th><th>Saved</th>", "No saved games.")}</section></div>
            <section class="card"><h2>Achievements</h2>{Table(achievementRows, "<th>Achievement</th><th class=\"num\">Progress</th><th>Unlocked</th>", "No achievements.")}</section>
            """);
    }

    /// <summary>
    /// Null must be handled apart from the last arm, which labels every hold that isn't Hidden as
    /// renamed. A new NameHoldKind would therefore read "renamed" until it gets an arm of its own.
    /// </summary>
    static Html HoldTag(NameHold? hold) => hold switch
    {
        null => Html.Empty,
        { Kind: NameHoldKind.Hidden } => Html.Trusted("<span class=\"tag held\">hidden</span>"),
        _ => Html.Trusted("<span class=\"tag held\">renamed</span>"),
    };

    /// <summary>
    /// Dividing by 1024.0 keeps the fraction: 1023 gives "1023 B", 1024 gives "1.0 KB" and 1536
    /// gives "1.5 KB". There is no larger unit, so big saves stay in KB.
    /// </summary>
    static string Size(long bytes) => bytes < 1024 ? $"{bytes} B" : $"{bytes / 1024.0:0.0} KB";

    /// <summary>
    /// Emptiness is judged by the rendered text, so rows must be wholly empty, without even white
    /// space, for the message to replace the table. The head goes in unescaped: pass only literal
    /// markup, with as many cells as each row has.
    /// </summary>
    static Html Table(Html rows, string head, string empty) =>
        rows.ToString().Length == 0
            ? Html.Of($"<p class=\"muted\">{empty}</p>")
            : Html.Of($"<div class=\"scroll\"><table><thead><tr>{Html.Trusted(head)}</tr></thead><tbody>{rows}</tbody></table></div>");

    /// <summary>
    /// A device's own page leaves the device column out, since it would repeat the same identifier.
    /// </summary>
    public static Html AuditTable(IReadOnlyList<AuditEntry> entries, bool withDevice)
    {
        // The device cell is written even when DeviceId is null, as for operators added on the
        // command line, so that later cells stay under their headings. The flag must add the
        // column here and in the head below alike.
        var rows = Html.Join(entries.Select(e => Html.Of(
            $"<tr><td>{When(e.At)}</td><td>{e.Operator}</td><td>{e.Action}</td>{(withDevice ? Html.Of($"<td>{(e.DeviceId is null ? Html.Empty : DeviceLink(e.DeviceId))}</td>") : Html.Empty)}<td class=\"small\"><bdi>{e.Detail}</bdi></td></tr>")));
        return Table(rows, withDevice ? "<th>When</th><th>Operator</th><th>Action</th><th>Device</th><th>Detail</th>" : "<th>When</th><th>Operator</th><th>Action</th><th>Detail</th>", "Nothing yet.");
    }

    /// <summary>
    /// The caller sets older when there are further entries to show; it goes back as the "before"
    /// parameter of the next request. Null leaves the link out and so ends the paging. Entries are
    /// printed in the order given, so newest first is up to the caller.
    /// </summary>
    public static Html Audit(IReadOnlyList<AuditEntry> entries, long? older) => Html.Of(
        $"""
        <h1>Audit</h1><section class="card"><p class="muted small">Every action of every operator, newest first.</p>{AuditTable(entries, withDevice: true)}
        {(older is { } before ? Html.Of($"<p><a href=\"/console/audit?before={before}\">Older</a></p>") : Html.Empty)}</section>
        """);

    /// <summary>
    /// Entries is the board's full count and Top only the rows shown: 1 entry reads "1 player", and
    /// 250 with 100 rows reads "250 players on the board; the first 100." The devices map goes from
    /// player id to device identifier, and a player missing from it gets an empty cell instead of a
    /// link.
    /// </summary>
    public static Html Boards(IReadOnlyList<(LeaderboardDefinition Board, IReadOnlyList<ScoreEntry> Top, long Entries)> boards, IReadOnlyDictionary<long, string> devices) => Html.Of(
        $"""
        <h1>Boards</h1><div class="grid">{Html.Join(boards.Select(b => Html.Of(
            $"""
            <section class="card"><h2>{b.Board.Name}</h2><p class="muted small">{(b.Entries == 1 ? "1 player" : $"{b.Entries:N0} players")} on the board{(b.Entries > b.Top.Count ? $"; the first {b.Top.Count}" : "")}.</p>
            {Table(Html.Join(b.Top.Select(e => Html.Of($"<tr><td class=\"num\">{e.Rank}</td><td><bdi>{e.PlayerName}</bdi></td><td>{(devices.TryGetValue(e.PlayerId, out var device) ? DeviceLink(device) : Html.Empty)}</td><td class=\"num\">{e.Score}</td></tr>"))),
                "<th class=\"num\">#</th><th>Name</th><th>Device</th><th class=\"num\">Score</th>", "Nobody yet.")}</section>
            """)))}</div>
        """);

    public static Html Outreach(Catalogue catalogue, int fillPercent)
    {
        // The own game is recognised by its Android package, the same test Catalogue.Promoted
        // uses, so the tags here agree with the games the adverts take in turn.
        var rows = Html.Join(catalogue.Games.Select(g => Html.Of(
            $"<tr><td><img class=\"icon\" alt=\"\" src=\"{OutreachAddresses.PicturesPath}/{g.Picture}.png\"></td><td>{g.Name}<div class=\"muted small\">{g.Tagline}</div></td><td class=\"id\">{g.AndroidPackage}</td><td>{(g.AndroidPackage == catalogue.Own.AndroidPackage ? Html.Trusted("<span class=\"tag\">this game</span>") : Html.Trusted("<span class=\"tag done\">promoted</span>"))}</td></tr>")));
        // Only exactly 0 and 100 are certain outcomes and get wording of their own; 1 to 99 are
        // described as a chance, so 30 reads "About 30% of advert loads get an advert".
        string fill = fillPercent switch
        {
            0 => "No advert load gets an advert (the server runs with --no-ads or --fill-rate 0).",
            100 => "Every advert load gets an advert.",
            _ => $"About {fillPercent}% of advert loads get an advert; the others fail, at random.",
        };
        return Html.Of(
            $"""
            <h1>Catalogue and adverts</h1>
            <div class="grid"><section class="card"><h2>Adverts</h2><dl class="facts"><dt>Fill rate</dt><dd>{fillPercent}%</dd></dl><p class="small">{fill}</p>
            <p class="muted small">Interstitials and rewarded videos each take the {catalogue.Promoted.Count} promoted games in turn.</p></section>
            <section class="card"><h2>Catalogue</h2><dl class="facts"><dt>Games</dt><dd>{catalogue.Games.Count}</dd><dt>Publisher</dt><dd>{catalogue.PublisherName}</dd><dt>Popup rate</dt><dd>{catalogue.Rate}</dd><dt>Folder</dt><dd class="id">{catalogue.Folder}</dd></dl></section></div>
            <section class="card"><h2>Games as the catalogue lists them</h2>{Table(rows, "<th></th><th>Game</th><th>Package</th><th></th>", "No games.")}</section>
            """);
    }

    /// <summary>
    /// The message is escaped like other text. The only way on is a plain link, so this page needs
    /// no form token and can be shown when a token was the thing refused.
    /// </summary>
    public static Html Refused(string message) => Html.Of(
        $"<section class=\"card sign-in\"><h1>Refused</h1><p class=\"notice error\">{message}</p><p><a href=\"/console\">Back to the console</a></p></section>");
}
