using System.Text;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Games;

/// <summary>
/// The boards for everyone at /leaderboards: both boards' tops, with the players' names as the
/// game shows them and nothing that identifies a device. The page is made at most every
/// <see cref="Freshness"/> and cached that long by browsers and proxies too; an operator's
/// change of a name drops this process's copy at once.
/// </summary>
sealed class PublicLeaderboards(IGamesStore store, Leaderboards boards, TimeProvider clock)
{
    public const string Path = "/leaderboards";
    public const int Top = 50;
    public static readonly TimeSpan Freshness = TimeSpan.FromSeconds(30);

    /// <summary>No player's own entry is wanted: player ids are never negative.</summary>
    const long Nobody = -1;

    readonly SemaphoreSlim making = new(1, 1);
    volatile KeptPage? kept;

    sealed record KeptPage(string Html, DateTimeOffset Until);

    // bumped by every Forget, so a page being made from the boards before a hold is not kept after it
    int generation;

    public void Forget()
    {
        Interlocked.Increment(ref generation);
        kept = null;
    }

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(Path, async (HttpContext context, PublicLeaderboards boards) =>
        {
            string html = await boards.PageAsync(context.RequestAborted);
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; frame-ancestors 'none'; base-uri 'none'; form-action 'none'";
            context.Response.Headers.XContentTypeOptions = "nosniff";
            context.Response.Headers.CacheControl = $"public, max-age={(int)Freshness.TotalSeconds}";
            return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8);
        });

    async Task<string> PageAsync(CancellationToken ct)
    {
        if (kept is { } page && page.Until > clock.GetUtcNow()) return page.Html;
        // one request makes the page while the others wait for it, so a crowd costs one read
        await making.WaitAsync(ct);
        try
        {
            var now = clock.GetUtcNow();
            if (kept is { } fresh && fresh.Until > now) return fresh.Html;
            int made = Volatile.Read(ref generation);
            var sections = new List<Html>();
            foreach (var board in boards.All)
            {
                var (top, _, entries) = await store.LeaderboardAsync(board.Id, Nobody, Top, ct);
                sections.Add(Section(board, top, entries));
            }
            string html = Html.Of(
                $"""
                <!doctype html>
                <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
                <title>Tumblewick leaderboards</title><link rel="stylesheet" href="{SiteStyle.Path}"></head>
                <body class="public"><main><h1>Tumblewick leaderboards</h1><p class="lead">The best players of Tumblewick, as the game shows them.</p>
                {sections}<footer>Updated {now.UtcDateTime:yyyy-MM-dd HH:mm} UTC</footer></main></body></html>
                """).ToString();
            if (Volatile.Read(ref generation) == made) kept = new KeptPage(html, now + Freshness);
            return html;
        }
        finally { making.Release(); }
    }

    static Html Section(LeaderboardDefinition board, IReadOnlyList<ScoreEntry> top, long entries)
    {
        var rows = Html.Join(top.Select(e => Html.Of(
            $"<tr><td class=\"rank\">{e.Rank}</td><td class=\"name\"><bdi>{e.PlayerName}</bdi></td><td class=\"num\">{e.Score:N0}</td></tr>")));
        var table = top.Count == 0
            ? Html.Trusted("<p class=\"muted\">No scores yet.</p>")
            : Html.Of($"<table><thead><tr><th>#</th><th>Player</th><th class=\"num\">{(board.Setting == "leaderboard_best_stage" ? "Stage" : "Balls")}</th></tr></thead><tbody>{rows}</tbody></table>");
        return Html.Of($"<section class=\"card\"><h2>{board.Name}</h2><p class=\"small note\">{board.Description} {(entries == 1 ? "1 player" : $"{entries:N0} players")}.</p>{table}</section>");
    }
}
