using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// The pages outside the game that buttons open (the store, support, refund policy, community),
/// and the notice shown instead when there is no network.
/// </summary>
public sealed class OutsidePages : Component
{
    public const string csPage_ko = "https://tumblewick.example/support/ko";
    public const string csPage_en = "https://tumblewick.example/support/en";
    public const string chungyak = "https://tumblewick.example/refund-policy";
    public const string facebook = "https://tumblewick.example/community";
    public const string packageName = Services.Outreach.StoreAddress.GamePackage;
    /// <summary>The game's page in the public store (what a share sends when the store in use is only local).</summary>
    public const string storePage = Services.Outreach.StoreAddress.PublicStore + Services.Outreach.StoreAddress.DetailsPath + "?id=" + packageName;

    /// <summary>The notice that there is no network.</summary>
    public SceneObject? obj_network;

    /// <summary>The game's page in the store in use, the same page a share sends friends to.</summary>
    public void go_market() => Open(Services.Outreach.StoreAddress.Details(Scene.Services.StoreRoot, packageName));

    /// <summary>Opens the page a link button names by its keyword: "csPage", "chungyak" or "facebook".</summary>
    public void GoURL(string? _url)
    {
        switch (_url)
        {
            case null:
                Scene.Log.Info("@@ url is null");
                break;
            case "csPage":
                Open(Localisation.LanguageManager.sl == "Korean" ? csPage_ko : csPage_en);
                break;
            case "chungyak":
                Scene.Log.Info("22");
                Open(chungyak);
                break;
            case "facebook":
                Scene.Log.Info("22");
                Open(facebook);
                break;
            default:
                Scene.Log.Warn($"link: no page for the keyword \"{_url}\"");
                break;
        }
    }

    /// <summary>Opens an outside page when the network is reachable; without network the notice shows instead.</summary>
    public void OpenPage(string address)
    {
        if (CheckNetworkStatus()) Open(address);
        else obj_network?.SetActive(true);
    }

    void Open(string address) => Scene.Services.Shell.OpenAddress(address, Scene.Log);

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
