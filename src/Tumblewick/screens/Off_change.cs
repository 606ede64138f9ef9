using Tumblewick.Localisation;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>
/// On the refund-policy link: the link is for Korean players, so it shows only while the chosen
/// language is Korean, and follows a change of language at once.
/// </summary>
public sealed class Off_change : Component
{
    protected internal override void Start()
    {
        chungyak_KO();
        LanguageManager.Instance?.SetCallback(chungyak_KO);
    }

    public void chungyak_KO()
    {
        if (!Object.IsDestroyed) Object.SetActive(LanguageManager.sl == "Korean");
    }
}
