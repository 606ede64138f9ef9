using Tumblewick.Platform.Scene;
using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>The one-time request for a rating: paused, until the player rates or closes; never again after a rating.</summary>
public sealed class RateRequest : Component
{
    public const string RateKey = "rate";

    public SceneObject? ratePopup;

    public void checkRateDone()
    {
        if (Scene.Prefs.HasKey(RateKey))
        {
            rateClose();
            return;
        }
        ratePopup?.SetActive(true);
        Scene.Clock.TimeScale = 0;
        Object.Get<Popups>()!.is_popup = Popup.RateRequest;
    }

    /// <summary>Remembers that the player agreed to rate; the rate button then opens the store and closes the popup.</summary>
    public void rateDone()
    {
        Scene.Prefs.SetInt(RateKey, 1);
    }

    public void rateClose()
    {
        ratePopup?.SetActive(false);
        Scene.Clock.TimeScale = Popups.PlaySpeed;
        Object.Get<Popups>()!.is_popup = Popup.None;
    }
}
