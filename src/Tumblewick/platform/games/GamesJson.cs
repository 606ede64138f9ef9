using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tumblewick.Platform.Games;

/// <summary>
/// The games service's JSON, as the server speaks it (camel-case names). Reading is strict: a
/// missing field or a null where a value belongs makes the whole answer unreadable, which the
/// client treats as a failed call.
/// </summary>
static class GamesJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        MaxDepth = 16,
        // the code that reads and writes these is made when the game is built, not by reflection
        // at run time; a type left out of the list below is still read by reflection
        TypeInfoResolver = JsonTypeInfoResolver.Combine(GamesJsonTypes.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The answer as <typeparamref name="T"/>, or null when it is not that JSON.</summary>
    public static T? Read<T>(string body) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(body, Options); }
        catch (JsonException) { return null; }
        catch (InvalidOperationException) { return null; }
        catch (NotSupportedException) { return null; }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}

[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(PlayerNameRequest))]
[JsonSerializable(typeof(ProgressRequest))]
[JsonSerializable(typeof(ScoreRequest))]
[JsonSerializable(typeof(SnapshotWrite))]
[JsonSerializable(typeof(SignInAnswer))]
[JsonSerializable(typeof(PlayerDto))]
[JsonSerializable(typeof(AchievementListDto))]
[JsonSerializable(typeof(LeaderboardDto))]
[JsonSerializable(typeof(SnapshotDto))]
[JsonSerializable(typeof(RefusalDto))]
sealed partial class GamesJsonTypes : JsonSerializerContext;

sealed record SignInRequest(string InstallationId, string? PlayerName);
sealed record PlayerNameRequest(string PlayerName);
sealed record ProgressRequest(double Percent);
sealed record ScoreRequest(long Score);
sealed record SnapshotWrite(string Data, long BaseVersion, long? PlayedTimeMs);

sealed record PlayerDto(string DeviceId, string PlayerName);
sealed record SignInAnswer(string Token, PlayerDto Player);
sealed record AchievementDto(string Id, string Key, string Name, string Description, double Percent, bool Unlocked);
sealed record AchievementListDto(List<AchievementDto> Achievements);
sealed record EntryDto(long Rank, string PlayerName, long Score, bool IsYou);
sealed record LeaderboardDto(string Id, string Name, long Entries, List<EntryDto> Top, EntryDto? You = null);
sealed record SnapshotDto(string Name, bool Exists, long Version, long PlayedTimeMs, string? Data = null);
sealed record RefusalDto(string? Error = null, string? Message = null, SnapshotDto? Current = null);
