namespace Tumblewick.Services.Retention;

/// <summary>What the gift, the identifier and the reward check ask of the screens; the scene's setup gives each one of these.</summary>
public interface IRetentionScreens
{
    /// <summary>Shows the network notice when there is no network.</summary>
    void NoticeNoNetwork();

    /// <summary>The installation's identifier, as the account popup shows it.</summary>
    void ShowIdentifier(string text);

    /// <summary>The reward check has answered with this many balls (0: none).</summary>
    void ShowRewardAnswer(int balls);

    /// <summary>The gift is ready to take.</summary>
    void GiftReady();

    /// <summary>The gift is not ready: its button is faint and takes no press.</summary>
    void GiftWaiting();

    /// <summary>The minutes still to wait for the gift.</summary>
    void GiftMinutesLeft(int minutes);
}
