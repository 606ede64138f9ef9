namespace Tumblewick.Services.Games;

/// <summary>What the games service asks of the screens; the scene's setup gives the service one of these.</summary>
public interface IGamesScreens
{
    /// <summary>Shows the network notice when there is no network.</summary>
    void NoticeNoNetwork();

    /// <summary>Signed in or out: the sign-in prompt and the cloud controls follow.</summary>
    void AccountChanged();

    /// <summary>Progress was replaced from the cloud: every popup over the stage closes, the ending too.</summary>
    void CloseEveryPopup();
}
