using System.Numerics;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Ui;

/// <summary>
/// The keyboard's and the pad's focus: one button of the topmost popup, or of the screen when no
/// popup is open, that Enter (and the pad's A inside a popup) presses and, on letting go, clicks.
/// Tab and Shift+Tab walk the buttons in their order, round and round; the arrows, and inside a
/// popup the pad's stick and d-pad, go to the nearest button that way. A popup is a dimmer over the
/// whole screen with what is drawn after it: a button under one is never focused. A popup that
/// opens puts the focus on its first button (or on one marked <see cref="UiButton.FocusFirst"/>),
/// and one that closes gives the focus back to where it was in what it covered. A pointer going
/// down puts the focus away until a key is used again.
/// </summary>
/// <remarks>
/// Found from the interface tree, so any popup takes part without being named: live, pressable,
/// <see cref="UiButton.Focusable"/> buttons with a size on screen, in drawing order. The tree is
/// walked again only on a frame with keys or after a button or image came or went.
/// </remarks>
public sealed class UiFocus
{
    /// <summary>How much a button off to the side counts against it, beside one straight ahead.</summary>
    const float AcrossWeight = 3;

    readonly UiSystem _ui;
    // uncovered buttons that can be pressed now, in drawing order; and those of them that take the focus
    readonly List<UiButton> _reachable = new();
    readonly List<UiButton> _focusable = new();
    // where the focus was in each layer now covered by a popup (null: the screen under every popup)
    readonly List<(SceneObject? Layer, UiButton Button)> _covered = new();
    // keys now holding a button as its shortcut, not as the focus's key
    readonly HashSet<Key> _byShortcut = new();
    bool _byPointer, _shift;
    // the interface's version when the buttons were last found
    int _seen = -1;

    internal UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The focused button, or null.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>The dimmer of the topmost popup; null when no popup is open.</summary>
    public SceneObject? Layer { get; private set; }

    /// <summary>The buttons the focus can go to now, in their order.</summary>
    public IReadOnlyList<UiButton> Focusable => _focusable;

    /// <summary>A pointer went down: the player is pointing now, so the focus goes away.</summary>
    internal void PointerUsed()
    {
        _byPointer = true;
        Focused = null;
        _covered.Clear();
    }

    internal void HandleKeys(List<KeyEdge> keys)
    {
        // without a key, only a change of the interface can move the focus (a popup opening)
        if (keys.Count == 0 && (_seen == _ui.Version || _byPointer && Focused is null)) return;
        Refresh();
        foreach (var e in keys)
        {
            if (e.Key == Key.Shift)
            {
                _shift = e.Down;
                continue;
            }
            if (e.Down) _byPointer = false;
            if (Shortcut(e)) continue;
            bool popup = Layer is not null;
            switch (e.Key)
            {
                case Key.Tab when e.Down: Walk(_shift ? -1 : 1); break;
                case Key.Up or Key.Down or Key.Left or Key.Right when e.Down: Move(e.Key); break;
                // the stick and the d-pad walk a popup; outside one the pad has only the launch
                case Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight when e.Down && popup: Move(e.Key); break;
                case Key.Enter:
                // outside a popup A holds the launch; a release always lets go of what its press held
                case Key.PadA when popup || !e.Down:
                    Activate(e);
                    break;
            }
        }
    }

    /// <summary>Each key holds buttons under a number of its own, apart from every pointer's.</summary>
    static int Holder(Key key) => -1 - (int)key;

    /// <summary>A key that is an uncovered button's shortcut presses it; true when the edge was the shortcut's.</summary>
    bool Shortcut(KeyEdge e)
    {
        int holder = Holder(e.Key);
        if (!e.Down)
        {
            if (!_byShortcut.Remove(e.Key)) return false;
            if (_ui.HeldBy(holder) is { } held)
            {
                _ui.LetGo(holder, click: _reachable.Contains(held));
                Refresh();
            }
            return true;
        }
        foreach (var b in _reachable)
            if (b.Shortcut == e.Key)
            {
                _ui.Hold(holder, b);
                _byShortcut.Add(e.Key);
                return true;
            }
        return false;
    }

    /// <summary>Enter or A: down presses the focused button, up clicks it if it is still focused. With no focus the press only shows it.</summary>
    void Activate(KeyEdge e)
    {
        int holder = Holder(e.Key);
        if (e.Down)
        {
            if (Focused is null) Focused = First();
            else _ui.Hold(holder, Focused);
            return;
        }
        if (_ui.HeldBy(holder) is not { } held) return;
        _ui.LetGo(holder, click: held == Focused && _focusable.Contains(held));
        Refresh(); // the click may have opened or closed a popup, which the next keys see
    }

    void Walk(int step)
    {
        int n = _focusable.Count;
        if (n == 0) return;
        int i = Focused is null ? -1 : _focusable.IndexOf(Focused);
        Focused = i < 0 ? _focusable[step > 0 ? 0 : n - 1] : _focusable[((i + step) % n + n) % n];
    }

    void Move(Key key)
    {
        var way = key switch
        {
            Key.Up or Key.PadUp => new Vector2(0, -1),
            Key.Down or Key.PadDown => new Vector2(0, 1),
            Key.Left or Key.PadLeft => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Focused = Focused is null ? First() : Nearest(Focused, way) ?? Focused;
    }

    /// <summary>
    /// The button nearest to <paramref name="from"/> in a direction (screen pixels, y down): its
    /// middle past the edge of <paramref name="from"/> that way, then the smallest gap along the
    /// way plus three times the gap across it; on a tie the earlier button.
    /// </summary>
    UiButton? Nearest(UiButton from, Vector2 way)
    {
        var (c0, s0) = _ui.Bounds(from.Object);
        var along = new Vector2(MathF.Abs(way.X), MathF.Abs(way.Y));
        var across = new Vector2(along.Y, along.X);
        float reach = Vector2.Dot(s0, along) / 2;
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _focusable)
        {
            if (b == from) continue;
            var (c, s) = _ui.Bounds(b.Object);
            var d = c - c0;
            float ahead = Vector2.Dot(d, way);
            if (ahead <= reach) continue;
            float alongGap = MathF.Max(0, ahead - reach - Vector2.Dot(s, along) / 2);
            float acrossGap = MathF.Max(0, MathF.Abs(Vector2.Dot(d, across)) - Vector2.Dot(s0 + s, across) / 2);
            float score = alongGap + AcrossWeight * acrossGap;
            if (score < bestScore)
            {
                best = b;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Where the focus starts: the button marked to take it first, else the first in order.</summary>
    UiButton? First()
    {
        foreach (var b in _focusable)
            if (b.FocusFirst) return b;
        return _focusable.Count > 0 ? _focusable[0] : null;
    }

    /// <summary>Finds the topmost layer and its buttons again, and moves the focus with a popup that opened or closed.</summary>
    void Refresh()
    {
        var before = Layer;
        _seen = _ui.Version;
        Collect();
        if (before != Layer) LayerChanged(before);
        else if (Focused is not null && !_focusable.Contains(Focused))
            Focused = Layer is not null && !_byPointer ? First() : null;
    }

    void LayerChanged(SceneObject? before)
    {
        // a layer still on screen under the new one keeps its focus for later; a closed one forgets it
        _covered.RemoveAll(c => c.Layer == before || c.Layer is { } l && !l.ActiveInHierarchy);
        if (Focused is not null && (before is null || before.ActiveInHierarchy)) _covered.Add((before, Focused));
        Focused = null;
        var now = Layer;
        int back = _covered.FindIndex(c => c.Layer == now);
        if (back >= 0)
        {
            var (_, button) = _covered[back];
            _covered.RemoveAt(back);
            if (_focusable.Contains(button)) Focused = button;
        }
        if (Focused is null && Layer is not null && !_byPointer) Focused = First();
    }

    void Collect()
    {
        _reachable.Clear();
        _focusable.Clear();
        Layer = null;
        // the scene's own list: walking it through its read-only face would make an enumerator each time
        foreach (var root in _ui.Scene.Roots)
            if (root.Get<UiCanvas>() is not null) Collect(root);
    }

    void Collect(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        UiButton? button = null;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is UiImage { IsLive: true, BlocksInput: true, FillScreen: true })
            {
                // everything drawn before a dimmer lies under it
                Layer = o;
                _reachable.Clear();
                _focusable.Clear();
            }
            else if (c is UiButton b) button = b;
        }
        if (button is { IsLive: true, Interactable: true } && OnScreen(o))
        {
            _reachable.Add(button);
            if (button.Focusable) _focusable.Add(button);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    bool OnScreen(SceneObject o)
    {
        var (_, size) = _ui.Bounds(o);
        return size.X >= 1 && size.Y >= 1;
    }

    /// <summary>A button was destroyed: what pointed at it lets go.</summary>
    internal void Forget()
    {
        if (Focused is { Object.IsDestroyed: true }) Focused = null;
        _covered.RemoveAll(c => c.Button.Object.IsDestroyed || c.Layer is { IsDestroyed: true });
    }
}
