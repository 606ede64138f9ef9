using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Localisation;

/// <summary>
/// The language menu's buttons, one a language, each named in its own language and script.
/// The button of the language now shown stands out, so the player sees where they are.
/// </summary>
public sealed class LanguageMenu : Component
{
    /// <summary>Each language column's button.</summary>
    public readonly Dictionary<string, SceneObject> buttons = new(StringComparer.Ordinal);
    public Rgba chosenColour = new(60, 190, 120);
    public Rgba otherColour = new(58, 66, 118);

    // the menu closes when a language is picked, so marking it as it opens is enough
    protected internal override void OnEnable() => Mark();

    void Mark()
    {
        var shown = Languages.ColumnFor(LanguageManager.sl);
        foreach (var (column, button) in buttons)
        {
            if (button.Get<UiImage>() is { } image) image.Color = column == shown ? chosenColour : otherColour;
            // the keyboard and the pad start on the language in use
            if (button.Get<UiButton>() is { } b) b.FocusFirst = column == shown;
        }
    }
}
