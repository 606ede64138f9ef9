namespace Tumblewick.Platform.Scene;

/// <summary>
/// An object's animation parameters: named on/off values that game code sets and the object's
/// look reads to choose what it shows. Each remembers the game time it last changed, so a look
/// can ease from one state to the other.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, (bool Value, double ChangedAt)> _bools = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var now) && now.Value == value) return;
        _bools[name] = (value, Scene.Clock.Now);
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v.Value;

    /// <summary>Game seconds since the parameter last changed; a long time for one never set.</summary>
    public double SinceChange(string name) =>
        _bools.TryGetValue(name, out var v) ? Scene.Clock.Now - v.ChangedAt : double.MaxValue;
}
