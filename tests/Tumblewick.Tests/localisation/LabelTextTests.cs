/*
 * Guards the label texts from the JSON file to the screen: the file is complete, the scene's
 * labels are tied to it, the laid-out texts fit their boxes, the fonts hold the characters, and
 * damaged files fall back. The layout and font tests gather their problems in a list and assert
 * once at the end, so one run names them all. Objects whose text the game writes are exempted by
 * name from the test that demands translations, so a new label of that kind must be added to that
 * set.
 */
using System.Text.Json;
using Tumblewick.Localisation;
using Tumblewick.Platform.Text;
using Tumblewick.Platform.Ui;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The labels' texts: complete in all sixteen languages, on every fixed label, and fitting their boxes.</summary>
public class LabelTextTests
{
    static readonly string LabelsFile = Path.Combine(GameHost.ContentRoot, "Text", LabelTexts.FileName);

    // labels whose text the game writes itself: counters, the version, the gift's countdown, a reminder's own texts,
    // the device identifier, names as the players typed them, ranks and scores, the numbers of the cloud save's question
    static readonly HashSet<string> WrittenByTheGame =
    [
        "count_coin", "version_txt_setting", "fps_text", "OfflineReward_lastTime", "missed_title", "missed_body",
        "uuid_txt", "signin_name", "board_rank", "board_name", "board_score",
        "cloud_number_1", "cloud_number_2", "cloud_number_3", "local_number_1", "local_number_2", "local_number_3",
    ];

    /// <summary>
    /// Reads the raw JSON rather than going through LabelTexts, whose fallback to English or to the
    /// key would hide a gap.
    /// </summary>
    [Fact]
    public void Every_label_key_and_format_has_all_sixteen_texts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(LabelsFile));
        var root = doc.RootElement;
        // The languages list must match Languages.Columns in order too; the names below are sorted
        // first, so only their set matters.
        Assert.Equal(Languages.Columns, root.GetProperty("languages").EnumerateArray().Select(e => e.GetString()!));
        Assert.Equal(Languages.Columns.Order(), root.GetProperty("languageNames").EnumerateObject().Select(p => p.Name).Order());
        foreach (var table in new[] { "labels", "formats" })
            foreach (var entry in root.GetProperty(table).EnumerateObject())
            {
                var texts = entry.Value.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString());
                // Sorting both sides compares them as sets, so an unknown extra language fails
                // just as a missing one does.
                Assert.True(Languages.Columns.Order().SequenceEqual(texts.Keys.Order()), $"{table}.{entry.Name} has languages {string.Join(", ", texts.Keys)}");
                foreach (var (column, text) in texts)
                {
                    Assert.False(string.IsNullOrWhiteSpace(text), $"{table}.{entry.Name} has no {column} text");
                    Assert.Equal(text!.Trim(), text);
                    // Splitting at the placeholder gives one piece more than it has occurrences;
                    // skipping the first leaves one piece per occurrence, so Single demands
                    // exactly one. A plain label may hold no brace at all, as nothing would fill
                    // it in.
                    if (table == "formats") Assert.Single(text.Split(Txt_change_var.Placeholder).Skip(1));
                    else Assert.DoesNotContain("{", text);
                }
            }
    }

    [Fact]
    public void Every_fixed_label_of_the_scene_carries_its_sixteen_texts()
    {
        var texts = LabelTexts.LoadFrom(GameHost.ContentRoot, null);
        using var t = new TestGame(frames: 0);
        var fixedLabels = 0;
        foreach (var o in t.Scene.AllObjects())
        {
            if (o.Get<UiLabel>() is not { } label) continue;
            // A label with a Language of its own is skipped as well: its text belongs to that one
            // language and needs no translations.
            if (WrittenByTheGame.Contains(o.Name) || label.Language is not null) continue;
            var localised = o.Get<LocalisedLabel>();
            Assert.True(localised is not null, $"label {o.Name} (\"{label.Text}\") has no texts in the other languages");
            // The component's type decides which table its key is looked up in: formats for
            // Txt_change_var, labels for the rest.
            bool format = localised is Txt_change_var;
            // The key is checked before the texts are compared because Text answers an unknown key
            // with the key itself, which could pass for a text.
            Assert.True((format ? texts.Formats : texts.Labels).ContainsKey(localised!.key), $"label {o.Name} has key \"{localised.key}\", which labels.json lacks");
            foreach (var column in Languages.Columns)
                Assert.Equal(format ? texts.Format(localised.key, column) : texts.Text(localised.key, column), localised.TextIn(column));
            fixedLabels++;
        }
        // Keeps the loop from passing by finding few or no labels to check.
        Assert.True(fixedLabels > 30);
        // the Hindi texts sit in the field the code "Hebrew" has always picked
        Assert.Equal("स्टेज", t.Ui.Stage_num!.Object.Get<Txt_change>()!.Hebrew);
    }

    [Fact]
    public void Every_label_fits_its_box_in_every_language_and_every_character_has_a_face()
    {
        using var text = new TextSystem(Path.Combine(GameHost.ContentRoot, "fonts"));
        using var t = new TestGame(frames: 0);
        var problems = new List<string>();
        int checkedTexts = 0;
        foreach (var o in t.Scene.AllObjects())
        {
            if (o.Get<UiLabel>() is not { } label || o.Get<UiRect>() is not { } box) continue;
            // A localised label is measured once per language in its longest form, and a label
            // with its own Language once as it stands. A label with neither gives no cases and is
            // passed over.
            var cases = o.Get<LocalisedLabel>() is { } localised
                ? Languages.Columns.Select(c => (Text: Shown(o.Name, localised.TextIn(c)), Language: c))
                : label.Language is { } own ? [(label.Text, own)] : [];
            foreach (var (value, language) in cases)
            {
                // as the renderer draws it: shrunk until it fits the box's width
                var block = text.Layout(value, label.Size, language, box.Size.X, 0f, TextFit.Shrink);
                checkedTexts++;
                // Missing holds code points, printed as U+XXXX so that a character no font can
                // draw can still be identified from the message.
                if (block.Missing.Length > 0)
                    problems.Add($"{o.Name} in {language}: no face has {string.Join(" ", block.Missing.Select(c => $"U+{c:X4}"))}");
                // The width is checked even after shrinking, so the test does not rely on the
                // layout having made the text fit.
                if (block.Width > box.Size.X)
                    problems.Add($"{o.Name} in {language}: \"{value}\" is {block.Width:0} wide in a box of {box.Size.X:0}");
                // shrinking keeps it on one line; past this it would be hard to read next to its neighbours
                if (block.PixelSize < label.Size * 0.6f)
                    problems.Add($"{o.Name} in {language}: \"{value}\" shrinks to {block.PixelSize} from {label.Size}");
            }
        }
        // Sixteen languages times thirty labels is 480 texts, a floor that shows the loop really
        // covered the scene.
        Assert.True(checkedTexts > 16 * 30, $"only {checkedTexts} texts checked");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_format_language_name_and_fixed_symbol_has_all_its_characters_in_the_fonts()
    {
        using var text = new TextSystem(Path.Combine(GameHost.ContentRoot, "fonts"));
        var texts = LabelTexts.LoadFrom(GameHost.ContentRoot, null);
        var lacking = new List<string>();
        // No box width is given and only Missing is read, so the size of 48 has no bearing on the
        // outcome; each missing character is recorded with where it was needed.
        void Check(string what, string value, string language) =>
            lacking.AddRange(text.Layout(value, 48, language).Missing.Select(cp => $"{what} ({language}): U+{cp:X4}"));
        foreach (var language in Languages.Columns)
        {
            // The placeholder is replaced by all ten digits, so that any number the game puts
            // there is covered in each language.
            foreach (var key in texts.Formats.Keys)
                Check(key, texts.Format(key, language).Replace(Txt_change_var.Placeholder, "1234567890", StringComparison.Ordinal), language);
            // the language menu shows every name whatever language is chosen
            foreach (var name in Languages.Columns) Check("name of " + name, texts.LanguageName(name), language);
            foreach (var fixedText in new[] { "X 999", "V 1.0.0", "ID : 0123456789AB", "< >", " !\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~" })
                Check($"\"{fixedText}\"", fixedText, language);
            // players' names on the leaderboards, as they typed them in their own scripts
            foreach (var name in new[] { "김민수", "이서연", "田中さくら", "佐藤ケン", "王小明", "陳大文", "黃志強", "Ελένη", "Ваня", "Nguyễn Thảo", "Çağrı" })
                Check($"name \"{name}\"", name, language);
        }
        Assert.True(lacking.Count == 0, "characters no font has (run tools/fonts/build-fonts.py):\n" + string.Join("\n", lacking));
    }

    /// <summary>
    /// Two damaged files share one log, so the warnings counted at the end come from both.
    /// </summary>
    [Fact]
    public void Damaged_texts_fall_back_to_English_or_the_key_with_a_warning()
    {
        using var folder = TempFolder.Make("labels");
        using var log = new Tumblewick.Platform.Log.GameLog(null, toConsole: false);
        var unreadable = Path.Combine(folder, "broken.json");
        File.WriteAllText(unreadable, "{ \"labels\": { \"close\": ");
        var none = LabelTexts.Load(unreadable, log);
        // With nothing readable there is no English to fall back to, so a label shows its key and
        // a language is named by its column name.
        Assert.Equal("close", none.Text("close", "German"));
        Assert.Equal("Russian", none.LanguageName("Russian"));

        var partial = Path.Combine(folder, "partial.json");
        File.WriteAllText(partial, """{ "labels": { "close": { "English": "CLOSE", "German": "", "Korean": "닫기" } } }""");
        var some = LabelTexts.Load(partial, log);
        Assert.Equal("닫기", some.Text("close", "Korean"));
        // An empty text counts as missing: German is present here but blank, so English is shown.
        Assert.Equal("CLOSE", some.Text("close", "German"));
        Assert.Equal("CLOSE", some.Text("close", "German")); // warned once
        Assert.Equal("ok", some.Text("ok", "English"));

        var warnings = log.Lines.Where(l => l.StartsWith(Tumblewick.Platform.Log.GameLog.WarningMark, StringComparison.Ordinal)).ToList();
        // One warning each for the unreadable file, the blank German text and the unknown label.
        // Neither the repeated German lookup nor the lookups in the unreadable set may add
        // another.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("broken.json") && w.Contains("labels show their keys"));
        Assert.Contains(warnings, w => w.Contains("\"close\" has no German text"));
        Assert.Contains(warnings, w => w.Contains("no label \"ok\""));
    }

    /// <summary>The longest form a label takes on screen: a stage label with a big number, the reward with a big grant.</summary>
    static string Shown(string name, string text) => name switch
    {
        "Stage_num" => $"{text}  999",
        "best_Stage_num" => $"< {text}  999 >",
        "status_count" => $"{text}  12 / 12",
        _ => text.Replace(Txt_change_var.Placeholder, "999", StringComparison.Ordinal),
    };
}
