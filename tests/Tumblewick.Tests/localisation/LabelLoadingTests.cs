using Tumblewick.Localisation;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Ui;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// The labels' texts are read for the languages shown at start only; another language's are read
/// when it is first shown, whole, before the label that asked is drawn, and a file that cannot
/// give them then leaves that language in English with a clear line in the log.
/// </summary>
public class LabelLoadingTests
{
    const string TwoLanguages = """
        { "labels": { "close": { "English": "CLOSE", "German": "SCHLIESSEN", "Korean": "닫기" },
                      "stage": { "English": "STAGE", "German": "LEVEL", "Korean": "스테이지" } },
          "formats": { "balls": { "English": "{0} BALLS", "German": "{0} BÄLLE", "Korean": "볼 {0}개" } },
          "languageNames": { "English": "English", "German": "Deutsch", "Korean": "한국어" } }
        """;

    [Fact]
    public void A_language_not_read_at_start_is_read_whole_when_first_asked_for()
    {
        using var folder = TempFolder.Make("labels");
        using var log = new GameLog(null, toConsole: false);
        var file = Path.Combine(folder, "labels.json");
        File.WriteAllText(file, TwoLanguages);
        var texts = LabelTexts.Load(file, log, "Korean");
        Assert.Equal(["Korean", "English"], texts.Read.Order().Reverse());
        Assert.Equal("Deutsch", texts.LanguageName("German")); // the menu names every language from the start

        var label = texts.Fill(new Txt_change(), "close");
        var count = texts.Fill(new Txt_change_var(), "balls");
        Assert.Equal("닫기", label.TextIn("Korean"));
        Assert.Equal("SCHLIESSEN", label.TextIn("German"));
        Assert.Contains("German", texts.Read);
        Assert.Equal("LEVEL", texts.Text("stage", "German"));
        Assert.Equal("{0} BÄLLE", count.TextIn("German"));
        // a name that is no column shows English, as it always has
        Assert.Equal("CLOSE", label.TextIn("Hebrew"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{ \"labels\": ")]
    [InlineData("")]
    [InlineData(null)] // the file is gone
    public void A_file_that_cannot_give_a_later_language_leaves_it_in_English_said_once(string? broken)
    {
        using var folder = TempFolder.Make("labels");
        using var log = new GameLog(null, toConsole: false);
        var file = Path.Combine(folder, "labels.json");
        File.WriteAllText(file, TwoLanguages);
        var texts = LabelTexts.Load(file, log, "English");
        if (broken is null) File.Delete(file);
        else File.WriteAllText(file, broken);

        var label = texts.Fill(new Txt_change(), "close");
        Assert.Equal("CLOSE", label.TextIn("German"));
        Assert.Equal("STAGE", texts.Text("stage", "German"));
        Assert.Equal("CLOSE", label.TextIn("English"));
        var warning = Assert.Single(log.Lines);
        Assert.StartsWith(GameLog.WarningMark + $"label texts {file} cannot be read for German", warning);
        Assert.EndsWith("its labels show English", warning);
    }

    [Fact]
    public void A_game_in_English_reads_English_only_and_a_language_picked_shows_on_every_label_at_once()
    {
        using var t = new TestGame(options: new GameOptions { Language = "English" });
        var game = t.Game;
        var texts = game.Find("Stage_num")!.Get<Txt_change>()!.texts!;
        Assert.Equal(["English"], texts.Read);
        game.Do(() => LanguageManager.Instance!.changeLanguage("Thai"));
        Assert.Contains("Thai", texts.Read);
        var all = LabelTexts.LoadFrom(GameHost.ContentRoot, null);
        int shown = 0;
        foreach (var o in game.Scene.AllObjects())
        {
            if (o.Get<Txt_change>() is not { } label || !o.ActiveInHierarchy || o.Name is "Stage_num" or "best_Stage_num") continue;
            Assert.Equal(all.Text(label.key, "Thai"), o.Get<UiLabel>()!.Text);
            shown++;
        }
        Assert.True(shown > 5, $"only {shown} labels on show");
        Assert.DoesNotContain(game.LogLines, l => l.Contains("label texts", StringComparison.Ordinal));
    }
}
