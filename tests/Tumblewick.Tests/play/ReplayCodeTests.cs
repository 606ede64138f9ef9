using Tumblewick.Play.Replays;

namespace Tumblewick.Tests;

public class ReplayCodeTests
{
    public static TheoryData<Replay> Replays() => new()
    {
        new Replay(1, "0000abcd", Array.Empty<int>(), 0, new[] { new ReplayLaunch(61, 84) }),
        new Replay(14, "ffffffff", new[] { -30 }, 0, new[] { new ReplayLaunch(0, 0), new ReplayLaunch(1_000_000, 102) }),
        new Replay(9999, "12345678", new[] { -30, 20, 0 }, -1, Enumerable.Range(0, Replay.MaxLaunches).Select(i => new ReplayLaunch(i * 37, i % 103)).ToArray()),
        new Replay(24, "00000001", Array.Empty<int>(), 1, new[] { new ReplayLaunch(15, 3), new ReplayLaunch(16, 77) }),
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_code_reads_back_as_the_replay_it_was_made_from(Replay replay)
    {
        var code = ReplayCode.Encode(replay);
        Assert.StartsWith(ReplayCode.Prefix, code);
        var (back, fault, why) = ReplayCode.Decode(code);
        Assert.Equal(ReplayCode.Fault.None, fault);
        Assert.Equal("", why);
        // the code carries ten bits of the stage file's fingerprint
        Assert.Equal(ReplayCode.SourceBits(replay.Source), ReplayCode.SourceBits(back!.Source));
        Assert.Equal(replay with { Source = back.Source }, back);
        // typed by hand: lower case, without the dashes, O for 0 and L for 1
        var typed = code.ToLowerInvariant().Replace("-", " ").Replace('0', 'o').Replace('1', 'l');
        Assert.Equal(back, ReplayCode.Decode(typed).Replay);
    }

    [Fact]
    public void A_stored_solution_makes_a_short_code()
    {
        var code = ReplayCode.Encode(new Replay(25, "89abcdef", new[] { -20 }, 0, new[] { new ReplayLaunch(110, 49), new ReplayLaunch(93, 71) }));
        Assert.InRange(code.Length, 10, 30);
    }

    static readonly string Good = ReplayCode.Encode(new Replay(14, "0000abcd", new[] { 10 }, 0, new[] { new ReplayLaunch(66, 71), new ReplayLaunch(0, 12) }));

    static string Swap(string s, int i) => s[..i] + s[i + 1] + s[i] + s[(i + 2)..];

    static string Change(string s, int i) => s[..i] + (s[i] == 'Z' ? 'Y' : 'Z') + s[(i + 1)..];

    public static TheoryData<string, ReplayCode.Fault> DamagedCodes()
    {
        var data = new TheoryData<string, ReplayCode.Fault>
        {
            { "", ReplayCode.Fault.Foreign },
            { "   ", ReplayCode.Fault.Foreign },
            { "https://example.com/replay", ReplayCode.Fault.Foreign },
            { "XX-" + Good[3..], ReplayCode.Fault.Foreign },
            { new string('T', 5000), ReplayCode.Fault.Foreign },
            { "TW-", ReplayCode.Fault.Damaged },
            { "TW-0", ReplayCode.Fault.Damaged },
            { Good[..^1], ReplayCode.Fault.Damaged },
            { Good[..^3], ReplayCode.Fault.Damaged },
            { Good + "7", ReplayCode.Fault.Damaged },
            { Good.Replace("-", "-U"), ReplayCode.Fault.Damaged },
            { Good + "\u00e9", ReplayCode.Fault.Damaged },
            // a newer format than this game reads
            { ReplayCode.Encode(new Replay(1, "0", Array.Empty<int>(), 0, Array.Empty<ReplayLaunch>())).Replace("TW-1", "TW-2") is var v ? Fix(v) : "", ReplayCode.Fault.NewerVersion },
        };
        // any one character typed wrong, and any two neighbours swapped, in the body of the code
        for (int i = 3; i < Good.Length; i++)
        {
            if (Good[i] == '-') continue;
            data.Add(Change(Good, i), ReplayCode.Fault.Damaged);
            if (i + 1 < Good.Length && Good[i + 1] != '-' && Good[i + 1] != Good[i]) data.Add(Swap(Good, i), ReplayCode.Fault.Damaged);
        }
        return data;
    }

    /// <summary>A code body with its check character made right again, so only its content is at fault.</summary>
    static string Fix(string code)
    {
        var body = code[3..].Replace("-", "")[..^1];
        for (int c = 0; c < 32; c++)
        {
            var candidate = "TW-" + body + "0123456789ABCDEFGHJKMNPQRSTVWXYZ"[c];
            if (ReplayCode.Decode(candidate).Fault != ReplayCode.Fault.Damaged) return candidate;
        }
        throw new InvalidOperationException("no check character fits");
    }

    [Theory]
    [MemberData(nameof(DamagedCodes))]
    public void A_damaged_or_foreign_code_is_refused_with_a_reason(string code, ReplayCode.Fault expected)
    {
        var (replay, fault, why) = ReplayCode.Decode(code);
        Assert.Null(replay);
        Assert.Equal(expected, fault);
        Assert.NotEmpty(why);
    }

    [Fact]
    public void Numbers_no_replay_has_are_refused_even_with_a_good_check_character()
    {
        // a stage number past the largest, and a hold count past the most a replay keeps
        foreach (var bad in new[] { new Replay(99999, "0", Array.Empty<int>(), 0, new[] { new ReplayLaunch(1, 1) }),
                     new Replay(1, "0", Array.Empty<int>(), 0, Enumerable.Repeat(new ReplayLaunch(1, 1), Replay.MaxLaunches + 1).ToArray()) })
            Assert.Equal(ReplayCode.Fault.Damaged, ReplayCode.Decode(ReplayCode.Encode(bad)).Fault);
    }

    /// <summary>Codes damaged at random (a fixed seed, a fixed count): never a throw, and whatever reads is a replay that writes itself back the same.</summary>
    [Fact]
    public void Codes_damaged_at_random_never_throw_and_what_reads_is_whole()
    {
        var random = new Random(2117);
        const string chars = "0123456789ABCDEFGHJKMNPQRSTVWXYZabcxyz-IiLlOoU !#\u00e9\u0000";
        int read = 0;
        for (int i = 0; i < 3000; i++)
        {
            var code = Good.ToCharArray().ToList();
            for (int n = random.Next(1, 4); n > 0; n--)
                switch (random.Next(3))
                {
                    case 0 when code.Count > 0: code.RemoveAt(random.Next(code.Count)); break;
                    case 1: code.Insert(random.Next(code.Count + 1), chars[random.Next(chars.Length)]); break;
                    default: if (code.Count > 0) code[random.Next(code.Count)] = chars[random.Next(chars.Length)]; break;
                }
            var (replay, fault, why) = ReplayCode.Decode(new string(code.ToArray()));
            if (replay is null) { Assert.NotEqual(ReplayCode.Fault.None, fault); Assert.NotEmpty(why); continue; }
            read++;
            Assert.Equal(replay, ReplayCode.Decode(ReplayCode.Encode(replay)).Replay);
        }
        // a lost dash or a changed case still reads; most damage does not
        Assert.InRange(read, 1, 1500);
    }
}

