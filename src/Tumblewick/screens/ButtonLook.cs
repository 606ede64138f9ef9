using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>Shows whether a button can be pressed: a live button at full colour, a dead one faded with its label.</summary>
public static class ButtonLook
{
    public static void SetLive(SceneObject button, bool live)
    {
        if (button.Get<UiButton>() is { } b) b.Interactable = live;
        byte alpha = live ? (byte)255 : (byte)80;
        if (button.Get<UiImage>() is { } img) img.Color = img.Color.WithAlpha(alpha);
        foreach (var child in button.Children)
            if (child.Get<UiLabel>() is { } label) label.Color = label.Color.WithAlpha(live ? (byte)255 : (byte)110);
    }
}
