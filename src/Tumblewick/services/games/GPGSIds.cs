namespace Tumblewick.Services.Games;

/// <summary>
/// The identifiers the games service issued for the game's account: one per achievement and per
/// leaderboard. The achievement reports and score posts name them.
/// </summary>
public static class GPGSIds
{
    public const string achievement_welcome_tumblewick = "TWKA00000000000001";
    public const string achievement_bronze_tier = "TWKA00000000000002";
    public const string achievement_silver_tier = "TWKA00000000000003";
    public const string achievement_gold_tier = "TWKA00000000000004";
    public const string achievement_platinum_tier = "TWKA00000000000005";
    public const string achievement_diamond_tier = "TWKA00000000000006";
    public const string achievement_challengertier = "TWKA00000000000007";
    public const string achievement_mistake = "TWKA00000000000008";
    public const string achievement_familiar_death = "TWKA00000000000009";
    public const string achievement_enjoy_death = "TWKA00000000000010";
    public const string achievement_death_itself = "TWKA00000000000011";
    public const string achievement_share = "TWKA00000000000012";

    public const string leaderboard_best_stage = "TWKL00000000000001";
    public const string leaderboard_ball_collecter = "TWKL00000000000002";

    /// <summary>The game's name of each achievement, which is also its preference key, in the order they are looked up.</summary>
    public static readonly IReadOnlyList<(string Name, string Id)> Achievements =
    [
        ("welcome", achievement_welcome_tumblewick),
        ("stage1", achievement_bronze_tier),
        ("stage2", achievement_silver_tier),
        ("stage3", achievement_gold_tier),
        ("stage4", achievement_platinum_tier),
        ("stage5", achievement_diamond_tier),
        ("stage6", achievement_challengertier),
        ("death1", achievement_mistake),
        ("death2", achievement_familiar_death),
        ("death3", achievement_enjoy_death),
        ("death4", achievement_death_itself),
        ("share", achievement_share),
    ];

    /// <summary>The identifier of the achievement with this name (whole texts compared), or null.</summary>
    public static string? AchievementFor(string name)
    {
        foreach (var (n, id) in Achievements)
            if (string.Equals(n, name, StringComparison.Ordinal)) return id;
        return null;
    }
}
