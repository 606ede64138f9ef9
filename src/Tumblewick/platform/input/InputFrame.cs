using System.Numerics;
using System.Text;

namespace Tumblewick.Platform.Input;

/// <summary>
/// A key of the keyboard or a button of a game pad. The pad's B does the back key's work and
/// comes as <see cref="Escape"/>, as a phone's back key does (<see cref="PadButtons.KeyOf"/>);
/// its other buttons are keys of their own, for they do other work than any key.
/// </summary>
public enum Key
{
    Space, Escape, F3, H,
    Enter, Tab, Shift, Up, Down, Left, Right,
    PadA, PadStart, PadUp, PadDown, PadLeft, PadRight, PadY, PadX,
}

/// <summary>The buttons of a game pad the game listens to; the stick pushed in a direction counts as that d-pad button.</summary>
public enum PadButton { A, B, Start, Up, Down, Left, Right, Y, X }

public static class PadButtons
{
    /// <summary>The key a pad button reaches the game as.</summary>
    public static Key KeyOf(PadButton button) => button switch
    {
        PadButton.A => Key.PadA,
        PadButton.B => Key.Escape,
        PadButton.Start => Key.PadStart,
        PadButton.Up => Key.PadUp,
        PadButton.Down => Key.PadDown,
        PadButton.Left => Key.PadLeft,
        PadButton.Right => Key.PadRight,
        PadButton.Y => Key.PadY,
        PadButton.X => Key.PadX,
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };
}

/// <summary>One key going down or up during a frame.</summary>
public readonly record struct KeyEdge(Key Key, bool Down);

/// <summary>
/// A press or release of a pointer in game-screen pixels. Each pointer is followed on its own:
/// the mouse is pointer 0, every finger on the screen another.
/// </summary>
public readonly record struct PointerEdge(Vector2 ScreenPosition, bool Down, int Pointer = PointerEdge.Mouse)
{
    public const int Mouse = 0;
}

/// <summary>
/// Everything the player did since the last frame, collected by the host and read once
/// per frame by the scene, so every edge is seen exactly once however many physics
/// steps the frame runs.
/// </summary>
public sealed class InputFrame
{
    public readonly List<KeyEdge> Keys = new();
    public readonly List<PointerEdge> Pointers = new();
    /// <summary>Characters typed, in order, as the keyboard layout gives them; '\b' is a backspace and '\r' the enter key.</summary>
    public readonly StringBuilder Typed = new();

    /// <summary>Nothing happened this frame: no key, no pointer, nothing typed.</summary>
    public bool IsEmpty => Keys.Count == 0 && Pointers.Count == 0 && Typed.Length == 0;

    public void Clear()
    {
        Keys.Clear();
        Pointers.Clear();
        Typed.Clear();
    }
}
