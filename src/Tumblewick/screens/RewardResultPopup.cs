using Tumblewick.Localisation;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>The popup that tells how a reward check came out: the balls granted, or that there were none.</summary>
public sealed class RewardResultPopup : Component
{
    public SceneObject? rewardPopup;
    public UiLabel? result_txt;

    /// <summary>
    /// Shows how a reward check came out: the first object under the popup holds, at positions 1
    /// and 2, the label with the number of balls granted and the message that none were.
    /// </summary>
    public void CheckRewardResults_on(int reward)
    {
        if (!rewardPopup.Alive()) return;
        rewardPopup!.SetActive(true);
        var card = rewardPopup.Children.Count > 0 ? rewardPopup.Children[0] : null;
        if (card is null || card.Children.Count < 3) return;
        SceneObject amount = card.Children[1], none = card.Children[2];
        if (reward > 0)
        {
            amount.SetActive(true);
            if (amount.Get<Txt_change_var>() is { } label)
            {
                label.SetCSReward(reward);
                label.SetlanguagesTxtVar();
            }
            none.SetActive(false);
        }
        else
        {
            amount.SetActive(false);
            none.SetActive(true);
        }
    }

    public void CheckRewardResults_off() => rewardPopup?.SetActive(false);
}
