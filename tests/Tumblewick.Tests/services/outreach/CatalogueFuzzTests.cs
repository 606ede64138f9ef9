using System.Text;
using System.Text.Json.Nodes;
using Tumblewick.Platform.Draw;
using Tumblewick.Services.Outreach;

namespace Tumblewick.Tests;

/// <summary>
/// Damaged catalogues and pictures, a fixed number of them from one seed, through the real reader
/// and the real cache: nothing may throw out of them and nothing may be written outside the cache.
/// </summary>
public class CatalogueFuzzTests
{
    /// <summary>Documents read; a picture comes with every third.</summary>
    const int Documents = 1500;

    static readonly string[] Evil =
    [
        "..", "../x", "..%2F..%2Fx", "%2e%2e%2fx", "a/b", "a\\b", "a%5Cb", "", ".", "/", "%00", "x%00.png", "C:\\x", "~/x",
        "CON", "nul.png", "x.png.png", "é", "name with spaces", "%", "%zz", new string('a', 300), "prefs.json", "tumblewick.log",
        "?q=../../x", "#../x", "x;rm -rf", "$(touch pwned)", "\n", "\u2215x", "\u002e\u002e",
    ];

    [Fact]
    public void Damaged_catalogues_and_pictures_never_throw_and_never_write_outside_the_cache()
    {
        using var root = TempFolder.Make("fuzz");
        var folder = Path.Combine(root, "data");
        Directory.CreateDirectory(folder);
        var random = new Random(20261223);
        var seedDocument = Catalogues.Document("http://127.0.0.1:9", Catalogues.Others(14).Append(Catalogues.Own)).ToJsonString();
        var seedPicture = Catalogues.Png(12, 9);
        int documents = 0, pictures = 0;
        // no web access: every picture download that a reading starts fails at once, as offline
        using (var t = new TestGame(dataFolder: folder))
        {
            var more = t.Game.Manager<MoreGame_setUI>().MoreGame!;
            while (documents < Documents)
            {
                more.Moregame_Json = random.Next(3) == 0 ? Bytes(seedDocument, random) : Structure(seedDocument, random);
                t.Game.Do(more.LoadJson);
                documents++;

                // a picture every third turn: writing files costs more than reading documents
                if (documents % 3 != 0) continue;
                var body = Mutate(seedPicture, random);
                var link = "http://127.0.0.1:9/images/" + (random.Next(3) == 0 ? Evil[random.Next(Evil.Length)] : "icon_f" + random.Next(20));
                t.Game.Do(() =>
                {
                    // a download's answer as the web client gives it: decoded, then encoded again
                    if (Picture.Decode(body, out _) is { } picture) more.SaveTexture(link, PictureCodec.EncodePng(picture));
                    // and the bytes kept as they came, for the next reading to meet
                    var kept = Path.Combine(folder, "icon_k" + random.Next(5) + ".png");
                    File.WriteAllBytes(kept, body);
                    more.ImportSprite(kept);
                });
                pictures++;
                // the failed downloads come back
                if (pictures % 10 == 0) t.Game.RunFrames(1);
            }
            t.Game.RunFrames(2);
            Assert.Empty(t.Game.Faults);
        }
        foreach (var entry in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            if (entry == folder) continue;
            var inside = Path.GetRelativePath(folder, entry);
            Assert.False(inside.StartsWith("..") || inside.Contains(Path.DirectorySeparatorChar), $"written outside the cache: {entry}");
            Assert.Matches(@"^([A-Za-z0-9_\-]+(\.[A-Za-z0-9_\-]+)*\.png|prefs\.json|tumblewick\.log)$", inside);
        }
    }

    /// <summary>Characters of the text changed, dropped, doubled or put in.</summary>
    static string Bytes(string text, Random random)
    {
        var b = new StringBuilder(text);
        for (int n = random.Next(1, 8); n > 0 && b.Length > 0; n--)
        {
            int at = random.Next(b.Length);
            switch (random.Next(4))
            {
                case 0: b[at] = "{}[]\",:\\0123456789.-nulltruefalse%/"[random.Next(35)]; break;
                case 1: b.Remove(at, Math.Min(b.Length - at, random.Next(1, 20))); break;
                case 2: b.Insert(at, b.ToString(at, Math.Min(b.Length - at, random.Next(1, 40)))); break;
                default: b.Insert(at, Evil[random.Next(Evil.Length)]); break;
            }
        }
        return b.ToString();
    }

    /// <summary>The document with values swapped for values of any kind, keys taken out, entries doubled.</summary>
    static string Structure(string text, Random random)
    {
        var doc = JsonNode.Parse(text)!.AsObject();
        var list = doc["PACKAGE"]!.AsArray();
        for (int n = random.Next(1, 6); n > 0; n--)
        {
            JsonObject target = random.Next(3) == 0 || list.Count == 0 ? doc : list[random.Next(list.Count)] as JsonObject ?? doc;
            var keys = target.Select(p => p.Key).ToList();
            if (keys.Count == 0) continue;
            var key = keys[random.Next(keys.Count)];
            switch (random.Next(6))
            {
                case 0: target.Remove(key); break;
                case 1: target[key] = AnyValue(random); break;
                case 2: target[key] = "http://127.0.0.1:9/images/" + Evil[random.Next(Evil.Length)]; break;
                case 3 when list.Count > 0: list.Add(list[random.Next(list.Count)]!.DeepClone()); break;
                case 4 when list.Count > 0: list.RemoveAt(random.Next(list.Count)); break;
                default: target[key] = Evil[random.Next(Evil.Length)]; break;
            }
        }
        return doc.ToJsonString();
    }

    static JsonNode? AnyValue(Random random) => random.Next(7) switch
    {
        0 => null,
        1 => random.Next(),
        2 => random.NextDouble() * 1e300,
        3 => true,
        4 => new JsonArray(1, "two", null),
        5 => new JsonObject { ["x"] = new JsonObject { ["y"] = 1 } },
        _ => new string('x', random.Next(0, 5000)),
    };

    /// <summary>A PNG with bytes changed, cut short, or its header's size rewritten.</summary>
    static byte[] Mutate(byte[] png, Random random)
    {
        var b = (byte[])png.Clone();
        switch (random.Next(5))
        {
            case 0: return b[..random.Next(b.Length)];
            case 1:
                // a size in the header, up to far larger than any picture
                int w = random.Next(0, 70000), h = random.Next(0, 70000);
                if (b.Length > 24) (b[16], b[17], b[18], b[19], b[20], b[21], b[22], b[23]) = ((byte)(w >> 24), (byte)(w >> 16), (byte)(w >> 8), (byte)w, (byte)(h >> 24), (byte)(h >> 16), (byte)(h >> 8), (byte)h);
                return b;
            case 2:
                var junk = new byte[random.Next(0, 200)];
                random.NextBytes(junk);
                return junk;
            default:
                for (int n = random.Next(1, 10); n > 0; n--) b[random.Next(b.Length)] = (byte)random.Next(256);
                return b;
        }
    }
}
