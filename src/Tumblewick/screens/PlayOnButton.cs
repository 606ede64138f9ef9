using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>The game-over popup's way back into the stage: live only once balls are back in hand.</summary>
public sealed class PlayOnButton : Component
{
    protected internal override void Update()
    {
        bool ready = GameManager.Instance is { life: > 0 };
        if (Object.Get<UiButton>()?.Interactable != ready) ButtonLook.SetLive(Object, ready);
    }
}
