using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Games;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Services.Games;

/// <summary>One line of the achievements screen.</summary>
public sealed record AchievementRow(SceneObject Root, UiImage Badge, UiLabel Name, UiLabel Description, UiLabel State);

/// <summary>
/// The account's achievements screen, drawn over the game: every achievement with its name, what
/// earns it, and whether the player has it. It sits on the screen's root object and fills itself
/// from the service each time it opens.
/// </summary>
public sealed class AchievementsScreen : Component
{
    public static readonly Rgba Unlocked = new(255, 214, 90);
    public static readonly Rgba Locked = new(70, 76, 110);
    public static readonly Rgba LockedText = new(140, 148, 190);
    public const string Loading = "Loading...", CannotLoad = "The achievements could not be loaded.";

    public readonly List<AchievementRow> rows = new();
    public UiLabel? status;

    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        if (status is not null) status.Text = Loading;
        foreach (var row in rows) row.Root.SetActive(false);
        Scene.Services.Games.LoadAchievements(Fill);
    }

    public void Close() => Object.SetActive(false);

    void Fill(IReadOnlyList<AchievementInfo>? achievements)
    {
        if (!IsOpen || Object.IsDestroyed) return;
        if (achievements is null)
        {
            if (status is not null) status.Text = CannotLoad;
            return;
        }
        int unlocked = achievements.Count(a => a.Unlocked);
        if (status is not null) status.Text = $"{unlocked} of {achievements.Count} unlocked";
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i >= achievements.Count) { row.Root.SetActive(false); continue; }
            var a = achievements[i];
            row.Root.SetActive(true);
            row.Name.Text = a.Name;
            row.Description.Text = a.Description;
            row.State.Text = a.Unlocked ? "UNLOCKED" : "LOCKED";
            row.State.Color = a.Unlocked ? Unlocked : LockedText;
            row.Name.Color = a.Unlocked ? Rgba.White : LockedText;
            row.Badge.Color = a.Unlocked ? Unlocked : Locked;
        }
    }
}
