using System.Runtime.CompilerServices;

namespace Tumblewick.Platform.Scene;

/// <summary>Numbers the singleton classes, each its own slot in every scene.</summary>
static class SingletonSlots
{
    static int _next = -1;
    internal static int Next() => Interlocked.Increment(ref _next);
}

/// <summary>
/// A scene singleton: one live copy per scene. A second copy destroys its own object at once,
/// unless its class keeps it (it then stays, idle). The accessor reads the scene of the running
/// host, so two hosts never share a manager.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // Game code asks for its managers many times a frame: a slot of the scene's, not a look-up by type.
    static readonly int Slot = SingletonSlots.Next();

    public static T? Instance => GameScene.Current?.SingletonAt(Slot) is { } c ? Unsafe.As<T>(c) : null;

    /// <summary>False on a second copy, which destroys itself; a subclass then does no wake work.</summary>
    protected bool IsTheInstance { get; private set; }

    /// <summary>True for a class whose second copy stays in the scene, doing nothing, instead of destroying its object.</summary>
    protected virtual bool SecondCopyStays => false;

    protected internal override void Awake()
    {
        if (Scene.SingletonAt(Slot) is { } existing && existing != this && existing.Object.Alive())
        {
            if (!SecondCopyStays) Scene.DestroyImmediate(Object);
            return;
        }
        Scene.SetSingleton(Slot, this);
        IsTheInstance = true;
        OnSingletonAwake();
    }

    protected virtual void OnSingletonAwake() { }

    protected internal override void OnDestroy()
    {
        if (Scene.SingletonAt(Slot) == this) Scene.SetSingleton(Slot, null);
    }
}
