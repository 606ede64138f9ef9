using System.Globalization;
using Tumblewick.Localisation;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Games;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;

namespace Tumblewick.Services.Games;

/// <summary>
/// One line of the achievements screen: the achievement it stands for, its name and what earns
/// it (a number-carrying text when <see cref="Number"/> is set), and its locked and unlocked marks.
/// </summary>
public sealed record AchievementRow(string Id, SceneObject Root, UiImage Badge, UiLabel Name, UiLabel Description, int? Number,
    SceneObject Locked, SceneObject Unlocked);

/// <summary>
/// The account's achievements screen, drawn over the game: the game's twelve achievements, each
/// with its name and what earns it in the player's language, marked as the service says the
/// player has it or not. It sits on the screen's root object and asks the service each time it opens.
/// </summary>
public sealed class AchievementsScreen : Component
{
    public static readonly Rgba Unlocked = new(255, 214, 90);
    public static readonly Rgba Locked = new(70, 76, 110);
    public static readonly Rgba LockedText = new(140, 148, 190);
    /// <summary>The description of an achievement earned by reaching a stage, and of one earned by losing balls in a run.</summary>
    public const string ReachStage = "ach_reach_stage", LoseBalls = "ach_lose_balls";

    public readonly List<AchievementRow> rows = new();
    /// <summary>The status lines over the rows: waiting for the service, its failure, and the count.</summary>
    public SceneObject? loading, failed;
    public UiLabel? count;

    public bool IsOpen => Object.ActiveSelf;

    /// <summary>The label key of an achievement's name.</summary>
    public static string NameKey(string achievement) => "ach_" + achievement;

    /// <summary>
    /// What earns an achievement, from the same tables that award it: a stage to move on to or a
    /// number of balls lost in one run (a format and its number), else a text of its own.
    /// </summary>
    public static (string Key, int? Number) LineFor(string achievement)
    {
        foreach (var (stage, name) in StageManager.StageAchievements)
            if (name == achievement) return (ReachStage, stage);
        foreach (var (from, _, name) in GameManager.LossAchievements)
            if (name == achievement) return (LoseBalls, from);
        return (NameKey(achievement) + "_line", null);
    }

    public void Open()
    {
        Object.SetActive(true);
        ShowStatus(loading);
        foreach (var row in rows) row.Root.SetActive(false);
        Scene.Services.Games.LoadAchievements(Fill);
    }

    public void Close() => Object.SetActive(false);

    void ShowStatus(SceneObject? line)
    {
        loading?.SetActive(line == loading);
        failed?.SetActive(line == failed);
        count?.Object.SetActive(line == count?.Object);
    }

    void Fill(IReadOnlyList<AchievementInfo>? achievements)
    {
        if (!IsOpen || Object.IsDestroyed) return;
        if (achievements is null)
        {
            ShowStatus(failed);
            return;
        }
        int listed = 0, unlocked = 0;
        foreach (var row in rows)
        {
            // the game's own achievements, as the service has them; one it does not list stays hidden
            var a = achievements.FirstOrDefault(x => x.Id == row.Id);
            if (a is null) { row.Root.SetActive(false); continue; }
            listed++;
            if (a.Unlocked) unlocked++;
            row.Root.SetActive(true);
            if (row.Number is { } n && row.Description.Object.Get<Txt_change_var>() is { } line)
            {
                line.SetCSReward(n);
                line.SetlanguagesTxtVar();
            }
            row.Locked.SetActive(!a.Unlocked);
            row.Unlocked.SetActive(a.Unlocked);
            row.Name.Color = a.Unlocked ? Rgba.White : LockedText;
            row.Badge.Color = a.Unlocked ? Unlocked : Locked;
        }
        ShowStatus(count?.Object);
        if (count is not null)
            count.Text = string.Create(CultureInfo.InvariantCulture, $"{count.Object.Get<Txt_change>()?.checkedLanguage}  {unlocked} / {listed}");
    }
}
