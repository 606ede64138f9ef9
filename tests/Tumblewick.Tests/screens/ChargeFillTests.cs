/*
 * Checks the bar inside the launch button against the charge it stands for. Space is held until
 * the button has counted a given number of steps, then one more frame lets the bar catch up before
 * it is read.
 */
using Tumblewick.Authoring;
using Tumblewick.Platform.Input;
using Tumblewick.Screens;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The launch button shows the charge itself, filling as it is held.</summary>
public class ChargeFillTests
{
    [Fact]
    public void Holding_fills_the_button_with_the_charge_and_letting_go_empties_it()
    {
        using var t = new TestGame(options: new GameOptions { SkipIntro = true });
        var fill = t.Game.Find("btn")!.Get<ChargeFill>()!;
        var bar = t.Game.Find("btn_charge")!;
        Assert.False(bar.ActiveSelf);

        t.Game.KeyDown(Key.Space);
        t.Game.RunFrames(1);
        while (t.Button.HeldSteps < 50) t.Game.RunFrames(1);
        t.Game.RunFrames(1);
        Assert.True(bar.ActiveSelf);
        Assert.InRange(fill.Amount, t.Button.trigger_progress - 0.03f, t.Button.trigger_progress + 0.03f);
        // About 50 held steps make roughly half a charge; by 130 the bar is full and stays at
        // exactly 1.
        Assert.InRange(fill.Amount, 0.45f, 0.6f);
        // drawn under the button's words
        var texts = t.Game.Find("btn")!.Children.Select(c => c.Name).ToList();
        // Children are drawn in order, so the bar has to come before the label or it would cover
        // the words.
        Assert.True(texts.IndexOf("btn_charge") < texts.IndexOf("btn_label"));

        while (t.Button.HeldSteps < 130) t.Game.RunFrames(1);
        t.Game.RunFrames(1);
        Assert.Equal(1f, fill.Amount);

        t.Game.KeyUp(Key.Space);
        t.Game.RunFrames(1);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(0f, fill.Amount);
    }
}
