using System.Data.Common;

namespace Tumblewick.Server.Storage.Sql;

/// <summary>
/// A database the stores run on: SQLite, one file in the data folder, or PostgreSQL, shared by
/// any number of server processes. The stores write one SQL for both; every read-then-write in it
/// is made safe by the database itself (conditional updates, upserts, rows locked in a fixed
/// order), so it holds across processes and does not lean on a queue inside one.
/// </summary>
abstract class SqlDatabase
{
    /// <summary>Where the data is, for messages to the operator (never a password).</summary>
    public abstract string Describe { get; }

    /// <summary>
    /// Added to a SELECT whose rows the transaction goes on to change: " FOR UPDATE" where rows are
    /// locked one by one, nothing where a writing transaction holds the whole database.
    /// </summary>
    public abstract string LockRows { get; }

    /// <summary>Runs <paramref name="work"/> in a transaction that may write, and commits it.</summary>
    public abstract Task<T> WriteAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct = default);

    /// <summary>Runs <paramref name="work"/> in a read-only transaction that sees one consistent state.</summary>
    public abstract Task<T> ReadAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct = default);

    /// <summary>
    /// Runs <paramref name="work"/>, a single statement that only reads, on its own: one statement
    /// sees one consistent state without a transaction around it, and is spared the trips to begin
    /// and end one.
    /// </summary>
    public abstract Task<T> ReadOneAsync<T>(Func<Sql, Task<T>> work, CancellationToken ct = default);

    /// <summary>Checks the database and brings its tables up to the current schema.</summary>
    public abstract Task PrepareAsync(CancellationToken ct = default);

    /// <summary>Closes idle pooled connections when the server stops.</summary>
    public virtual void ReleaseConnections() { }
}

/// <summary>
/// One transaction's statements. Parameters are named "@name" in the SQL; values are never spliced
/// into it. With <paramref name="statements"/>, the connection's commands are kept and run again.
/// </summary>
sealed class Sql(DbConnection connection, DbTransaction? transaction, string lockRows, PreparedStatements? statements = null)
{
    public string LockRows => lockRows;

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try { return await command.ExecuteNonQueryAsync(); }
        finally { Done(command); }
    }

    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync();
            return value is DBNull ? null : value;
        }
        finally { Done(command); }
    }

    public async Task<long> LongAsync(string sql, params (string Name, object? Value)[] parameters) =>
        Convert.ToInt64(await ScalarAsync(sql, parameters) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> row, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync()) rows.Add(row(reader));
            return rows;
        }
        finally { Done(command); }
    }

    DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        DbCommand command;
        if (statements is not null) command = statements.For(sql);
        else
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
        }
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>A kept command stays with its connection; any other goes.</summary>
    void Done(DbCommand command)
    {
        if (statements is null) command.Dispose();
    }

    public static DateTimeOffset? OptionalTime(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : Time(reader.GetInt64(column));
    public static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();
    public static DateTimeOffset Time(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis);
}
