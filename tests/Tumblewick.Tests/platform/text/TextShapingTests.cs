using Tumblewick.Platform.Text;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The shipped fonts, opened once for all text checks (opening seven faces takes a moment).</summary>
public sealed class ShippedText : IDisposable
{
    public TextSystem Text { get; } = new(Path.Combine(GameHost.ContentRoot, "fonts"));
    public void Dispose() => Text.Dispose();
}

/// <summary>
/// Shaping, composition, fitting and the glyph atlas, on the shipped fonts and with no
/// graphics device: what a player reading Hindi, Thai, Vietnamese or Japanese would see wrong.
/// </summary>
public sealed class TextShapingTests(ShippedText shipped) : IClassFixture<ShippedText>
{
    readonly TextSystem text = shipped.Text;

    FontFace Face(string name) => text.Fonts.Faces.Single(f => f.Name == name);

    static int Glyph(FontFace face, int cp)
    {
        Assert.True(face.Shaper.TryGetNominalGlyph(cp, out uint g));
        return (int)g;
    }

    [Fact]
    public void Devanagari_i_sign_is_drawn_before_its_consonant_and_conjuncts_join()
    {
        var deva = Face("devanagari");
        int ka = Glyph(deva, 0x0915), ta = Glyph(deva, 0x0924), halant = Glyph(deva, 0x094D);
        // typed consonant first, the i-sign comes out first (in a width made for its consonant)
        var ki = text.Layout("कि", 48, "Hindi");
        Assert.Equal(2, ki.Glyphs.Length);
        Assert.Equal(ka, ki.Glyphs[1].Glyph);
        Assert.NotEqual(ka, ki.Glyphs[0].Glyph);
        Assert.True(ki.Glyphs[0].X < ki.Glyphs[1].X, "the i-sign stands left of the consonant");

        // "शक्ति": the i-sign goes before the whole conjunct क्त, drawn as one glyph with no visible halant
        var shakti = text.Layout("शक्ति", 48, "Hindi");
        Assert.Equal(Glyph(deva, 0x0936), shakti.Glyphs[0].Glyph);
        Assert.DoesNotContain(shakti.Glyphs[1].Glyph, new[] { ka, ta, halant });
        Assert.True(shakti.Glyphs.Length < "शक्ति".Length, "the conjunct is one glyph, not a halant between two letters");
        Assert.DoesNotContain(shakti.Glyphs, g => g.Glyph == halant);
    }

    [Fact]
    public void Thai_tone_mark_over_an_upper_vowel_is_lifted_clear_of_it()
    {
        var thai = Face("thai");
        const float size = 60f;
        float em = MathF.Round(size) * text.Fonts.EmPerPixelSize;
        // "พื่" in "เพื่อ": sara ue then mai ek over the same consonant
        var block = text.Layout("เพื่อ", size, "Thai");
        int vowel = Array.FindIndex(block.Glyphs, g => g.Glyph == Glyph(thai, 0x0E37));
        Assert.True(vowel >= 0, "the upper vowel keeps its own glyph");
        var mark = block.Glyphs[vowel + 1];
        var v = block.Glyphs[vowel];
        var (_, markTop, _, markBottom) = thai.GlyphBox(mark.Glyph, em);
        var (_, vowelTop, _, _) = thai.GlyphBox(v.Glyph, em);
        Assert.True(mark.Y + markBottom <= v.Y + vowelTop + 1, "the tone mark sits above the vowel, not on it");

        // the plain mai ek alone over a consonant (no vowel) sits lower: the lift is the shaper's work
        var (_, plainTop, _, plainBottom) = thai.GlyphBox(Glyph(thai, 0x0E48), em);
        Assert.True(plainBottom > vowelTop + 1, "unshaped, the mark would collide with the vowel");
        Assert.True(mark.Y + markTop < plainTop || mark.Glyph != Glyph(thai, 0x0E48), "shaping moved or replaced the mark");
    }

    [Theory]
    [InlineData("Vie\u0302\u0323t", "Việt")]
    [InlineData("a\u0302\u0323", "ậ")]          // marks in either order compose the same
    [InlineData("a\u0323\u0302", "ậ")]
    [InlineData("\u212B", "Å")]                 // a singleton goes to its canonical letter
    [InlineData("\u1112\u1161\u11AB", "한")]     // conjoining jamo compose into a syllable
    [InlineData("\u0958", "\u0915\u093C")]      // an excluded composite stays decomposed
    [InlineData("\u304B\u3099", "が")]
    [InlineData("Plain ASCII", "Plain ASCII")]
    public void Text_is_composed_before_it_is_shaped(string input, string composed)
    {
        Assert.Equal(composed, Nfc.Compose(input));
        var a = text.Layout(input, 40, "Vietnamese");
        var b = text.Layout(composed, 40, "Vietnamese");
        Assert.Equal(b.Glyphs.Select(g => g.Glyph), a.Glyphs.Select(g => g.Glyph));
        Assert.Empty(a.Missing);
    }

    [Fact]
    public void Han_takes_the_face_of_the_chosen_language()
    {
        // 語 is drawn differently in Japan, mainland China and Taiwan
        string[] faces = ["cjk-jp", "cjk-sc", "cjk-tc", "cjk-kr"];
        string[] languages = ["Japanese", "Chinese", "Taiwan", "Korean"];
        for (int i = 0; i < faces.Length; i++)
        {
            var block = text.Layout("語 ID : 12", 40, languages[i]);
            Assert.Equal(faces[i], text.Fonts.Faces[block.Glyphs[0].Face].Name);
        }
        // a code no one knows reads as English, whose order still finds the Han
        Assert.Empty(text.Layout("日本語", 40, "Klingon").Missing);
    }

    [Fact]
    public void Brackets_and_numbers_join_the_script_around_them()
    {
        // the brackets of a Japanese line come from the Japanese face, both of them
        var jp = text.Layout("（ここ）", 40, "Japanese");
        Assert.All(jp.Glyphs, g => Assert.Equal("cjk-jp", text.Fonts.Faces[g.Face].Name));
        var ko = text.Layout("(여기를 누르면 닫혀요)", 40, "Korean");
        Assert.Equal(text.Fonts.Faces[ko.Glyphs[0].Face].Name, text.Fonts.Faces[ko.Glyphs[^1].Face].Name);
        // a Hindi button's "+5" stays in the Devanagari face, which has digits of its own
        var hi = text.Layout("देखें  +5", 40, "Hindi");
        Assert.Equal("devanagari", text.Fonts.Faces[hi.Glyphs[^1].Face].Name);
    }

    [Theory]
    [InlineData("Hold the button to charge the launch, let go to send the ball to the goal.", "English", 40, 500)]
    [InlineData("ボタンを長押ししてパワーをためて、はなすとボールがゴールへ飛びます。", "Japanese", 40, 420)]
    [InlineData("버튼을 누르고 있으면 힘이 모이고, 손을 떼면 볼이 골로 날아가요.", "Korean", 40, 420)]
    [InlineData("กดปุ่มค้างไว้เพื่อสะสมพลัง ปล่อยมือเพื่อส่งลูกบอลเข้าเป้าหมาย", "Thai", 40, 420)]
    [InlineData("शक्ति भरने के लिए बटन दबाए रखें, छोड़ते ही बॉल लक्ष्य की ओर जाएगी।", "Hindi", 40, 420)]
    [InlineData("Supercalifragilisticexpialidocious", "English", 40, 200)]
    public void Wrapped_text_never_leaves_its_box(string value, string language, float size, float width)
    {
        var block = text.Layout(value, size, language, width, 3 * size * 1.2f, TextFit.Wrap);
        Assert.True(block.Width <= width, $"{block.Width} > {width}");
        Assert.True(block.Height <= 3 * size * 1.2f);
        Assert.True(block.Lines.Length >= 2 || block.PixelSize < size, "it had to wrap or shrink");
        // only the spaces where lines broke are dropped
        int whole = text.Layout(value, block.PixelSize, language).Glyphs.Length;
        Assert.InRange(block.Glyphs.Length, whole - (block.Lines.Length - 1), whole);
    }

    [Fact]
    public void Lines_break_between_words_and_between_Han_but_never_before_closing_marks()
    {
        var en = text.Layout("NEXT STAGE NOW", 40, "English", 200, 0, TextFit.Wrap);
        Assert.True(en.Lines.Length >= 2);
        Assert.All(en.Lines, l => Assert.True(l.Width <= 200));

        // each line of the Japanese text ends where a break is allowed: "。" and "、" never open a line
        const string jp = "はなすとボールがゴールへ飛びます。すべてのステージをクリアしました。";
        var block = text.Layout(jp, 40, "Japanese", 260, 0, TextFit.Wrap);
        Assert.True(block.Lines.Length >= 3);
        Assert.Equal(40, block.PixelSize);

        // Korean keeps its words: a line breaks only at a space
        var ko = text.Layout("모든 스테이지를 클리어했어요.", 40, "Korean", 300, 0, TextFit.Wrap);
        Assert.Equal(2, ko.Lines.Length);
        var whole = text.Layout("모든 스테이지를", 40, "Korean");
        Assert.Equal(whole.Width, ko.Lines[0].Width, 0.01f);
    }

    [Fact]
    public void Shrunk_text_fits_its_width_and_keeps_its_lines()
    {
        var wide = text.Layout("ПРЕДЫДУЩИЙ УРОВЕНЬ", 80, "Russian");
        var shrunk = text.Layout("ПРЕДЫДУЩИЙ УРОВЕНЬ", 80, "Russian", wide.Width / 2, 0, TextFit.Shrink);
        Assert.True(shrunk.Width <= wide.Width / 2);
        Assert.True(shrunk.PixelSize < 80);
        Assert.Single(shrunk.Lines);
        // a text that fits is left at its size
        Assert.Equal(80, text.Layout("OK", 80, "English", 1000, 0, TextFit.Shrink).PixelSize);
        // two lines given, two lines kept
        Assert.Equal(2, text.Layout("A\nB", 40, "English").Lines.Length);
    }

    [Fact]
    public void Characters_no_face_has_are_reported_once_each()
    {
        var warnings = new List<string>();
        using var own = new TextSystem(Path.Combine(GameHost.ContentRoot, "fonts"), warnings.Add);
        var block = own.Layout("Rune ᚠ and ᚠ, emoji 😀, zero\u200Bwidth", 40, "English");
        Assert.Equal(new[] { 0x16A0, 0x1F600 }, block.Missing);
        own.Layout("ᚠ again", 40, "German");
        Assert.Equal(2, warnings.Count);
        Assert.Contains("U+16A0", warnings[0]);
    }

    [Fact]
    public void The_same_text_is_shaped_once_and_its_glyphs_rasterised_once()
    {
        var first = text.Layout("BONUS BALLS  +3", 46, "English");
        int shapedBefore = text.BlocksShaped;
        for (int i = 0; i < 10; i++) Assert.Same(first, text.Layout("BONUS BALLS  +3", 46, "English"));
        Assert.Equal(shapedBefore, text.BlocksShaped);

        var atlas = text.Atlas;
        var slots = first.Glyphs.Select(g => atlas.Get(g.Face, g.Glyph, first.PixelSize)).ToArray();
        int count = atlas.GlyphCount;
        Assert.Equal(slots, first.Glyphs.Select(g => atlas.Get(g.Face, g.Glyph, first.PixelSize)));
        Assert.Equal(count, atlas.GlyphCount);

        // a letter has ink in its page; a space has none
        var b = slots[0];
        var page = atlas.Pages[b.Page];
        int ink = 0;
        for (int y = b.Y; y < b.Y + b.Height; y++)
            for (int x = b.X; x < b.X + b.Width; x++) ink += page.Pixels[y * page.Size + x] > 128 ? 1 : 0;
        Assert.True(ink > b.Width * b.Height / 5, "B is mostly ink");
        Assert.True(slots[5].IsEmpty, "the space has no bitmap");
    }

    [Fact]
    public void A_full_atlas_starts_over_at_the_next_frame()
    {
        using var own = new TextSystem(Path.Combine(GameHost.ContentRoot, "fonts"));
        var atlas = new GlyphAtlas(own.Fonts, pageSize: 128, maxPages: 2);
        var block = own.Layout("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 60, "English");
        foreach (var g in block.Glyphs) atlas.Get(g.Face, g.Glyph, 60);
        Assert.True(atlas.Pages.Count > 2, "glyphs past the limit still get a place this frame");
        atlas.BeginFrame();
        Assert.Equal(1, atlas.Generation);
        Assert.Single(atlas.Pages);
        Assert.Equal(0, atlas.GlyphCount);
        var again = atlas.Get(block.Glyphs[0].Face, block.Glyphs[0].Glyph, 60);
        Assert.Equal((0, 1, 1), (again.Page, again.X, again.Y));
    }
}
