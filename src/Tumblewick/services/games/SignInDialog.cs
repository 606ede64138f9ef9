using System.Globalization;
using System.Text;
using Tumblewick.Localisation;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Services.Games;

/// <summary>
/// The account's own sign-in panel, drawn over the game: the player types the name the
/// leaderboards show (the keyboard's text, backspace, enter) and signs in or cancels. It sits on
/// the panel's root object; asking shows it, and its answer is the name, or null for a cancel.
/// </summary>
public sealed class SignInDialog : Component
{
    public const int MaxNameLength = 24;
    /// <summary>The hint's format: "{0}" stands for <see cref="MaxNameLength"/>.</summary>
    public const string HintFormat = "name_hint";

    /// <summary>The title and the confirm button's text, one pair for signing in and one for a new name.</summary>
    public SceneObject? signInTitle, renameTitle, signInConfirm, renameConfirm;
    /// <summary>The name as typed, with the caret after it.</summary>
    public UiLabel? nameField;
    /// <summary>What a name may be, shown after a name the leaderboards would refuse.</summary>
    public Txt_change_var? hint;

    readonly StringBuilder _name = new();
    readonly List<Action<string?>> _waiting = new();

    public bool IsOpen => Object.ActiveSelf;
    public string Name => _name.ToString();

    /// <summary>Shows the panel with a name to start from; a second ask while it is open waits for the same answer.</summary>
    public void Ask(string suggestedName, Action<string?> answer, bool rename = false)
    {
        _waiting.Add(answer);
        if (IsOpen) return;
        _name.Clear().Append(suggestedName);
        signInTitle?.SetActive(!rename);
        renameTitle?.SetActive(rename);
        signInConfirm?.SetActive(!rename);
        renameConfirm?.SetActive(rename);
        hint?.Object.SetActive(false);
        Object.SetActive(true);
        ShowName();
    }

    protected internal override void OnInput(InputFrame input)
    {
        if (input.Typed.Length == 0) return;
        foreach (char c in input.Typed.ToString())
        {
            if (c == '\b') RemoveLast();
            else if (c is '\r' or '\n') { Confirm(); return; }
            else if (!char.IsControl(c) && _name.Length < MaxNameLength) _name.Append(c);
        }
        ShowName();
    }

    void RemoveLast()
    {
        if (_name.Length == 0) return;
        int cut = _name.Length >= 2 && char.IsLowSurrogate(_name[^1]) && char.IsHighSurrogate(_name[^2]) ? 2 : 1;
        _name.Length -= cut;
    }

    void ShowName()
    {
        if (nameField is not null) nameField.Text = _name + "|";
    }

    /// <summary>Signs in with the name typed, when it is one the leaderboards can show.</summary>
    public void Confirm()
    {
        if (!IsOpen) return;
        if (Clean(_name.ToString()) is not { } name)
        {
            ShowHint();
            return;
        }
        Finish(name);
    }

    public bool HintShown => hint is { Object.ActiveSelf: true };

    void ShowHint()
    {
        if (hint is null) return;
        hint.Object.SetActive(true);
        hint.SetCSReward(MaxNameLength);
        hint.SetlanguagesTxtVar();
    }

    public void Cancel()
    {
        if (IsOpen) Finish(null);
    }

    void Finish(string? name)
    {
        Object.SetActive(false);
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var answer in waiting) answer(name);
    }

    /// <summary>
    /// The name trimmed, or null when the leaderboards would refuse it: empty, too long, with
    /// control or invisible characters, or with doubled spaces.
    /// </summary>
    public static string? Clean(string text)
    {
        string name = text.Trim();
        if (name.Length is 0 or > MaxNameLength) return null;
        for (int i = 0; i < name.Length; i++)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(name, i);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return null;
            if (category == UnicodeCategory.Surrogate && !(char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])))
                return null;
            if (category == UnicodeCategory.SpaceSeparator && (name[i] != ' ' || name[i - 1] == ' ')) return null;
            if (char.IsHighSurrogate(name[i])) i++;
        }
        return name;
    }
}
