/*
 * Forwards each call to the UIManager singleton, looked up afresh every time, so a call made while
 * there is no instance is dropped silently and not repeated later; ShowIdentifier also drops its
 * text while no label is wired.
 */
using Tumblewick.Services.Retention;

namespace Tumblewick.Screens;

/// <summary>The screens' answer to the gift, the identifier and the reward check.</summary>
public sealed class RetentionScreens : IRetentionScreens
{
    public void NoticeNoNetwork() => UIManager.Instance?.Check_networkerror();

    public void ShowIdentifier(string text)
    {
        if (UIManager.Instance?.uuid_txt is { } label) label.Text = text;
    }

    public void ShowRewardAnswer(int balls) => UIManager.Instance?.CheckRewardResults_on(balls);

    public void GiftReady() => UIManager.Instance?.OfflineRewardON();

    public void GiftWaiting() => UIManager.Instance?.OfflineRewardOFF();

    public void GiftMinutesLeft(int minutes) => UIManager.Instance?.OfflineRewardTimeRefresh(minutes);
}
