using Tumblewick.Localisation;
using Tumblewick.Platform.Text;
using Tumblewick.Platform.Ui;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// Buttons side by side read as one row: their labels share one text size in every language,
/// and a translation too long for its button is shortened rather than shrunk out of step with
/// its neighbours (a shrink by a tenth at most, which no one sees beside them).
/// </summary>
public class ButtonRowTextTests
{
    const float Least = 0.9f;

    [Fact]
    public void Buttons_of_one_row_share_their_text_size_in_every_language()
    {
        using var text = new TextSystem(Path.Combine(GameHost.ContentRoot, "fonts"));
        using var t = new TestGame(frames: 0);
        var problems = new List<string>();
        var labels = t.Scene.AllObjects()
            .Where(o => o.Parent?.Get<UiButton>() is not null && o.Name == o.Parent.Name + "_label" && o.Get<LocalisedLabel>() is not null)
            .ToList();
        foreach (var row in labels.GroupBy(o => (o.Parent!.Parent, o.Parent.LocalPosition.Y)))
        {
            var sizes = row.Select(o => o.Get<UiLabel>()!.Size).Distinct().ToList();
            if (sizes.Count > 1)
                problems.Add($"{string.Join(", ", row.Select(o => o.Parent!.Name))}: text sizes {string.Join(", ", sizes)} in one row");
            foreach (var o in row)
            {
                var label = o.Get<UiLabel>()!;
                float width = o.Get<UiRect>()!.Size.X;
                foreach (var language in Languages.Columns)
                {
                    var value = o.Get<LocalisedLabel>()!.TextIn(language);
                    var block = text.Layout(value, label.Size, language, width, 0f, TextFit.Shrink);
                    if (block.PixelSize < label.Size * Least)
                        problems.Add($"{o.Parent!.Name} in {language}: \"{value}\" shrinks to {block.PixelSize} from {label.Size} in {width:0}");
                }
            }
        }
        Assert.True(labels.Count > 30, $"only {labels.Count} button labels");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
