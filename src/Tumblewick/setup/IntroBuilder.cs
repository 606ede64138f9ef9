using System.Numerics;
using Tumblewick.Platform.Anim;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The intro panel over everything: the game's name dropping in letter by letter. It is made
/// hidden; showing it plays the title state of its animator, hiding it leaves that state.
/// </summary>
static class IntroBuilder
{
    public const string Name = "TUMBLEWICK";
    const float LetterSize = 150;

    // Advance widths of the name's letters in the interface font, per 100 pixels of size.
    static readonly float[] Advances = { 59, 70, 85, 65, 55, 59, 95, 32, 63, 67 };

    public static SceneObject Build(UiFactory ui, SceneObject canvas)
    {
        var intro = ui.Node("intro", canvas, Vector2.Zero, new Vector2(1080, 1920));
        intro.SetActive(false);
        var panel = intro.Add(new UiImage { Color = new Rgba(10, 12, 26, 238), FillScreen = true, BlocksInput = true });

        var title = new IntroTitle { panel = panel };
        float width = 0;
        foreach (var a in Advances) width += a * LetterSize / 100;
        float x = -width / 2;
        for (int i = 0; i < Name.Length; i++)
        {
            float advance = Advances[i] * LetterSize / 100;
            var colour = i % 2 == 0 ? UiFactory.Ink : new Rgba(255, 214, 90);
            var letter = ui.Label("intro_letter" + (i + 1), intro, new Vector2(x + advance / 2, -70), Name[i].ToString(), LetterSize, colour.WithAlpha(0), width: advance * 1.4f);
            letter.Language = "English"; // the game's name is the same in every language
            title.letters.Add(letter);
            x += advance;
        }
        title.tagLine = ui.Label("intro_tagline", intro, new Vector2(0, 80), ui.T("intro_tagline"), 46, UiFactory.Muted.WithAlpha(0));

        var animator = intro.Add(new Animator());
        animator.AddState("idle");
        var showing = animator.AddState("title", IntroTitle.Length);
        showing.Behaviours.Add(title);
        showing.Behaviours.Add(new scr_intro());
        animator.AddTransition("idle", "title", IntroPanel.PlayParameter, true);
        animator.AddTransition("title", "idle", IntroPanel.PlayParameter, false);
        intro.Add(new IntroPanel());
        return intro;
    }
}
