using System.Collections;
using System.Text.Json;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Services.Outreach;

/// <summary>
/// The catalogue of the publisher's other games behind the more-games popup. Once a run it
/// downloads the catalogue document, keeps every picture the document names as a PNG file in
/// the data folder (fetched once, then used in every later run), lists the promoted games and
/// draws twelve of them for the popup's slots. It shows nothing itself: each finished reading
/// asks the popup beside it to fill its icons.
/// </summary>
/// <remarks>
/// A catalogue comes from outside, so nothing in it can stop the game: a document that is not
/// JSON, or a key that is missing, null or of the wrong kind, ends that reading with a line in the
/// log; a picture that is no picture, too large, or under a name that is not one plain file name
/// is logged and left out; a kept file that cannot be read is deleted and fetched again.
/// </remarks>
public sealed class MoreGame : Component
{
    public const string CataloguePath = "/new_morelist/puzzleboard/morelist.json";
    /// <summary>The game's own identifier in the iOS app store: the catalogue's entry with it is this game.</summary>
    public const string ownIosAppId = "1493521352";
    public const int IconSlots = 12;
    /// <summary>A slot position that names no game: the catalogue has fewer games than slots.</summary>
    public const int NoGame = -1;

    const int MaxDocumentBytes = 1024 * 1024;
    const int MaxPictureBytes = 4 * 1024 * 1024;
    /// <summary>A kept file larger than any picture the cache writes is not read.</summary>
    const long MaxKeptBytes = 32L * 1024 * 1024;

    /// <summary>The catalogue document's address; by default under the publisher's server.</summary>
    public string? moregameURL;
    public string? Moregame_Json;
    public readonly List<Packages> lst_Packages = new();
    public int[] choiceIcon = new int[IconSlots];

    static readonly string[] BaseKeys = ["BG_IMG_URL_COL", "GOTIT_IMG_URL", "ICONBACK_IMG_URL", "MORE_IMG_URL", "START_IMG_URL", "X_IMG_URL"];
    /// <summary>A name longer than this is cut: it is a caption under an icon.</summary>
    const int MaxNameLength = 40;
    static readonly string[] PackageKeys = ["AOS_ALLOW_CONTRY_CODE", "AOS_DENY_CONTRY_CODE", "IOS_ALLOW_CONTRY_CODE", "AOS_PACKAGE", "iOS_APPID", "IMG_URL"];

    // Pictures read from the cache, by path, while the file stays as it was: every opening of
    // the popup reads the catalogue again, and the same file need not be decoded every time.
    readonly Dictionary<string, (long Length, DateTime Written, Picture Picture)> _read = new();
    // addresses already reported as unusable, so each is named once a run
    readonly HashSet<string> _refused = new();
    bool _noFolderReported;
    int _downloading;
    bool _answered;

    /// <summary>The document's download has ended and no picture download is on its way.</summary>
    internal bool Settled => _answered && _downloading == 0;

    protected internal override void Start()
    {
        moregameURL ??= Scene.Services.ServerRoot + CataloguePath;
        StartRoutine(GetJson());
    }

    IEnumerator GetJson()
    {
        var request = Scene.Services.Web.Get(moregameURL!, MaxDocumentBytes);
        while (!request.Done) yield return null;
        _answered = true;
        if (request.NetworkError || request.HttpError) Scene.Log.Info(request.Error);
        else Moregame_Json = request.Text;
        LoadJson();
    }

    /// <summary>
    /// Reads the kept document: starts the downloads of missing pictures, lists the promoted
    /// games in document order with the pictures already cached, draws the twelve slots and asks
    /// the popup to fill them. A key that cannot be read ends the reading there.
    /// </summary>
    public void LoadJson()
    {
        if (Moregame_Json is null) return;
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(Moregame_Json, new JsonDocumentOptions { MaxDepth = 16 });
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Stop($"the catalogue is not a JSON document ({e.Message})");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Stop($"the catalogue is {Kind(root)}, not an object");
            return;
        }
        // read in the catalogue's order, each stopping the reading when it is missing, though nothing uses them
        if (!Text(root, "DENY_APPID", "", out _)) return;
        if (!Text(root, "RATE", "", out _)) return;
        foreach (var key in BaseKeys)
        {
            if (!Text(root, key, "", out var link)) return;
            CheckMoregameResources(link);
        }
        if (!root.TryGetProperty("PACKAGE", out var list) || list.ValueKind is JsonValueKind.Null)
        {
            Stop("the catalogue has no \"PACKAGE\"");
            return;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            Stop($"the catalogue's \"PACKAGE\" is {Kind(list)}, not a list");
            return;
        }
        lst_Packages.Clear();
        int entry = 0, own = 0;
        foreach (var element in list.EnumerateArray())
        {
            entry++;
            string where = $" in \"PACKAGE\" entry {entry}";
            if (element.ValueKind != JsonValueKind.Object)
            {
                Stop($"the catalogue's \"PACKAGE\" entry {entry} is {Kind(element)}, not an object");
                return;
            }
            var game = new Packages();
            var texts = new string[PackageKeys.Length];
            for (int i = 0; i < PackageKeys.Length; i++)
                if (!Text(element, PackageKeys[i], where, out texts[i])) return;
            // the three country lists come first and must be texts, but nothing is filtered by them
            (game.AOS_PACKAGE, game.iOS_APPID, game.IMG_URL) = (texts[3], texts[4], texts[5]);
            // the name is optional: a catalogue without it shows the icons alone
            if (element.TryGetProperty("NAME", out var name) && name.ValueKind == JsonValueKind.String)
                game.NAME = name.GetString() is { Length: > MaxNameLength } longName ? longName[..MaxNameLength] : name.GetString() ?? "";
            CheckMoregameResources(game.IMG_URL);
            // a picture whose download starts just now has not come yet: no icon in this reading
            if (CachePathOf(game.IMG_URL, report: false) is { } kept && File.Exists(kept))
                game.IMG_Sprite = ImportSprite(kept);
            if (game.iOS_APPID != ownIosAppId) lst_Packages.Add(game);
            else own++;
        }
        if (own > 1) Scene.Log.Warn($"more games: the catalogue lists this game {own} times; it is left out of the list each time");
        // drawn from the list as it now stands, so every position names a listed game
        ChoiceIconIndex();
        Object.Get<MoreGame_setUI>()?.SetResources_gameIcon();
    }

    /// <summary>Starts the download of a picture unless it is cached already.</summary>
    public void CheckMoregameResources(string _link)
    {
        if (CachePathOf(_link, report: true) is { } path && !File.Exists(path)) StartRoutine(GetTexture(_link));
    }

    IEnumerator GetTexture(string _link)
    {
        var request = Scene.Services.Web.GetPicture(_link + PictureCacheNames.Extension, MaxPictureBytes);
        _downloading++;
        try
        {
            while (!request.Done) yield return null;
        }
        finally { _downloading--; }
        if (request.NetworkError || request.HttpError)
        {
            Scene.Log.Info("www-error : " + request.Error);
            yield break;
        }
        if (request.Png is not { } png)
        {
            Scene.Log.Warn($"more games: {request.Address} is not a picture the game can show: {request.PictureError}; it is not kept");
            yield break;
        }
        SaveTexture(_link, png);
    }

    /// <summary>Writes a downloaded picture, already encoded as PNG, to its cache file, replacing one of that name.</summary>
    internal void SaveTexture(string _link, byte[] png)
    {
        if (CachePathOf(_link, report: true) is not { } path) return;
        var fileName = Path.GetFileName(path);
        var part = path + ".part";
        try
        {
            // written aside and then moved into place, so a cut-off write never leaves half a picture
            File.WriteAllBytes(part, png);
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warn($"more games: the picture {fileName} cannot be kept: {e.Message}");
            try { File.Delete(part); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return;
        }
        Scene.Log.Info($"{fileName} @@ is saved {png.Length / 1024}Kb was saved as: {path}");
    }

    /// <summary>The full path of a cache file by its name; null when the name is not one plain file name or the run keeps no files.</summary>
    public string? pathForDocumentsFile(string filename)
    {
        if (Scene.Services.DataFolder is not { } folder)
        {
            if (!_noFolderReported) Scene.Log.Warn("more games: pictures are not kept in this run, which has no data folder");
            _noFolderReported = true;
            return null;
        }
        return PictureCacheNames.PathIn(folder, filename);
    }

    /// <summary>A picture of the whole image in a cached file; every picture of the popup is drawn about its centre, so the pivot is not kept.</summary>
    public Picture? ImportSprite(string spritePath) => LoadTexture(spritePath);

    /// <summary>
    /// Reads and decodes a file; null when there is none. A kept file that cannot be read as a
    /// picture is deleted, so the next reading of the catalogue fetches it again.
    /// </summary>
    public Picture? LoadTexture(string FilePath)
    {
        FileInfo file = new(FilePath);
        if (!file.Exists) return null;
        if (_read.TryGetValue(FilePath, out var known) && known.Length == file.Length && known.Written == file.LastWriteTimeUtc)
            return known.Picture;
        string? why;
        Picture? picture = null;
        try
        {
            if (file.Length > MaxKeptBytes) why = $"it is larger than {MaxKeptBytes / (1024 * 1024)} MB";
            else picture = Picture.Decode(File.ReadAllBytes(FilePath), out why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warn($"more games: the kept picture {FilePath} cannot be read now: {e.Message}");
            return null;
        }
        if (picture is null)
        {
            Scene.Log.Warn($"more games: the kept picture {FilePath} cannot be shown ({why}); it is deleted and fetched again");
            _read.Remove(FilePath);
            Forget(FilePath);
            return null;
        }
        _read[FilePath] = (file.Length, file.LastWriteTimeUtc, picture);
        return picture;
    }

    /// <summary>Draws the twelve slots anew from the games listed now.</summary>
    public void ChoiceIconIndex() => choiceIcon = GetRandomInt(IconSlots, 0, lst_Packages.Count);

    /// <summary>
    /// <paramref name="length"/> distinct integers from <paramref name="min"/> up to, not
    /// including, <paramref name="max"/>, in draw order: each drawn anew while it equals one placed
    /// before. With fewer candidates than places, every candidate comes once, in a random order,
    /// and the places left over hold <see cref="NoGame"/>.
    /// </summary>
    public int[] GetRandomInt(int length, int min, int max)
    {
        var drawn = new int[Math.Max(0, length)];
        Array.Fill(drawn, NoGame);
        int candidates = Math.Max(0, max - min);
        var random = Scene.Random;
        if (candidates >= drawn.Length)
        {
            for (int i = 0; i < drawn.Length; i++)
            {
                int value;
                do value = random.Next(min, max);
                while (Array.IndexOf(drawn, value, 0, i) >= 0);
                drawn[i] = value;
            }
            return drawn;
        }
        var all = Enumerable.Range(min, candidates).ToArray();
        random.Shuffle(all);
        all.CopyTo(drawn, 0);
        return drawn;
    }

    /// <summary>The cache path of a picture address, or null (reported once a run) when it names no usable file.</summary>
    string? CachePathOf(string link, bool report)
    {
        var name = PictureCacheNames.FileNameOf(link, out var why);
        if (name is null)
        {
            if (report && _refused.Add(link)) Scene.Log.Warn($"more games: the picture address \"{Shorten(link)}\" is skipped: {why}");
            return null;
        }
        return pathForDocumentsFile(name);
    }

    /// <summary>Deletes a kept file, only ever one directly inside the cache folder.</summary>
    void Forget(string path)
    {
        if (Scene.Services.DataFolder is not { } folder || PictureCacheNames.PathIn(folder, Path.GetFileName(path)) != Path.GetFullPath(path)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warn($"more games: the kept picture {path} cannot be deleted: {e.Message}");
        }
    }

    /// <summary>The text of a key: a string as it is, a number as its digits, true or false as a word.</summary>
    bool Text(JsonElement obj, string key, string where, out string text)
    {
        text = "";
        if (!obj.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            Stop($"the catalogue has no \"{key}\"{where}");
            return false;
        }
        switch (value.ValueKind)
        {
            case JsonValueKind.String: text = value.GetString()!; return true;
            case JsonValueKind.Number: text = value.GetRawText(); return true;
            case JsonValueKind.True or JsonValueKind.False: text = value.GetRawText(); return true;
            default:
                Stop($"the catalogue's \"{key}\"{where} is {Kind(value)}, not text");
                return false;
        }
    }

    void Stop(string why) => Scene.Log.Warn($"more games: {why}; reading stops there");

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };

    /// <summary>A downloaded text as one line of the log: control characters shown as "?", and no longer than 200 characters.</summary>
    static string Shorten(string text)
    {
        var line = new string(text.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length <= 200 ? line : line + "...";
    }
}
