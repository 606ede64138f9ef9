using Tumblewick.Platform.Device;
using Tumblewick.Play;

namespace Tumblewick.Services.Outreach;

/// <summary>
/// What the adverts, the more-games popup, the privacy gate and sharing ask of the screens
/// around them; the scene's setup gives each one of these.
/// </summary>
public interface IOutreachScreens
{
    /// <summary>Which popup is open; null when there is no screen over the stage at all.</summary>
    Popup? OpenPopup { get; }

    /// <summary>The more-games popup opens (or has closed) over everything: the popup code follows.</summary>
    void SetOpenPopup(Popup popup);

    /// <summary>Closes the settings or the quit popup, whichever is open, as a more-games entry inside it is pressed.</summary>
    void CloseSettingsOrQuit();

    /// <summary>After an advert: the open stage-success or game-over popup goes on as its own button would.</summary>
    void ContinueAfterAdvert();

    /// <summary>An interstitial was shown: the count of stage changes since the last one starts again.</summary>
    void ResetInterstitialPacing();

    /// <summary>A rewarded video was shown: the count of stage changes since the last interstitial is lowered by one, from 3 on.</summary>
    void LowerInterstitialPacing();

    /// <summary>Shows the network notice when there is no network.</summary>
    void NoticeNoNetwork();

    /// <summary>Opens an outside page, or the network notice without network.</summary>
    void OpenPage(string address);

    /// <summary>An advert's own sound takes over; the music pauses.</summary>
    void PauseMusic();

    /// <summary>The advert has closed; the music comes back as its switch says.</summary>
    void RestoreMusic();

    /// <summary>Balls were given.</summary>
    void SoundBallsGiven();

    /// <summary>The start goes on to the intro.</summary>
    void StartIntro();

    /// <summary>The start goes on to the Korean terms.</summary>
    void AskTerms();

    /// <summary>The activity that shows the share sheet; null without one.</summary>
    IActivity? ShareActivity { get; }
}
