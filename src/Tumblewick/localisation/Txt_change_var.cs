using System.Globalization;

namespace Tumblewick.Localisation;

/// <summary>
/// A label that shows a number of balls: its sixteen texts are formats in which "{0}" stands
/// for the number. The number is set before a refresh and used up by it, so the next refresh
/// (a language change, say) shows 0 until a number is set again.
/// </summary>
public sealed class Txt_change_var : LocalisedLabel
{
    public const string Placeholder = "{0}";

    /// <summary>The number the next refresh puts in the text.</summary>
    public int result;

    public void SetlanguagesTxtVar()
    {
        checkedLanguage = "";
        var format = ChosenText();
        if (Label is { } label) label.Text = format.Replace(Placeholder, result.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        checkedLanguage = format;
        result = 0;
    }

    public void SetCSReward(int _result) => result = _result;

    protected override void Render() => SetlanguagesTxtVar();
}
