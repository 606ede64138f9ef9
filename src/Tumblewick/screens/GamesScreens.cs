using Tumblewick.Services.Games;

namespace Tumblewick.Screens;

/// <summary>The screens' answer to the games service: each call passes on to the screen manager's part it concerns.</summary>
public sealed class GamesScreens : IGamesScreens
{
    public void NoticeNoNetwork() => UIManager.Instance?.Check_networkerror();

    public void AccountChanged()
    {
        UIManager.Instance?.checkUI_OS_Login();
        UIManager.Instance?.RefreshCloudControls();
    }

    public void CloseEveryPopup()
    {
        var ui = UIManager.Instance;
        ui?.close_popup_setting();
        ui?.close_popup_result_success();
        ui?.close_popup_result_fail();
        ui?.obj_ending_popup?.SetActive(false);
    }
}
