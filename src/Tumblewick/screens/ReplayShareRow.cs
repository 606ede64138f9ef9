using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play.Replays;

namespace Tumblewick.Screens;

/// <summary>
/// The share sheet's row for the newest replay: its stage and code, and a button that copies the
/// code alone. The invitation the sheet sends stays as it is; with no replay kept the row is empty.
/// </summary>
public sealed class ReplayShareRow : Component
{
    public SceneObject? row;
    public UiLabel? caption, code;

    /// <summary>The code on show, or null.</summary>
    public string? Code { get; private set; }

    protected internal override void OnEnable() => Refresh();

    public void Refresh()
    {
        var replay = ReplayStore.Newest(Scene.Services.DataFolder, Scene.Log);
        Code = replay is null ? null : ReplayCode.Encode(replay);
        // with no replay kept the strip stays away
        if (row?.Get<UiImage>() is { } look) look.Enabled = Code is not null;
        foreach (var child in row?.Children ?? (IEnumerable<SceneObject>)Array.Empty<SceneObject>())
            child.SetActive(Code is not null);
        if (code is not null) code.Text = Code is null ? "" : $"{replay!.Stage}:  {Code}";
    }

    public void Copy()
    {
        if (Code is null) return;
        Scene.Services.Clipboard.Copy(Code, Scene.Log);
    }
}
