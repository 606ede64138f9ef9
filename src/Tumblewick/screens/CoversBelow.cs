using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// A popup opened over another hides the card beneath it while it is open, so no title or button
/// of the one underneath peeks out around its edges; closing it brings that card back as it was.
/// </summary>
public sealed class CoversBelow : Component
{
    /// <summary>The card of the popup underneath (its dimmer stays, and so does its popup code).</summary>
    public SceneObject? below;
    bool hid;

    protected internal override void OnEnable()
    {
        if (below is not { ActiveSelf: true } card) return;
        card.SetActive(false);
        hid = true;
    }

    protected internal override void OnDisable()
    {
        if (!hid) return;
        hid = false;
        below?.SetActive(true);
    }
}
