using Tumblewick.Localisation;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Text;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Tests;

/// <summary>
/// The label texts file and the shipped fonts together: every text in every language has all
/// its characters in the fonts and fits the label it is written for.
/// </summary>
public sealed class LabelTextTests(ShippedText shipped) : IClassFixture<ShippedText>
{
    static readonly LabelTexts Texts = LabelTexts.Load(LabelTexts.DefaultPath);
    readonly TextSystem text = shipped.Text;

    static readonly string[] Sixteen =
    [
        "Korean", "English", "Japanese", "Chinese", "Taiwan", "German", "Italian", "Spanish",
        "French", "Indonesian", "Portuguese", "Vietnamese", "Turkish", "Thai", "Russian", "Hindi",
    ];

    [Fact]
    public void Every_label_format_and_name_has_all_sixteen_languages()
    {
        Assert.Equal(Sixteen, Texts.Languages);
        Assert.Empty(Texts.Gaps());
        Assert.All(Texts.FormatKeys, key => Assert.All(Sixteen, code => Assert.Contains("7", Texts.Format(key, code, 7))));
        Assert.Equal("Get 30 balls", Texts.Format("get_balls", "English", 30));
        Assert.Equal("領取7個球", Texts.Format("get_balls", "Taiwan", 7));
        // Thai keeps the English reward line, as the game always had it
        Assert.Equal("Get 0 balls", Texts.Format("get_balls", "Thai", 0));
        // a language the game does not cover reads English, matched exactly
        Assert.Equal("NEXT STAGE", Texts.Text("next_stage", "Arabic"));
        Assert.Equal("NEXT STAGE", Texts.Text("next_stage", "korean"));
        Assert.Equal("다음 스테이지", Texts.Text("next_stage", "Korean"));
        Assert.Equal("", Texts.Text("no_such_label", "English"));
        Assert.Equal("日本語", Texts.LanguageName("Japanese"));
    }

    [Fact]
    public void A_broken_texts_file_names_itself()
    {
        var path = Path.Combine(TempFolder.Make("labels"), "labels.json");
        File.WriteAllText(path, "{ \"languages\": [\"English\"], \"labels\": { \"a\": ");
        var e = Assert.Throws<InvalidDataException>(() => LabelTexts.Load(path));
        Assert.Contains(path, e.Message);
        File.WriteAllText(path, "{ \"languages\": [\"English\", \"Korean\"], \"labels\": { \"a\": { \"English\": \"A\" } }, \"languageNames\": { \"English\": \"English\" } }");
        Assert.Equal(new[] { "label a: Korean", "name: Korean" }, LabelTexts.Load(path).Gaps());
    }

    /// <summary>Every text as the game shows it: labels, formats with a number, and each language's name.</summary>
    static IEnumerable<(string What, string Language, string Value)> AllTexts()
    {
        foreach (var key in Texts.LabelKeys)
            foreach (var code in Sixteen) yield return (key, code, Texts.Text(key, code));
        foreach (var key in Texts.FormatKeys)
            foreach (var code in Sixteen) yield return (key, code, Texts.Format(key, code, 1234567890));
        // the language menu may show every name under any chosen language
        foreach (var name in Sixteen)
            foreach (var code in Sixteen) yield return ("name of " + name, code, Texts.LanguageName(name));
    }

    [Fact]
    public void Every_text_in_every_language_has_all_its_characters_in_the_fonts()
    {
        var lacking = new List<string>();
        foreach (var (what, code, value) in AllTexts())
        {
            var block = text.Layout(value, 48, code);
            if (block.Missing.Length > 0)
                lacking.Add($"{what} ({code}): " + string.Join(" ", block.Missing.Select(cp => $"U+{cp:X4}")));
            Assert.True(block.Glyphs.Length > 0 && block.Width > 0, $"{what} ({code}) draws nothing");
        }
        // the fixed texts of the interface, in every face order
        foreach (var code in Sixteen)
            foreach (var fixedText in new[] { "X 999", "V 1.0.0", "ID : 0123456789", "< >", "II", " !\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~" })
                lacking.AddRange(text.Layout(fixedText, 48, code).Missing.Select(cp => $"\"{fixedText}\" ({code}): U+{cp:X4}"));
        Assert.True(lacking.Count == 0, "characters no font has (run tools/fonts/build-fonts.py):\n" + string.Join("\n", lacking));
    }

    [Fact]
    public void Every_text_fits_its_label_at_the_label_size()
    {
        using var game = new TestGame();
        var boxes = LabelBoxes(game.Scene);
        Assert.True(boxes.Count >= 20, "the scene's labels were found by their English texts");
        var tooWide = new List<string>();
        foreach (var (key, box) in boxes)
        {
            foreach (var code in Sixteen)
            {
                var value = Texts.Text(key, code);
                // the stage labels add a number, and the best one its brackets
                if (key == "stage") value += "  99";
                if (key == "best") value = "< " + value + "  99 >";
                float width = text.Layout(value, box.Size, code).Width;
                if (width > box.Width) tooWide.Add($"{key} ({code}) \"{value}\": {width:0} of {box.Width:0} at size {box.Size}");
            }
        }
        Assert.True(tooWide.Count == 0, "texts wider than their labels:\n" + string.Join("\n", tooWide));
    }

    [Fact]
    public void Labels_draw_in_the_scene_language_unless_they_name_their_own()
    {
        using var game = new TestGame();
        var scene = game.Scene;
        var launch = scene.Find("btn_label")!.Get<UiLabel>()!;
        var stage = scene.Find("Stage_num")!.Get<UiLabel>()!;
        scene.TextLanguage = "Japanese";
        stage.Language = "Korean";
        var painter = new Platform.Draw.NullPainter(scene.ScreenSize);
        scene.Draw(painter);
        Assert.Equal("Japanese", painter.TextLanguages[painter.Texts.IndexOf(launch.Text)]);
        Assert.Equal("Korean", painter.TextLanguages[painter.Texts.IndexOf(stage.Text)]);
    }

    /// <summary>The narrowest box and largest size each label key is shown at, found by the English text on the scene's labels.</summary>
    static Dictionary<string, (float Width, float Size)> LabelBoxes(GameScene scene)
    {
        var byEnglish = Texts.LabelKeys.ToDictionary(k => Texts.Text(k, "English"));
        var boxes = new Dictionary<string, (float Width, float Size)>();
        foreach (var o in scene.AllObjects())
        {
            if (o.Get<UiLabel>() is not { } label || o.Get<UiRect>() is not { } rect) continue;
            string? key = o.Get<Txt_change>()?.key;
            if (key is null && !byEnglish.TryGetValue(label.Text, out key)) continue;
            if (!Texts.HasLabel(key)) continue;
            boxes[key] = boxes.TryGetValue(key, out var b)
                ? (MathF.Min(b.Width, rect.Size.X), MathF.Max(b.Size, label.Size))
                : (rect.Size.X, label.Size);
        }
        return boxes;
    }
}
