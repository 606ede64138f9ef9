/*
 * Checks how the keyboard's focus moves between buttons, what Enter does to the focused one and
 * how the ring is drawn. The tests bring a game to rest, open a popup through the UI manager, tap
 * keys with a frame after each, and read FocusedButton or the list of focusable buttons. The focus
 * belongs to the topmost popup or panel, goes back to the earlier button when that closes, and
 * disappears once the mouse is used. For the ring, the scene is drawn to a painter that records
 * boxes instead of showing them.
 */
using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>The keyboard's focus: walking a popup's buttons with Tab and the arrows, clicking with Enter, its ring.</summary>
public class FocusTests
{
    /// <summary>
    /// Gives a game on stage 1 with the tutorial closed, as an open tutorial is itself a focusable
    /// button and would join the walk. With life at 0 the game-over popup is already standing. The
    /// caller disposes of the game.
    /// </summary>
    static TestGame Resting(int life = 3)
    {
        var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab), (2, Fixtures.Lab)), ints: new() { ["life"] = life }, frames: 40);
        t.Game.Do(() => t.Ui.CloseTutorial());
        t.Game.RunFrames(1);
        return t;
    }

    /// <summary>
    /// The key goes down and up before the first frame runs, so this also relies on short taps
    /// being counted.
    /// </summary>
    static void Tap(TestGame t, Key key, int frames = 1)
    {
        t.Game.Tap(key);
        t.Game.RunFrames(frames);
    }

    static void OpenSettings(TestGame t)
    {
        t.Game.Do(() => t.Ui.onsetting());
        t.Game.RunFrames(1);
    }

    /// <summary>
    /// The order in which Tab visits the settings' buttons, from the one focused on opening to the
    /// close button; one more Tab leads back to the first.
    /// </summary>
    static readonly string[] SettingsOrder = { "btn_bgm", "btn_se", "btn_support", "btn_community", "btn_language", "btn_push", "btn_account", "btn_test_stage", "btn_share", "btn_setting_close" };

    [Fact]
    public void A_popup_takes_the_focus_on_its_first_live_button_and_Tab_walks_its_buttons_round_and_back()
    {
        using var t = Resting();
        Assert.Null(t.Game.FocusedButton); // the screen under no popup starts with none
        t.Game.Do(() => { t.Gm.is_success = true; t.Ui.next_stage_UI(); });
        t.Game.RunFrames(1);
        Assert.Equal("btn_next", t.Game.FocusedButton);
        // no video is ready: its button is faded, yet pressing it asks for one, so it is walked too
        var walked = new List<string?>();
        // Three taps over three buttons end on the one that had the focus at first, which shows
        // that the walk wraps round.
        for (int i = 0; i < 3; i++) { Tap(t, Key.Tab); walked.Add(t.Game.FocusedButton); }
        Assert.Equal(new[] { "btn_video_next", "sponsor_UI_inNext", "btn_next" }, walked);

        // The success popup has to go first, so that the settings opened next are the only popup
        // competing for the focus.
        t.Game.Do(() => t.Ui.close_popup_result_success());
        OpenSettings(t);
        Assert.Equal("btn_bgm", t.Game.FocusedButton);
        walked.Clear();
        foreach (var _ in SettingsOrder) { Tap(t, Key.Tab); walked.Add(t.Game.FocusedButton); }
        // The walk begins with btn_bgm already focused, so the first tap lands on the second name,
        // and btn_bgm comes last.
        Assert.Equal(SettingsOrder[1..].Append(SettingsOrder[0]), walked);
        // Shift with Tab goes backwards and wraps too: from btn_bgm to the close button, then to
        // btn_share. Once Shift is up, Tab returns to the close button.
        t.Game.KeyDown(Key.Shift);
        Tap(t, Key.Tab);
        Assert.Equal("btn_setting_close", t.Game.FocusedButton);
        Tap(t, Key.Tab);
        t.Game.KeyUp(Key.Shift);
        Tap(t, Key.Tab);
        Assert.Equal("btn_setting_close", t.Game.FocusedButton); // back one, then forward one
    }

    /// <summary>
    /// Each row holds a start, an arrow and the button expected. A button with none beyond it that
    /// way keeps the focus, so arrows don't wrap as Tab does. Where two buttons in the next row are
    /// equally near, the first is taken: from btn_setting_close, Up gives btn_test_stage and not
    /// btn_share.
    /// </summary>
    [Theory]
    [InlineData("btn_bgm", Key.Right, "btn_se")]
    [InlineData("btn_bgm", Key.Down, "btn_support")]
    [InlineData("btn_bgm", Key.Left, "btn_bgm")]       // nothing that way: it stays
    [InlineData("btn_se", Key.Right, "btn_se")]
    [InlineData("btn_community", Key.Down, "btn_push")]
    [InlineData("btn_push", Key.Left, "btn_language")]
    [InlineData("btn_se", Key.Down, "btn_community")]
    [InlineData("btn_support", Key.Down, "btn_language")]
    [InlineData("btn_community", Key.Left, "btn_support")]
    [InlineData("btn_se", Key.Left, "btn_bgm")]
    [InlineData("btn_language", Key.Up, "btn_support")]
    [InlineData("btn_language", Key.Right, "btn_push")]
    [InlineData("btn_account", Key.Up, "btn_language")] // two side by side above: the first
    [InlineData("btn_language", Key.Down, "btn_account")]
    [InlineData("btn_account", Key.Down, "btn_test_stage")]
    [InlineData("btn_test_stage", Key.Up, "btn_account")]
    [InlineData("btn_test_stage", Key.Right, "btn_share")]
    [InlineData("btn_share", Key.Right, "btn_share")]       // nothing further right on that row
    [InlineData("btn_share", Key.Up, "btn_account")]
    [InlineData("btn_share", Key.Down, "btn_setting_close")]
    [InlineData("btn_setting_close", Key.Up, "btn_test_stage")]
    [InlineData("btn_setting_close", Key.Down, "btn_setting_close")]
    [InlineData("btn_lang_Korean", Key.Right, "btn_lang_French")]
    [InlineData("btn_lang_Korean", Key.Down, "btn_lang_English")]
    [InlineData("btn_lang_French", Key.Left, "btn_lang_Korean")]
    [InlineData("btn_lang_Spanish", Key.Down, "btn_language_close")]
    [InlineData("btn_language_close", Key.Up, "btn_lang_Spanish")]
    public void The_arrows_go_to_the_nearest_button_that_way(string from, Key arrow, string to)
    {
        using var t = Resting();
        OpenSettings(t);
        // These buttons belong to the language menu, which has to be open over the settings before
        // Tab can reach them.
        if (from.StartsWith("btn_lang_") || from == "btn_language_close")
        {
            t.Game.Do(() => t.Ui.ControllPopup_ON(t.Ui.languagePopup));
            t.Game.RunFrames(1);
        }
        while (t.Game.FocusedButton != from && t.Game.Frames < 200) Tap(t, Key.Tab);
        // If the walk ran into its frame limit, the test stops here and doesn't blame the arrow.
        Assert.Equal(from, t.Game.FocusedButton);
        Tap(t, arrow);
        Assert.Equal(to, t.Game.FocusedButton);
    }

    const string RestartButtonName = "btn_restart";

    [Fact]
    public void Enter_clicks_the_focused_button_on_letting_go_and_a_closed_popup_gives_the_focus_back()
    {
        using var t = Resting();
        // Nothing is focused yet, so the first Tab picks the first button instead of moving on
        // from one.
        Tap(t, Key.Tab);
        Assert.Equal("btn_setting", t.Game.FocusedButton); // the buttons here: not the launch button
        Tap(t, Key.Tab);
        Assert.Equal(RestartButtonName, t.Game.FocusedButton);
        Tap(t, Key.Tab);
        Assert.Equal("btn_setting", t.Game.FocusedButton);

        // Going down only holds the button. The click comes on the way up, so the popup must still
        // be closed after this frame.
        t.Game.KeyDown(Key.Enter);
        t.Game.RunFrames(1);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.True(t.Game.Find("btn_setting")!.Get<UiButton>()!.IsHeld);
        t.Game.KeyUp(Key.Enter);
        t.Game.RunFrames(1);
        Assert.Equal(Popup.Settings, t.Ui.is_popup);
        Assert.Equal("btn_bgm", t.Game.FocusedButton);

        // down past the links to LANGUAGE, which opens the menu over the settings; its close button gives LANGUAGE back
        Tap(t, Key.Down);
        Tap(t, Key.Down);
        Tap(t, Key.Enter);
        Assert.True(t.Ui.languagePopup!.ActiveSelf);
        Assert.Equal("btn_lang_English", t.Game.FocusedButton); // the language in use
        // While the language menu is open, the settings' buttons are out of reach, just as the
        // screen's buttons are under a popup.
        Assert.DoesNotContain(t.Scene.Ui.Focus.Focusable, b => b.Object.Name == "btn_setting_close");
        while (t.Game.FocusedButton != "btn_language_close" && t.Game.Frames < 200) Tap(t, Key.Tab);
        Tap(t, Key.Enter);
        Assert.False(t.Ui.languagePopup.ActiveSelf);
        Assert.Equal("btn_language", t.Game.FocusedButton);

        while (t.Game.FocusedButton != "btn_setting_close" && t.Game.Frames < 200) Tap(t, Key.Tab);
        t.Game.Tap(Key.Enter); // down and up within one frame still clicks
        t.Game.RunFrames(1);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal("btn_setting", t.Game.FocusedButton);
        // Enter was pressed several times with and without a popup, and none of those presses may
        // have reached the launch button.
        Assert.Equal(0, t.Button.Launches);
    }

    [Fact]
    public void A_button_focused_then_left_before_the_key_lets_go_is_not_clicked()
    {
        using var t = Resting();
        OpenSettings(t);
        // Enter goes down on btn_bgm and comes up when btn_se has the focus, so neither button
        // gets a whole click.
        t.Game.KeyDown(Key.Enter);
        t.Game.RunFrames(1);
        Tap(t, Key.Right); // MUSIC held, focus on to SOUNDS
        t.Game.KeyUp(Key.Enter);
        t.Game.RunFrames(1);
        // Still 1 means that the music button wasn't clicked; a click on it would have switched
        // the music off.
        Assert.Equal(1, t.Game.Manager<Tumblewick.Screens.SoundManager>().bgm_ison);
        Assert.False(t.Game.Find("btn_bgm")!.Get<UiButton>()!.IsHeld);
    }

    [Fact]
    public void Buttons_under_a_popup_are_never_focused_and_the_launch_button_never_is()
    {
        using var t = Resting(life: 0); // the game-over popup stands from the start
        // The tutorial is opened under the popup to show that it, too, stays out of the list until
        // the popup closes.
        t.Game.Do(() => t.Ui.OpenTutorial());
        t.Game.RunFrames(1);
        Assert.Equal(Popup.GameOver, t.Ui.is_popup);
        // PLAY ON is dead with no balls, and nothing under the popup counts
        Assert.Equal(new[] { "btn_prev", "btn_video_retry", "sponsor_UI_inRetry" }, t.Scene.Ui.Focus.Focusable.Select(b => b.Object.Name));
        Assert.Equal("btn_prev", t.Game.FocusedButton);
        // a focused button that dies hands the focus to the popup's first live one, without a key
        t.Game.Do(() => Tumblewick.Platform.Ui.ButtonLook.SetLive(t.Game.Find("btn_prev")!, false));
        t.Game.RunFrames(1);
        Assert.Equal("btn_video_retry", t.Game.FocusedButton);
        // Made live again before the popup closes, so the change for this check doesn't carry over
        // into the next one.
        t.Game.Do(() => Tumblewick.Platform.Ui.ButtonLook.SetLive(t.Game.Find("btn_prev")!, true));

        t.Game.Do(() => t.Ui.close_popup_result_fail());
        t.Game.RunFrames(1);
        // With the popup gone, the screen's own buttons and the open tutorial can be focused. The
        // launch button is missing from the list although it is on the screen.
        Assert.Equal(new[] { "btn_setting", RestartButtonName, "tutorial" }, t.Scene.Ui.Focus.Focusable.Select(b => b.Object.Name));
    }

    [Fact]
    public void The_focused_button_wears_a_ring_that_goes_away_with_the_mouse()
    {
        using var t = Resting();
        OpenSettings(t);
        // Two steps down from btn_bgm pass btn_support and reach btn_language, whose bounds the
        // ring is compared with.
        Tap(t, Key.Down);
        Tap(t, Key.Down);
        var language = t.Scene.Ui.Bounds(t.Game.Find("btn_language")!);
        var rings = Rings(t);
        var ring = Assert.Single(rings);
        // Half a unit allows for rounding in the drawing; the ring has to share the button's
        // centre and be larger both ways.
        Assert.True(Vector2.Distance(language.Centre, ring.Centre) < 0.5f);
        Assert.True(ring.Size.X > language.Size.X && ring.Size.Y > language.Size.Y, "the ring lies around the button");

        // the mouse taps blank card: the focus and its ring go, and the next popup opens without one
        t.Game.Click("version_txt_setting");
        Assert.Null(t.Game.FocusedButton);
        Assert.Empty(Rings(t));
        // A popup opened after the mouse was used takes no focus by itself. It waits for a key, so
        // a player with a mouse never sees a ring.
        t.Game.Do(() => t.Ui.close_popup_setting());
        t.Game.Do(() => t.Ui.next_stage_UI());
        t.Game.RunFrames(1);
        Assert.Null(t.Game.FocusedButton);
        Tap(t, Key.Down); // a key brings it back, on the popup's first button
        Assert.Equal("btn_next", t.Game.FocusedButton);
        Assert.Single(Rings(t));
    }

    [Fact]
    public void With_no_focus_the_first_Enter_only_shows_where_it_is()
    {
        using var t = Resting();
        t.Game.Click("count_coin"); // the mouse was used
        t.Game.Do(() => t.Ui.next_stage_UI());
        t.Game.RunFrames(1);
        // Without a focus, Enter only puts it on the first button and clicks nothing, so the popup
        // is still open afterwards.
        Tap(t, Key.Enter);
        Assert.Equal(Popup.StageSuccess, t.Ui.is_popup);
        Assert.Equal("btn_next", t.Game.FocusedButton);
        // Now btn_next is focused and Enter clicks it, which closes the popup and moves on to
        // stage 2, the second of the two stages in the fixture.
        Tap(t, Key.Enter);
        Assert.Equal(Popup.None, t.Ui.is_popup);
        Assert.Equal(2, t.Stages.stagenum);
    }

    /// <summary>
    /// Draws the scene once and keeps the rounded boxes in the ring's colour, so anything else
    /// drawn in that colour would be counted as a ring. An empty list means that no ring is shown.
    /// </summary>
    static List<(Vector2 Centre, Vector2 Size)> Rings(TestGame t)
    {
        // A new painter for each drawing, because its list is never emptied and older rings would
        // be counted again.
        var painter = new BoxPainter(t.Scene.ScreenSize);
        t.Game.Do(() => t.Scene.Draw(painter));
        return painter.Boxes.Where(b => b.Colour == FocusRing.Colour).Select(b => (b.Centre, b.Size)).ToList();
    }

    /// <summary>A painter that keeps the rounded boxes drawn on the screen.</summary>
    sealed class BoxPainter(Vector2 screenSize) : IPainter
    {
        /// <summary>
        /// Filled by FillRoundedBox alone; the other drawing calls do nothing, so a ring drawn by
        /// any of them would not be found.
        /// </summary>
        public readonly List<(Vector2 Centre, Vector2 Size, Rgba Colour)> Boxes = new();
        public Vector2 ScreenSize => screenSize;
        public string TextLanguage { get; set; } = "English";
        public void Clear(Rgba colour) { }
        public void BeginWorld(Vector2 cameraCentre, float orthographicSize) { }
        public void BeginScreen() { }
        public void FillCircle(Vector2 centre, float radius, Rgba colour) { }
        public void StrokeCircle(Vector2 centre, float radius, float thickness, Rgba colour) { }
        public void FillBox(Vector2 centre, Vector2 size, float rotationRadians, Rgba colour) { }
        public void FillRoundedBox(Vector2 centre, Vector2 size, float radius, Rgba colour) => Boxes.Add((centre, size, colour));
        public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba colour) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Rgba colour) { }
        public void Glow(Vector2 centre, float radius, Rgba colour) { }
        public void Image(Picture picture, Vector2 centre, Vector2 size, Rgba tint) { }
        public void Text(string text, Vector2 position, float size, Rgba colour, TextAlign align = TextAlign.Left, float maxWidth = 0f) { }
        /// <summary>
        /// Gives text a plausible size without a font, at 0.55 of the height for each character:
        /// ten characters at size 20 measure 110 by 20. An empty text is 0 wide but keeps its
        /// height.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
        public void End() { }
    }
}
