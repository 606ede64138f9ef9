using System.Numerics;

namespace Tumblewick.Platform.Input;

public enum Key { Space, Escape, F3 }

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

    public void Clear()
    {
        Keys.Clear();
        Pointers.Clear();
    }
}
