using System.Numerics;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Prefs;
using Tumblewick.Platform.Templates;
using Tumblewick.Platform.Time;
using Tumblewick.Platform.Tween;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Platform.Scene;

/// <summary>
/// The one scene: a tree of objects and the services its components use (clock, routines,
/// physics, tweens, log, preferences, templates, randomness), run one frame at a time.
/// Frame order: input edges; physics steps (each: per-step hooks, world step, contact and
/// zone events, zone stay); per-frame hooks; work posted from other threads; timed routines
/// and delayed calls; tweens; end-of-frame destroys. Drawing is separate.
/// </summary>
public sealed class GameScene : IFrameDriver
{
    [ThreadStatic] static GameScene? _current;

    /// <summary>The scene whose frame is running on this thread; scene singletons are found through it.</summary>
    public static GameScene? Current => _current;

    internal readonly List<SceneObject> Roots = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<SceneObject> _destroying = new();
    // What Input reads between frames: nothing happened. Kept, so a frame allocates no input of its own.
    readonly InputFrame _noInput = new();
    readonly SceneDrawer _drawer = new();
    // made once: a lambda handed over every frame would be a new delegate every frame
    readonly Action<Exception> _postedWorkFault;
    // the live copy of each singleton class, by the class's slot (only ever a component of that class)
    Component?[] _singletons = new Component?[64];

    internal Component? SingletonAt(int slot) => slot < _singletons.Length ? _singletons[slot] : null;

    internal void SetSingleton(int slot, Component? c)
    {
        if (slot >= _singletons.Length) Array.Resize(ref _singletons, Math.Max(slot + 1, _singletons.Length * 2));
        _singletons[slot] = c;
    }

    /// <summary>Counts every move, turn or scaling of an object of the scene: unchanged, nothing has moved.</summary>
    internal long TransformChanges;

    public GameClock Clock { get; } = new();
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public Tweener Tweens { get; }
    public GameLog Log { get; }
    public PrefStore Prefs { get; }
    public TemplateLibrary Templates { get; }
    public Random Random { get; private set; }
    public Lifecycle Lifecycle { get; }
    public UiSystem Ui { get; }
    public PlatformServices Services { get; }
    /// <summary>Work that other threads hand to the main loop; it runs once a frame, after the per-frame hooks.</summary>
    public MainLoopQueue MainLoop => Services.MainLoop;
    public Vector2 ScreenSize { get; }
    public InputFrame Input { get; private set; }

    public Camera? MainCamera { get; set; }
    /// <summary>The language the interface's texts are in; the painter picks its faces by it.</summary>
    public string TextLanguage { get; set; } = "English";
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// A screen that has taken over the game, as another app's screen does on a phone (an
    /// advert): while it is set and shown, the frame's input reaches only components on it and
    /// under it. Its own dimmer keeps pointers from what lies beneath.
    /// </summary>
    public SceneObject? InputOwner { get; set; }

    public GameScene(SceneSettings settings)
    {
        Log = settings.Log;
        Prefs = settings.Prefs;
        Templates = settings.Templates;
        Services = settings.Services;
        ScreenSize = settings.ScreenSize;
        Random = new Random(settings.Seed);
        Routines = new RoutineRunner(Clock);
        Physics = new PhysicsWorld(this, PhysicsWorld.DefaultGravity);
        Tweens = new Tweener(new Random(settings.Seed ^ 0x5eed));
        Lifecycle = new Lifecycle(this);
        Ui = new UiSystem(this);
        Input = _noInput;
        _postedWorkFault = e => Log.Fault("work posted to the main loop", e);
    }

    /// <summary>Starts the scene's randomness over from a seed, as it was when the scene was made with it.</summary>
    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>Makes this the scene of the calling thread while the caller works with it.</summary>
    public void MakeCurrent() => _current = this;

    public static void ClearCurrent(GameScene scene)
    {
        if (_current == scene) _current = null;
    }

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null, string tag = "")
    {
        var o = new SceneObject(this, name) { Tag = tag };
        if (parent is null) Roots.Add(o);
        else o.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public IEnumerable<SceneObject> AllObjects() => Roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>The first object of that name anywhere in the scene, active or not.</summary>
    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    public IEnumerable<SceneObject> FindByTag(string tag, bool activeOnly = true) =>
        AllObjects().Where(o => o.Tag == tag && (!activeOnly || o.ActiveInHierarchy));

    public SceneObject? FindWithTag(string tag) => FindByTag(tag).FirstOrDefault();

    /// <summary>Makes a copy of a template at a world position, woken once the whole copy and its references exist.</summary>
    public SceneObject Instantiate(Template template, Vector3 worldPosition, Vector3? euler = null, SceneObject? parent = null)
    {
        var references = new List<FieldBinder.Reference>();
        SceneObject root;
        Lifecycle.Building++;
        try
        {
            root = Build(template.Root, parent, references, template.Path);
            root.WorldPosition = worldPosition;
            if (euler is { } e) root.LocalEuler = e;
            foreach (var r in references)
            {
                var target = r.Path.Length == 0 ? null : r.Component.Object.Find(r.Path);
                if (target is null && r.Path.Length > 0)
                    Log.Warn($"template {template.Path}: reference \"{r.Path}\" of {r.Component.GetType().Name} on {r.Component.Object.Name} finds nothing");
                FieldBinder.SetReference(r, target);
            }
        }
        finally { Lifecycle.Building--; }
        Lifecycle.CopyFinished(root);
        return root;
    }

    SceneObject Build(TemplateNode node, SceneObject? parent, List<FieldBinder.Reference> references, string where)
    {
        var o = CreateObject(node.Name, parent, node.Tag);
        o.LocalPosition = node.Position;
        o.LocalEuler = node.Euler;
        o.LocalScale = node.Scale;
        if (!node.Active) o.SetActive(false);
        foreach (var entry in node.Components)
            o.Add(FieldBinder.Create(entry, references, $"{where}/{node.Name}"));
        foreach (var child in node.Children) Build(child, o, references, where);
        return o;
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj.Alive() && !_destroyQueue.Contains(obj!)) _destroyQueue.Add(obj!);
    }

    /// <summary>Destroys an object and its children now.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (!obj.Alive()) return;
        var all = obj!.SelfAndDescendants().ToList();
        all.Reverse(); // children before their parents
        foreach (var o in all)
        {
            foreach (var c in o.Components) Lifecycle.Destroyed(c);
            Routines.StopAllOn(o);
            Tweens.StopAll(o);
        }
        obj.DetachForDestroy();
        foreach (var o in all) o.IsDestroyed = true;
        Ui.Forget(obj);
    }

    // ---- the frame ----

    /// <summary>
    /// Runs what the first frame would begin with, the start hooks of everything built so far,
    /// ahead of it: a host that builds the scene on a worker thread does this there too.
    /// </summary>
    public void StartUp()
    {
        MakeCurrent();
        Lifecycle.RunPendingStarts();
    }

    /// <summary>
    /// While set, the game runs in whole frames of <see cref="WholeFrameSeconds"/> whatever the
    /// host's frames last: a longer host frame runs two or more, a short one none (unless the
    /// player did something in it), the difference carried over. Motion then depends on nothing
    /// but the frames counted, the same on every machine as in the headless host.
    /// </summary>
    public bool WholeFrames { get; set; }

    public const double WholeFrameSeconds = 1.0 / 60.0;
    const int MostWholeFrames = 8;
    double _frameDebt;

    public void Frame(double realSeconds, InputFrame input)
    {
        if (!WholeFrames)
        {
            _frameDebt = 0;
            RunFrame(realSeconds, input);
            return;
        }
        _frameDebt += realSeconds;
        int frames = (int)Math.Round(_frameDebt / WholeFrameSeconds);
        if (frames == 0 && !input.IsEmpty) frames = 1;
        frames = Math.Min(frames, MostWholeFrames);
        _frameDebt = Math.Clamp(_frameDebt - frames * WholeFrameSeconds, -WholeFrameSeconds, WholeFrameSeconds);
        for (int i = 0; i < frames; i++) RunFrame(WholeFrameSeconds, i == 0 ? input : _noInput);
    }

    void RunFrame(double realSeconds, InputFrame input)
    {
        MakeCurrent();
        Input = input;
        int steps = Clock.BeginFrame(realSeconds);
        Lifecycle.RunPendingStarts();
        Ui.HandleInput(input);
        // a screen that has taken over the game (an advert) hears the input alone
        var owner = InputOwner is { ActiveInHierarchy: true } shown ? shown : null;
        Lifecycle.Each(Lifecycle.Hook.Input, input, owner);
        for (int i = 0; i < steps; i++)
        {
            Lifecycle.RunPendingStarts();
            Clock.BeginStep();
            Lifecycle.Each(Lifecycle.Hook.Step);
            Physics.Step((float)GameClock.FixedStep);
            Physics.Dispatch();
            Routines.RunAfterStep();
            Clock.EndStep();
        }
        Lifecycle.RunPendingStarts();
        Lifecycle.Each(Lifecycle.Hook.Frame);
        MainLoop.RunPending(_postedWorkFault);
        Routines.RunFrame();
        Tweens.Update(Clock.DeltaTime);
        DestroyQueued();
        // the one point where the frame's changes to the preferences are written
        Prefs.Save();
        _noInput.Clear();
        Input = _noInput;
    }

    /// <summary>The frame's end: destroys what was marked, and what those destroys mark in turn.</summary>
    void DestroyQueued()
    {
        for (int round = 0; _destroyQueue.Count > 0 && round < 64; round++)
        {
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroying) DestroyImmediate(o);
            _destroying.Clear();
        }
        _destroyQueue.Clear();
    }

    public void Draw(IPainter painter) => _drawer.Draw(this, painter);

    public void FocusChanged(bool focused)
    {
        MakeCurrent();
        Lifecycle.Each(focused ? Lifecycle.Hook.Focused : Lifecycle.Hook.Unfocused);
        // a phone may end an app in the background without a word: what it had is written first
        if (!focused) Prefs.Save();
    }

    public void Quit()
    {
        MakeCurrent();
        Lifecycle.Each(Lifecycle.Hook.Quit);
        Prefs.Save();
    }

    /// <summary>The game asks to close (leaving the app).</summary>
    public void RequestQuit() => QuitRequested = true;
}
