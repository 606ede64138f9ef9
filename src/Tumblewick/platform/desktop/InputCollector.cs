using Microsoft.Xna.Framework.Input;
using Tumblewick.Platform.Input;
using NVector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Gathers what the player did between two frames, in the order it happened, and hands it to the
/// frame as edges. It is fed events, never polls: keys from the window's key events (held-key
/// repeats dropped), the game pads' buttons as their poller sees them change, presses and releases of pointers from the window system's events (the mouse's
/// left button is pointer 0, every finger on a touch screen another), so a click or a tap shorter
/// than a frame still gives its press and then its release. A press on a black bar is ignored, and
/// so is its release; a release of an accepted press is always passed on, wherever it lands, so
/// nothing stays pressed. Events may come from the window system's thread.
/// </summary>
sealed class InputCollector
{
    /// <summary>Not a pointer: the mark for letting go of every pointer at that point.</summary>
    const int EveryPointer = int.MinValue;

    readonly record struct RawPointer(int Pointer, bool Down, NVector2 At);

    /// <summary>A key of the game and one thing holding it: a key of the keyboard, or a button or stick direction of a pad.</summary>
    readonly record struct Hold(Key Key, int Source);

    // pad sources are numbered past every keyboard key
    const int FirstPadSource = 1 << 16;

    readonly object gate = new();
    // What holds each of the game's keys: both shift keys hold Shift, the stick and the d-pad
    // one direction, the pad's B and the keyboard's Escape the back key. A key goes down with its
    // first holder and up with its last.
    readonly HashSet<Hold> held = new();
    readonly List<KeyEdge> keys = new();
    readonly List<RawPointer> pointers = new();
    readonly System.Text.StringBuilder typed = new();
    // accepted pointers now down, with where they are on the game screen
    readonly Dictionary<int, NVector2> down = new();

    public void KeyDown(Keys key)
    {
        if (Map(key) is Key k) Change(new Hold(k, (int)key), down: true);
    }

    public void KeyUp(Keys key)
    {
        if (Map(key) is Key k) Change(new Hold(k, (int)key), down: false);
    }

    /// <summary>A pad's button went down or up; <paramref name="source"/> tells apart what can press the same button (the d-pad, the stick, another pad).</summary>
    public void Pad(PadButton button, int source, bool down) =>
        Change(new Hold(PadButtons.KeyOf(button), FirstPadSource + source), down);

    void Change(Hold hold, bool down)
    {
        lock (gate)
        {
            bool before = Holds(hold.Key);
            if (down ? !held.Add(hold) : !held.Remove(hold)) return; // a repeat, or a release never pressed
            if (Holds(hold.Key) != before) keys.Add(new KeyEdge(hold.Key, down));
        }
    }

    bool Holds(Key key)
    {
        foreach (var h in held)
            if (h.Key == key) return true;
        return false;
    }

    /// <summary>A character typed (text input follows the keyboard layout, unlike key events).</summary>
    public void Type(char c)
    {
        lock (gate) typed.Append(c);
    }

    /// <summary>A pointer went down at a point of the window, in window units.</summary>
    public void PointerDown(int pointer, NVector2 windowPoint)
    {
        lock (gate) pointers.Add(new RawPointer(pointer, true, windowPoint));
    }

    /// <summary>A pointer went up at a point of the window, in window units.</summary>
    public void PointerUp(int pointer, NVector2 windowPoint)
    {
        lock (gate) pointers.Add(new RawPointer(pointer, false, windowPoint));
    }

    /// <summary>On losing focus the releases will never arrive, so let go of held keys, pad buttons and pointers now.</summary>
    public void ReleaseAll()
    {
        lock (gate)
        {
            foreach (var key in held.Select(h => h.Key).Distinct()) keys.Add(new KeyEdge(key, false));
            held.Clear();
            pointers.Add(new RawPointer(EveryPointer, false, default));
        }
    }

    /// <summary>
    /// Fills <paramref name="frame"/> with everything since the last call. Window units become
    /// back-buffer pixels by <paramref name="windowToBackBuffer"/> (they differ on high-density
    /// displays), and those game-screen pixels through the letterbox.
    /// </summary>
    public void Collect(InputFrame frame, LetterboxTransform box, int screenWidth, int screenHeight, NVector2 windowToBackBuffer)
    {
        lock (gate)
        {
            frame.Keys.AddRange(keys);
            keys.Clear();
            frame.Typed.Append(typed);
            typed.Clear();
            foreach (var p in pointers)
            {
                if (p.Pointer == EveryPointer)
                {
                    foreach (var (pointer, at) in down) frame.Pointers.Add(new PointerEdge(at, false, pointer));
                    down.Clear();
                    continue;
                }
                var inBuffer = p.At * windowToBackBuffer;
                var onScreen = box.WindowToScreen(inBuffer, screenWidth, screenHeight);
                if (p.Down)
                {
                    if (!box.Contains(inBuffer)) continue;
                    down[p.Pointer] = onScreen;
                    frame.Pointers.Add(new PointerEdge(onScreen, true, p.Pointer));
                }
                else if (down.Remove(p.Pointer))
                    frame.Pointers.Add(new PointerEdge(onScreen, false, p.Pointer));
            }
            pointers.Clear();
        }
    }

    static Key? Map(Keys key) => key switch
    {
        Keys.Space => Key.Space,
        Keys.Escape => Key.Escape,
        Keys.F3 => Key.F3,
        Keys.H => Key.H,
        Keys.Enter => Key.Enter,
        Keys.Tab => Key.Tab,
        Keys.LeftShift or Keys.RightShift => Key.Shift,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        _ => null,
    };
}
