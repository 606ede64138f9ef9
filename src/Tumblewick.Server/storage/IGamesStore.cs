namespace Tumblewick.Server.Storage;

sealed record PlayerRecord(string DeviceId, string PlayerName, DateTimeOffset CreatedAt);

enum SignInResult { Created, SignedIn, KeyMismatch }

/// <summary>A new sign-in: the session to open and the limits that keep a device's sessions few.</summary>
sealed record SessionRequest(byte[] TokenHash, DateTimeOffset Now, DateTimeOffset ExpiresAt, int MaxSessionsPerDevice);

sealed record AchievementState(string AchievementId, double Percent, DateTimeOffset? UnlockedAt);

sealed record ScoreEntry(long Rank, string DeviceId, string PlayerName, long Score, DateTimeOffset AchievedAt);

sealed record ScoreOutcome(long Best, bool Improved);

sealed record SnapshotRecord(string Name, byte[] Data, long PlayedTimeMs, long Version, DateTimeOffset ModifiedAt);

enum SnapshotWriteResult { Written, Conflict, TooManySnapshots }

/// <summary>What a snapshot write did; on a conflict, <see cref="Snapshot"/> is the stored version the writer did not see.</summary>
sealed record SnapshotWrite(SnapshotWriteResult Result, SnapshotRecord? Snapshot);

/// <summary>
/// Players, their sessions, achievements, leaderboard scores and saved games. Sessions live
/// here too, so any number of server processes on one shared store can answer any request.
/// </summary>
interface IGamesStore
{
    /// <summary>
    /// Signs a device in and opens a session: creates the player on a first sign-in (bound to
    /// <paramref name="deviceKeyHash"/>), refuses a key that is not the one the device first
    /// signed in with, sets the name when one is given, drops expired sessions and the device's
    /// oldest ones beyond the limit.
    /// </summary>
    Task<(SignInResult Result, PlayerRecord? Player)> SignInAsync(string deviceId, byte[] deviceKeyHash, string? newName, string defaultName, SessionRequest session, CancellationToken ct = default);

    /// <summary>The device a live session belongs to, or null for an unknown or expired token.</summary>
    Task<string?> FindSessionAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct = default);

    Task EndSessionAsync(byte[] tokenHash, CancellationToken ct = default);

    Task<PlayerRecord?> GetPlayerAsync(string deviceId, CancellationToken ct = default);

    Task<PlayerRecord?> SetPlayerNameAsync(string deviceId, string name, CancellationToken ct = default);

    Task<IReadOnlyList<AchievementState>> AchievementsAsync(string deviceId, CancellationToken ct = default);

    /// <summary>Raises an achievement's progress (never lowers it); 100 percent unlocks it, once.</summary>
    Task<AchievementState> ReportAchievementAsync(string deviceId, string achievementId, double percent, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Keeps the player's best score on the board.</summary>
    Task<ScoreOutcome> SubmitScoreAsync(string boardId, string deviceId, long score, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// The board's first <paramref name="count"/> entries (higher scores first, earlier scores first
    /// among equals; equal scores share a rank), the player's own entry, and the number of entries.
    /// </summary>
    Task<(IReadOnlyList<ScoreEntry> Top, ScoreEntry? Player, long Entries)> LeaderboardAsync(string boardId, string deviceId, int count, CancellationToken ct = default);

    Task<SnapshotRecord?> ReadSnapshotAsync(string deviceId, string name, CancellationToken ct = default);

    /// <summary>
    /// Writes a snapshot if <paramref name="baseVersion"/> is the stored version (0 for none yet);
    /// a null played time keeps the stored one. Otherwise answers the conflict with the stored
    /// version, so the writer can choose between the two.
    /// </summary>
    Task<SnapshotWrite> WriteSnapshotAsync(string deviceId, string name, byte[] data, long? playedTimeMs, long baseVersion, int maxSnapshotsPerDevice, DateTimeOffset now, CancellationToken ct = default);
}
