using System.Numerics;
using Tumblewick.Localisation;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// A label's text as the scene sets it: a fixed text, or the key of its texts in every language
/// (made with <see cref="UiFactory.T"/>), which gives the label a <see cref="Txt_change"/>.
/// </summary>
readonly record struct Caption(string Text, string? Key = null)
{
    public static implicit operator Caption(string text) => new(text);
}

/// <summary>Small helpers that make the interface objects of the scene: panels, labels, buttons.</summary>
sealed class UiFactory(GameScene scene, LabelTexts texts)
{
    /// <summary>A button's text keeps this far from each of its edges (reference pixels): a long word shrinks before it touches them.</summary>
    public const float ButtonPadding = 28;

    public static readonly Rgba Panel = new(30, 34, 62);
    public static readonly Rgba Ink = new(240, 242, 255);
    public static readonly Rgba Muted = new(160, 170, 210);

    /// <summary>A tapped button clicks, after its work: the effects switch clicks as it turns on and not as it turns off.</summary>
    public static void ClickSound() => SoundManager.Instance?.playSound_click();

    public SceneObject Node(string name, SceneObject parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(position, 0);
        o.Add(new UiRect { Size = size, Anchor = anchor ?? new Vector2(0.5f, 0.5f) });
        return o;
    }

    public LabelTexts Texts => texts;

    /// <summary>The label text of a key: English in the scene, every language once it renders.</summary>
    public Caption T(string key) => new(texts.Text(key, Languages.Fallback), key);

    public UiLabel Label(string name, SceneObject parent, Vector2 position, Caption text, float size, Rgba? colour = null,
        TextAlign align = TextAlign.Centre, Vector2? anchor = null, float width = 900)
    {
        var o = Node(name, parent, position, new Vector2(width, size * 1.3f), anchor);
        var label = o.Add(new UiLabel { Text = text.Text, Size = size, Color = colour ?? Ink, Align = align });
        if (text.Key is { } key) o.Add(texts.Fill(new Txt_change(), key));
        return label;
    }

    public UiImage Image(string name, SceneObject parent, Vector2 position, Vector2 size, Rgba colour, float corner = 0, Vector2? anchor = null)
    {
        var o = Node(name, parent, position, size, anchor);
        return o.Add(new UiImage { Color = colour, CornerRadius = corner });
    }

    public UiButton Button(string name, SceneObject parent, Vector2 position, Vector2 size, Caption text, Rgba colour,
        Action? onClick = null, float textSize = 50, Vector2? anchor = null, Rgba? textColour = null)
    {
        var o = Node(name, parent, position, size, anchor);
        o.Add(new UiImage { Color = colour, CornerRadius = MathF.Min(size.Y / 2, 44) });
        var button = o.Add(new UiButton());
        if (onClick is not null)
        {
            button.Clicked += onClick;
            button.Clicked += ClickSound;
        }
        if (text.Text.Length > 0 || text.Key is not null)
            Label(name + "_label", o, Vector2.Zero, text, textSize, textColour ?? Ink, width: MathF.Max(size.X / 2, size.X - 2 * ButtonPadding));
        return button;
    }

    /// <summary>
    /// A button with a second, smaller line under its label: an on/off switch's state in words
    /// (the two lines "on" and "off", one shown at a time), or what a choice stands at now.
    /// </summary>
    public UiButton TwoLineButton(string name, SceneObject parent, Vector2 position, Vector2 size, Caption text, Rgba colour,
        Action? onClick, float textSize, params (string Suffix, Caption Text, Rgba Colour)[] seconds)
    {
        var button = Button(name, parent, position, size, text, colour, onClick, textSize);
        float width = MathF.Max(size.X / 2, size.X - 2 * ButtonPadding);
        float top = -size.Y * 0.16f, bottom = size.Y * 0.24f;
        if (button.Object.Find(name + "_label") is { } label) label.LocalPosition = new Vector3(0, top, 0);
        foreach (var (suffix, line, lineColour) in seconds)
            Label(name + suffix, button.Object, new Vector2(0, bottom), line, textSize * 0.66f, lineColour, width: width);
        return button;
    }

    /// <summary>A switch: <see cref="TwoLineButton"/> with the words for on and off.</summary>
    public UiButton Switch(string name, SceneObject parent, Vector2 position, Vector2 size, Caption text, Rgba colour, Action? onClick, float textSize) =>
        TwoLineButton(name, parent, position, size, text, colour, onClick, textSize,
            (ButtonLook.OnLine, T("switch_on"), SwitchOn), (ButtonLook.OffLine, T("switch_off"), Muted));

    /// <summary>The colour of a switch's "on": a clear green on its teal.</summary>
    public static readonly Rgba SwitchOn = new(170, 255, 190);

    /// <summary>A popup: a dimmer over the whole screen and a card in the middle, hidden until opened.</summary>
    public (SceneObject Root, SceneObject Card) Popup(string name, SceneObject canvas, Vector2 cardSize, Caption title, params Caption[] lines)
    {
        var root = Dimmer(name, canvas, cardSize);
        var card = Card("card", root, cardSize, title, lines);
        root.SetActive(false);
        return (root, card);
    }

    /// <summary>An input-blocking dimmer over the whole screen, for cards to stand on; the caller hides it once built.</summary>
    public SceneObject Dimmer(string name, SceneObject canvas, Vector2 size)
    {
        var root = Node(name, canvas, Vector2.Zero, size);
        root.Add(new UiImage { Color = new Rgba(6, 8, 20, 170), BlocksInput = true, FillScreen = true });
        return root;
    }

    /// <summary>A popup's card: its rim, its title and lines of text under the title.</summary>
    public SceneObject Card(string name, SceneObject parent, Vector2 cardSize, Caption title, params Caption[] lines)
    {
        var card = Image(name, parent, Vector2.Zero, cardSize, Panel, corner: 48).Object;
        Image("card_rim", card, new Vector2(0, -cardSize.Y / 2 + 10), new Vector2(cardSize.X - 90, 8), new Rgba(255, 214, 90, 200), corner: 4);
        Label("title", card, new Vector2(0, -cardSize.Y / 2 + 110), title, 78, width: cardSize.X - 80);
        for (int i = 0; i < lines.Length; i++)
            Label("line" + (i + 1), card, new Vector2(0, -cardSize.Y / 2 + 200 + 56 * i), lines[i], 40, Muted, width: cardSize.X - 80);
        return card;
    }
}
