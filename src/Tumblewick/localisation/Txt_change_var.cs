using System.Globalization;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Localisation;

/// <summary>
/// A label that shows a number of balls through a format in which "{0}" stands for the number.
/// The number is set before a refresh and used up by it, so the next refresh shows 0 until a
/// number is set again. English until the other languages arrive.
/// </summary>
public sealed class Txt_change_var : Component
{
    public const string Placeholder = "{0}";
    public string English = "Get {0} balls";
    public string checkedLanguage = "";

    /// <summary>The number the next refresh puts in the text.</summary>
    public int result;

    bool rendered;

    protected internal override void OnEnable()
    {
        if (rendered) return;
        rendered = true;
        SetlanguagesTxtVar();
    }

    public void SetlanguagesTxtVar()
    {
        checkedLanguage = "";
        if (Object.Get<UiLabel>() is { } label)
            label.Text = English.Replace(Placeholder, result.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        checkedLanguage = English;
        result = 0;
    }

    public void SetCSReward(int _result) => result = _result;
}
