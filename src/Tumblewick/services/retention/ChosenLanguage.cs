using Tumblewick.Platform.Scene;

namespace Tumblewick.Services.Retention;

/// <summary>
/// The language code the player chose, as the language manager keeps it: "sl" in the
/// preferences, the device's language name before any choice was stored. The retention parts
/// only ask whether it is "Korean".
/// </summary>
static class ChosenLanguage
{
    public const string Korean = "Korean";

    public static string Code(GameScene scene) =>
        scene.Prefs.Strings.TryGetValue("sl", out var code) ? code : scene.Services.Device.Language;

    public static bool IsKorean(GameScene scene) => Code(scene) == Korean;
}
