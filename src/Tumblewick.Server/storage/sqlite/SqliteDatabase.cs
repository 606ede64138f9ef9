using Microsoft.Data.Sqlite;

namespace Tumblewick.Server.Storage.Sqlite;

/// <summary>
/// The server's one database file in its data folder. The server and the command-line verbs
/// open it side by side: write-ahead logging lets readers go on while one writer commits, every
/// change is a transaction that takes the write lock at its start, and a full sync at each commit
/// means a commit that was answered survives a killed process or a power cut.
/// </summary>
sealed class SqliteDatabase
{
    public const string FileName = "tumblewick-server.db";

    readonly string connectionString;
    readonly SemaphoreSlim writeGate = new(1, 1);

    public string FilePath { get; }

    public SqliteDatabase(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // how long a statement waits for another process's write lock before failing
            DefaultTimeout = 30,
        }.ToString();
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragmas = connection.CreateCommand();
        pragmas.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        pragmas.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction that holds the write lock from its first
    /// statement and commits it. Writers of this process queue here without spinning; a writer in
    /// another process (a command-line grant) is waited for by SQLite's own busy timeout.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct = default)
    {
        await writeGate.WaitAsync(ct);
        try
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction(deferred: false);
            T result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally { writeGate.Release(); }
    }

    /// <summary>Runs <paramref name="work"/> in a read transaction, so it sees one consistent state of the file.</summary>
    public Task<T> ReadAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: true);
        return Task.FromResult(work(connection, transaction));
    }

    /// <summary>Closes the idle pooled connections, so a server that stops leaves the file checkpointed and closed.</summary>
    public void ReleaseConnections()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>Sets the journal mode and brings the tables up to the current schema.</summary>
    public SqliteDatabase Prepare()
    {
        using (var connection = Open())
        using (var wal = connection.CreateCommand())
        {
            // kept in the file: every later connection, of any process, uses the log too
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        WriteAsync((connection, transaction) => SqliteSchema.Migrate(connection, transaction, FilePath)).GetAwaiter().GetResult();
        return this;
    }

    public static int Execute(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteScalar();
    }

    public static List<T> Query<T>(SqliteConnection connection, SqliteTransaction transaction, string sql, Func<SqliteDataReader, T> row, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(row(reader));
        return rows;
    }

    static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static DateTimeOffset? OptionalTime(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : Time(reader.GetInt64(column));

    public static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();
    public static DateTimeOffset Time(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);
}
