using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Ui;

/// <summary>
/// The root of the interface. Its children are laid out in reference pixels and scaled to the
/// screen, following its width (match 0) or its height (match 1).
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    public float Match;

    public float ScaleFor(Vector2 screen) =>
        Match >= 0.5f ? screen.Y / ReferenceResolution.Y : screen.X / ReferenceResolution.X;
}

/// <summary>
/// Where an interface object sits. Under the canvas, its local position (reference pixels, y down)
/// counts from the anchor, a point of the screen given as fractions (0.5, 0.5 is the centre);
/// deeper down it counts from its parent's centre. Size is in reference pixels.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Size = new(100, 100);
}

/// <summary>A filled (rounded) rectangle. One that blocks input keeps presses from what lies under it.</summary>
public sealed class UiImage : Component
{
    // a dimmer coming or going changes what the focus can reach
    protected internal override void OnEnable() => Scene.Ui.Changed();
    protected internal override void OnDisable() => Scene.Ui.Changed();

    public Rgba Color = Rgba.White;
    public float CornerRadius;
    public bool BlocksInput;
    /// <summary>Draws a circle of the rect's height instead of a rectangle.</summary>
    public bool Round;
    /// <summary>Covers the whole screen whatever its rect and scale: the dimmer behind a popup.</summary>
    public bool FillScreen;
}

/// <summary>A picture stretched over the rect, tinted (white shows it as it is); nothing while it has none.</summary>
public sealed class UiPicture : Component
{
    public Picture? Picture;
    public Rgba Tint = Rgba.White;
    /// <summary>How round the picture's own corners are (reference pixels): the focus ring around it follows them.</summary>
    public float CornerRadius;
}

/// <summary>A line of text, its size in reference pixels, drawn about the object's centre; a text wider than the rect shrinks to fit it.</summary>
public sealed class UiLabel : Component
{
    public string Text = "";
    /// <summary>The language of this label's text when it is not the scene's (a language menu names each language in itself).</summary>
    public string? Language;
    public float Size = 48;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Centre;
}

/// <summary>
/// A button: press and release from the pointer, click when released over it; or from a key,
/// while the button has the keyboard's focus or is the key's shortcut.
/// </summary>
public sealed class UiButton : Component
{
    bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (Object is not null) Scene.Ui.Changed();
        }
    }

    /// <summary>Takes the keyboard's and the pad's focus; a button held by a key of its own does not.</summary>
    public bool Focusable = true;
    /// <summary>Where the focus starts when this button's popup opens, before the first button in order.</summary>
    public bool FocusFirst;
    /// <summary>A key that presses and clicks this button while no popup covers it, wherever the focus is.</summary>
    public Key? Shortcut;
    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;
    public bool IsHeld { get; internal set; }
    /// <summary>Drawn as held although no pointer holds it: a key does the button's work.</summary>
    public bool LooksHeld;

    internal void RaisePressed() { IsHeld = true; Pressed?.Invoke(); }
    internal void RaiseReleased() { IsHeld = false; Released?.Invoke(); }
    internal void RaiseClicked() => Clicked?.Invoke();

    protected internal override void OnEnable() => Scene.Ui.Changed();

    protected internal override void OnDisable()
    {
        IsHeld = false;
        Scene.Ui.Changed();
    }
}
