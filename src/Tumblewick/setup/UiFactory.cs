using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>Small helpers that make the interface objects of the scene: panels, labels, buttons.</summary>
sealed class UiFactory(GameScene scene)
{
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

    public UiLabel Label(string name, SceneObject parent, Vector2 position, string text, float size, Rgba? colour = null,
        TextAlign align = TextAlign.Centre, Vector2? anchor = null, float width = 900)
    {
        var o = Node(name, parent, position, new Vector2(width, size * 1.3f), anchor);
        return o.Add(new UiLabel { Text = text, Size = size, Color = colour ?? Ink, Align = align });
    }

    public UiImage Image(string name, SceneObject parent, Vector2 position, Vector2 size, Rgba colour, float corner = 0, Vector2? anchor = null)
    {
        var o = Node(name, parent, position, size, anchor);
        return o.Add(new UiImage { Color = colour, CornerRadius = corner });
    }

    public UiButton Button(string name, SceneObject parent, Vector2 position, Vector2 size, string text, Rgba colour,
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
        if (text.Length > 0) Label(name + "_label", o, Vector2.Zero, text, textSize, textColour ?? Ink, width: size.X);
        return button;
    }

    /// <summary>A popup: a dimmer over the whole screen and a card in the middle, hidden until opened.</summary>
    public (SceneObject Root, SceneObject Card) Popup(string name, SceneObject canvas, Vector2 cardSize, string title, params string[] lines)
    {
        var root = Node(name, canvas, Vector2.Zero, cardSize);
        root.Add(new UiImage { Color = new Rgba(6, 8, 20, 170), BlocksInput = true, FillScreen = true });
        var card = Image("card", root, Vector2.Zero, cardSize, Panel, corner: 48).Object;
        Image("card_rim", card, new Vector2(0, -cardSize.Y / 2 + 10), new Vector2(cardSize.X - 90, 8), new Rgba(255, 214, 90, 200), corner: 4);
        Label("title", card, new Vector2(0, -cardSize.Y / 2 + 110), title, 78);
        for (int i = 0; i < lines.Length; i++)
            Label("line" + (i + 1), card, new Vector2(0, -cardSize.Y / 2 + 200 + 56 * i), lines[i], 40, Muted, width: cardSize.X - 80);
        root.SetActive(false);
        return (root, card);
    }
}
