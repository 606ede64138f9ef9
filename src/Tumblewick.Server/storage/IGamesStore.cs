namespace Tumblewick.Server.Storage;

/// <summary>
/// A player: one installation of the game. <see cref="PlayerId"/> comes from the hash of the
/// installation's whole identifier; <see cref="DeviceId"/> is its last group, shown on screen, and
/// two installations may share it.
/// </summary>
sealed record PlayerRecord(long PlayerId, string DeviceId, string PlayerName, DateTimeOffset CreatedAt);

enum SignInResult { Created, SignedIn, KeyMismatch }

/// <summary>A new sign-in: the session to open and the limits that keep a player's sessions few.</summary>
sealed record SessionRequest(byte[] TokenHash, DateTimeOffset Now, DateTimeOffset ExpiresAt, int MaxSessionsPerPlayer);

sealed record AchievementState(string AchievementId, double Percent, DateTimeOffset? UnlockedAt);

sealed record ScoreEntry(long Rank, long PlayerId, string PlayerName, long Score, DateTimeOffset AchievedAt);

/// <summary>
/// The first entries of a board (higher scores first, earlier scores first among equals; equal
/// scores share a rank) as they stood at the board's <see cref="Version"/>, a number that rises
/// with every change to them. One object per version: it may be kept and shared by reads.
/// </summary>
sealed record BoardTop(long Version, IReadOnlyList<ScoreEntry> Entries);

/// <summary>A player's read of a board: the top, the player's own entry and the number of entries, all of one moment.</summary>
sealed record BoardRead(long PlayerId, BoardTop Top, ScoreEntry? Own, long Entries);

/// <summary>What a score post did: the player's best, whether this post raised it, and the best's rank.</summary>
sealed record ScoreOutcome(long Best, bool Improved, long Rank);

sealed record SnapshotRecord(string Name, byte[] Data, long PlayedTimeMs, long Version, DateTimeOffset ModifiedAt);

enum SnapshotWriteResult { Written, Conflict, TooManySnapshots }

/// <summary>What a snapshot write did; on a conflict, <see cref="Snapshot"/> is the stored version the writer did not see.</summary>
sealed record SnapshotWrite(SnapshotWriteResult Result, SnapshotRecord? Snapshot);

/// <summary>
/// Players, their sessions, achievements, leaderboard scores and saved games. Sessions live
/// here too, so any number of server processes on one shared store can answer any request.
/// Every operation is safe with many processes on one database.
/// </summary>
interface IGamesStore
{
    /// <summary>
    /// Signs an installation in and opens a session: creates the player on a first sign-in, sets
    /// the name when one is given, drops expired sessions and the player's oldest ones beyond the
    /// limit. <paramref name="installationHash"/> is the hash of the installation's whole identifier;
    /// the device identifier only labels the player.
    /// </summary>
    Task<(SignInResult Result, PlayerRecord? Player)> SignInAsync(byte[] installationHash, string deviceId, string? newName, string defaultName, SessionRequest session, CancellationToken ct = default);

    /// <summary>The player a live session belongs to, or null for an unknown or expired token.</summary>
    Task<long?> FindSessionAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct = default);

    Task EndSessionAsync(byte[] tokenHash, CancellationToken ct = default);

    Task<PlayerRecord?> GetPlayerAsync(long playerId, CancellationToken ct = default);

    Task<PlayerRecord?> SetPlayerNameAsync(long playerId, string name, CancellationToken ct = default);

    Task<IReadOnlyList<AchievementState>> AchievementsAsync(long playerId, CancellationToken ct = default);

    /// <summary>Raises an achievement's progress (never lowers it); 100 percent unlocks it, once.</summary>
    Task<AchievementState> ReportAchievementAsync(long playerId, string achievementId, double percent, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Keeps the player's best score on the board; a lower or equal score changes nothing.</summary>
    Task<ScoreOutcome> SubmitScoreAsync(string boardId, long playerId, long score, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// The board's first <paramref name="count"/> entries (higher scores first, earlier scores first
    /// among equals; equal scores share a rank), the player's own entry, and the number of entries.
    /// </summary>
    Task<(IReadOnlyList<ScoreEntry> Top, ScoreEntry? Player, long Entries)> LeaderboardAsync(string boardId, long playerId, int count, CancellationToken ct = default);

    /// <summary>
    /// The board read of the player of a live session, found by its token in the same read: the
    /// board's first entries (as many as any caller may ask for), the player's own entry and the
    /// number of entries. Null when the session is unknown, ended or expired.
    /// </summary>
    Task<BoardRead?> SessionLeaderboardAsync(byte[] tokenHash, DateTimeOffset now, string boardId, CancellationToken ct = default);

    Task<SnapshotRecord?> ReadSnapshotAsync(long playerId, string name, CancellationToken ct = default);

    /// <summary>
    /// Writes a snapshot if <paramref name="baseVersion"/> is the stored version (0 for none yet);
    /// a null played time keeps the stored one. Otherwise answers the conflict with the stored
    /// version, so the writer can choose between the two.
    /// </summary>
    Task<SnapshotWrite> WriteSnapshotAsync(long playerId, string name, byte[] data, long? playedTimeMs, long baseVersion, int maxSnapshotsPerPlayer, DateTimeOffset now, CancellationToken ct = default);
}
