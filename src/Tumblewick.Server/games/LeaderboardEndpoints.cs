using Tumblewick.Server.Hosting;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Games;

sealed class ScoreRequest
{
    public required long Score { get; init; }
}

sealed record ScoreResponse(long Best, bool Improved, long Rank);

sealed record RankedScore(long Rank, string PlayerName, long Score, DateTimeOffset AchievedAt, bool IsYou);

sealed record LeaderboardView(string Id, string Name, long Entries, IReadOnlyList<RankedScore> Top, RankedScore? You);

/// <summary>The two leaderboards: a player's best score, the top of the board and the player's own place.</summary>
static class LeaderboardEndpoints
{
    const int MaxBody = 256;
    public const int DefaultTop = 10;
    public const int MaxTop = 50;

    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/leaderboards/{id}/scores", async (string id, HttpContext context, IGamesStore store, TimeProvider clock, Leaderboards boards, RateLimits limits) =>
        {
            if (boards.Find(id) is not { } board) return ApiErrors.NotFound("no leaderboard has that id");
            if (!limits.TryTake(RateLimits.Scores, SessionFilter.PlayerOf(context).ToString(System.Globalization.CultureInfo.InvariantCulture), out var wait)) return RateLimits.TooMany(context, wait);
            var (body, error) = await Json.ReadAsync<ScoreRequest>(context.Request, MaxBody);
            if (error is not null) return error;
            if (body!.Score < 0 || body.Score > board.MaxScore) return ApiErrors.BadRequest($"a score on {board.Name} is from 0 to {board.MaxScore}");
            var outcome = await store.SubmitScoreAsync(board.Id, SessionFilter.PlayerOf(context), body.Score, clock.GetUtcNow(), CancellationToken.None);
            return Results.Json(new ScoreResponse(outcome.Best, outcome.Improved, outcome.Rank), Json.Options);
        }).RequireRateLimiting(RateLimits.Scores);

        signedIn.MapGet("/leaderboards/{id}", async (string id, HttpContext context, IGamesStore store, Leaderboards boards) =>
        {
            if (boards.Find(id) is not { } board) return ApiErrors.NotFound("no leaderboard has that id");
            int count = DefaultTop;
            string? top = context.Request.Query["top"];
            if (top is not null && !(int.TryParse(top, System.Globalization.NumberStyles.None, null, out count) && count is >= 1 and <= MaxTop))
                return ApiErrors.BadRequest($"top must be a whole number from 1 to {MaxTop}");
            long player = SessionFilter.PlayerOf(context);
            var (entries, own, total) = await store.LeaderboardAsync(board.Id, player, count, context.RequestAborted);
            RankedScore View(ScoreEntry e) => new(e.Rank, e.PlayerName, e.Score, e.AchievedAt, e.PlayerId == player);
            return Results.Json(new LeaderboardView(board.Id, board.Name, total, entries.Select(View).ToList(), own is null ? null : View(own)), Json.Options);
        });
    }
}
