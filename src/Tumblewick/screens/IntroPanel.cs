using Tumblewick.Platform.Anim;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>The intro panel: shown, its animator is told to play the title; hidden, the title state is left.</summary>
public sealed class IntroPanel : Component
{
    public const string PlayParameter = "play";

    protected internal override void OnEnable() => Object.Get<Animator>()?.SetBool(PlayParameter, true);
}
