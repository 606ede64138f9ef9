using System.Globalization;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Services.Games;

/// <summary>
/// What the account popup shows of a cloud save or load: the outcome line under the two
/// controls, one of the texts below by its label key, and the question asked before a loaded
/// save replaces the progress on this device, with the two sides' stage, best stage and balls.
/// </summary>
public sealed class CloudPanel : Component
{
    public const string Saved = "cloud_saved", SaveFailed = "cloud_save_failed";
    public const string NothingSaved = "cloud_nothing_saved", LoadFailed = "cloud_load_failed";
    public const string Unreadable = "cloud_unreadable", Loaded = "cloud_loaded";
    public const string Kept = "cloud_kept", SigningIn = "cloud_signing_in";

    /// <summary>Every outcome; the result line holds a label of each, named by its key.</summary>
    public static readonly IReadOnlyList<string> Results = [Saved, SaveFailed, NothingSaved, LoadFailed, Unreadable, Loaded, Kept, SigningIn];

    /// <summary>The result line: a child label for each outcome, at most one of them shown.</summary>
    public SceneObject? results;
    public SceneObject? confirm;
    /// <summary>Stage, best stage and balls, of the cloud's save and of this device.</summary>
    public readonly List<UiLabel> cloudNumbers = new(), localNumbers = new();

    Action<bool>? _answer;

    /// <summary>The outcome shown, by its key; null while none is.</summary>
    public string? Shown { get; private set; }

    /// <summary>Shows one outcome by its key; null or an empty text shows none.</summary>
    public void ShowResult(string? key)
    {
        Shown = string.IsNullOrEmpty(key) ? null : key;
        if (results is null) return;
        foreach (var line in results.Children) line.SetActive(line.Name == Shown);
    }

    /// <summary>Asks whether to replace the progress here by the one from the cloud.</summary>
    public void Confirm(CloudData cloud, CloudData local, Action<bool> answer)
    {
        _answer = answer;
        Fill(cloudNumbers, cloud);
        Fill(localNumbers, local);
        confirm?.SetActive(true);
    }

    public bool IsAsking => confirm is { ActiveSelf: true };

    public void Answer(bool replace)
    {
        confirm?.SetActive(false);
        var answer = _answer;
        _answer = null;
        answer?.Invoke(replace);
    }

    static void Fill(List<UiLabel> labels, CloudData d)
    {
        int[] values = [d.stagenum, d.beststagenum, d.life];
        for (int i = 0; i < labels.Count && i < values.Length; i++)
            labels[i].Text = values[i].ToString(CultureInfo.InvariantCulture);
    }
}
