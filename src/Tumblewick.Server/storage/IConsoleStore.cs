namespace Tumblewick.Server.Storage;

/// <summary>An operator of the console: the password is kept only as a slow salted hash.</summary>
sealed record OperatorRecord(string Name, byte[] PasswordHash, byte[] Salt, int Iterations, DateTimeOffset CreatedAt);

/// <summary>One line of the audit list: who did what, to which device, when.</summary>
sealed record AuditEntry(long Id, DateTimeOffset At, string Operator, string Action, string? DeviceId, string Detail);

/// <summary>A grant as the ledger keeps it: waiting while <see cref="ClaimedAt"/> is null.</summary>
sealed record GrantRecord(long Id, int Balls, DateTimeOffset GrantedAt, DateTimeOffset? ClaimedAt);

sealed record BestScore(string BoardId, long Score, DateTimeOffset AchievedAt);

sealed record SavedGameInfo(string Name, long Bytes, long Version, DateTimeOffset ModifiedAt);

enum NameHoldKind { Hidden, Renamed }

/// <summary>
/// An operator's hold on a player's name: while it stands, the boards show the name the
/// operator left and the player cannot change it. <see cref="OriginalName"/> is the name the
/// player had chosen, kept for the record.
/// </summary>
sealed record NameHold(NameHoldKind Kind, string OriginalName, string Operator, DateTimeOffset At);

/// <summary>One installation that shows the identifier: its player, the hold on its name, its scores, saves and achievements.</summary>
sealed record PlayerReport(
    PlayerRecord Player,
    NameHold? Hold,
    IReadOnlyList<BestScore> Scores,
    IReadOnlyList<SavedGameInfo> SavedGames,
    IReadOnlyList<AchievementState> Achievements);

/// <summary>
/// Everything support needs to know about one shown identifier, read in one consistent state:
/// its grants (the reward check knows only the shown identifier), what operators did to it, and
/// each installation that signed in with it (nearly always one; two installations may share the
/// twelve digits).
/// </summary>
sealed record DeviceReport(
    string DeviceId,
    IReadOnlyList<PlayerReport> Players,
    IReadOnlyList<GrantRecord> Grants,
    IReadOnlyList<AuditEntry> History);

enum NameChange { Rename, Hide, Release }

/// <summary>What a change of a player's name did; <see cref="Player"/> is null when there is no such player.</summary>
sealed record NameChangeOutcome(PlayerRecord? Player, NameHold? Hold);

/// <summary>
/// What the operators' console needs of the store: operators and their sessions, the audit list,
/// a device's whole record by its shown identifier, grants made from the console and holds on
/// players' names. Every change an operator makes is written with its audit line in one
/// transaction, so the list never misses an action that happened.
/// </summary>
interface IConsoleStore
{
    /// <summary>False when an operator of that name exists already.</summary>
    Task<bool> AddOperatorAsync(OperatorRecord record, CancellationToken ct = default);

    /// <summary>Removes the operator and ends their sessions; false when there was none.</summary>
    Task<bool> RemoveOperatorAsync(string name, CancellationToken ct = default);

    Task<IReadOnlyList<string>> OperatorNamesAsync(CancellationToken ct = default);

    Task<OperatorRecord?> FindOperatorAsync(string name, CancellationToken ct = default);

    /// <summary>Opens a session (dropping expired ones) and records the sign-in.</summary>
    Task OpenSessionAsync(byte[] tokenHash, string operatorName, DateTimeOffset now, DateTimeOffset expiresAt, CancellationToken ct = default);

    /// <summary>The operator a live session belongs to, or null.</summary>
    Task<string?> FindSessionAsync(byte[] tokenHash, DateTimeOffset now, CancellationToken ct = default);

    Task EndSessionAsync(byte[] tokenHash, CancellationToken ct = default);

    Task RecordAsync(string operatorName, string action, string? deviceId, string detail, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The newest <paramref name="count"/> lines, older than the line <paramref name="before"/> when given.</summary>
    Task<IReadOnlyList<AuditEntry>> AuditAsync(long? before, int count, CancellationToken ct = default);

    Task<DeviceReport> LookUpDeviceAsync(string deviceId, int historyCount, CancellationToken ct = default);

    /// <summary>The shown identifiers of these players, for the console's boards.</summary>
    Task<IReadOnlyDictionary<long, string>> DeviceIdsOfAsync(IReadOnlyCollection<long> playerIds, CancellationToken ct = default);

    /// <summary>A grant under the same limit as every grant, written with its audit line and reason.</summary>
    Task<GrantOutcome> GrantAsync(string operatorName, string deviceId, int balls, string reason, long maxPendingBalls, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// Renames the player (to <paramref name="name"/>), hides their name (the board then shows
    /// <paramref name="name"/>, the default name) or releases the hold, with its audit line. The
    /// player must be one of <paramref name="deviceId"/>'s, the device the operator looked up.
    /// </summary>
    Task<NameChangeOutcome> ChangeNameAsync(string operatorName, string deviceId, long playerId, NameChange change, string name, DateTimeOffset now, CancellationToken ct = default);

    Task<NameHold?> NameHoldAsync(long playerId, CancellationToken ct = default);
}
