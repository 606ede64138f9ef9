/*
 * Connects the outreach services to the screens: each call looks up the current UIManager,
 * SoundManager, CheckTerm or ShareSheet instance and forwards to it. Nothing is stored here; the
 * popup code and the interstitial count are read and written through UIManager. While the instance
 * is absent, a command does nothing and a property gives null.
 */
using Tumblewick.Platform.Device;
using Tumblewick.Play;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Screens;

/// <summary>The screens' answer to the adverts, the more-games popup, the privacy gate and sharing.</summary>
public sealed class OutreachScreens : IOutreachScreens
{
    public Popup? OpenPopup => UIManager.Instance?.is_popup;

    /// <summary>
    /// Sets the popup code alone; no panel is shown or hidden here.
    /// </summary>
    public void SetOpenPopup(Popup popup)
    {
        if (UIManager.Instance is { } ui) ui.is_popup = popup;
    }

    public void CloseSettingsOrQuit()
    {
        var ui = UIManager.Instance;
        if (ui?.is_popup == Popup.Settings) ui.close_popup_setting();
        else if (ui?.is_popup == Popup.Quit) ui.close_popup_quit();
    }

    /// <summary>
    /// Follows the result popup still open; under any other code nothing happens.
    /// </summary>
    public void ContinueAfterAdvert()
    {
        var ui = UIManager.Instance;
        if (ui?.is_popup == Popup.StageSuccess) ui.go_next_btn();
        else if (ui?.is_popup == Popup.GameOver) ui.go_prev_btn();
    }

    public void ResetInterstitialPacing()
    {
        if (UIManager.Instance is { } ui) ui.checkOKCount = 0;
    }

    /// <summary>
    /// Steps down only from 3 or more: 3 becomes 2, but 2 stays 2.
    /// </summary>
    public void LowerInterstitialPacing()
    {
        if (UIManager.Instance is { checkOKCount: >= 3 } ui) ui.checkOKCount -= 1;
    }

    public void NoticeNoNetwork() => UIManager.Instance?.Check_networkerror();

    public void OpenPage(string address) => UIManager.Instance?.OpenPage(address);

    public void PauseMusic() => SoundManager.Instance?.bgm_pause();

    public void RestoreMusic() => SoundManager.Instance?.bgm_restore();

    public void SoundBallsGiven() => SoundManager.Instance?.playSound_plus();

    public void StartIntro() => CheckTerm.Instance?.StartIntro();

    public void AskTerms() => CheckTerm.Instance?.CheckTerm_KO();

    public IActivity? ShareActivity => ShareSheet.Instance;
}
