namespace Tumblewick.Server.Games;

/// <summary>
/// One achievement of the game's account. <see cref="Id"/> is the opaque identifier the server
/// issues (what the game keeps in its identifier table under <see cref="Setting"/>); <see cref="Key"/>
/// is the game's own name for it, the preference key that marks it as reported.
/// </summary>
sealed record AchievementDefinition(string Id, string Key, string Setting, string Name, string Description);

/// <summary>One leaderboard: higher scores rank first; a player's best score is kept.</summary>
sealed record LeaderboardDefinition(string Id, string Setting, string Name, string Description, long MaxScore);

/// <summary>The twelve achievements and two leaderboards of Tumblewick's games-service account.</summary>
static class GameDefinitions
{
    public static readonly IReadOnlyList<AchievementDefinition> Achievements =
    [
        new("TWKA00000000000001", "welcome", "achievement_welcome_tumblewick", "Welcome to Tumblewick", "Move on to stage 2."),
        new("TWKA00000000000002", "stage1", "achievement_bronze_tier", "Bronze Tier", "Move on to stage 10."),
        new("TWKA00000000000003", "stage2", "achievement_silver_tier", "Silver Tier", "Move on to stage 30."),
        new("TWKA00000000000004", "stage3", "achievement_gold_tier", "Gold Tier", "Move on to stage 50."),
        new("TWKA00000000000005", "stage4", "achievement_platinum_tier", "Platinum Tier", "Move on to stage 100."),
        new("TWKA00000000000006", "stage5", "achievement_diamond_tier", "Diamond Tier", "Move on to stage 300."),
        new("TWKA00000000000007", "stage6", "achievement_challengertier", "Challenger Tier", "Move on to stage 500."),
        new("TWKA00000000000008", "death1", "achievement_mistake", "Mistake", "Lose 10 balls in one run."),
        new("TWKA00000000000009", "death2", "achievement_familiar_death", "Familiar Death", "Lose 100 balls in one run."),
        new("TWKA00000000000010", "death3", "achievement_enjoy_death", "Enjoy Death", "Lose 1000 balls in one run."),
        new("TWKA00000000000011", "death4", "achievement_death_itself", "Death Itself", "Lose 10000 balls in one run."),
        new("TWKA00000000000012", "share", "achievement_share", "Share", "Share the game with a friend."),
    ];

    /// <summary>The game's counters stop at a billion: no run gains more balls than that.</summary>
    public const long MaxBallsGained = 1_000_000_000;

    /// <summary>
    /// The two leaderboards, their scores held to what the game can reach: the best stage is one of
    /// the <paramref name="stages"/> stages the game ships, and balls gained stop at the game's ceiling.
    /// </summary>
    public static IReadOnlyList<LeaderboardDefinition> Leaderboards(int stages) =>
    [
        new(BestStageId, "leaderboard_best_stage", "Best Stage", "The furthest stage reached.", stages),
        new(BallCollectorId, "leaderboard_ball_collecter", "Ball Collector", "Balls gained in all.", MaxBallsGained),
    ];

    public const string BestStageId = "TWKL00000000000001", BallCollectorId = "TWKL00000000000002";

    public static AchievementDefinition? FindAchievement(string id) => Achievements.FirstOrDefault(a => a.Id == id);
}

/// <summary>The server's leaderboards, as its options set them.</summary>
sealed record Leaderboards(IReadOnlyList<LeaderboardDefinition> All)
{
    public LeaderboardDefinition? Find(string id) => All.FirstOrDefault(b => b.Id == id);
}
