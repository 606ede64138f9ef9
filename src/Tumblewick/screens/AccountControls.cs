using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Services.Games;

namespace Tumblewick.Screens;

/// <summary>
/// The account's popup over the settings: the sign-in prompt, the cloud save and load, the
/// installation's identifier, and the way the back key walks back out of the account's screens
/// to the settings.
/// </summary>
public sealed class AccountControls : Component
{
    /// <summary>The sign-in prompt in the settings.</summary>
    public SceneObject? checklogin_setting;
    public SceneObject? gpgs_save, gpgs_load;
    /// <summary>Where the cloud buttons stand while signed out: the line that asks to sign in for them.</summary>
    public SceneObject? cloud_signed_out;
    /// <summary>The account's popup over the settings, with the sign-in prompt, the cloud controls and the identifier.</summary>
    public SceneObject? obj_account_popup;
    /// <summary>The installation's identifier, as the player reads it out to support.</summary>
    public UiLabel? uuid_txt;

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
        if (Object.Get<Popups>()?.is_popup != Play.Popup.Settings) return;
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
    internal bool CloseTopAccountLayer()
    {
        var gpgs = SCR_GPGS.Instance;
        var reward = Object.Get<RewardResultPopup>();
        if (gpgs?.signInDialog is { IsOpen: true } signIn) signIn.Cancel();
        else if (SCR_CloudManager.Instance?.panel is { IsAsking: true } cloud) cloud.Answer(false);
        else if (BackKey.Shown(reward?.rewardPopup)) reward!.CheckRewardResults_off();
        else if (gpgs?.leaderboardScreen is { IsOpen: true } boards) boards.Close();
        else if (gpgs?.achievementsScreen is { IsOpen: true } achievements) achievements.Close();
        else if (BackKey.Shown(obj_account_popup)) close_popup_account();
        else return false;
        return true;
    }
}
