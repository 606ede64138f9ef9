using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>
/// A small line at the top of the screen while progress is not being saved (the data folder or
/// the preference file cannot be used, or the last save failed), so the player is not surprised
/// to find their stage gone next time. It goes away once a save works again.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Text = "Progress is not being saved";

    public UiLabel? label;

    protected internal override void Start() => Refresh();

    protected internal override void Update() => Refresh();

    void Refresh()
    {
        if (label is null) return;
        bool show = Scene.Prefs.NotSavingBecause is not null;
        if (label.Object.ActiveSelf != show) label.Object.SetActive(show);
    }
}
