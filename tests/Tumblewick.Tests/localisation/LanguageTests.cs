/*
 * Runs whole headless games and checks which language they show, what the preference file keeps
 * under "sl", and how labels follow a change. Most tests start a game through Run with a chosen
 * device language and an optional stored code, act on it inside Game.Do, then read label texts
 * back from the scene. LanguageManager.sl and LanguageManager.Instance are static, so a test reads
 * them while its own game is the one running. The restart test starts two games in turn over one
 * data folder, and AssertEveryLabelIn compares the labels of a running game with the text table.
 */
using System.Text.Json.Nodes;
using Tumblewick.Localisation;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The chosen language: taken from the device once, kept in the preference file, changed from the menu.</summary>
public class LanguageTests
{
    /// <summary>
    /// Loaded independently of any running game, so the expected texts in AssertEveryLabelIn and
    /// the menu test don't come from the labels being checked.
    /// </summary>
    static readonly LabelTexts Texts = LabelTexts.LoadFrom(GameHost.ContentRoot, null);

    /// <summary>
    /// A null stored code seeds no "sl" preference, which makes the game a first run that must ask
    /// the device. Any other value is seeded as it stands, even one that matches no language, so
    /// the fallback cases can be set up here too.
    /// </summary>
    static TestGame Run(string device = "English", string? stored = null, Dictionary<string, int>? ints = null, bool faultsAllowed = false) =>
        new(ints: ints, strings: stored is null ? null : new() { ["sl"] = stored },
            options: new GameOptions { Language = device, FaultsAllowed = faultsAllowed });

    /// <summary>The code as the preference file holds it, once the game's saves have reached the disk.</summary>
    static string? StoredCode(HeadlessGame game)
    {
        // The file is read straight from disk, so pending writes must finish first or the old
        // content could be seen. A missing "strings" object or "sl" entry gives null, while a
        // missing file throws.
        game.Prefs.WaitForWrites();
        return JsonNode.Parse(File.ReadAllText(game.Prefs.FilePath!))!["strings"]?["sl"]?.GetValue<string>();
    }

    /// <summary>
    /// Throws when the object or its label is absent, so a renamed scene object fails the test
    /// instead of comparing with null.
    /// </summary>
    static string LabelText(TestGame t, string name) => t.Game.Find(name)!.Get<UiLabel>()!.Text;

    [Theory]
    // device language name, code remembered, stage word and launch button shown
    [InlineData("Korean", "Korean", "스테이지", "누르고  -  떼기")]
    [InlineData("Japanese", "Japanese", "ステージ", "長押し  -  はなす")]
    [InlineData("Thai", "Thai", "ด่าน", "กดค้าง  -  ปล่อย")]
    [InlineData("Russian", "Russian", "УРОВЕНЬ", "ЗАЖМИТЕ  -  ОТПУСТИТЕ")]
    [InlineData("Hindi", "Hindi", "स्टेज", "दबाए रखें  -  छोड़ें")]
    [InlineData("English", "English", "STAGE", "HOLD  -  RELEASE")]
    [InlineData("ChineseSimplified", "ChineseSimplified", "STAGE", "HOLD  -  RELEASE")]
    [InlineData("ChineseTraditional", "ChineseTraditional", "STAGE", "HOLD  -  RELEASE")]
    [InlineData("Unknown", "Unknown", "STAGE", "HOLD  -  RELEASE")]
    [InlineData("Arabic", "Arabic", "STAGE", "HOLD  -  RELEASE")]
    // the game has no Hebrew texts, and "Hebrew" stored means Hindi, so a Hebrew device gets English under a code of its own
    [InlineData("Hebrew", Languages.HebrewDevice, "STAGE", "HOLD  -  RELEASE")]
    public void A_first_run_takes_the_device_language_and_saves_it(string device, string code, string stageWord, string launch)
    {
        // With nothing stored, the device name alone decides. For Korean, sl and the file both
        // hold "Korean" and the label reads "스테이지  1", with two spaces before the number. A
        // language without texts, such as Arabic, is still remembered under its own code while the
        // labels are English.
        using var t = Run(device);
        Assert.Equal(code, LanguageManager.sl);
        Assert.Equal(code, StoredCode(t.Game));
        Assert.Equal($"{stageWord}  1", LabelText(t, "Stage_num"));
        Assert.Equal(launch, LabelText(t, "btn_label"));
    }

    [Theory]
    // stored code, device now, stage word, the faces' language
    [InlineData("Taiwan", "Korean", "關卡", "Taiwan")]
    [InlineData("Korean", "Arabic", "스테이지", "Korean")]
    [InlineData("Hebrew", "English", "स्टेज", "Hindi")] // the first releases' Hindi button stored "Hebrew"
    [InlineData(Languages.HebrewDevice, "Hebrew", "STAGE", "English")]
    [InlineData("korean", "Korean", "STAGE", "English")] // codes match exactly
    [InlineData("", "Korean", "STAGE", "English")]
    public void Later_runs_keep_the_stored_code_whatever_the_device_says(string stored, string device, string stageWord, string faces)
    {
        // The stored code is neither replaced by the device language nor rewritten to a tidier
        // form. "Hebrew" stays in the file although the texts and faces are Hindi, and "korean"
        // stays although it matches nothing and shows English.
        using var t = Run(device, stored);
        Assert.Equal(stored, LanguageManager.sl);
        Assert.Equal(stored, StoredCode(t.Game));
        Assert.Equal($"{stageWord}  1", LabelText(t, "Stage_num"));
        // The scene's text language is the resolved one, not the stored code: "Taiwan" maps to
        // itself, while Languages.HebrewDevice resolves to "English".
        Assert.Equal(faces, t.Scene.TextLanguage);
    }

    [Theory]
    [InlineData("Korean", "볼 7개 받기")]
    [InlineData("English", "Get 7 balls")]
    [InlineData("Japanese", "ボール×7獲得")]
    [InlineData("Chinese", "领取7个球")]
    [InlineData("Taiwan", "領取7個球")]
    [InlineData("German", "Erhalte 7 Bälle")]
    [InlineData("Italian", "Ottieni 7 palline")]
    [InlineData("Spanish", "Consigue 7 bolas")]
    [InlineData("French", "Obtenez 7 balles")]
    [InlineData("Indonesian", "Dapatkan 7 bola")]
    [InlineData("Portuguese", "Ganhe 7 bolas")]
    [InlineData("Vietnamese", "Nhận 7 bóng")]
    [InlineData("Turkish", "7 top al")]
    [InlineData("Thai", "Get 7 balls")]
    [InlineData("Russian", "Получите шары: 7")]
    [InlineData("Hindi", "पाएँ 7 बॉल")]
    [InlineData("Hebrew", "पाएँ 7 बॉल")]
    [InlineData("ChineseSimplified", "Get 7 balls")]
    [InlineData(Languages.HebrewDevice, "Get 7 balls")]
    public void The_reward_label_puts_the_number_in_each_language_format(string code, string shown)
    {
        using var t = Run(stored: code);
        // The number goes into the language's own format, so its place varies: 7 comes last in
        // "Получите шары: 7" and first in "7 top al". Codes without a reward text of their own,
        // Thai among them, show the English one.
        t.Game.Do(() => t.Ui.CheckRewardResults_on(7));
        Assert.Equal(shown, t.Ui.result_txt!.Text);
    }

    [Fact]
    public void The_reward_number_is_used_up_by_the_refresh_that_shows_it()
    {
        using var t = Run();
        // The popup's first child is the card. Its child 1 is the amount label and child 2 the
        // message for no reward; the Assert.Same below ties the first of these indexes to
        // result_txt, so reordering the card breaks this test.
        var card = t.Ui.rewardPopup!.Children[0];
        var amount = t.Ui.result_txt!.Object.Get<Txt_change_var>()!;
        Assert.Same(amount.Object, card.Children[1]);

        // Showing 30 leaves the label's text in place but resets result to 0. The next refresh
        // therefore formats 0, which is why the change to Portuguese below gives "Ganhe 0 bolas".
        t.Game.Do(() => t.Ui.CheckRewardResults_on(30));
        t.Game.RunFrames(2); // the popup's first frames must not render the label again
        Assert.Equal("Get 30 balls", t.Ui.result_txt.Text);
        Assert.False(card.Children[2].ActiveSelf);
        Assert.Equal(0, amount.result);
        t.Game.Do(() => LanguageManager.Instance!.changeLanguage("Portuguese"));
        Assert.Equal("Ganhe 0 bolas", t.Ui.result_txt.Text);

        // a number set by a scene binding waits for the next refresh, then is gone too
        t.Game.Do(() => amount.SetCSReward(12));
        // The waiting 12 is used by this refresh only. checkedLanguage keeps the unfilled format
        // "領取{0}個球", so the following refresh can fill it with a new number, by then 0.
        t.Game.Do(() => LanguageManager.Instance!.changeLanguage("Taiwan"));
        Assert.Equal("領取12個球", t.Ui.result_txt.Text);
        Assert.Equal("領取{0}個球", amount.checkedLanguage);
        t.Game.Do(() => LanguageManager.Instance!.changeLanguage("Turkish"));
        Assert.Equal("0 top al", t.Ui.result_txt.Text);

        // A reward of zero takes the other branch: the amount label is hidden and the message
        // shown, in Turkish because that was the last language chosen above.
        t.Game.Do(() => t.Ui.CheckRewardResults_on(0));
        Assert.False(card.Children[1].ActiveSelf);
        Assert.True(card.Children[2].ActiveSelf);
        Assert.Equal("Şu an sana bir hediye yok.", card.Children[2].Get<UiLabel>()!.Text);
    }

    [Theory]
    [InlineData("English", "STAGE  5", "< BEST  9 >")]
    [InlineData("Korean", "스테이지  5", "< 최고  9 >")]
    [InlineData("German", "LEVEL  5", "< REKORD  9 >")]
    [InlineData("Hindi", "स्टेज  5", "< सर्वश्रेष्ठ  9 >")]
    [InlineData("Arabic", "STAGE  5", "< BEST  9 >")]
    public void The_stage_labels_are_rewritten_with_their_words_at_every_refresh(string code, string stage, string best)
    {
        // The device is Japanese and nothing is stored, so the labels start in Japanese and every
        // row is a real change. The refresh must join the new word with the numbers 5 and 9 again,
        // not put the bare word in their place; Arabic falls back to the English words.
        using var t = Run(device: "Japanese", ints: new() { ["stagenum"] = 5, ["beststagenum"] = 9 });
        Assert.Equal("ステージ  5", t.Ui.Stage_num!.Text);
        Assert.Equal("< ベスト  9 >", t.Ui.best_Stage_num!.Text);
        t.Game.Do(() => LanguageManager.Instance!.changeLanguage(code));
        Assert.Equal(stage, t.Ui.Stage_num.Text);
        Assert.Equal(best, t.Ui.best_Stage_num.Text);
    }

    [Fact]
    public void Picking_a_language_in_the_menu_rewrites_every_label_at_once_and_survives_a_restart()
    {
        // Declared outside both games so the folder outlives them. The first game is disposed
        // before the second starts, so the second can learn of Russian only from what was saved.
        using var data = TempFolder.Make("lang");
        using (var game = HeadlessGame.Start(new GameOptions { DataFolder = data, LogToConsole = false }))
        {
            game.RunFrames(2);
            game.Click("btn_setting");
            game.Click("btn_language");
            var menu = game.Find("languagePopup")!;
            Assert.True(menu.ActiveSelf);
            Assert.Equal(Tumblewick.Play.Popup.Settings, game.Manager<Tumblewick.Screens.UIManager>().is_popup); // the menu leaves the settings' state alone

            game.Click("btn_lang_Russian");
            // no frame later: the click's own frame rewrote every label on screen
            AssertEveryLabelIn(game, "Russian", shownOnly: true);
            Assert.False(menu.ActiveSelf);
            var notice = game.Find("languagePopupResult")!;
            Assert.True(notice.ActiveSelf);
            Assert.Equal("Язык изменён.", notice.Find("card/line1")!.Get<UiLabel>()!.Text);
            Assert.Contains("22 Russian", game.LogLines);
            Assert.Equal("Russian", StoredCode(game));
            // Reads what is actually drawn, so a label whose text changed but whose drawing did
            // not would be caught here.
            Assert.Contains("НАСТРОЙКИ", game.DrawnTexts());
            Assert.DoesNotContain("SETTINGS", game.DrawnTexts());

            game.Click("btn_language_ok");
            Assert.False(notice.ActiveSelf);
            // and a popup not yet opened shows its labels in Russian from the first
            AssertEveryLabelIn(game, "Russian", shownOnly: false);
        }
        // The device now says Korean; Russian labels show that the saved choice wins over it.
        using (var again = HeadlessGame.Start(new GameOptions { DataFolder = data, LogToConsole = false, Language = "Korean" }))
        {
            again.RunFrames(1);
            AssertEveryLabelIn(again, "Russian", shownOnly: false);
            Assert.Equal("УРОВЕНЬ  1", again.Find("Stage_num")!.Get<UiLabel>()!.Text);
        }
    }

    [Fact]
    public void The_menu_offers_each_language_in_itself_and_marks_the_one_shown()
    {
        // Starting from the stored "Hebrew" checks that the menu marks the language shown, Hindi,
        // and not the code stored, for which there is no button.
        using var t = Run(stored: "Hebrew");
        t.Game.Do(() => t.Ui.ControllPopup_ON(t.Ui.languagePopup));
        var menu = t.Ui.languagePopup!.Get<LanguageMenu>()!;
        Assert.Equal(Languages.Columns, menu.buttons.Keys);
        foreach (var (code, button) in menu.buttons)
        {
            // Each button has exactly one child, its label. That label carries its button's own
            // code as its language, so the names stay in their own languages whichever one the
            // game is showing.
            var label = button.Children.Single().Get<UiLabel>()!;
            Assert.Equal(Texts.LanguageName(code), label.Text);
            Assert.Equal(code, label.Language);
            Assert.Equal(code == "Hindi" ? menu.chosenColour : menu.otherColour, button.Get<UiImage>()!.Color);
        }
        Assert.Equal("हिन्दी", Texts.LanguageName("Hindi"));

        // the Hindi button now passes "Hindi", which shows the same texts
        t.Game.Click("btn_lang_Hindi");
        Assert.Equal("Hindi", LanguageManager.sl);
        Assert.Contains("22 Hindi", t.Log);
        Assert.Equal("स्टेज  1", t.Ui.Stage_num!.Text);
    }

    [Fact]
    public void Handlers_run_in_order_and_one_that_fails_stops_neither_the_rest_nor_the_change()
    {
        // One handler throws on purpose, so the game is started with faults allowed and the
        // exception can be counted in Faults.
        using var t = Run(faultsAllowed: true);
        var manager = t.Game.Manager<LanguageManager>();
        var order = new List<int>();
        t.Game.Do(() =>
        {
            manager.SetCallback(() => order.Add(1));
            manager.SetCallback(() => throw new InvalidOperationException("broken label"));
            manager.SetCallback(() => order.Add(3));
            // All three handlers are registered before this call, in the same Do. The second adds
            // nothing to the list, so [1, 3] shows both the order and that the third still ran;
            // the label, notice and log checks show that the change itself went through.
            manager.changeLanguage("German");
        });
        Assert.Equal([1, 3], order);
        Assert.Single(t.Game.Faults);
        Assert.Equal("LEVEL  1", t.Ui.Stage_num!.Text);
        Assert.True(t.Ui.languagePopupResult!.ActiveSelf);
        Assert.Contains("22 German", t.Log);
    }

    [Fact]
    public void A_second_language_manager_stays_but_does_nothing()
    {
        using var t = Run(device: "Korean");
        LanguageManager copy = null!;
        t.Game.Do(() =>
        {
            // The copy joins a scene that already has a manager. Its changeLanguage must leave the
            // static Instance and sl, the saved code and the log as they were, yet the object
            // holding it is not destroyed.
            copy = t.Scene.CreateObject("copy").Add(new LanguageManager());
            copy.changeLanguage("German");
        });
        Assert.False(copy.Object.IsDestroyed);
        Assert.Same(t.Game.Manager<LanguageManager>(), LanguageManager.Instance);
        Assert.Equal("Korean", LanguageManager.sl);
        Assert.Equal("Korean", StoredCode(t.Game));
        Assert.DoesNotContain(t.Log, l => l.StartsWith(LanguageManager.ChangedLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// Every localised label on screen (or, after opening every popup, every one) shows its text
    /// in that column; the stage labels show their word with the number.
    /// </summary>
    static void AssertEveryLabelIn(HeadlessGame game, string column, bool shownOnly)
    {
        // Inactive objects are skipped below, so the popups under the canvas are switched on first
        // to bring their labels into the check. They stay open afterwards.
        if (!shownOnly)
            game.Do(() =>
            {
                foreach (var popup in game.Find("Canvas")!.Children) popup.SetActive(true);
            });
        int count = 0;
        foreach (var o in game.Scene.AllObjects())
        {
            if (o.Get<Txt_change>() is not { } texts || !o.ActiveInHierarchy) continue;
            // Two things are compared: checkedLanguage, the text the component looked up, and the
            // label's text, which is what the player sees.
            var expected = Texts.Text(texts.key, column);
            var shown = o.Get<UiLabel>()!.Text;
            Assert.Equal(expected, texts.checkedLanguage);
            // The stage labels add a number to the word, so only the word and its two spaces are
            // looked for, as in "УРОВЕНЬ  1".
            if (o.Name is "Stage_num" or "best_Stage_num") Assert.Contains(expected + "  ", shown);
            else Assert.Equal(expected, shown);
            count++;
        }
        // Guards against a loop that passes because it found nothing: at least 11 labels must be
        // checked on screen, or 31 with the popups open.
        Assert.True(count > (shownOnly ? 10 : 30), $"only {count} localised labels");
    }
}
