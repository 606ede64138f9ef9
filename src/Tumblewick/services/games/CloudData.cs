using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblewick.Play;

namespace Tumblewick.Services.Games;

/// <summary>
/// The progress the cloud save keeps: balls in hand, balls gained, the run's loss count (0 or
/// less), the best stage and the current stage. Saved as a JSON object of those five whole
/// numbers, in that order (docs/cloud-save.md); a text that is not such an object, or has a
/// number no game could have, is not taken.
/// </summary>
[Serializable]
public sealed class CloudData
{
    public int life;
    public int gain;
    public int death;
    public int beststagenum;
    public int stagenum;

    public static readonly string[] Fields = ["life", "gain", "death", "beststagenum", "stagenum"];

    public string ToJson() =>
        new JsonObject
        {
            ["life"] = life,
            ["gain"] = gain,
            ["death"] = death,
            ["beststagenum"] = beststagenum,
            ["stagenum"] = stagenum,
        }.ToJsonString();

    /// <summary>Reads a saved text; on failure says what is wrong with it. Fields it does not know are passed over.</summary>
    public static bool TryParse(string? text, out CloudData data, out string problem)
    {
        data = new CloudData();
        problem = "";
        if (string.IsNullOrWhiteSpace(text)) { problem = "it is empty"; return false; }
        JsonObject? o;
        try { o = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject; }
        catch (JsonException e) { problem = "it is not JSON: " + e.Message; return false; }
        if (o is null) { problem = "it is not a JSON object"; return false; }
        var values = new int[Fields.Length];
        for (int i = 0; i < Fields.Length; i++)
        {
            if (o[Fields[i]] is not JsonValue v || !v.TryGetValue<JsonElement>(out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out values[i]))
            {
                problem = $"\"{Fields[i]}\" is missing or not a whole number";
                return false;
            }
        }
        data = new CloudData { life = values[0], gain = values[1], death = values[2], beststagenum = values[3], stagenum = values[4] };
        problem = data.Problem() ?? "";
        return problem.Length == 0;
    }

    /// <summary>What no game could have saved: negative balls, losses above 0, a stage below 1, a count past the counters' ceiling.</summary>
    string? Problem() =>
        life < 0 ? "\"life\" is below 0"
        : gain < 0 ? "\"gain\" is below 0"
        : death > 0 ? "\"death\" is above 0"
        : beststagenum < 1 ? "\"beststagenum\" is below 1"
        : stagenum < 1 ? "\"stagenum\" is below 1"
        : Above() is { } field ? $"\"{field}\" is above {StoredCounts.MaxCount}"
        : null;

    string? Above() =>
        life > StoredCounts.MaxCount ? "life"
        : gain > StoredCounts.MaxCount ? "gain"
        : beststagenum > StoredCounts.MaxCount ? "beststagenum"
        : stagenum > StoredCounts.MaxCount ? "stagenum"
        : null;
}
