using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// A store page, the community page or a terms page was asked for on a computer that has no
/// program to open web pages: without a word the button would seem broken. The first time it
/// happens in a run the notice card says so in the player's language; after that only the log
/// does, so a player pressing links one after another is not stopped at every press.
/// </summary>
public sealed class OpenerNotice : Component
{
    /// <summary>The card; like the network notice it is not a popup, play stays live around it.</summary>
    public SceneObject? card;
    bool shown;

    protected internal override void Update()
    {
        if (shown || !Scene.Services.Shell.NoOpener || card is null) return;
        shown = true;
        card.SetActive(true);
    }

    public void Close()
    {
        if (card is { ActiveSelf: true }) card.SetActive(false);
    }
}
