namespace Tumblewick.Screens;

public sealed partial class UIManager
{
    // ---- network notice ----

    public bool CheckNetworkStatus() => Scene.Services.Device.NetworkReachable;

    /// <summary>Shows the notice when there is no network; the caller decides what else to skip.</summary>
    public void Check_networkerror()
    {
        if (!CheckNetworkStatus()) obj_network?.SetActive(true);
    }

    public void Off_networkerror()
    {
        if (obj_network is { ActiveSelf: true } notice) notice.SetActive(false);
    }
}
