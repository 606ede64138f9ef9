/*
 * Checks the captions of the more-games popup against the publisher's catalogue, and the corner
 * radii of the focus ring. The caption test fills a data folder with one run, opens the popup in a
 * second run on the same folder, then fetches the catalogue itself and compares slot by slot. The
 * ring test needs no game: it hands FocusRing.Draw a painter that keeps only the corner radii of
 * the boxes it is asked to fill.
 */
using System.Numerics;
using System.Text.Json;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Ui;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Tests;

/// <summary>The more-games popup names each game under its icon, and its focus ring follows the rounded pictures.</summary>
public class MoreGameNamesTests(PublisherServerFixture fixture) : IClassFixture<PublisherServerFixture>
{
    [Fact]
    public async Task Every_slot_shows_its_games_name_from_the_catalogue()
    {
        using var folder = TempFolder.Make("moregame-names");
        // The popup offers games only from pictures cached by an earlier run, so this run is
        // settled and disposed before the one under test starts.
        using (var first = new TestGame(options: WebRuns.Online(fixture.Server.Root), dataFolder: folder)) first.Game.Settle();
        using var t = new TestGame(options: WebRuns.Online(fixture.Server.Root), dataFolder: folder);
        t.Game.Settle();
        var popup = t.Game.Manager<MoreGame_setUI>();
        t.Game.Do(() => popup.OpenMoregamePopup());
        t.Game.Settle();
        Assert.True(popup.moregamepopup!.ActiveSelf);

        using var http = new HttpClient();
        var catalogue = JsonDocument.Parse(await http.GetStringAsync(fixture.Server.Root + "/new_morelist/puzzleboard/morelist.json")).RootElement;
        // Names are looked up by package because the slots need not follow the catalogue's order.
        // ToDictionary throws on a repeated package, so the catalogue must list each one once.
        var names = catalogue.GetProperty("PACKAGE").EnumerateArray()
            .ToDictionary(e => e.GetProperty("AOS_PACKAGE").GetString()!, e => e.GetProperty("NAME").GetString()!);
        var drawn = t.Game.DrawnTexts();
        var more = popup.MoreGame!;
        for (int k = 0; k < MoreGame.IconSlots; k++)
        {
            // choiceIcon holds, for each slot, a position in lst_Packages; the slot number itself
            // is not an index into the list.
            var game = more.lst_Packages[more.choiceIcon[k]];
            var caption = popup.icon[k].Find(MoreGame_setUI.NameLabel(k))!.Get<UiLabel>()!.Text;
            Assert.Equal(names[game.AOS_PACKAGE], caption);
            Assert.NotEqual("", caption);
            // The label's text alone doesn't prove it is visible, so the caption must also be
            // among the texts drawn.
            Assert.Contains(caption, drawn);
        }
    }

    sealed class Boxes(Vector2 screen) : IPainter
    {
        public readonly List<float> Corners = new();
        public Vector2 ScreenSize => screen;
        public string TextLanguage { get; set; } = "English";
        public void Clear(Rgba colour) { }
        public void BeginWorld(Vector2 cameraCentre, float orthographicSize) { }
        public void BeginScreen() { }
        public void FillCircle(Vector2 centre, float radius, Rgba colour) { }
        public void StrokeCircle(Vector2 centre, float radius, float thickness, Rgba colour) { }
        /// <summary>
        /// A plain box counts as radius 0, so a square ring layer would fail the radius check
        /// instead of going unnoticed.
        /// </summary>
        public void FillBox(Vector2 centre, Vector2 size, float rotationRadians, Rgba colour) => Corners.Add(0);
        public void FillRoundedBox(Vector2 centre, Vector2 size, float radius, Rgba colour) => Corners.Add(radius);
        public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba colour) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Rgba colour) { }
        public void Glow(Vector2 centre, float radius, Rgba colour) { }
        public void Image(Picture picture, Vector2 centre, Vector2 size, Rgba tint) { }
        public void Text(string text, Vector2 position, float size, Rgba colour, TextAlign align = TextAlign.Left, float maxWidth = 0f) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void End() { }
    }

    [Fact]
    public void The_ring_around_a_rounded_picture_button_is_rounded_as_the_picture_is()
    {
        var p = new Boxes(new Vector2(1080, 2340));
        // The picture is 127 high, so a corner of 63 is nearly half its height and the ends are
        // almost half circles.
        FocusRing.Draw(p, null, new Vector2(500, 500), new Vector2(390, 127), 1f, 0, pictureCorner: 63);
        Assert.Equal(3, p.Corners.Count);
        // the innermost, dark line hugs the picture's own corners, so none of it shows at them as a square would
        Assert.All(p.Corners, r => Assert.True(r >= 63, $"corner {r}"));
    }
}
