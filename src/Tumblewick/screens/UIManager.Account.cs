using Tumblewick.Services.Games;
using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>
/// The account's popup over the settings: the sign-in prompt, the cloud save and load, and the
/// way the back key walks back out of the account's screens to the settings.
/// </summary>
public sealed partial class UIManager
{
    /// <summary>
    /// The sign-in prompt shows only on Android, while not signed in, on a device that has never
    /// signed in: once the player has signed in here, it is gone for good.
    /// </summary>
    public void checkUI_OS_Login()
    {
        bool show = Scene.Services.Device.IsAndroid && SCR_GPGS.Instance?.isLogin != true && !Scene.Prefs.HasKey(SCR_GPGS.LoginKey);
        checklogin_setting?.SetActive(show);
    }

    /// <summary>Hides the cloud save and load controls.</summary>
    public void checkCloud()
    {
        gpgs_save?.SetActive(false);
        gpgs_load?.SetActive(false);
    }

    /// <summary>The cloud controls are offered while signed in; they need the player's account. Until then a line says so.</summary>
    public void RefreshCloudControls()
    {
        bool signedIn = SCR_GPGS.Instance?.isLogin == true;
        cloud_signed_out?.SetActive(!signedIn);
        if (!signedIn)
        {
            checkCloud();
            return;
        }
        gpgs_save?.SetActive(true);
        gpgs_load?.SetActive(true);
    }

    /// <summary>The settings' account button: the account popup over the settings, which stay open (and the game paused) under it.</summary>
    public void onaccount()
    {
        if (is_popup != Popup.Settings) return;
        obj_account_popup?.SetActive(true);
        checkUI_OS_Login();
        RefreshCloudControls();
    }

    /// <summary>Back to the settings.</summary>
    public void close_popup_account() => obj_account_popup?.SetActive(false);

    /// <summary>
    /// The back key over the settings with the account open: it closes what lies on top, one
    /// layer a press: the sign-in panel (a cancel), the question before a cloud load (keeping
    /// the progress here), the reward answer, the leaderboards or achievements, then the account
    /// popup itself, which leaves the settings open. False when nothing of the account is open.
    /// </summary>
    bool CloseTopAccountLayer()
    {
        var gpgs = SCR_GPGS.Instance;
        if (gpgs?.signInDialog is { IsOpen: true } signIn) signIn.Cancel();
        else if (SCR_CloudManager.Existing?.panel is { IsAsking: true } cloud) cloud.Answer(false);
        else if (Shown(rewardPopup)) CheckRewardResults_off();
        else if (gpgs?.leaderboardScreen is { IsOpen: true } boards) boards.Close();
        else if (gpgs?.achievementsScreen is { IsOpen: true } achievements) achievements.Close();
        else if (Shown(obj_account_popup)) close_popup_account();
        else return false;
        return true;
    }
}
