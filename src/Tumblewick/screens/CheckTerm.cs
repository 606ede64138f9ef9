using System.Collections;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Services.Games;
using Tumblewick.Services.Outreach;
using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>
/// The way into play at every start: the intro, and before it, for players on a Korean network,
/// the terms popup whose two consents must both be ticked. The privacy gate beside it on the same
/// object chooses which way a start goes in. When the intro ends, the cross-promotion popup is
/// offered and a player who signed in before is signed in again.
/// </summary>
public sealed class CheckTerm : Singleton<CheckTerm>
{
    /// <summary>The player has passed the terms gate on this device; -2 means both consents were ticked.</summary>
    public const string PrefKey = "checkTerm";
    /// <summary>Present once the player has signed in on this device (the account's own marker).</summary>
    public const string LoginKey = SCR_GPGS.LoginKey;
    /// <summary>Both switches ticked: each is -1.</summary>
    const int BothTicked = -2;
    /// <summary>Game seconds the intro plays before play starts.</summary>
    public const float IntroSeconds = IntroTitle.Length;
    /// <summary>The terms of service that the first consent agrees to.</summary>
    public const string termsPage = "https://tumblewick.example/terms";
    /// <summary>The log line of the sign-in at the end of the intro.</summary>
    public const string SignInAgainLog = "intro end: signing in again, as on an earlier start";

    public SceneObject? checkTermPopup;
    /// <summary>First consent: -1 ticked, 1 not.</summary>
    public int checkTerm1 = 1;
    public int checkTerm2 = 1;
    /// <summary>Tick marks of the two consents, shown exactly while ticked.</summary>
    public SceneObject? check_btn1, check_btn2;
    public SceneObject? intro;
    /// <summary>Checks and tools leave the title out: the intro's end steps follow its start at once.</summary>
    public bool skipTitle;

    bool _introStarted;

    /// <summary>True once this start's intro has begun (it plays once a start).</summary>
    public bool IntroStarted => _introStarted;

    // ---- the terms gate ----

    /// <summary>
    /// The Korean start: a player who ticked both consents on an earlier start goes straight to
    /// the intro; anyone else gets the popup, which waits until both are ticked.
    /// </summary>
    public void CheckTerm_KO()
    {
        var prefs = Scene.Prefs;
        if (prefs.HasKey(PrefKey) && prefs.GetInt(PrefKey) == BothTicked)
        {
            prefs.SetInt(PrefKey, BothTicked);
            checkTermPopup?.SetActive(false);
            // Passed already: the check below would only start the intro a second time and
            // write the untouched switches (2) over the record of both ticks.
            StartIntro();
            return;
        }
        checkTermPopup?.SetActive(true);
        CheckAllTerm();
    }

    public void switchTerm1()
    {
        checkTerm1 = -checkTerm1;
        CheckAllTerm();
    }

    public void switchTerm2()
    {
        checkTerm2 = -checkTerm2;
        CheckAllTerm();
    }

    /// <summary>Shows the tick marks; lets the player through once both are ticked, or when the gate was passed before.</summary>
    public void CheckAllTerm()
    {
        check_btn1?.SetActive(checkTerm1 == -1);
        check_btn2?.SetActive(checkTerm2 == -1);
        var prefs = Scene.Prefs;
        var ui = UIManager.Instance;
        int sum = checkTerm1 + checkTerm2;
        if (sum != BothTicked && !prefs.HasKey(PrefKey))
        {
            // the popup stays; the back key now leaves the game
            if (ui is not null) ui.is_popup = Popup.TermsWaiting;
            return;
        }
        prefs.SetInt(PrefKey, sum);
        // saved at once, so a game closed straight after agreeing does not ask again
        checkTermPopup?.SetActive(false);
        if (ui is not null) ui.is_popup = Popup.None;
        StartIntro();
    }

    // ---- the intro ----

    /// <summary>
    /// Plays the intro: play runs at its speed, the title shows, and it ends 2.3 s of game time
    /// later. It plays once a start; a second call is ignored, so its end steps never run twice.
    /// </summary>
    public void StartIntro()
    {
        if (_introStarted) return;
        _introStarted = true;
        Scene.Clock.TimeScale = UIManager.PlaySpeed;
        if (skipTitle)
        {
            FinishIntro();
            return;
        }
        intro?.SetActive(true);
        StartRoutine(EndIntro());
    }

    IEnumerator EndIntro()
    {
        yield return Wait.Seconds(IntroSeconds);
        FinishIntro();
    }

    /// <summary>
    /// The intro's end: the title goes, the cross-promotion popup is offered, play runs (or stays
    /// paused while that popup shows), and a returning player is signed in when there is network.
    /// </summary>
    void FinishIntro()
    {
        intro?.SetActive(false);
        MoreGame_setUI.Instance?.OpenMoregamePopup();
        var ui = UIManager.Instance;
        Scene.Clock.TimeScale = ui?.check_moregame is { ActiveInHierarchy: true } ? 0 : UIManager.PlaySpeed;
        if (Scene.Prefs.HasKey(LoginKey) && ui?.CheckNetworkStatus() == true)
        {
            Scene.Log.Info(SignInAgainLog);
            SCR_GPGS.Instance?.pgs_login();
        }
    }
}
