using System.Numerics;
using System.Security.Cryptography;
using Tumblewick.Authoring;
using Tumblewick.Platform.Input;
using Tumblewick.Platform.Physics;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Tests;

/// <summary>
/// Stages are designed against the physics as it stands: a change to the engine around the
/// physics library (how bodies follow their objects, how contacts are collected and handed
/// out) must not move any body by one bit. The trace of a scripted session is kept as a
/// fingerprint, taken before that code was last reworked for speed.
/// </summary>
public class PhysicsTraceTests
{
    /// <summary>
    /// The lab stage (a ball on a marker, a loose box, a mirror ball, a breakable line, a goal)
    /// with loose boxes that fall and come to rest beside it, launched at several strengths:
    /// every dynamic body's place and turn after every frame, as bits.
    /// </summary>
    static string Fingerprint()
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        LooseBoxes.Add(t.Scene, 60);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var bits = new byte[4];
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                t.Game.RunFrames(1);
                foreach (var (name, p, r) in t.Scene.Physics.Snapshot())
                {
                    sha.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
                    foreach (var f in new[] { p.X, p.Y, r })
                    {
                        BitConverter.TryWriteBytes(bits, BitConverter.SingleToInt32Bits(f));
                        sha.AppendData(bits);
                    }
                }
            }
        }
        Frames(30);
        foreach (int hold in new[] { 12, 30, 47, 21 })
        {
            t.Game.KeyDown(Key.Space);
            Frames(hold);
            t.Game.KeyUp(Key.Space);
            Frames(240);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    [Fact]
    public void A_scripted_session_moves_every_body_exactly_as_before()
    {
        string print = Fingerprint();
        Assert.Equal(print, Fingerprint());
        Assert.True(Before == print, $"the trace changed: {print}");
    }

 
    /// <summary>
    /// Every contact event the game hands out in the same kind of session, in the order handed
    /// out, with the step it came in and (for a collision) where it began: each collider's object
    /// hears its own. Contacts at rest, in zones and between sleeping boxes must reach the game
    /// exactly as before, however their collection is made cheaper.
    /// </summary>
    static string EventFingerprint(out int events)
    {
        using var t = new TestGame(stages: Fixtures.Stages((1, Fixtures.Lab)));
        LooseBoxes.Add(t.Scene, 60);
        var heard = new ContactLog(t.Scene);
        foreach (var o in t.Scene.AllObjects().ToList())
            if (o.Get<Collider>() is not null) o.Add(new ContactEar { Log = heard });
        void Frames(int n) => t.Game.RunFrames(n);
        Frames(30);
        foreach (int hold in new[] { 12, 30, 47, 21 })
        {
            t.Game.KeyDown(Key.Space);
            Frames(hold);
            t.Game.KeyUp(Key.Space);
            Frames(240);
        }
        events = heard.Count;
        return heard.Print();
    }

    sealed class ContactLog(GameScene scene)
    {
        readonly IncrementalHash _sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        public int Count;

        public void Add(string kind, Collider self, Collider other, Vector2 point = default)
        {
            Count++;
            _sha.AppendData(System.Text.Encoding.UTF8.GetBytes(
                $"{scene.Clock.StepCount} {kind} {self.Object.Name}#{self.Id} {other.Object.Name}#{other.Id} {BitConverter.SingleToInt32Bits(point.X)} {BitConverter.SingleToInt32Bits(point.Y)}\n"));
        }

        public string Print() => Convert.ToHexString(_sha.GetHashAndReset());
    }

    sealed class ContactEar : Component
    {
        public ContactLog Log = null!;
        Collider Own => Object.Get<Collider>()!;
        protected internal override void OnCollisionEnter(Collision c) => Log.Add("enter", c.Self, c.Other, c.Point);
        protected internal override void OnZoneEnter(Collider other) => Log.Add("zone-enter", Own, other);
        protected internal override void OnZoneStay(Collider other) => Log.Add("zone-stay", Own, other);
        protected internal override void OnZoneExit(Collider other) => Log.Add("zone-exit", Own, other);
    }

    [Fact]
    public void The_same_session_hands_out_every_contact_event_in_the_same_order_as_before()
    {
        string print = EventFingerprint(out int events);
        Assert.True(events > 100, $"only {events} contact events");
        Assert.True(EventsBefore == print, $"the contact events changed: {print} ({events} events)");
    }

    const string EventsBefore = "736EA51BBB68E36A706C41594B668CF5F80905257BF52256D9E1F8A8DBF7F0AF";

    const string Before = "9924CF5FA8C6506554636789C9D6B5A0785016489B041510453F2FFE4A0E409D";
}
