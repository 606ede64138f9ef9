using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Ui;

/// <summary>Shows whether a button can be pressed, or which way a switch stands.</summary>
public static class ButtonLook
{
    /// <summary>Alpha of a switch that is off: its image at half strength.</summary>
    public const float SwitchOffAlpha = 0.5f;

    /// <summary>A live button at full colour, a dead one faded with its label.</summary>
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

    /// <summary>The names of a switch's two state lines under its label, after the button's own name.</summary>
    public const string OnLine = "_state_on", OffLine = "_state_off";

    /// <summary>
    /// An on/off switch (1 on, anything else off): its image at full alpha while on, at half
    /// while off, and the state in words under its label, in the player's language.
    /// </summary>
    public static void ShowSwitch(SceneObject? button, int ison)
    {
        SetImageAlpha(button, (byte)MathF.Round(255 * (ison == 1 ? 1f : SwitchOffAlpha)));
        if (button is null) return;
        button.Find(button.Name + OnLine)?.SetActive(ison == 1);
        button.Find(button.Name + OffLine)?.SetActive(ison != 1);
    }

    /// <summary>
    /// Tints every image of a button, a picture made of several, with white of this alpha: each
    /// part keeps its own colour and takes the alpha. Labels keep theirs.
    /// </summary>
    public static void SetImageAlpha(SceneObject? button, byte alpha)
    {
        if (button is null) return;
        foreach (var o in button.SelfAndDescendants())
            if (o.Get<UiImage>() is { } image) image.Color = image.Color.WithAlpha(alpha);
    }
}
