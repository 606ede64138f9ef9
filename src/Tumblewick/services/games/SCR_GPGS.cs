using Tumblewick.Platform.Scene;

namespace Tumblewick.Services.Games;

/// <summary>
/// The games-service account as play sees it. Nobody is signed in until the account screens
/// arrive, so nothing is reported yet.
/// </summary>
public sealed class SCR_GPGS : Singleton<SCR_GPGS>
{
    public bool isLogin;

    public void unlockachievement_single(string achive_name) { }
    public void postleaderboard_bestStage() { }
    public void postleaderboard_ballCollector() { }
    public void checkUI_OS_Login() { }
    /// <summary>Signs in (the end of the intro signs a returning player in again).</summary>
    public void pgs_login() { }
    /// <summary>Signs out of the games service (withdrawing the privacy consent).</summary>
    public void pgs_logout() { }
}
