using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play.Hints;

namespace Tumblewick.Screens;

/// <summary>
/// The small hint button by the launch button, on a holder that stays active: shown while the
/// hint is offered and no popup is open, full colour when a band can be shown from where the
/// ball rests (and the player can pay for it), faded otherwise; the ball mark says it costs one.
/// </summary>
public sealed class HintButton : Component
{
    public SceneObject? button, costMark;
    bool? _shown, _live, _paid;

    protected internal override void Update()
    {
        var hint = StageHint.Instance;
        bool shown = hint is { Offered: true } && UIManager.Instance is { is_popup: Play.Popup.None };
        if (_shown != shown) { _shown = shown; button?.SetActive(shown); }
        if (!shown || button is null) return;
        bool live = hint!.Available is not null && hint.Affordable;
        if (_live != live) { _live = live; ButtonLook.SetLive(button, live); }
        bool paid = !hint.Free;
        if (_paid != paid) { _paid = paid; costMark?.SetActive(paid); }
    }

    /// <summary>The keyboard's H takes the hint too (the pad's X is the button's shortcut).</summary>
    protected internal override void OnInput(Platform.Input.InputFrame input)
    {
        foreach (var e in input.Keys)
            if (e.Key == Platform.Input.Key.H && e.Down && _shown == true && _live == true && Scene.Ui.HitTest(Scene.Ui.Bounds(button!).Centre) == button!.Get<UiButton>()) Take();
    }

    public void Take()
    {
        if (StageHint.Instance?.Take() == StageHint.Taking.Paid) UIManager.Instance?.refresh_coin_txt();
    }
}
