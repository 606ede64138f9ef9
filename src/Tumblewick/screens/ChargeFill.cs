using System.Numerics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>
/// The launch button shows the charge too: while it is held a light bar fills it from the left,
/// a full button at a full charge, under its label; the marker's own gauge shows the same. It
/// empties at once when the button is let go.
/// </summary>
public sealed class ChargeFill : Component
{
    public SCR_BTN? button;
    /// <summary>The bar, a child of the launch button drawn under its label.</summary>
    public UiRect? fill;
    public Vector2 size;

    protected internal override void Update()
    {
        if (button is null || fill is null) return;
        float amount = button.trigger_ison ? Math.Clamp(button.trigger_progress, 0f, 1f) : 0f;
        bool show = amount > 0f;
        if (fill.Object.ActiveSelf != show) fill.Object.SetActive(show);
        if (!show) return;
        // never narrower than its rounded ends, so the first steps already show
        float width = MathF.Max(size.Y, size.X * amount);
        fill.Size = new Vector2(width, size.Y);
        fill.Object.LocalPosition = new Vector3((width - size.X) / 2, 0, 0);
    }

    public float Amount => fill is { Object.ActiveSelf: true } f ? f.Size.X / size.X : 0f;
}
