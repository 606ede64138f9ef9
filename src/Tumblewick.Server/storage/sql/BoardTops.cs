using System.Collections.Concurrent;

namespace Tumblewick.Server.Storage.Sql;

/// <summary>
/// The tops this store has read, one per board, each with the version it was read at. A kept top
/// is handed out only to a read that found the same version in the database. A top is also read
/// afresh after <see cref="MaxAge"/>, so a writer that does not raise the version (a server from
/// before the versions, during an upgrade; a hand edit of the database) is seen soon all the same.
/// </summary>
sealed class BoardTops
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(5);

    sealed record Kept(BoardTop Top, long ReadAtMs);

    readonly ConcurrentDictionary<string, Kept> kept = new(StringComparer.Ordinal);

    /// <summary>The kept top of the board if it was read at <paramref name="version"/> and not too long ago.</summary>
    public BoardTop? Find(string boardId, long version) =>
        kept.TryGetValue(boardId, out var k) && k.Top.Version == version && Environment.TickCount64 - k.ReadAtMs < MaxAge.TotalMilliseconds
            ? k.Top : null;

    /// <summary>Keeps a top just read, unless a top of a later version was kept meanwhile.</summary>
    public void Offer(string boardId, BoardTop top)
    {
        var fresh = new Kept(top, Environment.TickCount64);
        while (true)
        {
            if (!kept.TryGetValue(boardId, out var old)) { if (kept.TryAdd(boardId, fresh)) return; continue; }
            // an old top of a later version gives way too: a database put back from a backup counts from lower again
            bool later = old.Top.Version > top.Version && fresh.ReadAtMs - old.ReadAtMs < MaxAge.TotalMilliseconds;
            if (later || kept.TryUpdate(boardId, fresh, old)) return;
        }
    }
}
