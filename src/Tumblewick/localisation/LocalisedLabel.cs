using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Localisation;

/// <summary>
/// What a label in sixteen languages holds: its text in each language, set when the scene is
/// built, and the text it last chose. It finds the language manager when created, renders
/// itself and registers for language changes when it first becomes active (a label in a popup
/// not yet opened waits until it is), and renders again at every language change.
/// </summary>
public abstract class LocalisedLabel : Component
{
    public LanguageManager? languageManager;
    public string Korean = "", English = "", Japanese = "", Chinese = "", Taiwan = "", German = "",
        Italian = "", Spanish = "", French = "", Indonesian = "", Portuguese = "", Vietnamese = "",
        Turkish = "", Thai = "", Russian = "";
    /// <summary>The Hindi texts: the code "Hebrew" has always shown them (see <see cref="Languages.OldHindiCode"/>).</summary>
    public string Hebrew = "";
    /// <summary>The text last chosen, in the chosen language.</summary>
    public string checkedLanguage = "";
    /// <summary>The key of these texts in labels.json.</summary>
    public string key = "";

    /// <summary>Where this label's texts come from when they are not written on it: asked for a language the first time it shows it.</summary>
    internal LabelTexts? texts;
    // the columns already asked of the texts, a bit each in the order of the language menu
    int asked;

    /// <summary>The text of one language column.</summary>
    public ref string TextIn(string column)
    {
        ref string text = ref Field(column);
        if (texts is not null)
        {
            int index = Languages.PlaceOf(column);
            if ((asked & 1 << index) == 0)
            {
                asked |= 1 << index;
                var known = Languages.Columns[index];
                text = this is Txt_change_var ? texts.Format(key, known) : texts.Text(key, known);
            }
        }
        return ref text;
    }

    ref string Field(string column)
    {
        switch (column)
        {
            case "Korean": return ref Korean;
            case "Japanese": return ref Japanese;
            case "Chinese": return ref Chinese;
            case "Taiwan": return ref Taiwan;
            case "German": return ref German;
            case "Italian": return ref Italian;
            case "Spanish": return ref Spanish;
            case "French": return ref French;
            case "Indonesian": return ref Indonesian;
            case "Portuguese": return ref Portuguese;
            case "Vietnamese": return ref Vietnamese;
            case "Turkish": return ref Turkish;
            case "Thai": return ref Thai;
            case "Russian": return ref Russian;
            case "Hindi": return ref Hebrew;
            default: return ref English;
        }
    }

    /// <summary>The text for the language now chosen (English for a code without texts).</summary>
    protected string ChosenText() => TextIn(Languages.ColumnFor(LanguageManager.sl));

    protected UiLabel? Label => Object.Get<UiLabel>();

    protected internal override void Awake() =>
        languageManager = Scene.Find(LanguageManager.ObjectName)?.Get<LanguageManager>();

    bool registered;

    // Rendered as it first becomes active, not a frame later: a popup that sets a number on its
    // label right after showing it must not see the label's first render undo it.
    protected internal override void OnEnable()
    {
        if (registered) return;
        registered = true;
        Refresh();
        languageManager?.SetCallback(Refresh);
    }

    // handlers stay registered for the life of the run; a label destroyed since has nothing to rewrite
    void Refresh()
    {
        if (!Object.IsDestroyed) Render();
    }

    /// <summary>Rewrites the label for the chosen language.</summary>
    protected abstract void Render();
}
