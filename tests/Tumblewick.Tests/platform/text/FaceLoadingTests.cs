using Tumblewick.Platform.Text;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>
/// Faces are read from their files when a text first needs them, so a game in English never
/// holds the large Han, Kana and Hangul faces; a face that turns out unreadable then is
/// reported and the first face stands in, and the game draws on.
/// </summary>
public sealed class FaceLoadingTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tumblewick-faces-" + Guid.NewGuid().ToString("N"));

    public FaceLoadingTests()
    {
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(Path.Combine(GameHost.ContentRoot, "fonts")))
            File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_face_is_read_when_a_text_first_needs_it_and_an_unreadable_one_is_stood_in_for()
    {
        var warnings = new List<string>();
        using var text = new TextSystem(folder, warnings.Add);
        // English needs only the first face: the Korean one can go bad unnoticed meanwhile
        var english = text.Layout("Stage 12", 48, "English");
        Assert.NotEmpty(english.Glyphs);
        File.WriteAllBytes(Path.Combine(folder, "NotoSansCJKkr-Bold-subset.otf"), new byte[] { 1, 2, 3, 4 });
        Assert.Empty(warnings);

        var korean = text.Layout("스테이지", 48, "Korean");
        Assert.Contains(warnings, w => w.Contains("cjk-kr") && w.Contains("cannot be read"));
        // laid out all the same, from whatever other face has the letters (or reported missing)
        Assert.Equal(4, korean.Glyphs.Length + korean.Missing.Length);
        Assert.Equal(english.Glyphs.Length, text.Layout("Stage 12", 48, "English").Glyphs.Length);
    }

    [Theory]
    [InlineData("four bytes", 4)]
    [InlineData("the header only", 12)]
    [InlineData("cut inside the table list", 40)]
    [InlineData("cut at half", -2)]
    [InlineData("missing its last 64 bytes", -1)]
    public void A_cut_off_or_damaged_face_file_is_refused_before_anything_reads_past_it(string what, int keep)
    {
        var whole = File.ReadAllBytes(Path.Combine(folder, "NotoSans-Bold-subset.ttf"));
        int length = keep switch { -2 => whole.Length / 2, -1 => whole.Length - 64, _ => keep };
        var cut = whole[..length];
        var e = Assert.Throws<InvalidDataException>(() => new FontFace(what, cut));
        Assert.Contains(what, e.Message);
        // a table directory pointing far past the end, in a file of the right size
        var forged = (byte[])whole.Clone();
        forged[12 + 8] = 0x7F;
        Assert.Throws<InvalidDataException>(() => new FontFace("forged", forged));
        using var sound = new FontFace("sound", whole);
        Assert.True(sound.Has('A'));
    }

    [Fact]
    public void A_catalogue_naming_a_face_file_that_is_not_there_fails_at_once()
    {
        File.Delete(Path.Combine(folder, "NotoSansThai-Bold-subset.ttf"));
        var e = Assert.Throws<FileNotFoundException>(() => new TextSystem(folder));
        Assert.Contains("NotoSansThai-Bold-subset.ttf", e.Message);
    }
}
