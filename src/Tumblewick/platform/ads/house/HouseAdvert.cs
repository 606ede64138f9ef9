using System.Text.Json;
using Tumblewick.Platform.Device;
using Tumblewick.Platform.Draw;

namespace Tumblewick.Platform.Ads.House;

/// <summary>
/// One house advert as the publisher's server gives it: the game it shows (name, tagline, the
/// two colours of its card, its picture and its store page) and, for a video, how long it runs
/// and the reward the network reports at its end.
/// </summary>
public sealed record HouseAdvert(string Package, string Name, string Tagline, Rgba Top, Rgba Bottom, string PictureUrl, string StoreUrl,
    int CountdownSeconds, string RewardType, int RewardAmount)
{
    public const int MaxNameLength = 40, MaxTaglineLength = 120;
    public const int DefaultCountdown = 5, MaxCountdown = 30;

    static readonly Rgba DefaultTop = new(255, 201, 74), DefaultBottom = new(58, 85, 217);

    /// <summary>The picture, once it has been fetched and decoded.</summary>
    public Picture? Picture { get; init; }

    /// <summary>
    /// Reads an advert document. The texts are cut to what a card holds and cleared of control
    /// characters; the two addresses must be http or https, as nothing else is fetched or opened.
    /// Null, with the reason, when the document is not an advert.
    /// </summary>
    public static HouseAdvert? Read(byte[] json, out string why)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "the advert is not a JSON object"; return null; }
            string? Text(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var name = Clean(Text("name"), MaxNameLength);
            if (name.Length == 0) { why = "the advert has no name"; return null; }
            var picture = Text("pictureUrl");
            if (!WebAddress.IsWeb(picture, out var pictureUri)) { why = "the advert's picture address is not an http or https address"; return null; }
            var store = Text("storeUrl");
            if (!WebAddress.IsWeb(store, out var storeUri)) { why = "the advert's store address is not an http or https address"; return null; }
            var colours = root.TryGetProperty("colours", out var c) && c.ValueKind == JsonValueKind.Array
                ? c.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? Rgba.Parse(e.GetString()) : null).ToArray()
                : [];
            int countdown = root.TryGetProperty("countdownSeconds", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var n)
                ? Math.Clamp(n, 1, MaxCountdown) : DefaultCountdown;
            int amount = root.TryGetProperty("rewardAmount", out var a) && a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var m) ? m : 0;
            return new HouseAdvert(Clean(Text("package"), 120), name, Clean(Text("tagline"), MaxTaglineLength),
                colours.ElementAtOrDefault(0) ?? DefaultTop, colours.ElementAtOrDefault(1) ?? DefaultBottom,
                pictureUri!.AbsoluteUri, storeUri!.AbsoluteUri, countdown, Clean(Text("rewardType"), 40), amount);
        }
        catch (JsonException e)
        {
            why = "the advert is not JSON: " + e.Message;
            return null;
        }
    }

    static string Clean(string? text, int max)
    {
        if (text is null) return "";
        var kept = new string(text.Where(ch => !char.IsControl(ch)).ToArray()).Trim();
        return kept.Length <= max ? kept : kept[..max].TrimEnd();
    }
}
