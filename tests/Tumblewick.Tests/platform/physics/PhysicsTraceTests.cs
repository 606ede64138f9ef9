using System.Security.Cryptography;
using Tumblewick.Authoring;
using Tumblewick.Platform.Input;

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

    const string Before = "9924CF5FA8C6506554636789C9D6B5A0785016489B041510453F2FFE4A0E409D";
}
