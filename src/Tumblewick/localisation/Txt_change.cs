using Tumblewick.Play;

namespace Tumblewick.Localisation;

/// <summary>
/// A fixed label in sixteen languages. Each refresh also rewrites the two stage labels, whose
/// own copies of this component hold the words for "stage" and "best": a label refreshed before
/// those writes them with an empty word, put right when they refresh in turn.
/// </summary>
public sealed class Txt_change : LocalisedLabel
{
    public void SetlanguagesTxt()
    {
        checkedLanguage = "";
        var text = ChosenText();
        if (Label is { } label) label.Text = text;
        checkedLanguage = text;
        StageManager.Instance?.WriteLabels();
    }

    protected override void Render() => SetlanguagesTxt();
}
