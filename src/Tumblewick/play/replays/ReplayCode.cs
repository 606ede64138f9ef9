using System.Text;

namespace Tumblewick.Play.Replays;

/// <summary>
/// A replay as a short text a player can share: "TW-", then groups of five characters carrying
/// the stage, a part of the stage file's fingerprint, the draw and the presses, then a check
/// character. The characters are the 32 of Crockford's base-32 (no I, L, O or U), so a code read
/// aloud or typed survives; reading takes either case, ignores dashes and spaces, and reads O as
/// 0 and I or L as 1. Each number is written four bits a character, the fifth bit saying more
/// follows. The check character (Luhn's scheme over 32 symbols) catches any one character typed
/// wrong and any two neighbours swapped.
/// </summary>
public static class ReplayCode
{
    public const string Prefix = "TW-";
    public const int Version = 1;
    const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    const int MaxStage = 9999;
    const int MaxWait = 1_000_000;
    const int MaxHold = 100_000;
    const int MaxCodeLength = 2048;

    /// <summary>Why a code cannot be played: not a replay code of this game at all, or one that was damaged on the way.</summary>
    public enum Fault { None, Foreign, Damaged, NewerVersion }

    public static string Encode(Replay r)
    {
        var body = new StringBuilder();
        void Put(int v)
        {
            do
            {
                int nibble = v & 15;
                v >>= 4;
                body.Append(Alphabet[nibble | (v > 0 ? 16 : 0)]);
            } while (v > 0);
        }
        Put(Version);
        Put(r.Stage);
        Put(SourceBits(r.Source));
        Put(r.Swing.Length);
        foreach (var s in r.Swing) Put(s / 10 + 3);
        Put(r.Phase switch { 1 => 1, -1 => 2, _ => 0 });
        Put(r.Launches.Length);
        foreach (var l in r.Launches) { Put(l.Wait); Put(l.Hold); }
        body.Append(Alphabet[Check(body.ToString())]);
        var text = body.ToString();
        var grouped = new StringBuilder(Prefix);
        for (int i = 0; i < text.Length; i += 5)
        {
            if (i > 0) grouped.Append('-');
            grouped.Append(text, i, Math.Min(5, text.Length - i));
        }
        return grouped.ToString();
    }

    /// <summary>The 10 bits of a stage file's fingerprint a code carries.</summary>
    public static int SourceBits(string source) =>
        uint.TryParse(source, System.Globalization.NumberStyles.HexNumber, null, out var h) ? (int)(h & 0x3FF) : 0;

    /// <summary>Reads a code; on a fault, says which and gives no replay. The replay's <see cref="Replay.Source"/> holds only the code's 10 bits, in hex.</summary>
    public static (Replay? Replay, Fault Fault, string Why) Decode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return (null, Fault.Foreign, "the code is empty");
        if (code.Length > MaxCodeLength) return (null, Fault.Foreign, "the code is far too long to be a replay");
        var t = code.Trim().ToUpperInvariant();
        if (!t.StartsWith("TW", StringComparison.Ordinal)) return (null, Fault.Foreign, "it does not begin with TW-, as Tumblewick's replay codes do");
        var chars = new StringBuilder();
        foreach (char c in t[2..])
        {
            if (c is '-' or ' ') continue;
            char d = c switch { 'O' => '0', 'I' or 'L' => '1', _ => c };
            if (Alphabet.IndexOf(d) < 0) return (null, Fault.Damaged, $"it holds '{c}', which no replay code has");
            chars.Append(d);
        }
        var s = chars.ToString();
        if (s.Length < 2) return (null, Fault.Damaged, "it is cut short");
        if (Alphabet[Check(s[..^1])] != s[^1]) return (null, Fault.Damaged, "its check character does not match: a character was mistyped, lost or swapped");
        int at = 0;
        bool Take(int max, out int value)
        {
            value = 0;
            int shift = 0;
            while (true)
            {
                if (at >= s.Length - 1 || shift > 24) return false;
                int x = Alphabet.IndexOf(s[at++]);
                value |= (x & 15) << shift;
                shift += 4;
                if ((x & 16) == 0) break;
            }
            return value <= max;
        }
        const string cut = "it is cut short or holds numbers no replay has";
        if (!Take(int.MaxValue >> 8, out int version)) return (null, Fault.Damaged, cut);
        if (version > Version) return (null, Fault.NewerVersion, $"it was made by a newer version of the game (replay format {version})");
        if (version < 1) return (null, Fault.Damaged, cut);
        if (!Take(MaxStage, out int stage) || !Take(0x3FF, out int source) || !Take(8, out int swings)) return (null, Fault.Damaged, cut);
        var swing = new int[swings];
        for (int i = 0; i < swings; i++)
        {
            if (!Take(5, out int a)) return (null, Fault.Damaged, cut);
            swing[i] = (a - 3) * 10;
        }
        if (!Take(2, out int phase) || !Take(Replay.MaxLaunches, out int count)) return (null, Fault.Damaged, cut);
        var launches = new ReplayLaunch[count];
        for (int i = 0; i < count; i++)
        {
            if (!Take(MaxWait, out int w) || !Take(MaxHold, out int h)) return (null, Fault.Damaged, cut);
            launches[i] = new ReplayLaunch(w, h);
        }
        if (at != s.Length - 1) return (null, Fault.Damaged, "it goes on past its end");
        if (stage < 1) return (null, Fault.Damaged, "it names no stage");
        return (new Replay(stage, source.ToString("x3"), swing, phase switch { 1 => 1, 2 => -1, _ => 0 }, launches), Fault.None, "");
    }

    /// <summary>Luhn mod 32: doubles every second symbol from the right, so a swap of neighbours changes the sum.</summary>
    static int Check(string s)
    {
        int factor = 2, sum = 0;
        for (int i = s.Length - 1; i >= 0; i--)
        {
            int addend = factor * Alphabet.IndexOf(s[i]);
            factor = factor == 2 ? 1 : 2;
            sum += addend / 32 + addend % 32;
        }
        return (32 - sum % 32) % 32;
    }
}
