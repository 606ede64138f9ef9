namespace Tumblewick.Server.Storage;

/// <summary>A grant of balls to one device, waiting until the device asks for its rewards.</summary>
sealed record PendingGrant(long Id, string DeviceId, int Balls, DateTimeOffset GrantedAt);

/// <summary>What adding a grant did: the new grant's id, or why it was refused.</summary>
sealed record GrantOutcome(bool Added, long GrantId, long PendingBalls);

/// <summary>
/// The reward ledger, keyed by the device identifier the game's reward check sends. Every
/// operation is one transaction, so a grant is handed out exactly once however many processes and
/// requests touch the ledger at the same moment.
/// </summary>
interface IRewardStore
{
    /// <summary>Adds a grant unless the device's waiting balls would pass <paramref name="maxPendingBalls"/>.</summary>
    Task<GrantOutcome> AddGrantAsync(string deviceId, int balls, long maxPendingBalls, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// Marks every waiting grant of the device claimed and gives the total of their balls (0 when
    /// none). With a <paramref name="claimTokenHash"/>, a claim made before under the same token is
    /// answered again with its number and grants nothing more.
    /// </summary>
    Task<long> ClaimAsync(string deviceId, byte[]? claimTokenHash, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Waiting grants, oldest first; of one device when <paramref name="deviceId"/> is given.</summary>
    Task<IReadOnlyList<PendingGrant>> PendingGrantsAsync(string? deviceId = null, CancellationToken ct = default);
}
