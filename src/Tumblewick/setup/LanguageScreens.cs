using System.Numerics;
using Tumblewick.Localisation;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The language menu, opened from the settings: a button for each language in two columns of
/// eight, each named in its own language and script; and the notice shown once a language is
/// picked. Neither pauses play nor changes the popup state.
/// </summary>
static class LanguageScreens
{
    const int Rows = 8;
    static readonly Vector2 ButtonSize = new(384, 104);
    const float ColumnX = 202, RowStep = 120, FirstRowY = -445;
    static readonly Rgba Go = new(60, 190, 120);

    public static (SceneObject Menu, SceneObject Notice) Build(UiFactory ui, SceneObject canvas)
    {
        var menu = ui.Popup("languagePopup", canvas, new Vector2(880, 1350), ui.T("language"));
        var list = menu.Root.Add(new LanguageMenu());
        for (int i = 0; i < Languages.Columns.Count; i++)
        {
            string code = Languages.Columns[i];
            var at = new Vector2(i < Rows ? -ColumnX : ColumnX, FirstRowY + RowStep * (i % Rows));
            var button = ui.Button("btn_lang_" + code, menu.Card, at, ButtonSize, ui.Texts.LanguageName(code), list.otherColour, () =>
            {
                LanguageManager.Instance?.changeLanguage(code);
                UIManager.Instance?.ControllPopup_OFF(menu.Root);
            }, 44);
            // each name is shaped as its own language, whatever the interface is in
            foreach (var child in button.Object.Children)
                if (child.Get<UiLabel>() is { } label) label.Language = code;
            list.buttons[code] = button.Object;
        }
        ui.Button("btn_language_close", menu.Card, new Vector2(0, 555), new Vector2(640, 130), ui.T("close"), Go,
            () => UIManager.Instance?.ControllPopup_OFF(menu.Root), 52);

        var notice = ui.Popup("languagePopupResult", canvas, new Vector2(760, 420), ui.T("language"), ui.T("language_changed"));
        ui.Button("btn_language_ok", notice.Card, new Vector2(0, 110), new Vector2(520, 130), ui.T("ok"), Go,
            () => UIManager.Instance?.ControllPopup_OFF(notice.Root), 52);
        return (menu.Root, notice.Root);
    }
}
