using System.Text.Json;


namespace Tumblewick.Platform.Text;

/// <summary>
/// The faces text is drawn with and, for each language, the order in which they are asked for
/// a character: Japanese and Chinese share Han characters with different shapes, so the chosen
/// language's face comes first. Read from fonts.json in the font folder. A face is read from
/// its file the first time a text asks it for a character: a game in English never reads the
/// large faces of Han, Kana and Hangul at all, nor does it wait for them at its start.
/// </summary>
public sealed class FontCatalogue : IDisposable
{
    /// <summary>Em size in pixels for one pixel of text size: text of size 48 has a 41-pixel em, as the game's labels were set.</summary>
    public float EmPerPixelSize { get; }
    public IReadOnlyList<FontFace> Faces => faces;
    /// <summary>Line metrics come from the first face, so every line of a block is as tall as the next.</summary>
    public FontFace Primary => faces[0];

    readonly FacesOnFirstUse faces;
    readonly Dictionary<string, TextLanguage> languages = new(StringComparer.Ordinal);
    readonly TextLanguage fallback;

    /// <param name="warn">Told when a face other than the first cannot be read when first asked for: the first face stands in for it.</param>
    public FontCatalogue(string folder, Action<string>? warn = null)
    {
        faces = new FacesOnFirstUse(warn);
        var path = Path.Combine(folder, "fonts.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        EmPerPixelSize = root.TryGetProperty("emPerPixelSize", out var em) ? em.GetSingle() : 0.86f;

        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var f in root.GetProperty("faces").EnumerateArray())
        {
            string name = f.GetProperty("name").GetString()!;
            string file = f.GetProperty("file").GetString()!;
            // names from the catalogue never leave the font folder
            if (Path.GetFileName(file) != file) throw new InvalidDataException($"{path}: face file \"{file}\" is not a plain file name");
            byName[name] = faces.Count;
            var at = Path.Combine(folder, file);
            if (!File.Exists(at)) throw new FileNotFoundException($"{path}: face file \"{file}\" is missing", at);
            faces.Add(name, at);
        }
        if (faces.Count == 0) throw new InvalidDataException($"{path}: no faces");
        // the first face draws every line's metrics: it is read now, and a fault in it stops the text system as before
        _ = faces[0];

        string defaultCode = root.TryGetProperty("defaultLanguage", out var d) ? d.GetString() ?? "" : "";
        var langs = root.GetProperty("languages");
        int[] everyFace = Enumerable.Range(0, faces.Count).ToArray();
        int[]? defaultOrder = langs.TryGetProperty(defaultCode, out var dl) && dl.TryGetProperty("order", out var dOrder)
            ? Order(dOrder, byName, path) : null;
        foreach (var l in langs.EnumerateObject())
        {
            int[] order = l.Value.TryGetProperty("order", out var o) ? Order(o, byName, path) : defaultOrder ?? everyFace;
            string tag = l.Value.TryGetProperty("tag", out var t) ? t.GetString() ?? "" : "";
            languages[l.Name] = new TextLanguage(l.Name, languages.Count, order, tag.Length > 0 ? new HarfBuzzSharp.Language(tag) : HarfBuzzSharp.Language.Default);
        }
        fallback = languages.GetValueOrDefault(defaultCode)
            ?? new TextLanguage(defaultCode, languages.Count, defaultOrder ?? everyFace, HarfBuzzSharp.Language.Default);
    }

    static int[] Order(JsonElement names, Dictionary<string, int> byName, string path)
    {
        var order = new List<int>();
        foreach (var n in names.EnumerateArray())
        {
            if (!byName.TryGetValue(n.GetString() ?? "", out int i)) throw new InvalidDataException($"{path}: no face named \"{n.GetString()}\"");
            order.Add(i);
        }
        // a face left out of an order still serves the characters only it has
        for (int i = 0; i < byName.Count; i++) if (!order.Contains(i)) order.Add(i);
        return order.ToArray();
    }

    /// <summary>The language's face order; a code the catalogue does not know gets the default language's.</summary>
    public TextLanguage Language(string? code) =>
        code is not null && languages.TryGetValue(code, out var l) ? l : fallback;

    public IEnumerable<string> LanguageCodes => languages.Keys;

    public void Dispose() => faces.Dispose();

    /// <summary>The faces in catalogue order, each read from its file when first asked for.</summary>
    sealed class FacesOnFirstUse(Action<string>? warn) : IReadOnlyList<FontFace>, IDisposable
    {
        readonly List<Lazy<FontFace>> faces = new();

        public void Add(string name, string path)
        {
            bool first = faces.Count == 0;
            faces.Add(new Lazy<FontFace>(() =>
            {
                try { return FontFace.Load(name, path); }
                catch (Exception e) when (!first && e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    warn?.Invoke($"font {name} cannot be read ({e.Message}); its characters are drawn from the first face");
                    return faces[0].Value;
                }
            }));
        }
        public FontFace this[int index] => faces[index].Value;
        public int Count => faces.Count;
        public IEnumerator<FontFace> GetEnumerator() => faces.Select(f => f.Value).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public void Dispose()
        {
            foreach (var f in faces.Where(f => f.IsValueCreated).Select(f => f.Value).Distinct())
                f.Dispose();
        }
    }
}

/// <summary>A language as the text system sees it: which faces to ask first, and the tag HarfBuzz shapes with.</summary>
public sealed class TextLanguage(string code, int index, int[] faceOrder, HarfBuzzSharp.Language tag)
{
    public string Code { get; } = code;
    internal int Index { get; } = index;
    internal int[] FaceOrder { get; } = faceOrder;
    internal HarfBuzzSharp.Language Tag { get; } = tag;
}
