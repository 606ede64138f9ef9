/*
 * Checks the hint offered to a player who keeps losing balls on a stage. OnStage opens a shipped
 * stage under a chosen draw, LoseBall raises the loss count in StageHint, and once that reaches
 * LossesBeforeHint the hint offers a band read from the stage's stored StageBands. The order
 * matters: losses first, then a wait until Available is set, then the button, after which Taken
 * holds until the next lost ball. The tests follow the bands to a win and also cover the price in
 * balls, the record kept on disk and the cases where no hint may appear.
 */
using Tumblewick.Authoring;
using Tumblewick.Platform.Input;
using Tumblewick.Play;
using Tumblewick.Play.Hints;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

public class HintTests
{
    static string StageFolder => Path.Combine(GameHost.ContentRoot, "Stage");

    /// <summary>
    /// ReadAllText throws when the stage has no bands file, so callers pass stages known to have
    /// one; StagesAndDraws checks for the file first.
    /// </summary>
    static StageBands Bands(int stage) =>
        StageBands.Parse(File.ReadAllText(Path.Combine(StageFolder, StageBands.Folder, $"map_{stage}.json")))!;

    /// <summary>A game on the stage under the draw, with balls to lose.</summary>
    static TestGame OnStage(int stage, StageDraw draw, int life = 10, string? dataFolder = null)
    {
        var t = new TestGame(ints: new() { ["stagenum"] = stage, ["beststagenum"] = Math.Max(stage, 1), ["life"] = life }, dataFolder: dataFolder);
        // The stage is started over before the draw is applied, so the draw acts on the stage that
        // is then played.
        StageTrial.GoTo(t.Scene, stage, startOver: true);
        StageTrial.Apply(t.Game, draw);
        t.Game.RunFrames(1);
        return t;
    }

    /// <summary>
    /// Drops the ball and waits until StageHint has counted the loss. Each call costs one life, so
    /// three calls take a life of 10 to 7; the game needs enough lives for the calls a test makes.
    /// </summary>
    static void LoseBall(TestGame t)
    {
        var hint = t.Game.Manager<StageHint>();
        int before = hint.LossesHere;
        t.DropOnFrame(t.Ball);
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.LossesHere == before + 1, 2));
        // back at its start, resting again
        t.Game.RunFrames(t.SecondsToFrames(0.6));
    }

    /// <summary>
    /// The pattern is false both when the button is not found and when it or a parent is inactive.
    /// </summary>
    static bool HintShown(TestGame t) => t.Game.Find("btn_hint") is { ActiveInHierarchy: true };

    /// <summary>Every shipped stage with bands, under every draw it was measured for.</summary>
    public static TheoryData<int, string> StagesAndDraws()
    {
        var data = new TheoryData<int, string>();
        // MaxStage itself is left out of the range.
        for (int stage = 1; stage < GameSceneBuilder.MaxStage; stage++)
        {
            if (!File.Exists(Path.Combine(StageFolder, StageBands.Folder, $"map_{stage}.json"))) continue;
            // A draw is carried as text that Parse reads back: swing 1 and 0 becomes "swing 1,0",
            // phase 3 becomes "phase 3", and a draw with neither becomes "-".
            foreach (var d in Bands(stage).Draws)
                data.Add(stage, d.Swing.Length > 0 ? "swing " + string.Join(",", d.Swing) : d.Phase != 0 ? $"phase {d.Phase}" : "-");
        }
        return data;
    }

    /// <summary>
    /// Both prefixes are six characters with their space, so draw[6..] leaves the numbers: "swing
    /// 1,0" gives the swing 1 and 0 with phase 0. A change to the wording in StagesAndDraws must be
    /// made here too.
    /// </summary>
    static StageDraw Parse(string draw) => draw == "-" ? StageDraw.None
        : draw.StartsWith("swing") ? new StageDraw(draw[6..].Split(',').Select(int.Parse).ToArray(), 0)
        : new StageDraw(Array.Empty<int>(), int.Parse(draw[6..]));

    /// <summary>
    /// After three losses the hint marks on the gauge exactly the band measured from the stored
    /// solution for the draw, launch after launch; pressed where the pulse says and held inside
    /// the band, each launch does what the solution's did, and the stage is cleared.
    /// </summary>
    [Theory]
    [MemberData(nameof(StagesAndDraws))]
    public void The_hint_marks_the_stored_band_and_following_it_clears_the_stage(int stage, string drawText)
    {
        var draw = Parse(drawText);
        // Single throws unless exactly one stored draw matches, so a duplicate or missing entry
        // fails before the game starts.
        var expected = Bands(stage).Draws.Single(d => d.Swing.SequenceEqual(draw.Swing) && d.Phase == draw.Phase).Launches;
        using var t = OnStage(stage, draw);
        var hint = t.Game.Manager<StageHint>();
        // Arguments are evaluated left to right, so in an assertion message this describes the
        // game after the wait beside it, which is when it is useful.
        string Seen() => $"{hint.Debug}; step {t.Game.Steps}, ball at {t.Ball.WorldPosition}";
        for (int i = 0; i < StageHint.LossesBeforeHint; i++) LoseBall(t);
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.Available is not null, 10), "no band offered where the ball rests: " + hint.Debug);
        Assert.Equal(expected[0], hint.Available!.Value.Band);
        Assert.True(HintShown(t));
        t.Click("btn_hint");
        for (int k = 0; k < expected.Length; k++)
        {
            // The next band is shown once the ball rests again, so this wait also covers the
            // flight of the launch before.
            Assert.True(t.RunUntilWithinGameSeconds(() => hint.Shown is not null, 15), $"launch {k + 1}: no band shown; {Seen()}");
            var band = hint.Shown!;
            Assert.Equal(expected[k], band);
            // Single also checks that one marker's gauge carries the band and the others carry
            // none.
            var gauge = t.Gm._lst_Trigger.Select(m => m.Child(1)!.Get<ChargeGauge>()!).Single(g => g.Band is not null);
            // Holds count steps and a gauge is full at 100, so a band of 45 to 110 is drawn from
            // 0.45 to 1.0.
            Assert.Equal((Math.Min(band.HoldFrom, 100) / 100f, Math.Min(band.HoldTo, 100) / 100f), gauge.Band!.Value);
            // The middle of the band, rounded down: 45 to 60 gives 52. It need not equal the
            // stored hold, so the test relies on the whole band being good.
            int hold = (band.HoldFrom + band.HoldTo) / 2;
            // PressSteps is null when the moment of the press does not matter; the launch is then
            // made at once.
            if (hint.PressSteps is { } due)
            {
                // the pulse: the stored wait inside the window it shows; where the rest was seen
                // too late for it (a wait of 0), the next step, held as stored: the waits' band is measured at that hold
                long at = due.From + (band.Wait - band.WaitFrom);
                Assert.InRange(at, due.From, due.To);
                if (at < t.Game.Steps) (at, hold) = (t.Game.Steps, band.Hold);
                Assert.InRange(at, due.From, due.To);
                Assert.True(t.Game.RunUntilWithinFrames(() => t.Game.Steps >= at, 400));
                // The press must fall on the exact step; a frame that ran past it would change the
                // launch, so overshooting fails here.
                Assert.Equal(at, t.Game.Steps);
            }
            StageTrial.Launch(t.Game, hold);
        }
        Assert.True(t.RunUntilWithinGameSeconds(() => t.Ui.is_popup == Popup.StageSuccess, 15), $"following the hint did not clear the stage; {Seen()}");
    }

    [Fact]
    public void A_press_due_and_not_made_starts_the_stage_over_for_the_hint_to_come_round_again()
    {
        using var t = OnStage(22, StageDraw.None);
        var hint = t.Game.Manager<StageHint>();
        for (int i = 0; i < StageHint.LossesBeforeHint; i++) LoseBall(t);
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.Available is not null, 10));
        t.Click("btn_hint");
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.PressSteps is not null, 10));
        var first = hint.PressSteps!.Value;
        // Kept to tell a reloaded stage from the same one: starting over must put a new object in
        // its place.
        var stage = t.Stages.stage_prepabs;
        // let the moment pass
        Assert.True(t.Game.RunUntilWithinFrames(() => t.Game.Steps > first.To + 2, 400));
        // The old window may still be readable, so the wait asks for one that begins after the
        // first has ended.
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.PressSteps is { } again && again.From > first.To, 10));
        Assert.NotSame(stage, t.Stages.stage_prepabs);
        Assert.True(hint.Taken);
        // Ten lives less the three lost balls: neither the free hint nor the restart took one.
        Assert.Equal(7, t.Gm.life);
    }

    [Fact]
    public void The_hint_comes_after_the_third_lost_ball_and_not_before()
    {
        using var t = OnStage(7, StageDraw.None);
        var hint = t.Game.Manager<StageHint>();
        for (int i = 1; i <= StageHint.LossesBeforeHint; i++)
        {
            LoseBall(t);
            // The frames give the button time to appear, so its absence after the first and second
            // losses means something.
            t.Game.RunFrames(60);
            Assert.Equal(i == StageHint.LossesBeforeHint, HintShown(t));
        }
        // another stage starts the count again
        StageTrial.GoTo(t.Scene, 8);
        t.Game.RunFrames(60);
        Assert.Equal(0, hint.LossesHere);
        Assert.False(HintShown(t));
    }

    [Fact]
    public void The_test_stage_never_offers_a_hint()
    {
        using var t = new TestGame(ints: new() { ["life"] = 10 });
        t.Game.Do(() => t.Stages.load_testStage());
        t.Game.RunFrames(30);
        var hint = t.Game.Manager<StageHint>();
        // Five losses are more than the hint needs, and LossesHere does count them, so the offer
        // is withheld because of the stage and not for lack of losses.
        for (int i = 0; i < 5; i++) LoseBall(t);
        t.Game.RunFrames(120);
        Assert.Equal(5, hint.LossesHere);
        Assert.False(hint.Offered);
        Assert.False(HintShown(t));
    }

    [Fact]
    public void The_first_hint_on_a_stage_is_free_and_later_ones_cost_a_ball_but_never_the_last()
    {
        using var t = OnStage(7, StageDraw.None, life: 6);
        var hint = t.Game.Manager<StageHint>();
        // Names from both stores in sorted order, so comparing them before and after shows whether
        // taking the free hint added or removed a preference.
        var prefKeys = () => t.Game.Prefs.Ints.Keys.Concat(t.Game.Prefs.Strings.Keys).Order().ToArray();
        for (int i = 0; i < StageHint.LossesBeforeHint; i++) LoseBall(t);
        var keysBefore = prefKeys();
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.Available is not null, 10));
        Assert.False(t.Game.Find("hint_cost")!.ActiveSelf);
        t.Click("btn_hint");
        Assert.True(hint.Taken);
        // Six lives less three losses leave 3, so the free hint cost nothing.
        Assert.Equal(3, t.Gm.life);
        Assert.Equal(keysBefore, prefKeys());
        // The free hint is noted by stage number in a file of its own, not in the preferences.
        Assert.Contains("7", File.ReadAllText(Path.Combine(t.DataFolder, HintRecord.FileName)));
        // a lost ball ends the try; the next hint costs a ball
        LoseBall(t);
        Assert.False(hint.Taken);
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.Available is not null && HintShown(t), 10), hint.Debug);
        Assert.True(t.Game.Find("hint_cost")!.ActiveInHierarchy);
        t.Click("btn_hint");
        Assert.True(hint.Taken);
        // The lost ball took the life from 3 to 2 and the paid hint from 2 to 1.
        Assert.Equal(1, t.Gm.life);
        Assert.Equal(1, t.Game.Prefs.GetInt("life"));
        Assert.Equal("X 1", t.Ui.count_coin!.Text);
        // with one ball left a paid hint is refused: it would end the game
        t.Game.Do(() => t.Gm.life = 2);
        // Life was set to 2 so that this loss leaves exactly one ball, the case in which a paid
        // hint is refused.
        LoseBall(t);
        Assert.Equal(1, t.Gm.life);
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.Available is not null && HintShown(t), 10));
        Assert.False(hint.Affordable);
        Assert.False(t.Game.Find("btn_hint")!.Get<Platform.Ui.UiButton>()!.Interactable);
        // Take is called directly because the disabled button cannot show that the rule itself
        // refuses.
        Assert.Equal(StageHint.Taking.Refused, hint.Take());
        Assert.Equal(1, t.Gm.life);
    }

    [Fact]
    public void The_free_hint_is_remembered_from_one_run_to_the_next_and_a_damaged_record_counts_as_none()
    {
        using var own = new OwnFolder("hint");
        var folder = own.Path;
        // The record is written before the game is made, as if an earlier run had left it in the
        // data folder.
        File.WriteAllText(Path.Combine(folder, HintRecord.FileName), """{"freeTaken":[7]}""");
        // This game is disposed before the record is overwritten, so the second game starts from
        // the damaged file alone.
        using (var t = OnStage(7, StageDraw.None, dataFolder: folder))
            Assert.False(t.Game.Manager<StageHint>().Free);
        File.WriteAllText(Path.Combine(folder, HintRecord.FileName), "{ not json");
        using (var t = OnStage(7, StageDraw.None, dataFolder: folder))
        {
            Assert.True(t.Game.Manager<StageHint>().Free);
            Assert.Contains(t.Log, l => l.Contains(HintRecord.FileName) && l.Contains("cannot be read"));
        }
    }

    [Fact]
    public void Bands_measured_on_another_version_of_the_stage_offer_no_hint()
    {
        // Trailing white space leaves the stage's JSON meaning the same but its text different,
        // which is enough for the stored bands to stop matching.
        var stages = new Dictionary<int, string> { [7] = File.ReadAllText(Path.Combine(StageFolder, "map_7.json")) + "\n " };
        using var t = new TestGame(stages: stages, ints: new() { ["stagenum"] = 7, ["beststagenum"] = 7, ["life"] = 10 });
        // The bands are copied unchanged beside the altered stage, and before GoTo loads it, so
        // the mismatch is what stops the hint, not a missing file.
        Directory.CreateDirectory(Path.Combine(t.StageFolder!, StageBands.Folder));
        File.Copy(Path.Combine(StageFolder, StageBands.Folder, "map_7.json"), Path.Combine(t.StageFolder!, StageBands.Folder, "map_7.json"));
        StageTrial.GoTo(t.Scene, 7, startOver: true);
        t.Game.RunFrames(2);
        for (int i = 0; i < StageHint.LossesBeforeHint; i++) LoseBall(t);
        t.Game.RunFrames(60);
        Assert.False(HintShown(t));
        Assert.Contains(t.Log, l => l.Contains("measured on another version of the stage"));
    }

    [Fact]
    public void The_hint_button_answers_the_keyboard_and_the_pad()
    {
        using var t = OnStage(2, StageDraw.None);
        var hint = t.Game.Manager<StageHint>();
        for (int i = 0; i < StageHint.LossesBeforeHint; i++) LoseBall(t);
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.Available is not null && HintShown(t), 10));
        t.Game.Tap(Key.H);
        t.Game.RunFrames(2);
        Assert.True(hint.Taken);
        // Losing a ball clears Taken, so the check after the pad press cannot pass on the
        // keyboard's hint.
        LoseBall(t);
        Assert.True(t.RunUntilWithinGameSeconds(() => hint.Available is not null && HintShown(t), 10));
        // the pad's X
        t.Game.Pad(PadButton.X, true);
        t.Game.RunFrames(1);
        t.Game.Pad(PadButton.X, false);
        t.Game.RunFrames(2);
        Assert.True(hint.Taken);
    }
}
