using Tumblewick.Platform.Scene;
using Tumblewick.Services.Games;
using Tumblewick.Services.Retention;

namespace Tumblewick.Services.Outreach;

/// <summary>
/// The first gate of every start. By the country of the mobile network the start goes one of
/// three ways: in a listed European country the player accepts the privacy terms once before the
/// intro plays, and the settings get a privacy entry to review or withdraw that consent; in Korea
/// the terms popup comes first; anywhere else the intro starts at once. Withdrawing erases every
/// stored key, signs out and closes the game. It also answers whether another app is installed,
/// for the cross-promotion popup.
/// </summary>
public sealed class GDPRManager : Singleton<GDPRManager>
{
    /// <summary>The screens around it; given by the scene's setup.</summary>
    public IOutreachScreens? screens;
    /// <summary>Present once the player has consented; holds the device's short identifier.</summary>
    public const string ConsentKey = "gdpr";
    /// <summary>The network country of the latest start, lower case (empty with no network country).</summary>
    public const string CountryKey = "country";
    public const string Korea = "kr";
    /// <summary>The privacy-information page of the publisher's privacy-text server.</summary>
    public const string privacyPage = "http://privacy.tumblewick.example:33364/GdprServer/aosdesc.html";
    /// <summary>The log line of a withdrawal, written before the sign-out.</summary>
    public const string WithdrawnLog = "privacy consent withdrawn: every stored key deleted, signing out and closing";

    /// <summary>The networks whose players consent first, in the order they have always been listed.</summary>
    public static readonly IReadOnlyList<string> ListedCountries =
    [
        "gr", "nl", "dk", "de", "lv", "ro", "lu", "lt", "mt", "be", "bg", "se", "es", "sk", "is", "no",
        "si", "ie", "ee", "gb", "at", "it", "cz", "hr", "cy", "pt", "pl", "fr", "fi", "hu", "li",
    ];


    /// <summary>The network country as the device last reported it (not lowered); "none" while it is asked.</summary>
    public string countryCode = "";
    public List<string> CountryEU = new();
    /// <summary>The consent panel: its first child is the first-start view, its second the settings view.</summary>
    public SceneObject? GDRP_intro;
    /// <summary>The privacy entry in the settings popup.</summary>
    public SceneObject? GDRP_setting_icon;

    protected internal override void Start()
    {
        if (IsTheInstance) SetandCheckEUCountry();
    }

    /// <summary>The network country, asked of the device anew at every call, in lower case.</summary>
    public string GetGDPRCountryCode()
    {
        countryCode = "none";
        string answer;
        try { answer = Scene.Services.Device.NetworkCountry ?? ""; }
        catch (Exception e)
        {
            // a device without a telephony service: as a phone without a SIM card
            Scene.Log.Warn($"network country cannot be asked ({e.Message}); taken as none");
            answer = "";
        }
        countryCode = answer;
        return answer.ToLowerInvariant();
    }

    void SetandCheckEUCountry()
    {
        if (CountryEU.Count <= 1)
        {
            CountryEU.Clear();
            CountryEU.AddRange(ListedCountries);
        }
        if (CountryEU.Contains(GetGDPRCountryCode()))
        {
            GDRP_setting_icon?.SetActive(true);
            if (Scene.Prefs.HasKey(ConsentKey)) screens?.StartIntro();
            else
            {
                // the start waits here for the player's choice
                Scene.Log.Info($"network country \"{countryCode}\": the privacy consent comes first");
                ShowPanel(firstStart: true);
            }
        }
        else
        {
            bool korea = GetGDPRCountryCode() == Korea;
            GDRP_setting_icon?.SetActive(false);
            if (korea) screens?.AskTerms();
            else screens?.StartIntro();
        }
        Scene.Prefs.SetString(CountryKey, GetGDPRCountryCode());
    }

    void ShowPanel(bool firstStart)
    {
        if (GDRP_intro is not { } panel) return;
        panel.SetActive(true);
        if (panel.Child(0) is { } first) first.SetActive(firstStart);
        if (panel.Child(1) is { } setting) setting.SetActive(!firstStart);
    }

    /// <summary>From the settings' privacy entry: the consent panel with what was agreed and the way to withdraw.</summary>
    public void InsettingGDPR() => ShowPanel(firstStart: false);

    /// <summary>The accept button: the consent is stored under the device's short identifier, the panel goes and the intro plays.</summary>
    public void checkGDPR()
    {
        Scene.Prefs.SetString(ConsentKey, UUIDManager.uuid_short);
        GDRP_intro?.SetActive(false);
        screens?.StartIntro();
    }

    /// <summary>
    /// Withdrawing consent: every stored key goes (progress, settings and consent alike), the
    /// player is signed out and the game closes; the next start is a first start.
    /// </summary>
    public void SettingGDPR_disagree()
    {
        Scene.Prefs.DeleteAll();
        Scene.Log.Info(WithdrawnLog);
        SCR_GPGS.Instance?.pgs_logout();
        Scene.RequestQuit();
    }

    /// <summary>Opens the privacy-information page, or shows the network notice when there is no network.</summary>
    public void LearnMoreGDPR() => screens?.OpenPage(privacyPage);

    /// <summary>Whether an app with this package identifier can be launched here; a failed query counts as not installed.</summary>
    public bool IsAppInstalled(string bundleID)
    {
        try
        {
            return Scene.Services.Apps.HasLaunchEntry(bundleID);
        }
        catch (Exception e)
        {
            Scene.Log.Info("exception" + e.Message);
            return false;
        }
    }
}
