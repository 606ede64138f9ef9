namespace Tumblewick.Platform.Scene;

/// <summary>
/// The components that have one hook, in the order they were added, walked in place: a hook may
/// add components (they wait for the next walk) or remove them (their place is left empty until
/// the walk ends), so no walk copies the list first.
/// </summary>
sealed class HookList
{
    readonly List<Component?> _items = new();
    int _walking;
    bool _holes;

    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component c) => _items.Add(c);

    public void Remove(Component c)
    {
        int at = _items.IndexOf(c);
        if (at < 0) return;
        if (_walking == 0) _items.RemoveAt(at);
        else
        {
            _items[at] = null;
            _holes = true;
        }
    }

    /// <summary>A walk begins: returns how many components it visits (those added during it wait).</summary>
    public int BeginWalk()
    {
        _walking++;
        return _items.Count;
    }

    public void EndWalk()
    {
        if (--_walking > 0 || !_holes) return;
        _holes = false;
        _items.RemoveAll(static c => c is null);
    }
}
