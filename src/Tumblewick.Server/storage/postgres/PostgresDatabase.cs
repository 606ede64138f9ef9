using System.Data;
using Npgsql;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Storage.Postgres;

/// <summary>
/// A PostgreSQL database shared by any number of server processes. Writes run at read-committed
/// isolation and hold only the rows they change, in a fixed order; a transaction the database
/// ends for a conflict or a deadlock is run again from the start. Reads see one snapshot.
/// </summary>
sealed class PostgresDatabase : SqlDatabase, IDisposable
{
    const int Attempts = 8;

    /// <summary>Connections one server opens at most, unless told otherwise: three servers fit in PostgreSQL's default 100.</summary>
    public const int DefaultConnections = 32;

    const int NpgsqlDefaultPoolSize = 100;

    readonly NpgsqlDataSource source;

    public override string Describe { get; }

    public override string LockRows => " FOR UPDATE";

    /// <param name="connections">The most connections this process opens (--database-connections); null for the
    /// connection string's "Maximum Pool Size", or <see cref="DefaultConnections"/> when it gives none.</param>
    public PostgresDatabase(string address, int? connections = null)
    {
        var builder = new NpgsqlConnectionStringBuilder(PostgresAddress.ToConnectionString(address));
        // Every server keeps its own pool, and PostgreSQL takes max_connections in all (100 unless set):
        // a pool of Npgsql's default 100 per server let two busy servers take more than the database
        // has, and the calls beyond it failed. Fewer, busier connections also contend less inside it.
        if (connections is int given) builder.MaxPoolSize = given;
        else if (builder.MaxPoolSize == NpgsqlDefaultPoolSize) builder.MaxPoolSize = DefaultConnections;
        // the stores send the same few statements again and again: prepared once per connection, they skip the parsing
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        // The stores change no session state (no SET, LISTEN, advisory locks or temporary tables), so a
        // connection handed back to the pool needs no reset: without this, every call's first statement
        // came with seven statements of reset for the database to run.
        builder.NoResetOnClose = true;
        Describe = $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}";
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override Task<T> WriteAsync<T>(Func<Sql.Sql, Task<T>> work, CancellationToken ct = default) =>
        RunAsync(work, IsolationLevel.ReadCommitted, ct);

    public override Task<T> ReadAsync<T>(Func<Sql.Sql, Task<T>> work, CancellationToken ct = default) =>
        RunAsync(work, IsolationLevel.RepeatableRead, ct);

    public override async Task<T> ReadOneAsync<T>(Func<Sql.Sql, Task<T>> work, CancellationToken ct = default)
    {
        await using var connection = await source.OpenConnectionAsync(ct);
        return await work(new Sql.Sql(connection, null, LockRows));
    }

    async Task<T> RunAsync<T>(Func<Sql.Sql, Task<T>> work, IsolationLevel isolation, CancellationToken ct)
    {
        for (int attempt = 1; ; attempt++)
        {
            await using var connection = await source.OpenConnectionAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(isolation, ct);
            try
            {
                T result = await work(new Sql.Sql(connection, transaction, LockRows));
                await transaction.CommitAsync(CancellationToken.None);
                return result;
            }
            catch (PostgresException e) when (Retried(e) && attempt < Attempts)
            {
                await transaction.RollbackAsync(CancellationToken.None);
                await Task.Delay(Random.Shared.Next(1, 5 << attempt), ct);
            }
        }
    }

    /// <summary>Ended by the database for a serialization conflict, a deadlock, or two first creations of one table at once.</summary>
    static bool Retried(PostgresException e) =>
        e.SqlState is "40001" or "40P01" or "42P07" || (e.SqlState == "23505" && e.ConstraintName is "pg_type_typname_nsp_index" or "pg_class_relname_nsp_index");

    public override Task PrepareAsync(CancellationToken ct = default) => PostgresSchema.MigrateAsync(this, Describe);

    public override void ReleaseConnections() => source.Clear();

    public void Dispose() => source.Dispose();
}
