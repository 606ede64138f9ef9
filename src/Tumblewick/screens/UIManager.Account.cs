using Tumblewick.Services.Games;

namespace Tumblewick.Screens;

/// <summary>The settings' account controls: the sign-in prompt and the cloud save and load.</summary>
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

    /// <summary>The cloud controls are offered while signed in; they need the player's account.</summary>
    public void RefreshCloudControls()
    {
        if (SCR_GPGS.Instance?.isLogin != true)
        {
            checkCloud();
            return;
        }
        gpgs_save?.SetActive(true);
        gpgs_load?.SetActive(true);
    }
}
