using System.Text.Json.Nodes;
using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Templates;

/// <summary>
/// Loads templates by resource path ("Stage/map_3" is Stage/map_3.json under the content
/// folder). Stage templates may come from another folder, for authors trying their own stages.
/// Each file is read once; a missing, oversized or malformed one gives null and a warning that
/// names the file and what is wrong with it, so the caller can go on without it.
/// </summary>
public sealed class TemplateLibrary
{
    /// <summary>Largest template file read. Shipped stages are 1 to 3 KB; a file far past this would stall the game while it loads.</summary>
    public const long MaxFileBytes = 512 * 1024;

    /// <summary>
    /// Most numbers in lists in all the components of one template together: 2,048 points of
    /// lines at two numbers each. Shipped stages hold a few hundred numbers; lines of many
    /// thousand points made the start of a stage take seconds.
    /// </summary>
    public const int MaxListNumbers = 4_096;

    readonly string _contentRoot;
    readonly string? _stageFolder;
    readonly GameLog _log;
    readonly Dictionary<string, Template?> _cache = new();
    readonly Dictionary<string, string?> _parts = new();
    readonly Dictionary<string, string> _failures = new();

    public TemplateLibrary(string contentRoot, string? stageFolder, GameLog log)
    {
        _contentRoot = contentRoot;
        _stageFolder = stageFolder;
        _log = log;
    }

    public string ContentRoot => _contentRoot;

    /// <summary>The authors' folder that stage templates come from, or null for the shipped ones.</summary>
    public string? StageFolder => _stageFolder;

    /// <summary>Forgets what was read of a template, so the next load reads its file again (an author saved it).</summary>
    public void Forget(string resourcePath)
    {
        _cache.Remove(resourcePath);
        _failures.Remove(resourcePath);
    }

    /// <summary>Why the last load of a template gave nothing, or null when it loaded (or was never tried).</summary>
    public string? FailureOf(string resourcePath) => _failures.GetValueOrDefault(resourcePath);

    public string FileFor(string resourcePath)
    {
        const string stagePrefix = "Stage/";
        if (_stageFolder is not null && resourcePath.StartsWith(stagePrefix, StringComparison.Ordinal))
            return Path.Combine(_stageFolder, resourcePath[stagePrefix.Length..] + ".json");
        return Path.Combine(_contentRoot, resourcePath + ".json");
    }

    /// <summary>Every component type exists and takes its fields, so making a copy cannot fail later.</summary>
    static void Check(TemplateNode node, string where, ref int listNumbers)
    {
        foreach (var entry in node.Components)
        {
            FieldBinder.Create(entry, new List<FieldBinder.Reference>(), $"{where}/{node.Name}");
            foreach (var (_, value) in entry.Fields) listNumbers += NumbersInLists(value, inList: false);
            if (listNumbers > MaxListNumbers)
                throw new TemplateFormatException($"{where}/{node.Name}: more than {MaxListNumbers} numbers in lists in the template (a point counts two)");
        }
        foreach (var child in node.Children) Check(child, $"{where}/{node.Name}", ref listNumbers);
    }

    static int NumbersInLists(JsonNode? n, bool inList) => n switch
    {
        JsonArray a => a.Sum(x => NumbersInLists(x, inList: true)),
        JsonObject o => o.Sum(p => NumbersInLists(p.Value, inList)),
        null => 0,
        _ => inList ? 1 : 0,
    };

    static bool ClimbsOut(string resourcePath) => resourcePath.Contains("..") || Path.IsPathRooted(resourcePath);

    /// <summary>The text of a part that templates build on; parts always come with the game. Read once.</summary>
    string? ReadPart(string resourcePath)
    {
        if (ClimbsOut(resourcePath)) return null;
        if (_parts.TryGetValue(resourcePath, out var known)) return known;
        var file = Path.Combine(_contentRoot, resourcePath + ".json");
        string? text = null;
        if (File.Exists(file))
        {
            if (new FileInfo(file).Length > MaxFileBytes) throw new TemplateFormatException($"part {resourcePath} is too large");
            text = File.ReadAllText(file);
        }
        return _parts[resourcePath] = text;
    }

    public Template? Load(string resourcePath)
    {
        if (_cache.TryGetValue(resourcePath, out var cached)) return cached;
        Template? result = null;
        string? failure = null;
        // Resource paths are ours ("Stage/map_" and a number); refuse anything that climbs out.
        if (ClimbsOut(resourcePath)) _log.Warn($"template path \"{resourcePath}\" refused");
        else result = Read(resourcePath, FileFor(resourcePath), out failure);
        _cache[resourcePath] = result;
        if (failure is not null) _failures[resourcePath] = failure;
        return result;
    }

    /// <summary>The template in a file, or null with the reason, which is also logged.</summary>
    Template? Read(string resourcePath, string file, out string? failure)
    {
        failure = null;
        try
        {
            if (!File.Exists(file))
            {
                var folder = Path.GetDirectoryName(file);
                failure = folder is { Length: > 0 } && !Directory.Exists(folder)
                    ? $"template {resourcePath} not found: the folder {folder} does not exist (looked for {file})"
                    : $"template {resourcePath} not found: no file {file}";
            }
            else if (new FileInfo(file).Length is var size && size > MaxFileBytes)
                failure = $"template {resourcePath} ({file}) is too large to load: {size} bytes, at most {MaxFileBytes}";
            else
            {
                var parsed = TemplateParser.Parse(resourcePath, File.ReadAllText(file), ReadPart);
                int listNumbers = 0;
                Check(parsed.Root, resourcePath, ref listNumbers);
                return parsed;
            }
        }
        catch (TemplateFormatException e) { failure = $"template {resourcePath} ({file}) is malformed: {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"template {resourcePath} ({file}) cannot be read: {e.Message}";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reading a template is reading data: whatever it holds, the game goes on without it.
            // The parser names every fault it knows; this line says one slipped past it.
            failure = $"template {resourcePath} ({file}) is malformed: unexpected {e.GetType().Name}: {e.Message}";
        }
        _log.Warn(failure!);
        return null;
    }
}
