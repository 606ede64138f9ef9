using Microsoft.Data.Sqlite;

namespace Tumblewick.Server.Storage;

/// <summary>Store failures that are the machine's or the operator's, not a fault in the server's code.</summary>
static class StoreFaults
{
    const int SqliteFull = 13;
    const int DiskFullErrno = 28;

    /// <summary>The disk or the database has no room left for a write.</summary>
    public static bool IsFull(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) == SqliteFull,
        Npgsql.PostgresException p => p.SqlState is "53100" or "53200" or "54000",
        IOException io => (io.HResult & 0xFFFF) == DiskFullErrno,
        _ => e.InnerException is { } inner && IsFull(inner),
    };

    /// <summary>A database server that cannot be reached or is not accepting work just now.</summary>
    public static bool IsUnreachable(Exception e) => e switch
    {
        Npgsql.PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState is "57P01" or "57P02" or "57P03" or "53300",
        Npgsql.NpgsqlException => true,
        TimeoutException => true,
        _ => false,
    };
}
