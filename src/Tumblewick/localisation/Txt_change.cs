using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Localisation;

/// <summary>
/// A label's localised text: the caption of its key in the chosen language. English until the
/// other languages arrive.
/// </summary>
public sealed class Txt_change : Component
{
    public string key = "";
    public string english = "";
    public string checkedLanguage = "";

    protected internal override void Awake()
    {
        checkedLanguage = english;
        if (Object.Get<UiLabel>() is { } label && label.Text.Length == 0) label.Text = checkedLanguage;
    }
}
