using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumblewick.Platform.Physics;

/// <summary>One fixture of a copied body, as plain numbers.</summary>
public sealed record FixtureCopy(string Shape, float[] Points, float Radius, bool Sensor, float Friction, float Restitution);

/// <summary>
/// One body of a scene's physics, as plain numbers, so another process can rebuild it: its
/// place, mass and turning inertia, the damping and gravity scale the game gave it, and whether
/// it is the body the player launches.
/// </summary>
public sealed record BodyCopy(string Kind, float X, float Y, float Angle, float Mass, bool FixedRotation, bool Bullet, bool Enabled, FixtureCopy[] Fixtures,
    float Inertia = 0f, float GravityScale = 1f, float LinearDamping = 0f, float AngularDamping = 0f, bool Launched = false);

/// <summary>
/// A plain physics world holding copies of a scene's bodies and nothing of the game: what the
/// benchmark measures the game's frames against. It has the game's physics: the same gravity
/// applied per step with each body's own scale, the same damping, masses and inertia, stepped
/// at the game's fixed step; a launch gives the launched body the impulse the game gave it. Its
/// heap is packed once when its bodies first rest, as the game's is.
/// </summary>
public sealed class BareWorld
{
    readonly World _world;
    readonly Vector2 _gravity;
    readonly List<(Body Body, float GravityScale)> _falling = new();
    Body? _launched;
    // as the game does once its stage has come to rest: the heap packed, unless it was since the build
    readonly int _collectionsAtBuild = GC.CollectionCount(0);
    bool _settled;

    /// <summary>The bodies of a scene's physics world as it stands now; <paramref name="launched"/> is the one a launch pushes.</summary>
    public static List<BodyCopy> Copy(PhysicsWorld physics, Body2D? launched = null)
    {
        var bodies = new List<BodyCopy>();
        foreach (var b in physics.NativeWorld.BodyList)
        {
            var fixtures = new List<FixtureCopy>();
            foreach (var f in b.FixtureList)
            {
                var (shape, points, radius) = f.Shape switch
                {
                    CircleShape c => ("circle", new[] { c.Position.X, c.Position.Y }, c.Radius),
                    PolygonShape p => ("polygon", Flat(p.Vertices), 0f),
                    EdgeShape e => ("edge", new[] { e.Vertex1.X, e.Vertex1.Y, e.Vertex2.X, e.Vertex2.Y }, 0f),
                    _ => ("", Array.Empty<float>(), 0f),
                };
                if (shape.Length > 0) fixtures.Add(new FixtureCopy(shape, points, radius, f.IsSensor, f.Friction, f.Restitution));
            }
            var own = b.Tag as Body2D;
            bodies.Add(new BodyCopy(b.BodyType.ToString(), b.Position.X, b.Position.Y, b.Rotation, b.Mass, b.FixedRotation, b.IsBullet, b.Enabled, fixtures.ToArray(),
                b.Inertia, own?.GravityScale ?? 0f, b.LinearDamping, b.AngularDamping, own is not null && own == launched));
        }
        return bodies;
    }

    static float[] Flat(Vertices v)
    {
        var a = new float[v.Count * 2];
        for (int i = 0; i < v.Count; i++) { a[2 * i] = v[i].X; a[2 * i + 1] = v[i].Y; }
        return a;
    }

    public BareWorld(IEnumerable<BodyCopy> bodies)
    {
        _world = new World(PhysicsWorld.DefaultGravity.ToA());
        _gravity = PhysicsWorld.DefaultGravity.ToA();
        foreach (var copy in bodies)
        {
            var kind = Enum.Parse<BodyType>(copy.Kind);
            var body = _world.CreateBody(new AVector2(copy.X, copy.Y), copy.Angle, kind);
            foreach (var f in copy.Fixtures)
            {
                var p = f.Points;
                Fixture fixture = f.Shape switch
                {
                    "circle" => body.CreateCircle(f.Radius, 1f, new AVector2(p[0], p[1])),
                    "edge" => body.CreateEdge(new AVector2(p[0], p[1]), new AVector2(p[2], p[3])),
                    _ => body.CreateFixture(new PolygonShape(Vertices(p), 1f)),
                };
                fixture.IsSensor = f.Sensor;
                fixture.Friction = f.Friction;
                fixture.Restitution = f.Restitution;
            }
            body.LinearDamping = copy.LinearDamping;
            body.AngularDamping = copy.AngularDamping;
            body.IgnoreGravity = true; // as in the game: gravity comes per step, scaled per body
            body.IsBullet = copy.Bullet;
            body.FixedRotation = copy.FixedRotation;
            if (kind == BodyType.Dynamic && copy.Mass > 0)
            {
                body.Mass = copy.Mass;
                if (!copy.FixedRotation && copy.Inertia > 0) body.Inertia = copy.Inertia;
            }
            body.Enabled = copy.Enabled;
            if (kind == BodyType.Dynamic && copy.GravityScale != 0) _falling.Add((body, copy.GravityScale));
            if (copy.Launched) _launched = body;
        }
    }

    static Vertices Vertices(float[] p)
    {
        var v = new Vertices(p.Length / 2);
        for (int i = 0; i + 1 < p.Length; i += 2) v.Add(new AVector2(p[i], p[i + 1]));
        return v;
    }

    public int Bodies => _world.BodyList.Count;

    /// <summary>Where a body stands, by its place in the copy.</summary>
    public System.Numerics.Vector2 Position(int body) => _world.BodyList[body].Position.ToN();

    public void Step(float seconds)
    {
        bool awake = false;
        foreach (var (b, scale) in _falling)
            if (b.Enabled && b.Awake)
            {
                awake = true;
                b.ApplyForce(_gravity * scale * b.Mass);
            }
        if (!awake && !_settled)
        {
            _settled = true;
            if (GC.CollectionCount(0) == _collectionsAtBuild) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
        _world.Step(seconds);
    }

    /// <summary>Gives the launched body an impulse, as the player's launch does the ball.</summary>
    public void Launch(float x, float y) => _launched?.ApplyLinearImpulse(new AVector2(x, y));
}
