/*
 * Keeps one row of progress per device and achievement, and reads it back through a single row
 * mapper. The rules that progress never falls and an unlock time never moves live in the upsert's
 * SQL, so a repeated or late report does no harm.
 */
using Microsoft.Data.Sqlite;
using static Tumblewick.Server.Storage.Sqlite.SqliteDatabase;

namespace Tumblewick.Server.Storage.Sqlite;

sealed partial class SqliteGamesStore
{
    public Task<IReadOnlyList<AchievementState>> AchievementsAsync(string deviceId, CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<AchievementState>>((connection, transaction) =>
            Query(connection, transaction, "SELECT achievement_id, percent, unlocked_at FROM achievements WHERE device_id = $device;",
                ReadAchievement, ("$device", deviceId)), ct);

    /// <summary>
    /// Bare column names in the update are the stored row, and excluded is the new report. After
    /// 40, a report of 30 leaves 40; 100 then sets the unlock time, and a second 100 keeps the
    /// first time. RETURNING gives exactly one row, inserted or updated, hence Single.
    /// </summary>
    public Task<AchievementState> ReportAchievementAsync(string deviceId, string achievementId, double percent, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync((connection, transaction) =>
            Query(connection, transaction,
                """
                INSERT INTO achievements (device_id, achievement_id, percent, unlocked_at, updated_at)
                    VALUES ($device, $id, $percent, CASE WHEN $percent >= 100 THEN $now END, $now)
                ON CONFLICT (device_id, achievement_id) DO UPDATE SET
                    percent = MAX(percent, excluded.percent),
                    unlocked_at = COALESCE(unlocked_at, excluded.unlocked_at),
                    updated_at = excluded.updated_at
                RETURNING achievement_id, percent, unlocked_at;
                """,
                ReadAchievement, ("$device", deviceId), ("$id", achievementId), ("$percent", percent), ("$now", Millis(now))).Single(), ct);

    static AchievementState ReadAchievement(SqliteDataReader r) => new(r.GetString(0), r.GetDouble(1), OptionalTime(r, 2));
}
