using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The stage's restart control, top left under the ball counter, away from the launch button so
/// no hurried press reaches it. Like the pause button it is in the keyboard's and the pad's
/// focus (Tab, then Enter), the pad's Y presses it, and it lies under the popups' dimmer.
/// </summary>
static class RestartButton
{
    public const string Name = "btn_restart";

    public static UiButton Build(UiFactory ui, SceneObject canvas)
    {
        var button = ui.Button(Name, canvas, new Vector2(150, 190), new Vector2(240, 76), ui.T("restart"), new Rgba(44, 50, 90),
            StageRestart.Restart, textSize: 32, anchor: new Vector2(0, 0));
        // outside a popup the pad's A holds the launch, so the pad reaches it by Y
        button.Shortcut = Key.PadY;
        return button;
    }
}
