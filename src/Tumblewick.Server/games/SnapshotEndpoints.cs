using System.Text;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Games;

sealed class SnapshotWriteRequest
{
    /// <summary>The saved text; stored as its UTF-8 bytes. An empty text is a snapshot of zero bytes.</summary>
    public required string Data { get; init; }

    /// <summary>The version the writer opened (0 when it found none); a different stored version is a conflict.</summary>
    public required long BaseVersion { get; init; }

    /// <summary>Play time behind this save, in milliseconds; left out, the stored play time stays.</summary>
    public long? PlayedTimeMs { get; init; }
}

/// <summary>A snapshot as it is stored. Before the first save it does not exist: version 0, no data.</summary>
sealed record SnapshotView(string Name, bool Exists, long Version, long PlayedTimeMs, DateTimeOffset? ModifiedAt, string? Data);

sealed record SnapshotConflict(string Error, string Message, SnapshotView Current);

/// <summary>The player's saved games, one text per name; the game keeps its progress in "game_save_data".</summary>
static class SnapshotEndpoints
{
    public const int MaxDataBytes = 256 * 1024;
    /// <summary>Room for the JSON around the text and for escapes, at most six bytes for each byte of text.</summary>
    const int MaxBody = MaxDataBytes * 6 + 1024;
    public const int MaxSnapshotsPerPlayer = 8;
    public const long MaxPlayedTimeMs = 100L * 365 * 24 * 3600 * 1000;

    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/snapshots/{name}", async (string name, HttpContext context, IGamesStore store) =>
        {
            if (!ValidName(name)) return BadName();
            var stored = await store.ReadSnapshotAsync(SessionFilter.PlayerOf(context), name, context.RequestAborted);
            return Results.Json(View(name, stored), Json.Options);
        });

        signedIn.MapPut("/snapshots/{name}", async (string name, HttpContext context, IGamesStore store, TimeProvider clock) =>
        {
            if (!ValidName(name)) return BadName();
            var (body, error) = await Json.ReadAsync<SnapshotWriteRequest>(context.Request, MaxBody);
            if (error is not null) return error;
            if (body!.BaseVersion < 0) return ApiErrors.BadRequest("baseVersion must be 0 or more");
            if (body.PlayedTimeMs is < 0 or > MaxPlayedTimeMs) return ApiErrors.BadRequest($"playedTimeMs must be from 0 to {MaxPlayedTimeMs}");
            byte[] data = Encoding.UTF8.GetBytes(body.Data);
            if (data.Length > MaxDataBytes) return ApiErrors.TooLarge($"a snapshot holds at most {MaxDataBytes} bytes of UTF-8 text");

            var write = await store.WriteSnapshotAsync(SessionFilter.PlayerOf(context), name, data, body.PlayedTimeMs, body.BaseVersion,
                MaxSnapshotsPerPlayer, clock.GetUtcNow(), CancellationToken.None);
            return write.Result switch
            {
                SnapshotWriteResult.Written => Results.Json(View(name, write.Snapshot) with { Data = null }, Json.Options),
                SnapshotWriteResult.Conflict => Results.Json(new SnapshotConflict("conflict",
                    "the snapshot changed since it was opened; choose between the two and write again on the current version",
                    View(name, write.Snapshot)), Json.Options, statusCode: StatusCodes.Status409Conflict),
                _ => ApiErrors.Problem(StatusCodes.Status409Conflict, "too_many_snapshots", $"a player keeps at most {MaxSnapshotsPerPlayer} snapshots"),
            };
        });
    }

    /// <summary>Snapshot names: 1 to 100 letters, digits and the marks . _ - ~.</summary>
    static bool ValidName(string name) =>
        name.Length is >= 1 and <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '~');

    static IResult BadName() => ApiErrors.BadRequest("a snapshot name is 1 to 100 letters, digits or . _ - ~");

    static SnapshotView View(string name, SnapshotRecord? s) => s is null
        ? new SnapshotView(name, false, 0, 0, null, null)
        : new SnapshotView(s.Name, true, s.Version, s.PlayedTimeMs, s.ModifiedAt, Encoding.UTF8.GetString(s.Data));
}
