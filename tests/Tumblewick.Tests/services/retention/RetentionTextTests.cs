/*
 * Guards the retention texts from two sides. One test lays each text out with the shipped fonts
 * under every language code listed in labels.json and gathers the characters no font covers. The
 * other checks that retention.json still holds the literals the game shows, so a text changed only
 * in code is noticed.
 */
using System.Text.Json;
using Tumblewick.Platform.Text;
using Tumblewick.Screens;
using Tumblewick.Services.Retention;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The gift's and the reminders' own texts draw in every language with the shipped fonts.</summary>
public sealed class RetentionTextTests(ShippedText shipped) : IClassFixture<ShippedText>
{
    static readonly string[] Shown =
    [
        UIManager.OfflineRewardReady, "30m", PushManager.title_en, PushManager.content_en, PushManager.title_ko, PushManager.content_ko,
        RetentionUi.RemindersOn, RetentionUi.RemindersOff, "REMINDERS", MissedReminders.AwayNote,
    ];

    [Fact]
    public void Every_text_has_all_its_characters_in_the_fonts_in_every_language()
    {
        var languages = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHost.ContentRoot, "Text", "labels.json")))
            .RootElement.GetProperty("languages").EnumerateArray().Select(l => l.GetString()!).ToArray();
        var lacking = new List<string>();
        // Gaps are gathered over all pairs of language and text before the one assert, so a single
        // failing run lists them all; a missing capital A would read U+0041.
        foreach (var code in languages)
            foreach (var text in Shown)
                lacking.AddRange(shipped.Text.Layout(text, 44, code).Missing.Select(cp => $"\"{text}\" ({code}): U+{cp:X4}"));
        Assert.True(lacking.Count == 0, "characters no font has (add the text to Content/Text and run tools/fonts/build-fonts.py):\n" + string.Join("\n", lacking));
    }

    [Fact]
    public void The_texts_file_the_fonts_are_cut_from_holds_the_ready_label_and_the_reminders()
    {
        var file = File.ReadAllText(Path.Combine(GameHost.ContentRoot, "Text", "retention.json"));
        var strings = new List<string>();
        // Descends through nested objects and keeps string values only. Property names, numbers
        // and arrays are passed over, so a text has to sit directly under an object's property to
        // be found.
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.String) strings.Add(e.GetString()!);
            else if (e.ValueKind == JsonValueKind.Object) foreach (var p in e.EnumerateObject()) Walk(p.Value);
        }
        Walk(JsonDocument.Parse(file).RootElement);
        Assert.All(new[] { UIManager.OfflineRewardReady, PushManager.title_en, PushManager.content_en, PushManager.title_ko, PushManager.content_ko },
            text => Assert.Contains(text, strings));
    }
}
