using Tumblewick.Platform.Games;
using Tumblewick.Platform.Scene;
using Tumblewick.Play;
using Tumblewick.Services.Retention;

namespace Tumblewick.Services.Games;

/// <summary>
/// The game's bridge to the games service: signs the player in, reports achievements, posts the
/// two leaderboard scores and opens the account's achievement and leaderboard screens. Nothing
/// here holds up play: while the player is not signed in, reports are skipped, and the screens
/// start a sign-in instead. The service answers on the main loop.
/// </summary>
public sealed class SCR_GPGS : Singleton<SCR_GPGS>
{
    /// <summary>The screens that the service tells of sign-ins and the network; given by the scene's setup.</summary>
    public IGamesScreens? screens;
    /// <summary>Present once the player has signed in on this device; it holds the device's short identifier.</summary>
    public const string LoginKey = "login";
    /// <summary>The access scope for files the game itself makes in the player's cloud drive.</summary>
    public const string DriveFileScope = "https://accounts.tumblewick.example/auth/drive.file";


    /// <summary>True after a successful sign-in in this run, false after a failed one; sign-out leaves it.</summary>
    public bool isLogin;
    public SceneObject? cloud_upload;
    public SceneObject? cloud_download;
    /// <summary>The first sign-in on a device asks for the player's name here.</summary>
    public SignInDialog? signInDialog;
    public AchievementsScreen? achievementsScreen;
    public LeaderboardScreen? leaderboardScreen;

    IGamesService Games => Scene.Services.Games;

    /// <summary>The name offered at the first sign-in, as the service would call a player who gives none.</summary>
    public static string DefaultPlayerName(string shortId) => "Player " + (shortId.Length >= 4 ? shortId[^4..] : shortId);

    public void InitiatePlayGames()
    {
        var config = new GamesConfig(SavedGames: true, Scopes: [DriveFileScope], DebugLog: true);
        Games.Initialise(config);
    }

    public void pgs_login()
    {
        screens?.NoticeNoNetwork();
        if (!Scene.Services.Device.NetworkReachable) return;
        InitiatePlayGames();
        Games.Activate();
        // The service asks a player for a name only the first time on a device; after that it signs in quietly.
        if (Scene.Prefs.HasKey(LoginKey) || signInDialog is null) Authenticate(null);
        else signInDialog.Ask(DefaultPlayerName(UUIDManager.uuid_short), name =>
        {
            if (name is null) SignInAnswered(false);
            else Authenticate(name);
        });
    }

    void Authenticate(string? playerName)
    {
        if (UUIDManager.uuid.Length == 0) { SignInAnswered(false); return; }
        Games.Authenticate(UUIDManager.uuid, playerName, SignInAnswered);
    }

    void SignInAnswered(bool success)
    {
        if (success)
        {
            Scene.Log.Info("Login Success!");
            Scene.Prefs.SetString(LoginKey, UUIDManager.uuid_short);
            isLogin = true;
            ReportEarnedBefore();
        }
        else
        {
            Scene.Log.Info("Login Failed!");
            isLogin = false;
        }
        screens?.AccountChanged();
    }

    /// <summary>
    /// What the player earned while signed out counts too: each report is made on the move that
    /// earns it, and only while signed in, so at sign-in the stage achievements up to the best
    /// stage, the best stage and the balls gained are reported. Achievements already marked are
    /// skipped as always; the scores are posted at once, the sign-in having just answered.
    /// </summary>
    void ReportEarnedBefore()
    {
        int best = StageManager.Instance?.beststagenum ?? 0;
        foreach (var (stage, name) in StageManager.StageAchievements)
            if (stage <= best) unlockachievement_single(name);
        if (best > 1) Games.ReportScore(best, GPGSIds.leaderboard_best_stage, null);
        // the balls gained are kept in the store; the run reads them only at its first gain
        long gained = Math.Max(GameManager.Instance?.gain ?? 0, Scene.Prefs.Ints.GetValueOrDefault("gain"));
        if (gained > 0) Games.ReportScore(gained, GPGSIds.leaderboard_ball_collecter, null);
    }

    public void pgs_logout() =>
        Games.Authenticate(UUIDManager.uuid, null, success =>
        {
            if (success) Games.SignOut(null);
        });

    public void showachievement()
    {
        if (!isLogin) { pgs_login(); return; }
        achievementsScreen?.Open();
        Scene.Log.Info("showachievement");
    }

    public void showleaderboard()
    {
        if (!isLogin) { pgs_login(); return; }
        leaderboardScreen?.Open();
        Scene.Log.Info("showleaderboard");
    }

    /// <summary>
    /// Reports an achievement by the game's name for it, once: the preference key of that name
    /// marks it as reported, whatever its value. An unknown name still gets its key.
    /// </summary>
    public void unlockachievement_single(string achive_name)
    {
        if (Scene.Prefs.HasKey(achive_name) || !isLogin) return;
        if (GPGSIds.AchievementFor(achive_name) is { } id) Games.ReportProgress(id, 100.0, null);
        Scene.Prefs.SetInt(achive_name, 1);
        Scene.Log.Info(achive_name);
    }

    public void postleaderboard_bestStage() =>
        PostScore(GPGSIds.leaderboard_best_stage, () => StageManager.Instance?.beststagenum ?? 0);

    public void postleaderboard_ballCollector() =>
        PostScore(GPGSIds.leaderboard_ball_collecter, () => GameManager.Instance?.gain ?? 0);

    /// <summary>Authenticates again, then posts the value as it is when that answers; a failure signs in afresh and drops this score.</summary>
    void PostScore(string board, Func<long> value)
    {
        if (!isLogin) return;
        Games.Authenticate(UUIDManager.uuid, null, success =>
        {
            if (success)
            {
                Scene.Log.Info("Login Success!");
                Games.ReportScore(value(), board, null);
            }
            else
            {
                Scene.Log.Info("Login Failed!");
                pgs_login();
            }
        });
    }

    public void checkLoadData()
    {
        cloud_upload?.SetActive(false);
        cloud_download?.SetActive(false);
    }
}
