using Tumblewick.Platform.Scene;

namespace Tumblewick.Services.Outreach;

/// <summary>The more-games entries of the settings, ending and quit popups; empty until the catalogue is downloaded.</summary>
public sealed class SCR_MoreGame : Singleton<SCR_MoreGame>
{
    public void checkCompleteMoregame() { }
    /// <summary>Prepares the entry inside the quit popup.</summary>
    public void SetBase() { }
    /// <summary>Closes the cross-promotion popup (the back key's way out of it).</summary>
    public void CloseMoregamePopup() { }
    /// <summary>
    /// The cross-promotion offer at the end of the intro: opens the popup when its catalogue is
    /// ready and the network is reachable. Nothing to offer until the popup is built.
    /// </summary>
    public void OpenMoregamePopup() { }
}
