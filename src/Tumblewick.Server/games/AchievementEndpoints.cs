/*
 * Serves a signed-in player's achievements as JSON. The list joins the fixed definitions with the
 * states the store returns, while unlock and progress both end in Report, which stores a
 * percentage and answers with the achievement as it then stands. An unlock is simply a report of
 * 100 percent. Whether an achievement shows as unlocked comes from the stored UnlockedAt, not from
 * the percentage.
 */
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Games;

sealed class ProgressRequest
{
    /// <summary>How far the achievement is, from 0 to 100; the game reports 100 when it is earned.</summary>
    public required double Percent { get; init; }
}

sealed record AchievementView(string Id, string Key, string Name, string Description, double Percent, bool Unlocked, DateTimeOffset? UnlockedAt);

sealed record AchievementList(IReadOnlyList<AchievementView> Achievements);

/// <summary>The player's twelve achievements: listed, unlocked, or advanced by a percentage.</summary>
static class AchievementEndpoints
{
    const int MaxBody = 256;

    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/achievements", async (HttpContext context, IGamesStore store) =>
        {
            // ToDictionary throws on a repeated key, so the store must return at most one state
            // per achievement.
            var states = (await store.AchievementsAsync(SessionFilter.PlayerOf(context), context.RequestAborted)).ToDictionary(s => s.AchievementId);
            // The definitions drive the list: one without a state shows as 0 percent and locked,
            // and a state with an undefined id is left out.
            return Results.Json(new AchievementList(GameDefinitions.Achievements.Select(a => View(a, states.GetValueOrDefault(a.Id))).ToList()), Json.Options);
        });

        signedIn.MapPost("/achievements/{id}/unlock", (string id, HttpContext context, IGamesStore store, TimeProvider clock) =>
            Report(id, 100, context, store, clock));

        signedIn.MapPost("/achievements/{id}/progress", async (string id, HttpContext context, IGamesStore store, TimeProvider clock) =>
        {
            var (body, error) = await Json.ReadAsync<ProgressRequest>(context.Request, MaxBody);
            if (error is not null) return error;
            // Negating the range pattern refuses NaN too, which would slip past a test for below 0
            // or above 100.
            if (!(body!.Percent is >= 0 and <= 100)) return ApiErrors.BadRequest("percent must be from 0 to 100");
            return await Report(id, body.Percent, context, store, clock);
        });
    }

    static async Task<IResult> Report(string id, double percent, HttpContext context, IGamesStore store, TimeProvider clock)
    {
        if (GameDefinitions.FindAchievement(id) is not { } achievement) return ApiErrors.NotFound("no achievement has that id");
        // The write does not follow the request's cancellation, so a client that hangs up does not
        // stop it.
        var state = await store.ReportAchievementAsync(SessionFilter.PlayerOf(context), achievement.Id, percent, clock.GetUtcNow(), CancellationToken.None);
        return Results.Json(View(achievement, state), Json.Options);
    }

    static AchievementView View(AchievementDefinition a, AchievementState? state) =>
        new(a.Id, a.Key, a.Name, a.Description, state?.Percent ?? 0, state?.UnlockedAt is not null, state?.UnlockedAt);
}
