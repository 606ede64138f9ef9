using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tumblewick.Platform.Input;
using NVector2 = System.Numerics.Vector2;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Gathers what the player did between two frames. Keys come from the window's key events,
/// so a tap shorter than a frame is still seen; held-key repeats are dropped. The mouse's
/// left button and touches are polled each frame and stand for the phone's finger. A press
/// on a black bar is ignored, and so is its release; a release of an accepted press is
/// always passed on, wherever it lands, so nothing stays pressed.
/// </summary>
sealed class InputCollector
{
    readonly HashSet<Key> held = new();
    readonly List<KeyEdge> keys = new();
    readonly HashSet<int> acceptedTouches = new();
    bool mouseWasDown, mouseAccepted;

    public void KeyDown(Keys key)
    {
        if (Map(key) is Key k && held.Add(k)) keys.Add(new KeyEdge(k, true));
    }

    public void KeyUp(Keys key)
    {
        if (Map(key) is Key k && held.Remove(k)) keys.Add(new KeyEdge(k, false));
    }

    /// <summary>On losing focus the key-up will never arrive, so let go of held keys now.</summary>
    public void ReleaseKeys()
    {
        foreach (var k in held) keys.Add(new KeyEdge(k, false));
        held.Clear();
    }

    /// <summary>
    /// Fills <paramref name="frame"/>. Touches arrive in back-buffer pixels; the mouse in window
    /// pixels, turned into back-buffer pixels by <paramref name="mouseScale"/> (they differ on
    /// high-density displays).
    /// </summary>
    public void Collect(InputFrame frame, LetterboxTransform box, int screenWidth, int screenHeight, Vector2 mouseScale)
    {
        bool onScreen(Vector2 p) => box.Contains(new NVector2(p.X, p.Y));
        NVector2 toScreen(Vector2 p) => box.WindowToScreen(new NVector2(p.X, p.Y), screenWidth, screenHeight);

        frame.Keys.AddRange(keys);
        keys.Clear();

        var touches = TouchPanel.GetState();
        foreach (var t in touches)
        {
            if (t.State == TouchLocationState.Pressed && onScreen(t.Position))
            {
                acceptedTouches.Add(t.Id);
                frame.Pointers.Add(new PointerEdge(toScreen(t.Position), true));
            }
            else if (t.State == TouchLocationState.Released && acceptedTouches.Remove(t.Id))
            {
                frame.Pointers.Add(new PointerEdge(toScreen(t.Position), false));
            }
        }

        var mouse = Mouse.GetState();
        bool down = mouse.LeftButton == ButtonState.Pressed;
        // A touch also moves the system's mouse; while fingers are down the mouse is their echo.
        bool touching = touches.Count > 0 || acceptedTouches.Count > 0;
        if (!touching && down != mouseWasDown)
        {
            var at = new Vector2(mouse.X * mouseScale.X, mouse.Y * mouseScale.Y);
            if (down && onScreen(at))
            {
                mouseAccepted = true;
                frame.Pointers.Add(new PointerEdge(toScreen(at), true));
            }
            else if (!down && mouseAccepted)
            {
                mouseAccepted = false;
                frame.Pointers.Add(new PointerEdge(toScreen(at), false));
            }
        }
        mouseWasDown = down;
    }

    static Key? Map(Keys key) => key switch
    {
        Keys.Space => Key.Space,
        Keys.Escape => Key.Escape,
        Keys.F3 => Key.F3,
        _ => null,
    };
}
