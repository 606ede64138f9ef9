using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblewick.Platform.Log;
using Tumblewick.Platform.Prefs;
using Tumblewick.Setup;
using Tumblewick.Play;

namespace Tumblewick.Tests;

/// <summary>
/// Stage files and preference files damaged at random (fixed seeds, a fixed number of
/// mutations): no exception escapes, the game always reaches a state it defines, and a
/// preference file never loses a value that could still be read.
/// </summary>
public class FuzzTests
{
    // ---- mutations ----

    /// <summary>
    /// A damaged copy of a JSON text: what was done, the bytes, and for a change that keeps the
    /// text valid JSON the path of the one value it touched (null when bytes were hit at random).
    /// </summary>
    sealed record Mutation(string What, byte[] Bytes, string? Touched);

    static Mutation Mutate(byte[] text, Random r)
    {
        int kind = r.Next(7);
        JsonNode? root = null;
        if (kind >= 3)
        {
            try
            {
                root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false });
                // names are decoded only when the tree is walked: a flipped bit inside one shows here
                _ = Walk(root).Count();
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { root = null; kind = 0; } // already broken: damage its bytes
        }
        if (text.Length == 0) return new("empty", text, null);
        switch (kind)
        {
            case 0:
            {
                var b = (byte[])text.Clone();
                int at = r.Next(b.Length);
                b[at] ^= (byte)(1 << r.Next(8));
                return new($"bit flip at {at}", b, null);
            }
            case 1:
            {
                int at = r.Next(text.Length);
                return new($"cut at {at}", text[..at], null);
            }
            case 2:
            {
                var b = (byte[])text.Clone();
                int at = r.Next(b.Length);
                b[at] = (byte)r.Next(256);
                return new($"byte {b[at]} at {at}", b, null);
            }
            default:
            {
                var all = Walk(root).ToList();
                JsonObject? dupIn = null;
                string? dupKey = null;
                string what, touched;
                switch (r.Next(4))
                {
                    case 0:
                    {
                        var target = all[1 + r.Next(all.Count - 1)];
                        var with = Kinds[r.Next(Kinds.Length)]();
                        touched = target.GetPath();
                        Replace(target, with);
                        what = $"{touched} became {with?.ToJsonString() ?? "null"}";
                        break;
                    }
                    case 1:
                    {
                        var numbers = all.Where(n => n.GetValueKind() == JsonValueKind.Number).ToList();
                        var target = numbers.Count > 0 ? numbers[r.Next(numbers.Count)] : all[^1];
                        var huge = Huge[r.Next(Huge.Length)];
                        touched = target.GetPath();
                        Replace(target, JsonNode.Parse(huge));
                        what = $"{touched} became {huge}";
                        break;
                    }
                    case 2:
                    {
                        // the same key and value twice: nothing may be lost
                        dupIn = all.OfType<JsonObject>().Where(o => o.Count > 0).OrderBy(_ => r.Next()).First();
                        dupKey = dupIn.ElementAt(r.Next(dupIn.Count)).Key;
                        touched = "(none)";
                        what = $"{dupIn.GetPath()}.{dupKey} written twice";
                        break;
                    }
                    default:
                    {
                        var o = all.OfType<JsonObject>().Where(o => o.Count > 0).OrderBy(_ => r.Next()).First();
                        var key = o.ElementAt(r.Next(o.Count)).Key;
                        touched = $"{o.GetPath()}.{key}".Replace("$.$", "$");
                        o.Remove(key);
                        what = $"dropped {touched}";
                        break;
                    }
                }
                var sb = new StringBuilder();
                Write(root, sb, dupIn, dupKey);
                return new(what, Encoding.UTF8.GetBytes(sb.ToString()), touched);
            }
        }
    }

    static IEnumerable<JsonNode> Walk(JsonNode? n)
    {
        if (n is null) yield break;
        yield return n;
        if (n is JsonObject o) foreach (var (_, v) in o.ToList()) foreach (var c in Walk(v)) yield return c;
        if (n is JsonArray a) foreach (var v in a.ToList()) foreach (var c in Walk(v)) yield return c;
    }

    static readonly Func<JsonNode?>[] Kinds =
    {
        () => 5, () => -1, () => 0.5, () => "text", () => "", () => "#zz", () => true, () => false, () => null,
        () => new JsonArray(), () => new JsonArray(1, 2), () => new JsonObject(), () => new JsonObject { ["x"] = 1 },
    };

    /// <summary>Numbers past every range, and odd ones within them that a stage could still be built with.</summary>
    static readonly string[] Huge = { "1e300", "-1e300", "1e39", "2147483648", "-2147483649", "99999999999999999999", "1e7", "-0", "0", "-1", "1e-30", "999999", "-999999", "1000" };

    static void Replace(JsonNode old, JsonNode? with)
    {
        switch (old.Parent)
        {
            case JsonObject o: o[old.GetPropertyName()] = with; break;
            case JsonArray a: a[old.GetElementIndex()] = with; break;
        }
    }

    /// <summary>JSON text of a tree, with one key of one object written twice (which no library writes).</summary>
    static void Write(JsonNode? n, StringBuilder sb, JsonObject? dupIn, string? dupKey)
    {
        switch (n)
        {
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var (k, v) in o)
                    for (int i = 0; i < (o == dupIn && k == dupKey ? 2 : 1); i++)
                    {
                        if (!first) sb.Append(",\n");
                        first = false;
                        sb.Append(JsonSerializer.Serialize(k)).Append(": ");
                        Write(v, sb, dupIn, dupKey);
                    }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(a[i], sb, dupIn, dupKey);
                }
                sb.Append(']');
                break;
            default:
                sb.Append(n?.ToJsonString() ?? "null");
                break;
        }
    }

    // ---- stage files ----

    static IEnumerable<string> BaseStages() =>
        Directory.GetFiles(Path.Combine(GameHost.ContentRoot, "Stage"), "map_*.json").Order().Select(File.ReadAllText).Append(Fixtures.Lab);

    [Fact]
    public void Damaged_stage_files_never_stop_the_game()
    {
        const int Mutations = 240, FreshStarts = 12;
        var r = new Random(20261223);
        var bases = BaseStages().Select(Encoding.UTF8.GetBytes).ToArray();
        var cases = new Dictionary<int, (string What, string Text)>();
        for (int n = 1; n <= Mutations; n++)
        {
            var m = Mutate(bases[r.Next(bases.Length)], r);
            if (r.Next(4) == 0)
            {
                var second = Mutate(m.Bytes, r);
                m = second with { What = $"{m.What}, then {second.What}" };
            }
            cases[n] = (m.What, Encoding.UTF8.GetString(m.Bytes));
        }
        // every stage played in turn through the next-stage action, in one long game
        using (var t = new TestGame(stages: cases.ToDictionary(c => c.Key, c => c.Value.Text), ints: new() { ["life"] = 5, ["stagenum"] = 1, ["beststagenum"] = 1 }))
        {
            for (int n = 2; n <= Mutations; n++)
            {
                int from = t.Log.Count;
                t.Game.Do(() =>
                {
                    t.Stages.stagenum = n - 1;
                    t.Ui.go_next_btn();
                });
                t.Game.RunFrames(4);
                var why = $"stage {n}: {cases[n].What}\n{cases[n].Text}\nlog:\n{string.Join("\n", t.Log.Skip(from))}";
                Assert.True(t.Game.Faults.Count == 0, $"{why}\n{string.Join("\n", t.Game.Faults)}");
                Assert.True(t.Stages.stagenum == n && t.Game.Prefs.GetInt("stagenum") == n, why);
                AssertBuiltOrRefused(t, n, t.Log.Skip(from).ToList(), why);
            }
        }
        // and some of them at the start of play, with no ball left
        foreach (var n in Enumerable.Range(2, Mutations - 1).Where(n => n % (Mutations / FreshStarts) == 0))
        {
            using var t = new TestGame(stages: Fixtures.Stages((n, cases[n].Text)), ints: new() { ["life"] = 0, ["stagenum"] = n, ["beststagenum"] = n });
            t.Game.RunFrames(3);
            var why = $"stage {n} at start: {cases[n].What}";
            Assert.True(t.Game.Faults.Count == 0, $"{why}\n{string.Join("\n", t.Game.Faults)}");
            Assert.True(t.Log.Contains("setdone") && t.Ui.is_popup == Popup.GameOver && t.Ui.count_coin!.Text == "X 0" && t.Ui.Stage_num!.Text == $"STAGE  {n}", why);
            AssertBuiltOrRefused(t, n, t.Log, why);
        }
    }

    /// <summary>Either the stage stands with its lists, or the builder said it could not read it and a warning names the file.</summary>
    static void AssertBuiltOrRefused(TestGame t, int n, IReadOnlyList<string> lines, string why)
    {
        if (t.Stages.stage_prepabs is { } stage)
        {
            Assert.True(t.Gm._lst_Pool.SequenceEqual(stage.Children), why);
            Assert.True(t.Gm._lst_Gimmick.Count == t.Stages._lst_Gimmick_SETPOS.Count, why);
            return;
        }
        Assert.True(lines.Contains("## - cant read stage"), why);
        Assert.True(lines.Any(l => l.StartsWith(GameLog.WarningMark + $"template Stage/map_{n} (") && l.Contains($"map_{n}.json")), why);
        Assert.False(lines.Any(l => l.Contains("unexpected")), why + "\n" + string.Join("\n", lines));
        Assert.Empty(t.Gm._lst_Pool);
    }

    // ---- preference files ----

    static readonly Dictionary<string, int> StoredInts = new()
    {
        ["life"] = 7, ["gain"] = 12, ["stagenum"] = 5, ["beststagenum"] = 9, ["rate"] = 1, ["bgm_ison"] = -1, ["offline"] = 123456,
    };

    static readonly Dictionary<string, string> StoredStrings = new()
    {
        ["sl"] = "Korean", ["UUID"] = "0f3c9a1b7e2d", ["death1"] = "death1", ["login"] = "0f3c9a1b7e2d", ["country"] = "kr",
    };

    static byte[] StoredFile()
    {
        using var dir = TempFolder.Make("fuzz");
        using var log = new GameLog(null, false);
        var store = new PrefStore(dir, log);
        foreach (var (k, v) in StoredInts) store.SetInt(k, v);
        foreach (var (k, v) in StoredStrings) store.SetString(k, v);
        store.Save();
        store.WaitForWrites();
        return File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
    }

    [Fact]
    public void Damaged_preference_files_never_lose_a_value_that_can_still_be_read()
    {
        const int Mutations = 400, WholeGames = 40;
        var original = StoredFile();
        var r = new Random(20261224);
        for (int i = 0; i < Mutations; i++)
        {
            var m = i switch
            {
                0 => new Mutation("byte-order mark", Encoding.UTF8.Preamble.ToArray().Concat(original).ToArray(), "(none)"),
                1 => new Mutation("trailing commas", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(original).Replace("\n  }", ",\n  }")), "(none)"),
                _ => Mutate(original, r),
            };
            using var dir = TempFolder.Make("fuzz");
            var path = Path.Combine(dir, "prefs.json");
            File.WriteAllBytes(path, m.Bytes);
            using var log = new GameLog(null, false);
            var store = new PrefStore(dir, log);
            var why = $"mutation {i}: {m.What}\n{Encoding.UTF8.GetString(m.Bytes)}\n{string.Join("\n", log.Lines)}";

            // damage at random bytes: a value whose line lies whole before the first changed byte is read as it was;
            // a change that leaves valid JSON: every value but the one it touched is read as it was
            int damage = FirstDifference(original, m.Bytes);
            foreach (var (part, values) in new[] { ("ints", StoredInts.ToDictionary(p => p.Key, p => (object)p.Value)), ("strings", StoredStrings.ToDictionary(p => p.Key, p => (object)p.Value)) })
                foreach (var (key, value) in values)
                {
                    bool untouched = m.Touched is { } t
                        ? !($"$.{part}.{key}".StartsWith(t, StringComparison.Ordinal) || t.StartsWith($"$.{part}.{key}", StringComparison.Ordinal))
                        : EndOf(original, key) <= damage;
                    if (!untouched) continue;
                    object? read = part == "ints" ? (store.Ints.TryGetValue(key, out var n) ? n : null) : store.Strings.GetValueOrDefault(key);
                    Assert.True(Equals(read, value), $"\"{key}\" = {value} lost (read {read ?? "nothing"}); {why}");
                }

            // whenever something could not be read as it was, the file as found is kept, byte for byte
            var aside = Directory.GetFiles(dir, "prefs.damaged-*.json");
            if (log.Lines.Any(l => l.Contains("kept aside")))
                Assert.True(aside.Length == 1 && File.ReadAllBytes(aside[0]).SequenceEqual(m.Bytes), why);
            else Assert.True(aside.Length == 0, why);

            // and what was read is what is stored now: a new start reads the same, without a word
            store.WaitForWrites();
            using var log2 = new GameLog(null, false);
            var again = new PrefStore(dir, log2);
            Assert.True(Same(again.Ints, store.Ints) && Same(again.Strings, store.Strings), why);
            Assert.True(log2.Lines.Count == 0, why + "\nagain:\n" + string.Join("\n", log2.Lines));

            if (i % (Mutations / WholeGames) == 0)
            {
                // the whole game on the damaged file reaches a state it defines
                File.WriteAllBytes(path, m.Bytes);
                foreach (var f in aside) File.Delete(f);
                using var t = new TestGame(dataFolder: dir);
                Assert.True(t.Game.Faults.Count == 0 && t.Log.Contains("setdone"), why);
                Assert.True(t.Gm.life >= 0 && t.Ui.count_coin!.Text == $"X {t.Gm.life}" && (t.Ui.is_popup == Popup.GameOver) == (t.Gm.life == 0), why);
                Assert.True(t.Stages.stagenum >= 1 && t.Stages.beststagenum >= 1, why);
            }
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static bool Same<T>(IReadOnlyDictionary<string, T> a, IReadOnlyDictionary<string, T> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && Equals(v, p.Value));

    static int FirstDifference(byte[] a, byte[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return i;
        return a.Length == b.Length ? int.MaxValue : n;
    }

    /// <summary>
    /// Just past the line holding a key's value in the file as the store writes it (one key a
    /// line): a number ends only where the next character shows it has ended.
    /// </summary>
    static int EndOf(byte[] file, string key)
    {
        var text = Encoding.UTF8.GetString(file);
        int at = text.IndexOf($"\"{key}\":", StringComparison.Ordinal);
        int end = text.IndexOf('\n', at);
        return Encoding.UTF8.GetByteCount(text[..end]) + 1;
    }
}
