using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Text;
using NVector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Shapes the texts of the game's first frame and rasterises their glyphs ahead of it, at the
/// size the window will draw them, on the thread that makes the text system while the window
/// opens: the first frame then only uploads them. It follows the painter's camera and language
/// as the painter does; a size guessed wrong only warms nothing.
/// </summary>
static class TextWarmUp
{
    public static void FirstFrame(TextSystem text, IFrameDriver driver, NVector2 screenSize, int pictureHeight)
    {
        var recording = new PaintRecording(screenSize);
        driver.Draw(recording);
        float scale = pictureHeight / screenSize.Y, pixelsPerUnit = scale;
        string language = "English";
        for (int i = 0; i < recording.Count; i++)
        {
            ref readonly var op = ref recording[i];
            switch (op.Kind)
            {
                case PaintKind.BeginWorld: pixelsPerUnit = scale * (op.F > 0f ? screenSize.Y / (2f * op.F) : 1f); break;
                case PaintKind.BeginScreen: pixelsPerUnit = scale; break;
                case PaintKind.Language: language = (string)op.Ref!; break;
                case PaintKind.Text when op.Ref is string { Length: > 0 } value && op.F > 0f && op.Colour.A > 0:
                {
                    float size = op.F * pixelsPerUnit, maxWidth = op.G * pixelsPerUnit;
                    var block = maxWidth > 0f ? text.Layout(value, size, language, maxWidth, 0f, TextFit.Shrink) : text.Layout(value, size, language);
                    foreach (var glyph in block.Glyphs) text.Atlas.Get(glyph.Face, glyph.Glyph, block.PixelSize);
                    break;
                }
            }
        }
    }
}
