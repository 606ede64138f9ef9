/*
 * Takes scores and answers reads of a leaderboard. Scores are posted through the signed-in group,
 * checked against the board's ceiling and handed to the store, whose outcome is returned. Reads
 * are mapped on the open group instead, so BoardReads must check the session token itself before
 * anything about a board is told. One BoardReads serves every read, and with it one
 * LeaderboardJson, which keeps rendered entries between requests.
 */
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Games;

sealed class ScoreRequest
{
    public required long Score { get; init; }
}

sealed record ScoreResponse(long Best, bool Improved, long Rank);

/// <summary>The two leaderboards: a player's best score, the top of the board and the player's own place.</summary>
static class LeaderboardEndpoints
{
    const int MaxBody = 256;
    public const int DefaultTop = 10;
    public const int MaxTop = 50;

    public static void Map(RouteGroupBuilder open, RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/leaderboards/{id}/scores", async (string id, HttpContext context, IGamesStore store, TimeProvider clock, Leaderboards boards, RateLimits limits) =>
        {
            if (boards.Find(id) is not { } board) return ApiErrors.NotFound("no leaderboard has that id");
            // The player's allowance is taken before the body is read, so a malformed or
            // out-of-range score counts against it, but an unknown board id does not.
            if (!limits.TryTake(RateLimits.Scores, SessionFilter.PlayerOf(context).ToString(System.Globalization.CultureInfo.InvariantCulture), out var wait)) return RateLimits.TooMany(context, wait);
            var (body, error) = await Json.ReadAsync<ScoreRequest>(context.Request, MaxBody);
            if (error is not null) return error;
            // Both ends are allowed: with a ceiling of 1000000000 that score passes and 1000000001
            // is refused.
            if (body!.Score < 0 || body.Score > board.MaxScore) return ApiErrors.BadRequest($"a score on {board.Name} is from 0 to {board.MaxScore}");
            var outcome = await store.SubmitScoreAsync(board.Id, SessionFilter.PlayerOf(context), body.Score, clock.GetUtcNow(), CancellationToken.None);
            return Results.Json(new ScoreResponse(outcome.Best, outcome.Improved, outcome.Rank), Json.Options);
        }).RequireRateLimiting(RateLimits.Scores);

        // The read players make most: it checks the session itself, in the same read of the
        // database as the player's rank, and takes what it needs once rather than on every call.
        var services = ((IEndpointRouteBuilder)open).ServiceProvider;
        // Resolved once while routes are mapped and then shared by concurrent requests, so these
        // services must live as long as the application; a missing registration fails here and not
        // on the first read.
        var reads = new BoardReads(services.GetRequiredService<IGamesStore>(), services.GetRequiredService<Leaderboards>(),
            services.GetRequiredService<TimeProvider>(), new LeaderboardJson());
        open.MapGet("/leaderboards/{id}", reads.AnswerAsync);
    }

    sealed class BoardReads(IGamesStore store, Leaderboards boards, TimeProvider clock, LeaderboardJson json)
    {
        public async Task AnswerAsync(HttpContext context)
        {
            if (!SessionFilter.TryReadToken(context.Request, out byte[] token, out string? problem))
            {
                // This handler returns a plain Task, so no framework code writes a result for it;
                // each refusal has to be executed here.
                await SessionFilter.Refuse(context, problem).ExecuteAsync(context);
                return;
            }
            var now = clock.GetUtcNow();
            var board = boards.Find((string)context.Request.RouteValues["id"]!);
            int count = DefaultTop;
            string? top = context.Request.Query["top"];
            // Without top the parse never runs and count stays 10. When given it must be digits
            // alone: "50" passes, while "0", "51", "+5" and an empty value are refused.
            IResult? refusal = board is null ? ApiErrors.NotFound("no leaderboard has that id")
                : top is not null && !(int.TryParse(top, System.Globalization.NumberStyles.None, null, out count) && count is >= 1 and <= MaxTop)
                    ? ApiErrors.BadRequest($"top must be a whole number from 1 to {MaxTop}")
                : null;
            if (refusal is not null)
            {
                // as on every call of a player, a request without a live session learns nothing more
                if (await store.FindSessionAsync(token, now, context.RequestAborted) is null) refusal = SessionFilter.Refuse(context, SessionFilter.Ended);
                await refusal.ExecuteAsync(context);
                return;
            }
            // One call both checks the session and reads the board; null is answered as an ended
            // session.
            if (await store.SessionLeaderboardAsync(token, now, board!.Id, context.RequestAborted) is not { } read)
            {
                await SessionFilter.Refuse(context, SessionFilter.Ended).ExecuteAsync(context);
                return;
            }
            // The store is not told count; the writer cuts the top to it.
            await json.WriteAsync(context.Response, board, read, count);
        }
    }
}
