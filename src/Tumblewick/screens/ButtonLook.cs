using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>Shows whether a button can be pressed: a live button at full colour, a dead one faded with its label.</summary>
public static class ButtonLook
{
    public static void SetLive(SceneObject button, bool live)
    {
        if (button.Get<UiButton>() is { } b) b.Interactable = live;
        Fade(button, !live);
    }

    /// <summary>Only the look: a faded button and its label, or full colour.</summary>
    public static void Fade(SceneObject button, bool faded)
    {
        if (button.Get<UiImage>() is { } img) img.Color = img.Color.WithAlpha(faded ? (byte)80 : (byte)255);
        foreach (var child in button.Children)
            if (child.Get<UiLabel>() is { } label) label.Color = label.Color.WithAlpha(faded ? (byte)110 : (byte)255);
    }
}
