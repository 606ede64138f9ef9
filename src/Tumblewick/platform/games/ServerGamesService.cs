/*
 * Turns games operations into HTTP exchanges under one base address and hands each outcome to a
 * callback. Most operations go through SignedIn, which adds the session token and forgets it on a
 * 401, and then Call, which sends and logs; authenticating and signing out use Call directly
 * because they manage the token themselves. That token is the shared state and only a successful
 * sign-in sets it, so Authenticate has to come first. A saved game is opened before it is read or
 * committed, since the opened snapshot carries the text and version those steps work from.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Net;

namespace Tumblewick.Platform.Games;

/// <summary>
/// The games service on the publisher's server (JSON under /games, a bearer session token from
/// sign-in). The session lives in memory for the run. Any fault of the server or of the way to
/// it fails that one call: its callback gets a failure and a warning names the reason.
/// </summary>
public sealed class ServerGamesService : IGamesService
{
    const int MaxAnswerBytes = 64 * 1024;
    // a snapshot holds up to 256 KB of text, which JSON escapes may make several times longer
    const int MaxSnapshotAnswerBytes = 2 * 1024 * 1024;
    /// <summary>
    /// Counts sends, the first included: attempt starts at 1, so a conflict on the third PUT ends
    /// the loop.
    /// </summary>
    const int MaxConflictRetries = 3;
    /// <summary>
    /// SignedIn refuses with this text and StatusOf matches it in Failure, so both must keep using
    /// the same constant.
    /// </summary>
    const string NotSignedIn = "not signed in";
    /// <summary>
    /// Throws on malformed bytes instead of putting replacement characters in their place, which
    /// would silently alter a saved game.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    readonly WebRequests _web;
    readonly Uri _base;
    readonly GameLog? _log;
    /// <summary>
    /// Null means no session. It is set by SignIn and cleared by SignOut or by a 401 to the call
    /// that carried it.
    /// </summary>
    string? _token;
    bool _debugLog, _warnedPlain;

    public ServerGamesService(WebRequests web, Uri server, GameLog? log = null)
    {
        _web = web;
        // The closing slash matters: with a server path of /api, "player" resolves to
        // /api/games/player, but without the slash it would replace "games".
        _base = new Uri(server.AbsoluteUri.TrimEnd('/') + "/games/");
        _log = log;
    }

    public bool IsAuthenticated => _token is not null;

    public GamesConfig? Config { get; private set; }

    public void Initialise(GamesConfig config)
    {
        Config = config;
        _debugLog = config.DebugLog;
        // Initialise may run again for each sign-in attempt, so the flag keeps this warning to one
        // per instance.
        if (!_warnedPlain && _base.Scheme == Uri.UriSchemeHttp && !IsThisMachine(_base))
        {
            _warnedPlain = true;
            _log?.Warn($"games service: {_base.Host} is reached over plain http, so the session travels unencrypted; give the server an https address");
        }
    }

    /// <summary>
    /// Traffic to a loopback address stays on the machine, so it needs no warning. Uri.Host puts
    /// brackets round an IPv6 address; they are trimmed before parsing.
    /// </summary>
    static bool IsThisMachine(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    public void Activate() { }

    // ---- the player ----

    public void Authenticate(string installationId, string? playerName, Action<bool> done)
    {
        // Only a call without a name can be settled by checking the session; a given name has to
        // reach the server even while a session is live.
        if (playerName is null && _token is { } token)
        {
            // a live session answers for itself; an ended one is replaced by a silent sign-in
            Call(HttpMethod.Get, "player", null, token, MaxAnswerBytes, "checking the session", answer =>
            {
                // Only a 401 shows that the session has ended. Another failure, such as a timeout,
                // reports false but keeps the token, so a later attempt can check it again.
                if (answer.Ok) done(true);
                else if (answer.Status == 401) SignIn(installationId, null, done);
                else done(false);
            });
            return;
        }
        SignIn(installationId, playerName, done);
    }

    void SignIn(string installationId, string? playerName, Action<bool> done)
    {
        // The old token stays in _token until the new one has arrived, so a failed sign-in leaves
        // the earlier session in place.
        string? before = _token;
        Call(HttpMethod.Post, "sign-in", GamesJson.Write(new SignInRequest(installationId, playerName)), null, MaxAnswerBytes, "sign-in", answer =>
        {
            if (!answer.Ok) { done(false); return; }
            // An empty token counts as unreadable, because IsAuthenticated tests only for null and
            // would take it for a live session.
            if (GamesJson.Read<SignInAnswer>(answer.Body) is not { Token.Length: > 0 } signedIn)
            {
                Unreadable("sign-in");
                done(false);
                return;
            }
            _token = signedIn.Token;
            // the session this one replaces is ended, so old tokens do not pile up on the server
            if (before is not null && before != _token) Call(HttpMethod.Post, "sign-out", null, before, MaxAnswerBytes, "ending the old session", _ => { });
            // Success does not depend on ending the old session: that answer is ignored here,
            // apart from the warning Call logs if it fails.
            done(true);
        });
    }

    public void SignOut(Action<bool>? done)
    {
        if (_token is not { } token) { _web.Later(() => done?.Invoke(false)); return; }
        // Forgotten before the server answers, so the player is signed out here even if the call
        // fails and done gets false.
        _token = null;
        Call(HttpMethod.Post, "sign-out", null, token, MaxAnswerBytes, "sign-out", answer => done?.Invoke(answer.Ok));
    }

    public void LoadPlayer(Action<PlayerInfo?> done) =>
        SignedIn(HttpMethod.Get, "player", null, MaxAnswerBytes, "loading the player", answer =>
            done(answer.Ok && Read<PlayerDto>(answer, "the player") is { } p ? new PlayerInfo(p.DeviceId, p.PlayerName) : null));

    public void SetPlayerName(string playerName, Action<bool> done) =>
        SignedIn(HttpMethod.Put, "player", GamesJson.Write(new PlayerNameRequest(playerName)), MaxAnswerBytes, "renaming the player",
            answer => done(answer.Ok));

    // ---- achievements and leaderboards ----

    public void ReportProgress(string achievementId, double percent, Action<bool>? done)
    {
        // A percent of 100 or more unlocks and sends no body; anything lower is sent as progress,
        // raised to 0 if negative. So 120 unlocks, 42.5 is sent as it is and -5 is sent as 0.
        string path = $"achievements/{Segment(achievementId)}/" + (percent >= 100 ? "unlock" : "progress");
        string? body = percent >= 100 ? null : GamesJson.Write(new ProgressRequest(Math.Max(0, percent)));
        SignedIn(HttpMethod.Post, path, body, MaxAnswerBytes, $"reporting achievement {achievementId}", answer => done?.Invoke(answer.Ok));
    }

    public void ReportScore(long score, string boardId, Action<bool>? done) =>
        SignedIn(HttpMethod.Post, $"leaderboards/{Segment(boardId)}/scores", GamesJson.Write(new ScoreRequest(score)), MaxAnswerBytes,
            $"posting a score to {boardId}", answer => done?.Invoke(answer.Ok));

    /// <summary>
    /// GamesJson rejects an answer whose list is missing or null, so the conversion needs no check
    /// for that; the caller gets null instead.
    /// </summary>
    public void LoadAchievements(Action<IReadOnlyList<AchievementInfo>?> done) =>
        SignedIn(HttpMethod.Get, "achievements", null, MaxAnswerBytes, "loading the achievements", answer =>
            done(answer.Ok && Read<AchievementListDto>(answer, "the achievements") is { } list
                ? list.Achievements.Select(a => new AchievementInfo(a.Id, a.Key, a.Name, a.Description, a.Percent, a.Unlocked)).ToList()
                : null));

    public void LoadScores(string boardId, int top, Action<BoardScores?> done) =>
        SignedIn(HttpMethod.Get, $"leaderboards/{Segment(boardId)}?top={top.ToString(CultureInfo.InvariantCulture)}", null, MaxAnswerBytes,
            $"loading the board {boardId}", answer =>
            {
                // A null result means the call failed or its answer was unreadable; a board
                // without an entry for the player still arrives, with You null.
                if (!answer.Ok || Read<LeaderboardDto>(answer, "the board") is not { } b) { done(null); return; }
                static BoardEntry Entry(EntryDto e) => new(e.Rank, e.PlayerName, e.Score, e.IsYou);
                done(new BoardScores(b.Id, b.Name, b.Entries, b.Top.Select(Entry).ToList(), b.You is null ? null : Entry(b.You)));
            });

    // ---- saved games ----

    public void OpenSnapshot(string name, DataSource source, ConflictResolution strategy, Action<SnapshotStatus, SavedSnapshot?> done) =>
        // there is no cache on this machine: every open reads the server
        SignedIn(HttpMethod.Get, $"snapshots/{Segment(name)}", null, MaxSnapshotAnswerBytes, $"opening the saved game {name}", answer =>
        {
            var status = StatusOf(answer);
            if (status != SnapshotStatus.Success) { done(status, null); return; }
            // Without a readable body there is no version to base a commit on, so a successful
            // status alone is not enough.
            if (Read<SnapshotDto>(answer, "the saved game") is not { } s) { done(SnapshotStatus.NetworkError, null); return; }
            // The strategy travels inside the snapshot because it is needed only later, when a
            // commit meets a conflict.
            done(SnapshotStatus.Success, new SavedSnapshot(s.Name, s.Exists, s.Version, s.PlayedTimeMs, s.Data, strategy));
        });

    public void CommitSnapshot(SavedSnapshot snapshot, SnapshotMetadataChange change, byte[] data, Action<SnapshotStatus, SavedSnapshot?> done)
    {
        string text;
        try { text = StrictUtf8.GetString(data); }
        catch (DecoderFallbackException)
        {
            _log?.Warn($"games service: saving {snapshot.Name} refused here: the data is not UTF-8 text");
            _web.Later(() => done(SnapshotStatus.BadInputError, null));
            return;
        }
        // Null when the change gives no played time; the JSON options then leave the field out of
        // the request.
        long? playedMs = change.PlayedTime is { } t ? (long)t.TotalMilliseconds : null;
        Commit(snapshot, text, playedMs, done, attempt: 1);
    }

    /// <summary>
    /// Sends the whole text with the version it is based on, and repeats on the server's current
    /// version after a conflict this save wins. Opened at version 4 with the server now at 6, the
    /// first PUT is refused and the second is based on 6.
    /// </summary>
    void Commit(SavedSnapshot snapshot, string text, long? playedMs, Action<SnapshotStatus, SavedSnapshot?> done, int attempt)
    {
        var body = GamesJson.Write(new SnapshotWrite(text, snapshot.Version, playedMs));
        SignedIn(HttpMethod.Put, $"snapshots/{Segment(snapshot.Name)}", body, MaxAnswerBytes, $"saving {snapshot.Name}", answer =>
        {
            // Only a 409 that names a conflict and brings the current snapshot is resolved here;
            // any other 409 falls through to StatusOf and becomes BadInputError.
            if (answer.Answered && answer.Status == 409 && GamesJson.Read<RefusalDto>(answer.Body) is { Error: "conflict", Current: { } current })
            {
                // Another run saved since this one opened. The longest played time wins; a tie
                // goes to this save, which is the newer of the two.
                long ours = playedMs ?? snapshot.PlayedTimeMs;
                // With UseLongestPlaytime, 7000 ms on the server beats 5000 ms here, while 5000
                // against 5000 lets this save go on. With UseMostRecentlySaved the server's
                // version never wins, so only the attempt limit stops the retries.
                bool theirsWins = snapshot.Strategy == ConflictResolution.UseLongestPlaytime && current.PlayedTimeMs > ours;
                var resolved = new SavedSnapshot(current.Name, current.Exists, current.Version, current.PlayedTimeMs, current.Data, snapshot.Strategy);
                if (theirsWins || attempt >= MaxConflictRetries)
                {
                    _log?.Warn($"games service: saving {snapshot.Name}: " + (theirsWins ? "the saved game of a longer play was kept" : "it kept changing; gave up"));
                    // The caller receives the server's version along with the error, so it can
                    // carry on from what was kept.
                    done(SnapshotStatus.ConflictError, resolved);
                    return;
                }
                Commit(resolved, text, playedMs, done, attempt + 1);
                return;
            }
            var status = StatusOf(answer);
            if (status != SnapshotStatus.Success) { done(status, null); return; }
            // The result holds the text just sent, so ReadSnapshot on it returns this save. An
            // unreadable body does not turn the save into a failure: the snapshot this attempt
            // started from is returned, still with its earlier version and text.
            done(SnapshotStatus.Success, Read<SnapshotDto>(answer, "the saved game") is { } s
                ? new SavedSnapshot(s.Name, s.Exists, s.Version, s.PlayedTimeMs, text, snapshot.Strategy)
                : snapshot);
        });
    }

    /// <summary>
    /// Sends nothing and needs no session; the bytes are those the snapshot object holds, whatever
    /// the server has stored since.
    /// </summary>
    public void ReadSnapshot(SavedSnapshot snapshot, Action<SnapshotStatus, byte[]?> done) =>
        // the open brought the text with it
        _web.Later(() => done(SnapshotStatus.Success, snapshot.Data is null ? null : Encoding.UTF8.GetBytes(snapshot.Data)));

    /// <summary>
    /// The first match wins, so the missing session is tested before the general unanswered case,
    /// which reports a network error. By status, 401 is an authentication error, 503 an internal
    /// one and 404 bad input.
    /// </summary>
    static SnapshotStatus StatusOf(WebAnswer answer) => answer switch
    {
        { Ok: true } => SnapshotStatus.Success,
        { Failure: NotSignedIn } => SnapshotStatus.AuthenticationError,
        { Answered: false, TimedOut: true } => SnapshotStatus.TimeoutError,
        { Answered: false } => SnapshotStatus.NetworkError,
        { Status: 401 } => SnapshotStatus.AuthenticationError,
        { Status: >= 500 } => SnapshotStatus.InternalError,
        _ => SnapshotStatus.BadInputError,
    };

    // ---- exchanges ----

    static string Segment(string part) => Uri.EscapeDataString(part);

    /// <summary>A call for the signed-in player: without a session it fails at once, and a refused session is forgotten.</summary>
    void SignedIn(HttpMethod method, string path, string? json, int maxBytes, string what, Action<WebAnswer> done)
    {
        if (_token is not { } token)
        {
            _web.Refuse(NotSignedIn, done);
            return;
        }
        Call(method, path, json, token, maxBytes, what, answer =>
        {
            // A new sign-in may have replaced the token while this call was under way; a late 401
            // for the old one must not drop the new session. Clearing comes before done, so the
            // callback already sees IsAuthenticated as false.
            if (answer.Status == 401 && _token == token) _token = null;
            done(answer);
        });
    }

    /// <summary>
    /// Logs before calling done, so the reason for a failure stands in the log ahead of whatever
    /// the callback does about it.
    /// </summary>
    void Call(HttpMethod method, string path, string? json, string? token, int maxBytes, string what, Action<WebAnswer> done)
    {
        var address = new Uri(_base, path);
        _web.SendJson(method, address, json, token, maxBytes, answer =>
        {
            // a failure has its warning; the debug log adds the exchanges that went through
            if (!answer.Ok) _log?.Warn($"games service: {what} failed: {Explain(answer)}");
            else if (_debugLog) _log?.Info($"games service: {method} {address.AbsolutePath} -> {answer.Describe()}");
            done(answer);
        });
    }

    /// <summary>Why a call failed, in a line: the server's own sentence when it gave one, kept short and on one line.</summary>
    static string Explain(WebAnswer answer)
    {
        // Relies on an unanswered call carrying its reason in Failure; there is no body to read
        // then.
        if (!answer.Answered) return answer.Failure!;
        string said = GamesJson.Read<RefusalDto>(answer.Body)?.Message ?? "";
        return said.Length > 0 ? $"status {answer.Status}, {LogText.Clip(said, 160)}" : $"status {answer.Status}";
    }

    /// <summary>
    /// Adds its own warning because Call has logged none for an answer with a successful status,
    /// even if its body cannot be read.
    /// </summary>
    T? Read<T>(WebAnswer answer, string what) where T : class
    {
        var value = GamesJson.Read<T>(answer.Body);
        if (value is null) Unreadable(what);
        return value;
    }

    void Unreadable(string what) => _log?.Warn($"games service: the answer with {what} is not the service's JSON");
}
