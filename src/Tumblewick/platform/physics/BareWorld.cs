using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumblewick.Platform.Physics;

/// <summary>One fixture of a copied body, as plain numbers.</summary>
public sealed record FixtureCopy(string Shape, float[] Points, float Radius, bool Sensor, float Friction, float Restitution);

/// <summary>One body of a scene's physics, as plain numbers, so another process can rebuild it.</summary>
public sealed record BodyCopy(string Kind, float X, float Y, float Angle, float Mass, bool FixedRotation, bool Bullet, bool Enabled, FixtureCopy[] Fixtures);

/// <summary>
/// A plain physics world holding copies of a scene's bodies and nothing of the game: what the
/// benchmark measures the game's frames against. It is stepped at the game's fixed step, and a
/// launch pushes every dynamic body up as a player's launch pushes the ball.
/// </summary>
public sealed class BareWorld
{
    readonly World _world;
    readonly List<Body> _dynamic = new();

    /// <summary>The bodies of a scene's physics world as it stands now.</summary>
    public static List<BodyCopy> Copy(PhysicsWorld physics)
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
            bodies.Add(new BodyCopy(b.BodyType.ToString(), b.Position.X, b.Position.Y, b.Rotation, b.Mass, b.FixedRotation, b.IsBullet, b.Enabled, fixtures.ToArray()));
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
            body.FixedRotation = copy.FixedRotation;
            body.IsBullet = copy.Bullet;
            if (kind == BodyType.Dynamic && copy.Mass > 0) body.Mass = copy.Mass;
            body.Enabled = copy.Enabled;
            if (kind == BodyType.Dynamic) _dynamic.Add(body);
        }
    }

    static Vertices Vertices(float[] p)
    {
        var v = new Vertices(p.Length / 2);
        for (int i = 0; i + 1 < p.Length; i += 2) v.Add(new AVector2(p[i], p[i + 1]));
        return v;
    }

    public void Step(float seconds) => _world.Step(seconds);

    /// <summary>Pushes every dynamic body up at this speed, as a launch does the ball.</summary>
    public void Launch(float speed)
    {
        foreach (var b in _dynamic)
            if (b.Enabled) b.ApplyLinearImpulse(new AVector2(0, speed * b.Mass));
    }
}
