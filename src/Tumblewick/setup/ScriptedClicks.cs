using Tumblewick.Platform;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Setup;

/// <summary>
/// Clicks named buttons and presses keys or pad buttons at given frames, on top of what the
/// player does: how a screenshot of any popup, and of the focus in it, is taken in the real
/// window without a hand on the mouse.
/// </summary>
public sealed class ScriptedClicks(GameScene scene, IReadOnlyList<(string Name, int Frame, int Hold)> clicks,
    IReadOnlyList<(Key Key, int Frame, int Hold)>? keys = null) : IFrameDriver
{
    // Each scripted click is a pointer of its own, so it never takes what the player's mouse holds.
    const int FirstPointer = 1 << 20;
    int _frame;

    /// <summary>NAME@FRAME, or NAME@FRAME+HOLD to keep it pressed for HOLD frames.</summary>
    public static (string Name, int Frame, int Hold) Parse(string text) => Parse(text, "--click");

    static (string Name, int Frame, int Hold) Parse(string text, string option)
    {
        var at = text.LastIndexOf('@');
        var when = at > 0 ? text[(at + 1)..].Split('+') : Array.Empty<string>();
        int hold = 1;
        if (when.Length is < 1 or > 2 || !int.TryParse(when[0], out var frame) || frame < 0 || (when.Length == 2 && (!int.TryParse(when[1], out hold) || hold < 1)))
            throw new ArgumentException($"{option} wants NAME@FRAME or NAME@FRAME+HOLD, not \"{text}\"");
        return (text[..at], frame, hold);
    }

    /// <summary>KEY@FRAME[+HOLD]: a key (Tab, Enter, Down, Space, Escape...) or a pad button (PadA, PadB, PadStart, PadUp...).</summary>
    public static (Key Key, int Frame, int Hold) ParseKey(string text)
    {
        var (name, frame, hold) = Parse(text, "--key");
        return (KeyNamed(name) ?? throw new ArgumentException(
            $"--key: no key named \"{name}\" (keys: {string.Join(", ", Enum.GetNames<Key>())}, PadB)"), frame, hold);
    }

    static Key? KeyNamed(string name)
    {
        static bool Named<T>(string n, out T value) where T : struct, Enum =>
            Enum.TryParse(n, ignoreCase: true, out value) && Enum.IsDefined(value) && !char.IsDigit(n[0]);
        if (name.StartsWith("Pad", StringComparison.OrdinalIgnoreCase) && name.Length > 3 && Named<PadButton>(name[3..], out var pad))
            return PadButtons.KeyOf(pad);
        return name.Length > 0 && Named<Key>(name, out var key) ? key : null;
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
        foreach (var (key, frame, hold) in keys ?? Array.Empty<(Key, int, int)>())
            if (frame == _frame || frame + hold == _frame) input.Keys.Add(new KeyEdge(key, frame == _frame));
        _frame++;
        scene.Frame(realSeconds, input);
    }

    public void Draw(IPainter painter) => scene.Draw(painter);
    public void FocusChanged(bool focused) => scene.FocusChanged(focused);
    public void Quit() => scene.Quit();
    public bool QuitRequested => scene.QuitRequested;
}
