namespace Tumblewick.Platform.Scene;

/// <summary>
/// Lists lent out for copies taken while game code runs (the components to call, the objects a
/// change reaches), so those walks allocate nothing once warm. Game code may start another walk
/// from inside one, so any number can be out at once; each is returned empty.
/// </summary>
internal sealed class ListPool<T>
{
    readonly Stack<List<T>> _spare = new();

    public List<T> Rent() => _spare.Count > 0 ? _spare.Pop() : new List<T>();

    public void Return(List<T> list)
    {
        list.Clear();
        _spare.Push(list);
    }
}
