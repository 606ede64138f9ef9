using Tumblewick.Platform.Scene;
using Tumblewick.Screens;

namespace Tumblewick.Localisation;

/// <summary>
/// The chosen language, as a code: the device's language name on the first run, remembered as
/// "sl", and afterwards whatever the language menu picks. Every localised label registers with
/// it and is rewritten, in the order they registered, when the player picks a language. It lives
/// on the scene object named <see cref="ObjectName"/>, where the labels look for it.
/// </summary>
public sealed class LanguageManager : Singleton<LanguageManager>
{
    public const string ObjectName = "quorvaleManager";
    public const string PrefKey = "sl";
    /// <summary>The log line of a language change is this followed by the code.</summary>
    public const string ChangedLog = "22 ";

    public delegate void Callback();

    /// <summary>The language-change notification: every label's refresh, in the order they registered.</summary>
    public Callback? callback;

    string code = "";

    /// <summary>The chosen language code ("" while the scene has no language manager, which shows English).</summary>
    public static string sl => Instance?.code ?? "";


    // a second copy stays in the scene but neither loads, registers nor changes anything
    protected override bool SecondCopyStays => true;

    protected override void OnSingletonAwake()
    {
        var prefs = Scene.Prefs;
        if (prefs.HasKey(PrefKey)) code = prefs.GetString(PrefKey);
        else
        {
            code = Languages.CodeForDevice(Scene.Services.Device.Language);
            prefs.SetString(PrefKey, code);
        }
        ShowIn(code);
    }

    /// <summary>Picks a language: remembered at once, every label rewritten, the notice shown.</summary>
    public void changeLanguage(string _sl)
    {
        if (!IsTheInstance) return;
        code = _sl ?? "";
        Scene.Prefs.SetString(PrefKey, code);
        ShowIn(code);
        refreshAllLanguageTXT();
        UIManager.Instance?.languagePopupResult?.SetActive(true);
        Scene.Log.Info(ChangedLog + code);
    }

    public void SetCallback(Callback cal)
    {
        if (IsTheInstance) callback += cal;
    }

    /// <summary>Runs every handler in order; one that fails is logged and the others still run.</summary>
    public void refreshAllLanguageTXT()
    {
        if (callback is null) return;
        foreach (var handler in callback.GetInvocationList())
            Scene.Lifecycle.Guard(handler.Target as Component ?? this, "language refresh", ((Callback)handler).Invoke);
    }

    // the painter picks its faces by language: Han drawn the Japanese or the Chinese way
    void ShowIn(string language) => Scene.TextLanguage = Languages.ColumnFor(language);
}
