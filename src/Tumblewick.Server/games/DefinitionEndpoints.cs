using Tumblewick.Server.Hosting;

namespace Tumblewick.Server.Games;

sealed record Definitions(IReadOnlyList<AchievementDefinition> Achievements, IReadOnlyList<LeaderboardDefinition> Leaderboards);

/// <summary>The account's achievements and leaderboards with their ids, for the game's identifier table and screens.</summary>
static class DefinitionEndpoints
{
    public static void Map(RouteGroupBuilder open) =>
        open.MapGet("/definitions", (Leaderboards boards) => Results.Json(new Definitions(GameDefinitions.Achievements, boards.All), Json.Options));
}
