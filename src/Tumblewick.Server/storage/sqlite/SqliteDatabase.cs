using Microsoft.Data.Sqlite;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Storage.Sqlite;

/// <summary>
/// The server's one database file in its data folder. The server and the command-line verbs
/// open it side by side: write-ahead logging lets readers go on while one writer commits, every
/// change is a transaction that takes the write lock at its start, and a full sync at each commit
/// means a commit that was answered survives a killed process or a power cut. The file carries an
/// application id of our own and is checked when it is opened, so a damaged file or another
/// program's database is refused instead of being served.
/// </summary>
sealed class SqliteDatabase : SqlDatabase
{
    public const string FileName = "tumblewick-server.db";

    /// <summary>"TWK1": marks the file as this server's.</summary>
    public const int ApplicationId = 0x54574B31;

    readonly string connectionString;
    readonly long maxPages;
    // SQLite has one writer at a time; the writers of this process queue here without spinning
    readonly SemaphoreSlim writeGate = new(1, 1);

    // a queue, not a bag: a bag's take locks the other threads' lists in turn when its own is empty,
    // which with many readers moving between threads was most of a board read's time
    readonly System.Collections.Concurrent.ConcurrentQueue<Lease> readers = new();
    int keptReaders;
    Lease? writer;
    const int KeptReaders = 64;
    const long LogLimitBytes = 64L << 20;

    public string FilePath { get; }

    /// <summary>An open connection of the server's own and the statements it has prepared.</summary>
    sealed class Lease(SqliteConnection connection) : IDisposable
    {
        public SqliteConnection Connection { get; } = connection;
        public PreparedStatements Statements { get; } = new(connection);
        public void Dispose()
        {
            Statements.Dispose();
            Connection.Dispose();
        }
    }

    public override string Describe => FilePath;

    public override string LockRows => "";

    public SqliteDatabase(string dataFolder, long maxPages = 0)
    {
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        this.maxPages = maxPages;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // the server keeps its own open connections, each with the statements it has prepared
            Pooling = false,
            // how long a statement waits for another process's write lock before failing
            DefaultTimeout = 30,
        }.ToString();
    }

    SqliteConnection Open(bool writing = true)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // a reader changes nothing: the write settings would only cost it a statement
        if (!writing) return connection;
        using var pragmas = connection.CreateCommand();
        // the log is cut back to this size when it starts over, so one large write (an import, a
        // burst of posts) does not leave a log of hundreds of megabytes behind for good
        pragmas.CommandText = $"PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000; PRAGMA journal_size_limit = {LogLimitBytes};"
            + (maxPages > 0 ? $" PRAGMA max_page_count = {maxPages};" : "");
        pragmas.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction that holds the write lock from its first
    /// statement and commits it. A writer in another process (a command-line grant) is waited for
    /// by SQLite's own busy timeout.
    /// </summary>
    public override async Task<T> WriteAsync<T>(Func<Sql.Sql, Task<T>> work, CancellationToken ct = default)
    {
        await writeGate.WaitAsync(ct);
        try
        {
            var lease = writer ??= new Lease(Open());
            // begun and ended by the writer's kept statements, as a read is: a transaction object
            // prepares its BEGIN and its COMMIT afresh each time, inside the one writer's turn
            lease.Statements.For("BEGIN IMMEDIATE;").ExecuteNonQuery();
            try
            {
                T result = await work(new Sql.Sql(lease.Connection, null, LockRows, lease.Statements));
                // acknowledged only once committed, with the connection's full sync
                lease.Statements.For("COMMIT;").ExecuteNonQuery();
                return result;
            }
            catch
            {
                RollBack(lease);
                throw;
            }
        }
        finally { writeGate.Release(); }
    }

    /// <summary>Ends a failed write; a writer that cannot be brought back out of its transaction is not kept.</summary>
    void RollBack(Lease lease)
    {
        try
        {
            // SQLite may have ended the transaction itself (a full disk, say)
            if (SQLitePCL.raw.sqlite3_get_autocommit(lease.Connection.Handle) == 0) lease.Statements.For("ROLLBACK;").ExecuteNonQuery();
        }
        catch
        {
            writer = null;
            lease.Dispose();
        }
    }

    public override async Task<T> ReadAsync<T>(Func<Sql.Sql, Task<T>> work, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        var lease = TakeReader();
        // begun and ended by the connection's kept statements: a transaction object would prepare
        // its BEGIN and its end afresh on every read, which on a board read is a good part of its cost
        lease.Statements.For("BEGIN DEFERRED;").ExecuteNonQuery();
        T result;
        try { result = await work(new Sql.Sql(lease.Connection, null, LockRows, lease.Statements)); }
        catch
        {
            // a reader that failed mid-way may be left inside its transaction: it is not kept
            lease.Dispose();
            throw;
        }
        try { lease.Statements.For("COMMIT;").ExecuteNonQuery(); }
        catch
        {
            lease.Dispose();
            throw;
        }
        GiveBack(lease);
        return result;
    }

    public override async Task<T> ReadOneAsync<T>(Func<Sql.Sql, Task<T>> work, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        var lease = TakeReader();
        try { return await work(new Sql.Sql(lease.Connection, null, LockRows, lease.Statements)); }
        finally { GiveBack(lease); }
    }

    Lease TakeReader()
    {
        if (!readers.TryDequeue(out var lease)) return new Lease(Open(writing: false));
        Interlocked.Decrement(ref keptReaders);
        return lease;
    }

    void GiveBack(Lease lease)
    {
        if (Interlocked.Increment(ref keptReaders) <= KeptReaders) readers.Enqueue(lease);
        else
        {
            Interlocked.Decrement(ref keptReaders);
            lease.Dispose();
        }
    }

    /// <summary>Closes the kept connections, so a server that stops leaves the file checkpointed and closed.</summary>
    public override void ReleaseConnections()
    {
        writeGate.Wait();
        try
        {
            writer?.Dispose();
            writer = null;
        }
        finally { writeGate.Release(); }
        while (readers.TryDequeue(out var lease))
        {
            Interlocked.Decrement(ref keptReaders);
            lease.Dispose();
        }
    }

    /// <summary>Checks the file (a quick integrity check, and whose it is), sets the journal mode and brings the tables up to date.</summary>
    public override async Task PrepareAsync(CancellationToken ct = default)
    {
        try
        {
            using (var connection = Open())
            {
                using var check = connection.CreateCommand();
                check.CommandText = "PRAGMA quick_check(5);";
                var problems = new List<string>();
                using (var reader = check.ExecuteReader())
                    while (reader.Read()) problems.Add(reader.GetString(0));
                if (problems is not ["ok"])
                    throw new InvalidDataException($"the database {FilePath} is damaged ({string.Join("; ", problems)}); restore it from a backup, or move it away to start afresh");
                // whose file it is, before anything is written to it
                using var transaction = connection.BeginTransaction(deferred: true);
                await SqliteSchema.CheckOwnerAsync(new Sql.Sql(connection, transaction, LockRows), FilePath);
                transaction.Commit();
                // kept in the file: every later connection, of any process, uses the log too
                check.CommandText = "PRAGMA journal_mode = WAL;";
                check.ExecuteNonQuery();
            }
            await WriteAsync(sql => SqliteSchema.MigrateAsync(sql, FilePath), ct);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // SQLITE_CORRUPT, SQLITE_NOTADB
            throw new InvalidDataException($"the database {FilePath} is damaged or not a database ({e.Message}); restore it from a backup, or move it away to start afresh", e);
        }
    }

    /// <summary>Opens and prepares the database of a data folder, for the verbs and for checks.</summary>
    public static SqliteDatabase Prepared(string dataFolder)
    {
        var database = new SqliteDatabase(dataFolder);
        database.PrepareAsync().GetAwaiter().GetResult();
        return database;
    }
}
