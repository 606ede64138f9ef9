using System.Numerics;
using Tumblewick.Platform;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;

namespace Tumblewick.SceneSetup;

/// <summary>
/// Clicks named buttons at given frames, on top of what the player does: how a screenshot of
/// any popup is taken in the real window without a hand on the mouse.
/// </summary>
public sealed class ScriptedClicks(GameScene scene, IReadOnlyList<(string Name, int Frame)> clicks) : IFrameDriver
{
    int _frame;

    public static (string Name, int Frame) Parse(string text)
    {
        var at = text.LastIndexOf('@');
        if (at <= 0 || !int.TryParse(text[(at + 1)..], out var frame) || frame < 0)
            throw new ArgumentException($"--click wants NAME@FRAME, not \"{text}\"");
        return (text[..at], frame);
    }

    public void Frame(double realSeconds, InputFrame input)
    {
        foreach (var (name, frame) in clicks)
        {
            if (frame != _frame && frame + 1 != _frame) continue;
            var target = scene.Find(name);
            if (target is null) { scene.Log.Warn($"scripted click: no object named {name}"); continue; }
            input.Pointers.Add(new PointerEdge(scene.Ui.Bounds(target).Centre, frame == _frame));
        }
        _frame++;
        scene.Frame(realSeconds, input);
    }

    public void Draw(IPainter painter) => scene.Draw(painter);
    public void FocusChanged(bool focused) => scene.FocusChanged(focused);
    public void Quit() => scene.Quit();
    public bool QuitRequested => scene.QuitRequested;
}
