using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using Tumblewick.Server.Storage;

namespace Tumblewick.Server.Games;

/// <summary>
/// Writes a board read as JSON:
/// <c>{"id", "name", "entries", "top": [{"rank", "playerName", "score", "achievedAt", "isYou"}, …], "you": entry or null}</c>.
/// A board's top is the same for every reader until it changes, so each entry of it is written
/// once per version of the top (once as another's entry and once as the reader's own) and its
/// bytes copied into every answer; the rest is written into a buffer each thread keeps, and the
/// answer goes out whole with its length.
/// </summary>
sealed class LeaderboardJson
{
    const string ContentType = "application/json; charset=utf-8";

    /// <summary>The entries of one top as bytes: <see cref="Others"/> with "isYou" false, <see cref="Yours"/> with it true.</summary>
    sealed record Rendered(BoardTop Top, byte[][] Others, byte[][] Yours);

    readonly ConcurrentDictionary<string, Rendered> rendered = new(StringComparer.Ordinal);

    sealed class Buffer
    {
        public readonly ArrayBufferWriter<byte> Bytes = new(4096);
        public readonly Utf8JsonWriter Writer;
        public Buffer() => Writer = new Utf8JsonWriter(Bytes, new JsonWriterOptions { SkipValidation = true });
    }

    [ThreadStatic] static Buffer? buffer;

    public Task WriteAsync(HttpResponse response, LeaderboardDefinition board, BoardRead read, int count)
    {
        var top = Render(board.Id, read.Top);
        var b = buffer ??= new Buffer();
        b.Bytes.ResetWrittenCount();
        var w = b.Writer;
        w.Reset(b.Bytes);
        w.WriteStartObject();
        w.WriteString("id", board.Id);
        w.WriteString("name", board.Name);
        w.WriteNumber("entries", read.Entries);
        w.WriteStartArray("top");
        var entries = read.Top.Entries;
        for (int i = 0; i < Math.Min(count, entries.Count); i++)
            w.WriteRawValue(entries[i].PlayerId == read.PlayerId ? top.Yours[i] : top.Others[i], skipInputValidation: true);
        w.WriteEndArray();
        w.WritePropertyName("you");
        if (read.Own is { } own) WriteEntry(w, own, isYou: true);
        else w.WriteNullValue();
        w.WriteEndObject();
        w.Flush();

        // copied into the answer before anything awaits, so the thread's buffer is free again at once
        int length = b.Bytes.WrittenCount;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        response.ContentLength = length;
        // copied in as many pieces as the pipe hands out: fifty long names can pass one of its blocks
        response.BodyWriter.Write(b.Bytes.WrittenSpan);
        return response.BodyWriter.FlushAsync().AsTask();
    }

    Rendered Render(string boardId, BoardTop top)
    {
        if (rendered.TryGetValue(boardId, out var kept) && ReferenceEquals(kept.Top, top)) return kept;
        var fresh = new Rendered(top, [.. top.Entries.Select(e => Bytes(e, isYou: false))], [.. top.Entries.Select(e => Bytes(e, isYou: true))]);
        rendered[boardId] = fresh;
        return fresh;
    }

    static byte[] Bytes(ScoreEntry entry, bool isYou)
    {
        var bytes = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(bytes)) WriteEntry(w, entry, isYou);
        return bytes.WrittenSpan.ToArray();
    }

    static void WriteEntry(Utf8JsonWriter w, ScoreEntry entry, bool isYou)
    {
        w.WriteStartObject();
        w.WriteNumber("rank", entry.Rank);
        w.WriteString("playerName", entry.PlayerName);
        w.WriteNumber("score", entry.Score);
        w.WriteString("achievedAt", entry.AchievedAt);
        w.WriteBoolean("isYou", isYou);
        w.WriteEndObject();
    }
}
