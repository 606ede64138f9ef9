using Tumblewick.Localisation;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>The two stage labels at the top: the stage being played and the best stage reached.</summary>
public sealed class StageLabels : Component
{
    public UiLabel? Stage_num;
    public UiLabel? best_Stage_num;

    /// <summary>The stage label: caption, two spaces, number; the best label: "&lt; ", caption, two spaces, best, " &gt;".</summary>
    public void Show(int stage, int best)
    {
        if (Stage_num is { } label)
            label.Text = $"{Caption(label)}  {stage}";
        if (best_Stage_num is { } bestLabel)
            bestLabel.Text = $"< {Caption(bestLabel)}  {best} >";
    }

    // each label's word is the one its localised text last chose
    static string Caption(UiLabel label) => label.Object.Get<Txt_change>()?.checkedLanguage ?? "";
}
