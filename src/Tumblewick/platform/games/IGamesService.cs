namespace Tumblewick.Platform.Games;

/// <summary>
/// The games-service client: the player's account with its achievements, leaderboards and
/// saved games. Every answer comes back on the main loop, once per call, success or not; a call
/// that needs a signed-in player fails at once (on the next frame) without one.
/// </summary>
public interface IGamesService
{
    /// <summary>Sets the client up; the configuration is built anew for every sign-in attempt.</summary>
    void Initialise(GamesConfig config);

    /// <summary>Makes this service the app's active social platform.</summary>
    void Activate();

    /// <summary>The service holds a live session for the local player (as far as it knows without asking).</summary>
    bool IsAuthenticated { get; }

    /// <summary>
    /// Authenticates the local player of this installation. With a name, the player signs in
    /// (or again) under that name; without, a live session is confirmed, or the player signed
    /// in again silently under the name the service already has.
    /// </summary>
    void Authenticate(string installationId, string? playerName, Action<bool> done);

    /// <summary>Ends the session.</summary>
    void SignOut(Action<bool>? done);

    /// <summary>The signed-in player's name on the leaderboards; null when it cannot be had.</summary>
    void LoadPlayer(Action<PlayerInfo?> done);

    void SetPlayerName(string playerName, Action<bool> done);

    /// <summary>Reports progress towards an achievement, in percent; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? done);

    void ReportScore(long score, string boardId, Action<bool>? done);

    /// <summary>Every achievement with the player's state; null when they cannot be had.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementInfo>?> done);

    /// <summary>The top of a board and the player's own entry; null when it cannot be had.</summary>
    void LoadScores(string boardId, int top, Action<BoardScores?> done);

    void OpenSnapshot(string name, DataSource source, ConflictResolution strategy, Action<SnapshotStatus, SavedSnapshot?> done);

    /// <summary>Writes the bytes to an opened snapshot.</summary>
    void CommitSnapshot(SavedSnapshot snapshot, SnapshotMetadataChange change, byte[] data, Action<SnapshotStatus, SavedSnapshot?> done);

    /// <summary>The bytes of an opened snapshot; null bytes when nothing was ever saved in it.</summary>
    void ReadSnapshot(SavedSnapshot snapshot, Action<SnapshotStatus, byte[]?> done);
}

/// <summary>How the client is set up: saved games on or off, extra access scopes, its own debug log.</summary>
public sealed record GamesConfig(bool SavedGames, IReadOnlyList<string> Scopes, bool DebugLog);

public sealed record PlayerInfo(string DeviceId, string PlayerName);

public sealed record AchievementInfo(string Id, string Key, string Name, string Description, double Percent, bool Unlocked);

public sealed record BoardEntry(long Rank, string PlayerName, long Score, bool IsYou);

public sealed record BoardScores(string Id, string Name, long Entries, IReadOnlyList<BoardEntry> Top, BoardEntry? You);

/// <summary>Where an opened snapshot's data is read from.</summary>
public enum DataSource { ReadCacheOrNetwork, ReadNetworkOnly }

/// <summary>Which version wins when two writers saved the same snapshot.</summary>
public enum ConflictResolution { UseLongestPlaytime, UseMostRecentlySaved }

/// <summary>How a snapshot call ended; the names appear in the game's warnings.</summary>
public enum SnapshotStatus
{
    Success,
    /// <summary>The service did not answer in time.</summary>
    TimeoutError,
    /// <summary>No answer: the service could not be reached, or its answer was cut off or unreadable.</summary>
    NetworkError,
    /// <summary>The session is gone; the player must sign in again.</summary>
    AuthenticationError,
    /// <summary>The service refused what was sent (a name, a size).</summary>
    BadInputError,
    /// <summary>The service answered with a fault of its own.</summary>
    InternalError,
    /// <summary>Another device saved in between and its version was kept.</summary>
    ConflictError,
}

/// <summary>An opened snapshot: the version that was found and, once read, its text.</summary>
public sealed record SavedSnapshot(string Name, bool Exists, long Version, long PlayedTimeMs, string? Data,
    ConflictResolution Strategy = ConflictResolution.UseLongestPlaytime);

/// <summary>A change of a snapshot's details that goes with a commit; null fields stay as they are.</summary>
public sealed record SnapshotMetadataChange(string? Description = null, TimeSpan? PlayedTime = null)
{
    public static readonly SnapshotMetadataChange Empty = new();
}
