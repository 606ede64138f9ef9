namespace Tumblewick.Platform.Scene;

/// <summary>
/// A scene singleton: one live copy per scene. A second copy destroys its own object at once,
/// unless its class keeps it (it then stays, idle). The accessor reads the scene of the running
/// host, so two hosts never share a manager.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance => GameScene.Current?.Singletons.TryGetValue(typeof(T), out var c) == true ? (T)c : null;

    /// <summary>False on a second copy, which destroys itself; a subclass then does no wake work.</summary>
    protected bool IsTheInstance { get; private set; }

    /// <summary>True for a class whose second copy stays in the scene, doing nothing, instead of destroying its object.</summary>
    protected virtual bool SecondCopyStays => false;

    protected internal override void Awake()
    {
        if (Scene.Singletons.TryGetValue(typeof(T), out var existing) && existing != this && existing.Object.Alive())
        {
            if (!SecondCopyStays) Scene.DestroyImmediate(Object);
            return;
        }
        Scene.Singletons[typeof(T)] = this;
        IsTheInstance = true;
        OnSingletonAwake();
    }

    protected virtual void OnSingletonAwake() { }

    protected internal override void OnDestroy()
    {
        if (Scene.Singletons.TryGetValue(typeof(T), out var c) && c == this) Scene.Singletons.Remove(typeof(T));
    }
}
