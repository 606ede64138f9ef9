using System.Globalization;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Services.Games;

/// <summary>
/// What the settings show of a cloud save or load: the outcome line under the two controls, and
/// the question asked before a loaded save replaces the progress on this device.
/// </summary>
public sealed class CloudPanel : Component
{
    public const string Saved = "Saved to the cloud.", SaveFailed = "Could not save to the cloud.";
    public const string NothingSaved = "Nothing is saved in the cloud yet.", LoadFailed = "Could not load from the cloud.";
    public const string Unreadable = "The cloud save could not be read.", Loaded = "Progress loaded from the cloud.";
    public const string Kept = "Kept the progress on this device.", SigningIn = "Signing in again: try once more.";

    public UiLabel? result;
    public SceneObject? confirm;
    public UiLabel? cloudLine;
    public UiLabel? localLine;

    Action<bool>? _answer;

    public void ShowResult(string text)
    {
        if (result is not null) result.Text = text;
    }

    /// <summary>Asks whether to replace the progress here by the one from the cloud.</summary>
    public void Confirm(CloudData cloud, CloudData local, Action<bool> answer)
    {
        _answer = answer;
        if (cloudLine is not null) cloudLine.Text = "Cloud:  " + Describe(cloud);
        if (localLine is not null) localLine.Text = "This device:  " + Describe(local);
        confirm?.SetActive(true);
    }

    public void Answer(bool replace)
    {
        confirm?.SetActive(false);
        var answer = _answer;
        _answer = null;
        answer?.Invoke(replace);
    }

    public static string Describe(CloudData d) =>
        string.Create(CultureInfo.InvariantCulture, $"stage {d.stagenum}, best {d.beststagenum}, {d.life} {(d.life == 1 ? "ball" : "balls")}");
}
