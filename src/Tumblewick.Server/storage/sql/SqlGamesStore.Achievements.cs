/*
 * Reads and records each player's progress, one row per player and achievement. A report is a
 * single upsert that merges with the stored row inside the database, so the percent never falls
 * and the first unlock time stays. Reads and reports both build their states through
 * ReadAchievement.
 */
using System.Data.Common;
using static Tumblewick.Server.Storage.Sql.Sql;

namespace Tumblewick.Server.Storage.Sql;

sealed partial class SqlGamesStore
{
    public Task<IReadOnlyList<AchievementState>> AchievementsAsync(long playerId, CancellationToken ct = default) =>
        database.ReadOneAsync<IReadOnlyList<AchievementState>>(async sql =>
            await sql.QueryAsync("SELECT achievement_id, percent, unlocked_at FROM achievements WHERE player_id = @player;",
                ReadAchievement, ("@player", playerId)), ct);

    /// <summary>
    /// With 60 stored, a report of 40 leaves 60 and moves only updated_at. A report of 100 or more
    /// offers an unlock time, which COALESCE takes only while none is stored. Insert and update
    /// both return their row, so Single finds exactly one.
    /// </summary>
    public Task<AchievementState> ReportAchievementAsync(long playerId, string achievementId, double percent, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async sql =>
            (await sql.QueryAsync(
                """
                INSERT INTO achievements (player_id, achievement_id, percent, unlocked_at, updated_at)
                    VALUES (@player, @id, @percent, @unlocked, @now)
                ON CONFLICT (player_id, achievement_id) DO UPDATE SET
                    percent = CASE WHEN achievements.percent > excluded.percent THEN achievements.percent ELSE excluded.percent END,
                    unlocked_at = COALESCE(achievements.unlocked_at, excluded.unlocked_at),
                    updated_at = excluded.updated_at
                RETURNING achievement_id, percent, unlocked_at;
                """,
                ReadAchievement, ("@player", playerId), ("@id", achievementId), ("@percent", percent),
                ("@unlocked", percent >= 100 ? Millis(now) : null), ("@now", Millis(now)))).Single(), ct);

    static AchievementState ReadAchievement(DbDataReader r) => new(r.GetString(0), r.GetDouble(1), OptionalTime(r, 2));
}
