using Tumblewick.Platform.Log;

namespace Tumblewick.Platform.Templates;

/// <summary>
/// Loads templates by resource path ("Stage/map_3" is Stage/map_3.json under the content
/// folder). Stage templates may come from another folder, for authors trying their own stages.
/// Each file is read once; a missing or malformed one gives null and a log line.
/// </summary>
public sealed class TemplateLibrary
{
    readonly string _contentRoot;
    readonly string? _stageFolder;
    readonly GameLog _log;
    readonly Dictionary<string, Template?> _cache = new();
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
    static void Check(TemplateNode node, string where)
    {
        foreach (var entry in node.Components)
            FieldBinder.Create(entry, new List<FieldBinder.Reference>(), $"{where}/{node.Name}");
        foreach (var child in node.Children) Check(child, $"{where}/{node.Name}");
    }

    /// <summary>The text of a part that templates build on; parts always come with the game.</summary>
    string? ReadPart(string resourcePath)
    {
        if (resourcePath.Contains("..") || Path.IsPathRooted(resourcePath)) return null;
        var file = Path.Combine(_contentRoot, resourcePath + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    public Template? Load(string resourcePath)
    {
        if (_cache.TryGetValue(resourcePath, out var cached)) return cached;
        Template? result = null;
        string? failure = null;
        // Resource paths are ours ("Stage/map_" and a number); refuse anything that climbs out.
        if (resourcePath.Contains("..") || Path.IsPathRooted(resourcePath))
            _log.Warn($"template path \"{resourcePath}\" refused");
        else
        {
            var file = FileFor(resourcePath);
            try
            {
                if (File.Exists(file))
                {
                    var parsed = TemplateParser.Parse(resourcePath, File.ReadAllText(file), ReadPart);
                    Check(parsed.Root, resourcePath);
                    result = parsed;
                }
                else failure = $"template {resourcePath}: no file {file}";
            }
            catch (TemplateFormatException e) { failure = $"template {resourcePath} is malformed: {e.Message}"; _log.Warn(failure); }
            catch (IOException e) { failure = $"template {resourcePath} cannot be read: {e.Message}"; _log.Warn(failure); }
        }
        _cache[resourcePath] = result;
        if (failure is not null) _failures[resourcePath] = failure;
        return result;
    }
}
