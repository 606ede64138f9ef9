using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Tumblewick.Platform.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tumblewick.Platform.Physics;

/// <summary>
/// The scene's physics: one world stepped at fixed game-time steps. Bodies and fixtures are
/// made from their components when those go live. Contacts are read after each step and
/// handed out as enter / exit / stay events, so a callback may hide, move or destroy bodies.
/// </summary>
public sealed class PhysicsWorld
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    World _world;
    readonly GameScene _scene;
    readonly List<Body2D> _bodies = new();
    // The bodies as each step walks them, each beside its physics body: a walk over bodies at
    // rest then reads the library's bodies alone. Made again when a body comes or goes.
    struct Slot
    {
        public Body2D Owner;
        public Body Native;
        public bool AwakeBefore; // awake as the step began: one asleep then and after it did not move
    }
    Slot[] _slots = new Slot[16];
    int _slotCount;
    bool _slotsStale = true;
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _pendingColliders = new();
    List<Pair> _touching = new();
    List<Pair> _previous = new();
    // The pairs touching at the last collection; the next is worked out from the library's begin
    // and end of each contact: how many contacts of each pair touch now, which pairs that changed
    // for and which contacts began since. A pair touching through no new contact touched then too.
    HashSet<long> _touchingKeys = new(PairKeys.Comparer), _spareKeys = new(PairKeys.Comparer);
    readonly Dictionary<long, int> _touchCount = new(PairKeys.Comparer);
    readonly List<long> _countChanged = new();
    readonly List<Contact> _begun = new();
    // a chain touches through several segments: its pairs are told apart from their other contacts
    readonly HashSet<long> _seen = new(PairKeys.Comparer);
    /// <summary>Walks with more new contacts than this look each touching pair up instead of each new contact.</summary>
    const int FewBegun = 8;
    // the pairs that began to touch at the last step, and the touching pairs of which one is a
    // zone, now and at the step before: what hands out events, so a pile of boxes at rest costs it nothing
    readonly List<Pair> _fresh = new(), _zones = new(), _previousZones = new();
    int _nextId = 1;
    readonly QueryReportFixtureDelegate _wakeHit;
    // Whether the contacts may stand otherwise than at the last collection: a body or collider
    // came, went or was moved by code since. While nothing has and every body sleeps, a step
    // changes no contact, no place and no turn, and what was collected last stands as it is.
    bool _changed = true;
    // the scene's count of moved objects when the bodies and fixed colliders were last compared with their objects
    long _transformsLooked = -1;
    // Colliders built since the heap was last packed, and the heap's collections when the first
    // of them was (see SettleHeap).
    int _builtUnsettled, _collectionsAtBuild;
    /// <summary>Colliders built from which on they were a stage (or a scene) rather than a few objects made in play.</summary>
    const int StageSize = 64;
    // Pairs of fixtures that began or ended touching, as the library tells it, all told; and the
    // count at the last collection. The same count means the same contacts touch as then.
    long _touchChanges, _touchChangesCollected = -1;
    readonly BeginContactDelegate _began;
    readonly EndContactDelegate _ended;
    Body? _movedFixed;

    readonly record struct Pair(long Key, Collider A, Collider B, Vector2 Point, bool Fresh, bool Zone);

    public Vector2 Gravity { get; }

    /// <summary>
    /// Bytes the physics library allocated inside its world steps, all told. It makes a little
    /// garbage while bodies move (as a bare world of it does); the checks and the benchmark tell
    /// that apart from the game's own, which should make none.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>The physics library's own world, for copying its bodies elsewhere.</summary>
    internal World NativeWorld => _world;

    public PhysicsWorld(GameScene scene, Vector2 gravity)
    {
        _scene = scene;
        Gravity = gravity;
        _wakeHit = WakeHit;
        _began = Began;
        _ended = Ended;
        _world = NewWorld();
    }

    World NewWorld()
    {
        var world = new World(Gravity.ToA());
        world.ContactManager.BeginContact = _began;
        world.ContactManager.EndContact = _ended;
        return world;
    }

    // Heard only, never refused: a contact the game would refuse it refuses in its own hooks.
    bool Began(Contact contact)
    {
        _touchChanges++;
        if (Count(contact, 1)) _begun.Add(contact);
        return true;
    }

    void Ended(Contact contact)
    {
        _touchChanges++;
        Count(contact, -1);
    }

    /// <summary>Counts a contact of two colliders beginning or ending to touch; false for any other.</summary>
    bool Count(Contact contact, int by)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b || a == b) return false;
        long key = Key(a, b);
        _touchCount[key] = _touchCount.GetValueOrDefault(key) + by;
        _countChanged.Add(key);
        return true;
    }

    bool Begun(Contact contact)
    {
        foreach (var c in _begun)
            if (ReferenceEquals(c, contact)) return true;
        return false;
    }

    static long Key(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// A new world of the library's, with the bodies and colliders that are live now built in it
    /// again, in the order they first went live. The library's world keeps traces of every body
    /// it ever held (the slots of its broad phase, the order of its contacts), and those decide
    /// the last bits of a step: a stage played in a renewed world moves exactly as it does in a
    /// game that has just started, whatever was played before. Bodies keep their place and lose
    /// their speed; call it between stages, when only the scene's own bodies are left.
    /// </summary>
    public void Renew()
    {
        var bodies = _bodies.ToArray();
        var colliders = _colliders.ToArray();
        foreach (var b in bodies) { b.Native = null; b.PinAnchor = null; }
        foreach (var c in colliders) { c.Fixtures.Clear(); c.OwnBody = null; c.AttachedBody = null; }
        _pendingColliders.Clear();
        _touching.Clear();
        _previous.Clear();
        _touchingKeys.Clear();
        _touchCount.Clear();
        _countChanged.Clear();
        _begun.Clear();
        _fresh.Clear();
        _zones.Clear();
        _previousZones.Clear();
        _changed = true;
        _transformsLooked = -1;
        _world = NewWorld();
        foreach (var b in bodies)
            if (b.IsLive) BodyLive(b, true);
        foreach (var c in colliders)
            if (c.IsLive) Build(c);
    }

    // ---- components going live and away ----

    internal void BodyLive(Body2D b, bool live)
    {
        _changed = true;
        _slotsStale = true;
        if (live)
        {
            if (b.Native is null)
            {
                if (!_bodies.Contains(b)) _bodies.Add(b);
                var o = b.Object;
                var p = o.WorldPosition;
                b.Native = _world.CreateBody(new AVector2(p.X, p.Y), o.WorldRotationZ * MathF.PI / 180f, ToNative(b.Kind));
                b.Native.Tag = b;
                b.Native.LinearDamping = b.LinearDamping;
                b.Native.AngularDamping = b.AngularDamping;
                b.Native.IsBullet = b.Bullet;
                b.Native.IgnoreGravity = true; // gravity is applied per step with the body's own scale
                b.Native.FixedRotation = b.FreezeRotation;
                b.SyncedVersion = o.TransformVersion;
                // a new body: the object follows it after its first step, wherever it is
                b.SyncedX = b.SyncedY = b.SyncedAngle = float.NaN;
                b.CarryInitialVelocity();
                if (b.Pinned) Pin(b);
                // colliders that went live before their body
                foreach (var c in _pendingColliders.ToArray())
                    if (c.Object.GetInParents<Body2D>() == b) { _pendingColliders.Remove(c); Build(c); }
            }
            else
            {
                b.Native.Enabled = true;
                PushTransform(b);
            }
        }
        else if (b.Native is not null) b.Native.Enabled = false;
    }

    /// <summary>A pin through the body's centre into a fixed anchor: it turns freely about that point.</summary>
    void Pin(Body2D b)
    {
        var anchor = _world.CreateBody(b.Native!.Position, 0, BodyType.Static);
        JointFactory.CreateRevoluteJoint(_world, anchor, b.Native, AVector2.Zero);
        b.PinAnchor = anchor;
    }

    internal void ColliderLive(Collider c, bool live)
    {
        if (c.Id == 0) { c.Id = _nextId++; _colliders.Add(c); }
        if (live) Build(c);
        else Unbuild(c);
    }

    internal void RemoveBody(Body2D b)
    {
        _changed = true;
        _slotsStale = true;
        if (b.PinAnchor is not null) { _world.Remove(b.PinAnchor); b.PinAnchor = null; }
        if (b.Native is not null) _world.Remove(b.Native);
        b.Native = null;
        _bodies.Remove(b);
    }

    internal void RemoveCollider(Collider c)
    {
        Unbuild(c);
        _colliders.Remove(c);
        _pendingColliders.Remove(c);
    }

    void Build(Collider c)
    {
        _changed = true;
        if (_builtUnsettled++ == 0) _collectionsAtBuild = GC.CollectionCount(0);
        if (c.Fixtures.Count > 0 || c.OwnBody is not null) return;
        var body = c.Object.GetInParents<Body2D>();
        if (body is not null)
        {
            if (body.Native is null) { if (!_pendingColliders.Contains(c)) _pendingColliders.Add(c); return; }
            c.AttachedBody = body;
            AddFixtures(c, body.Native, body.Object);
            ResetMass(body);
        }
        else
        {
            var p = c.Object.WorldPosition;
            c.OwnBody = _world.CreateBody(new AVector2(p.X, p.Y), c.Object.WorldRotationZ * MathF.PI / 180f, BodyType.Static);
            c.SyncedVersion = c.Object.TransformVersion;
            AddFixtures(c, c.OwnBody, c.Object);
        }
    }

    void Unbuild(Collider c)
    {
        _changed = true;
        _pendingColliders.Remove(c);
        if (c.OwnBody is not null) { _world.Remove(c.OwnBody); c.OwnBody = null; }
        else if (c.AttachedBody?.Native is { } native)
        {
            foreach (var f in c.Fixtures) native.Remove(f);
            ResetMass(c.AttachedBody);
        }
        c.Fixtures.Clear();
        c.AttachedBody = null;
    }

    /// <summary>Fixtures for a collider, its outline taken into the frame of the body's object.</summary>
    void AddFixtures(Collider c, Body native, SceneObject bodyObject)
    {
        var outline = c.Outline;
        Vector2 ToBody(Vector2 local)
        {
            var w = c.Object.LocalToWorld(new Vector3(local, 0));
            var rel = new Vector2(w.X, w.Y) - new Vector2(bodyObject.WorldPosition.X, bodyObject.WorldPosition.Y);
            float r = -bodyObject.WorldRotationZ * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r) * rel.X - MathF.Sin(r) * rel.Y, MathF.Sin(r) * rel.X + MathF.Cos(r) * rel.Y);
        }
        float density = 1f;
        switch (outline.Kind)
        {
            case ShapeKind.Circle:
            {
                var scale = c.Object.WorldScale2;
                float radius = outline.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                Add(c, native.CreateCircle(radius, density, ToBody(outline.Centre).ToA()));
                break;
            }
            case ShapeKind.Polygon:
            {
                var verts = new Vertices(outline.Points.Select(p => ToBody(p).ToA()));
                if (verts.Count < 3) { _scene.Log.Warn($"polygon collider on {c.Object.Name} needs three corners"); break; }
                if (!verts.IsCounterClockWise()) verts.Reverse();
                Add(c, native.CreateFixture(new PolygonShape(verts, density)));
                break;
            }
            case ShapeKind.Chain:
            {
                var pts = outline.Points;
                for (int i = 0; i + 1 < pts.Length; i++)
                    Add(c, native.CreateEdge(ToBody(pts[i]).ToA(), ToBody(pts[i + 1]).ToA()));
                break;
            }
        }
    }

    static void Add(Collider c, Fixture f)
    {
        f.IsSensor = c.Sensor;
        f.Friction = c.Friction;
        f.Restitution = c.Restitution;
        f.Tag = c;
        c.Fixtures.Add(f);
    }

    /// <summary>Gives the body the mass its component asks for, keeping the shape's spread of inertia.</summary>
    internal void ResetMass(Body2D b)
    {
        var n = b.Native;
        if (n is null || b.Kind != BodyKind.Dynamic) return;
        n.ResetMassData();
        float m = n.Mass;
        if (m <= 0) return;
        float inertia = n.Inertia * b.Mass / m;
        n.Mass = b.Mass;
        if (!b.FreezeRotation) n.Inertia = inertia;
    }

    static BodyType ToNative(BodyKind k) => k switch
    {
        BodyKind.Static => BodyType.Static,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };

    // ---- the step ----

    /// <summary>Moves bodies to where code put their objects, applies gravity, steps the world.</summary>
    internal void Step(float dt)
    {
        bool anyAwake = false;
        // where no object of the scene has moved since the last look, none was moved by code
        bool look = _scene.TransformChanges != _transformsLooked;
        MakeSlots();
        for (int i = 0; i < _slotCount; i++)
        {
            ref var slot = ref _slots[i];
            var n = slot.Native;
            if (!n.Enabled) continue;
            if (look && slot.Owner.SyncedVersion != slot.Owner.Object.TransformVersion) PushTransform(slot.Owner);
            slot.AwakeBefore = n.Awake;
            if (!n.Awake) continue;
            var b = slot.Owner;
            if (b.Kind == BodyKind.Static) continue;
            anyAwake = true;
            if (b.Kind == BodyKind.Dynamic && b.GravityScale != 0)
                n.ApplyForce((Gravity * b.GravityScale * n.Mass).ToA());
        }
        if (look)
            foreach (var c in _colliders)
            {
                if (c.OwnBody is { } own && c.SyncedVersion != c.Object.TransformVersion)
                {
                    MoveTo(own, c.Object);
                    c.SyncedVersion = c.Object.TransformVersion;
                }
            }
        _transformsLooked = _scene.TransformChanges;
        // Asleep all through and untouched since the last collection: the library's step moves
        // nothing and updates no contact (it looks only at pairs with an awake body in them).
        bool atRest = !anyAwake && !_changed;
        bool changed = _changed;
        _changed = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        if (atRest)
        {
            if (_builtUnsettled >= StageSize) SettleHeap();
            ContactsStand();
            _touchChangesCollected = _touchChanges;
            return;
        }
        for (int i = 0; i < _slotCount; i++)
        {
            ref var slot = ref _slots[i];
            var n = slot.Native;
            // asleep before the step and after it: the step did not move it (a body made or put
            // somewhere by code, not yet followed, is awake: made so, or woken when put)
            if (!n.Enabled || !slot.AwakeBefore && !n.Awake) continue;
            var b = slot.Owner;
            if (b.Kind == BodyKind.Static) continue;
            var o = b.Object;
            var p = n.Position;
            float angle = n.Rotation;
            // A body at rest where its object last followed it, with nothing moved since, needs no
            // following: the object already stands where these very numbers put it.
            if (b.SyncedVersion == o.TransformVersion && Bits(p.X) == Bits(b.SyncedX) && Bits(p.Y) == Bits(b.SyncedY) && Bits(angle) == Bits(b.SyncedAngle)) continue;
            o.WorldPosition = new Vector3(p.X, p.Y, o.WorldPosition.Z);
            if (!n.FixedRotation || b.Kind == BodyKind.Kinematic) o.SetWorldRotationZ(angle * 180f / MathF.PI);
            b.SyncedVersion = o.TransformVersion;
            (b.SyncedX, b.SyncedY, b.SyncedAngle) = (p.X, p.Y, angle);
        }
        // No pair began or ended touching (a ball in flight, boxes asleep): the same pairs
        // touch, in the same order, as at the last collection. A few did: they are put in place
        // from the head of the library's list. Otherwise every contact is walked.
        if (!changed && _touchChanges == _touchChangesCollected) ContactsStand();
        else if (changed || !ContactsNearTheHead()) CollectContacts();
        _touchChangesCollected = _touchChanges;
    }

    /// <summary>
    /// Once a stage has first come to rest, one collection of the youngest objects, unless one ran
    /// since the stage was built. Its bodies, fixtures and contacts were made in its first moments,
    /// scattered among the garbage of its build and of its first steps, and a game that makes no
    /// garbage in play may not collect for many minutes: the library's walks over every body and
    /// contact at every step then miss the cache all the way. Packed together, a thousand boxes
    /// at rest step about a third faster. It costs a few milliseconds, once per stage, in a step
    /// in which nothing moves.
    /// </summary>
    void SettleHeap()
    {
        _builtUnsettled = 0;
        if (GC.CollectionCount(0) == _collectionsAtBuild) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    void MakeSlots()
    {
        if (!_slotsStale) return;
        _slotsStale = false;
        _slotCount = 0;
        foreach (var b in _bodies)
        {
            if (b.Native is not { } n) continue;
            if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            _slots[_slotCount++] = new Slot { Owner = b, Native = n };
        }
    }

    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    void PushTransform(Body2D b)
    {
        _changed = true;
        MoveTo(b.Native!, b.Object);
        b.SyncedVersion = b.Object.TransformVersion;
        // the object follows the body again after the next step, wherever it is
        b.SyncedX = b.SyncedY = b.SyncedAngle = float.NaN;
    }

    /// <summary>
    /// Puts a body where code put its object, and wakes what the move concerns. A body left asleep
    /// would hang where it was put and keep the contacts of its old place: a goal would go on
    /// counting a ball moved out of it. A moving body finds its new contacts and ends its old ones
    /// itself once awake; a fixed one cannot, so the bodies at its old and new places are woken.
    /// </summary>
    void MoveTo(Body native, SceneObject o)
    {
        _changed = true;
        var p = o.WorldPosition;
        if (native.BodyType != BodyType.Static)
        {
            native.SetTransform(new AVector2(p.X, p.Y), o.WorldRotationZ * MathF.PI / 180f);
            native.Awake = true;
            return;
        }
        WakeTouching(native);
        native.SetTransform(new AVector2(p.X, p.Y), o.WorldRotationZ * MathF.PI / 180f);
        WakeOverlapping(native);
    }

    static void WakeTouching(Body native)
    {
        for (var edge = native.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType != BodyType.Static) edge.Other.Awake = true;
    }

    void WakeOverlapping(Body native)
    {
        // Worked out from the shape: the fixture's own box is not kept up to date by the library.
        native.GetTransform(out var at);
        _movedFixed = native;
        foreach (var f in native.FixtureList)
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var box, ref at, child);
                _world.QueryAABB(_wakeHit, ref box);
            }
        _movedFixed = null;
    }

    bool WakeHit(Fixture hit)
    {
        if (hit.Body != _movedFixed && hit.Body.BodyType != BodyType.Static) hit.Body.Awake = true;
        return true;
    }

    /// <summary>
    /// The contacts after a step in which nothing could change them: the same pairs touch, in
    /// the same order, none of them new; the zones touching now touched before, so they stay.
    /// </summary>
    void ContactsStand()
    {
        _fresh.Clear();
        _previousZones.Clear();
        for (int i = 0; i < _zones.Count; i++)
        {
            var p = _zones[i];
            if (p.Fresh) _zones[i] = p = p with { Fresh = false };
            _previousZones.Add(p);
        }
    }

    /// <summary>Contacts from the head of the library's list at most looked through for the new ones before all are walked.</summary>
    const int NearTheHead = 512;
    readonly List<(int Index, Pair Pair)> _inserts = new();
    readonly List<long> _leaving = new(), _placing = new();

    /// <summary>
    /// The contacts after a step in which a few pairs began or ended touching through one of their
    /// contacts (a ball landing, bouncing, rolling from one segment of a line to the next): those
    /// pairs leave the lists, and those of them still touching go in again where a walk of every
    /// contact would put them, at their first touching contact. The library puts a contact it
    /// makes at the head of its list and never moves one, and the contacts that come and go are
    /// those of what moves, made a moment before: only the contacts ahead of those pairs' are
    /// looked through. False, with nothing changed, where that does not hold; every contact is
    /// walked then.
    /// </summary>
    bool ContactsNearTheHead()
    {
        // the pairs to place: those that changed and touch now
        _placing.Clear();
        foreach (var key in _countChanged)
            if (_touchCount.GetValueOrDefault(key) > 0 && !_placing.Contains(key))
            {
                if (_placing.Count == FewBegun) return false;
                _placing.Add(key);
            }
        _inserts.Clear();
        _seen.Clear();
        int toFind = _placing.Count, rank = 0, looked = 0;
        var head = _world.ContactList;
        for (var contact = head.Next; toFind > 0 && contact is not null && contact != head; contact = contact.Next)
        {
            if (++looked > NearTheHead) return false;
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b || a == b) continue;
            if (a.Id > b.Id) (a, b) = (b, a);
            long key = ((long)a.Id << 32) | (uint)b.Id;
            // a chain touches through several segments: its pair counts once, at its first
            if ((a.Fixtures.Count > 1 || b.Fixtures.Count > 1) && !_seen.Add(key)) continue;
            if (_placing.Contains(key))
            {
                toFind--;
                bool fresh = !_touchingKeys.Contains(key);
                var point = Vector2.Zero;
                if (fresh && !a.Sensor && !b.Sensor)
                {
                    contact.GetWorldManifold(out _, out var points);
                    point = points[0].ToN();
                }
                _inserts.Add((rank++, new Pair(key, a, b, point, fresh, a.Sensor || b.Sensor)));
                continue;
            }
            rank++;
        }
        if (toFind > 0) return false;

        _fresh.Clear();
        _previousZones.Clear();
        for (int i = 0; i < _zones.Count; i++)
        {
            var p = _zones[i];
            if (p.Fresh) _zones[i] = p = p with { Fresh = false };
            _previousZones.Add(p);
        }
        // the pairs that touched and changed (ended, or ended and began anew) leave first: the
        // places of the new ones are counted without them
        _leaving.Clear();
        foreach (var key in _countChanged)
            if (_touchingKeys.Contains(key)) _leaving.Add(key);
        if (_leaving.Count > 0)
        {
            Leave(_touching);
            Leave(_zones);
        }
        foreach (var (index, pair) in _inserts)
        {
            _touching.Insert(index, pair);
            if (pair.Fresh) _fresh.Add(pair);
            if (!pair.Zone) continue;
            int zoneIndex = 0;
            for (int i = 0; i < index; i++)
                if (_touching[i].Zone) zoneIndex++;
            _zones.Insert(zoneIndex, pair);
        }
        CountsCollected();
        return true;
    }

    void Leave(List<Pair> pairs)
    {
        int kept = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (!_leaving.Contains(p.Key)) pairs[kept++] = p;
        }
        pairs.RemoveRange(kept, pairs.Count - kept);
    }

    /// <summary>The pairs touching now: those of before, changed only where a contact began or ended.</summary>
    void CountsCollected()
    {
        foreach (var key in _countChanged)
        {
            if (_touchCount.TryGetValue(key, out int n) && n > 0) _touchingKeys.Add(key);
            else
            {
                _touchingKeys.Remove(key);
                _touchCount.Remove(key);
            }
        }
        _countChanged.Clear();
        _begun.Clear();
    }

    void CollectContacts()
    {
        (_previous, _touching) = (_touching, _previous);
        _touching.Clear();
        _fresh.Clear();
        _zones.Clear();
        // the zones of the pairs touching at the step before, taken from those pairs themselves
        // (so whatever forgets them, forgets these too)
        _previousZones.Clear();
        foreach (var p in _previous)
            if (p.Zone) _previousZones.Add(p);
        // With few new contacts a pair is new only through one of them; with many (a pile
        // falling), every touching pair is looked up among the pairs touching before.
        bool few = _begun.Count <= FewBegun;
        var keys = _spareKeys;
        keys.Clear();
        _seen.Clear();
        // the list's own enumerator is an object made per walk: follow the links instead
        var head = _world.ContactList;
        for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b || a == b) continue;
            if (a.Id > b.Id) (a, b) = (b, a);
            long key = ((long)a.Id << 32) | (uint)b.Id;
            bool fresh;
            if (few)
            {
                if ((a.Fixtures.Count > 1 || b.Fixtures.Count > 1) && !_seen.Add(key)) continue;
                fresh = Begun(contact) && !_touchingKeys.Contains(key);
            }
            else
            {
                if (!keys.Add(key)) continue;
                fresh = !_touchingKeys.Contains(key);
            }
            // the point is handed out only when a collision begins: a pair touching since the last step needs none
            var point = Vector2.Zero;
            if (fresh && !a.Sensor && !b.Sensor)
            {
                contact.GetWorldManifold(out _, out var points);
                point = points[0].ToN();
            }
            var pair = new Pair(key, a, b, point, fresh, a.Sensor || b.Sensor);
            _touching.Add(pair);
            if (fresh) _fresh.Add(pair);
            if (pair.Zone) _zones.Add(pair);
        }
        if (few) CountsCollected();
        else
        {
            (_touchingKeys, _spareKeys) = (keys, _touchingKeys);
            foreach (var key in _countChanged)
                if (_touchCount.TryGetValue(key, out int n) && n <= 0) _touchCount.Remove(key);
            _countChanged.Clear();
            _begun.Clear();
            }
    }

    enum ContactEvent { CollisionEnter, ZoneEnter, ZoneStay, ZoneExit }

    /// <summary>Hands out the events of the last step: enters and exits, then stays.</summary>
    internal void Dispatch()
    {
        foreach (var p in _fresh)
        {
            var kind = p.Zone ? ContactEvent.ZoneEnter : ContactEvent.CollisionEnter;
            Send(p.A, p.B, kind, p.Point);
            Send(p.B, p.A, kind, p.Point);
        }
        foreach (var p in _previousZones)
        {
            if (_touchingKeys.Contains(p.Key)) continue;
            Send(p.A, p.B, ContactEvent.ZoneExit, default);
            Send(p.B, p.A, ContactEvent.ZoneExit, default);
        }
        foreach (var p in _zones)
        {
            if (p.Fresh) continue;
            Send(p.A, p.B, ContactEvent.ZoneStay, default);
            Send(p.B, p.A, ContactEvent.ZoneStay, default);
        }
    }

    /// <summary>Events go to the live components of the collider's object, and of its body's object.</summary>
    void Send(Collider to, Collider other, ContactEvent kind, Vector2 point)
    {
        if (to.Object.IsDestroyed) return;
        Deliver(to.Object, to, other, kind, point);
        var bodyObj = to.AttachedBody?.Object;
        if (bodyObj is not null && bodyObj != to.Object) Deliver(bodyObj, to, other, kind, point);
    }

    void Deliver(SceneObject obj, Collider self, Collider other, ContactEvent kind, Vector2 point)
    {
        if (!obj.ActiveInHierarchy) return;
        // most objects that touch (a box on a box) have nothing that listens, and most that do
        // have one listener: it is called straight away, as nothing after it would be
        Component? only = null;
        int listeners = 0;
        foreach (var comp in obj.ComponentList)
            if (comp.HearsContacts) { only = comp; listeners++; }
        if (listeners == 0) return;
        if (listeners == 1)
        {
            Hand(obj, only!, self, other, kind, point);
            return;
        }
        // a copy: a handler may add or remove components
        var components = _componentLists.Rent();
        components.AddRange(obj.ComponentList);
        foreach (var comp in components)
            if (comp.HearsContacts) Hand(obj, comp, self, other, kind, point);
        _componentLists.Return(components);
    }

    void Hand(SceneObject obj, Component comp, Collider self, Collider other, ContactEvent kind, Vector2 point)
    {
        if (!comp.IsLive) return;
        try
        {
            switch (kind)
            {
                case ContactEvent.CollisionEnter: comp.OnCollisionEnter(new Collision(self, other, point)); break;
                case ContactEvent.ZoneEnter: comp.OnZoneEnter(other); break;
                case ContactEvent.ZoneStay: comp.OnZoneStay(other); break;
                case ContactEvent.ZoneExit: comp.OnZoneExit(other); break;
            }
        }
        catch (Exception e) { _scene.Log.Fault($"contact handler {comp.GetType().Name} on {obj.Name}", e); }
    }

    readonly ListPool<Component> _componentLists = new();

    /// <summary>The colliders touching this one after the last step.</summary>
    public IEnumerable<Collider> TouchingOf(Collider c)
    {
        foreach (var p in _touching)
        {
            if (p.A == c) yield return p.B;
            else if (p.B == c) yield return p.A;
        }
    }

    /// <summary>The touching pairs as kept, in order: for checks that they are what a walk of every contact finds.</summary>
    internal List<long> KeptPairs() => _touching.Select(p => p.Key).ToList();

    /// <summary>The pairs that began to touch at the last step, and the zones touching with whether each just began, as kept.</summary>
    internal (List<long> Fresh, List<(long Key, bool Fresh)> Zones) KeptEvents() =>
        (_fresh.Select(p => p.Key).ToList(), _zones.Select(p => (p.Key, p.Fresh)).ToList());

    /// <summary>The touching pairs a walk of every contact finds now, in the order of the library's list.</summary>
    internal List<(long Key, bool Zone)> WalkedPairs()
    {
        var keys = new List<(long, bool)>();
        var seen = new HashSet<long>();
        var head = _world.ContactList;
        for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b || a == b) continue;
            if (seen.Add(Key(a, b))) keys.Add((Key(a, b), a.Sensor || b.Sensor));
        }
        return keys;
    }

    /// <summary>Position of every dynamic body, for checks that two runs went alike.</summary>
    public IEnumerable<(string Name, Vector2 Position, float Rotation)> Snapshot() =>
        _bodies.Where(b => b.Native is not null && b.Kind == BodyKind.Dynamic)
               .Select(b => (b.Object.Name, b.Native!.Position.ToN(), b.Native.Rotation));
}
