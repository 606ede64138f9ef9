using System.Numerics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Draw;

/// <summary>
/// Small round particles born at random in a box about the object, drifting at a random
/// velocity, fading in and out over a random life. All particles live in one array made when
/// the emitter first runs, so a running emitter allocates nothing. It runs on game time (still
/// while paused) and draws its own random numbers, so it never changes the game's. Nothing but
/// its drawing looks at its particles, so a frame only counts the time that passed; the
/// particles are moved on through those frames, one by one as before, when they are next drawn
/// or counted. A frame that draws nothing (the headless host's) then costs it next to nothing.
/// </summary>
public sealed class ParticleEmitter : Component, IWorldDrawable
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Radius;
    }

    // Advancing by a long time at once goes in steps this long, as the frames would have.
    const float SimulationStep = 1f / 30f;

    public int MaxParticles = 32;
    /// <summary>Particles born per second while there is room.</summary>
    public float Rate = 4;
    /// <summary>The box, in world units about the object, where particles are born.</summary>
    public Vector2 Area = new(6, 12);
    public float MinLife = 4, MaxLife = 8;
    public float MinRadius = 0.04f, MaxRadius = 0.08f;
    public Vector2 MinVelocity = new(-0.05f, 0.1f), MaxVelocity = new(0.05f, 0.3f);
    public Rgba Color = Rgba.White;
    /// <summary>Fill draws solid dots; Glow draws soft ones.</summary>
    public ShapeStyle Style = ShapeStyle.Fill;
    /// <summary>Parts of each life spent fading in and fading out.</summary>
    public float FadeIn = 0.2f, FadeOut = 0.3f;
    public bool Playing = true;
    public int Seed = 1;
    public int Order { get; set; } = -90;

    Particle[]? _particles;
    int _count;
    float _toBeBorn;
    Random? _random;
    // The frames not yet moved on through: this many of this many game seconds each (frames in
    // play are all alike; a frame of another length first moves on through the ones before).
    float _owedSeconds;
    int _owedFrames;

    public int Count
    {
        get
        {
            CatchUp();
            return _count;
        }
    }

    /// <summary>Runs the emitter forward by this many seconds at once, as if that time had passed.</summary>
    public void Simulate(float seconds)
    {
        CatchUp();
        while (seconds > 0)
        {
            float dt = MathF.Min(seconds, SimulationStep);
            Advance(dt);
            seconds -= dt;
        }
    }

    protected internal override void Update()
    {
        if (!Playing) return;
        float dt = Scene.Clock.DeltaTime;
        if (dt <= 0) return; // a paused frame moves nothing
        if (_owedFrames > 0 && dt != _owedSeconds) CatchUp();
        _owedSeconds = dt;
        _owedFrames++;
    }

    /// <summary>Moves the particles on through the frames owed, each as its own frame would have.</summary>
    void CatchUp()
    {
        for (; _owedFrames > 0; _owedFrames--) Advance(_owedSeconds);
    }

    void Advance(float dt)
    {
        if (dt <= 0) return;
        var all = _particles ??= new Particle[Math.Max(0, MaxParticles)];
        var random = _random ??= new Random(Seed);
        for (int i = 0; i < _count;)
        {
            ref var p = ref all[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                all[i] = all[--_count]; // the last one takes its place
                continue;
            }
            p.Position += p.Velocity * dt;
            i++;
        }
        _toBeBorn += Rate * dt;
        while (_toBeBorn >= 1)
        {
            _toBeBorn -= 1;
            if (_count == all.Length) { _toBeBorn = 0; break; }
            ref var p = ref all[_count++];
            p.Position = new Vector2(Between(random, -Area.X / 2, Area.X / 2), Between(random, -Area.Y / 2, Area.Y / 2));
            p.Velocity = new Vector2(Between(random, MinVelocity.X, MaxVelocity.X), Between(random, MinVelocity.Y, MaxVelocity.Y));
            p.Life = Between(random, MinLife, MaxLife);
            p.Radius = Between(random, MinRadius, MaxRadius);
            p.Age = 0;
        }
    }

    static float Between(Random random, float from, float to) => from + (float)random.NextDouble() * (to - from);

    public void Draw(IPainter painter)
    {
        CatchUp();
        if (_particles is null || Color.A == 0) return;
        var at = Object.WorldPosition;
        var origin = new Vector2(at.X, at.Y);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float k = p.Age / p.Life;
            float fade = k < FadeIn ? k / FadeIn : k > 1 - FadeOut ? (1 - k) / FadeOut : 1;
            var colour = Color.Scaled(fade);
            if (colour.A == 0) continue;
            if (Style == ShapeStyle.Glow) painter.Glow(origin + p.Position, p.Radius, colour);
            else painter.FillCircle(origin + p.Position, p.Radius, colour);
        }
    }
}
