using System.Numerics;
using Tumblewick.Platform;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Setup;

/// <summary>
/// Clicks named buttons at given frames, on top of what the player does: how a screenshot of
/// any popup is taken in the real window without a hand on the mouse.
/// </summary>
public sealed class ScriptedClicks(GameScene scene, IReadOnlyList<(string Name, int Frame, int Hold)> clicks) : IFrameDriver
{
    // Each scripted click is a pointer of its own, so it never takes what the player's mouse holds.
    const int FirstPointer = 1 << 20;
    int _frame;

    /// <summary>NAME@FRAME, or NAME@FRAME+HOLD to keep it pressed for HOLD frames.</summary>
    public static (string Name, int Frame, int Hold) Parse(string text)
    {
        var at = text.LastIndexOf('@');
        var when = at > 0 ? text[(at + 1)..].Split('+') : Array.Empty<string>();
        int hold = 1;
        if (when.Length is < 1 or > 2 || !int.TryParse(when[0], out var frame) || frame < 0 || (when.Length == 2 && (!int.TryParse(when[1], out hold) || hold < 1)))
            throw new ArgumentException($"--click wants NAME@FRAME or NAME@FRAME+HOLD, not \"{text}\"");
        return (text[..at], frame, hold);
    }

    public void Frame(double realSeconds, InputFrame input)
    {
        for (int i = 0; i < clicks.Count; i++)
        {
            var (name, frame, hold) = clicks[i];
            if (frame != _frame && frame + hold != _frame) continue;
            var target = scene.Find(name);
            if (target is null) { scene.Log.Warn($"scripted click: no object named {name}"); continue; }
            input.Pointers.Add(new PointerEdge(scene.Ui.Bounds(target).Centre, frame == _frame, FirstPointer + i));
        }
        _frame++;
        scene.Frame(realSeconds, input);
    }

    public void Draw(IPainter painter) => scene.Draw(painter);
    public void FocusChanged(bool focused) => scene.FocusChanged(focused);
    public void Quit() => scene.Quit();
    public bool QuitRequested => scene.QuitRequested;
}
