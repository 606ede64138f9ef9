using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests.Storage;

/// <summary>A fresh database of either kind, prepared as the server prepares it, with the stores over it.</summary>
sealed class TestDatabase : IDisposable
{
    public const string Sqlite = "SQLite", Postgres = "PostgreSQL";

    public static TheoryData<string> Kinds => new() { Sqlite, Postgres };

    readonly string folder = TempFolder.Make("store");

    /// <summary>The --database value: null for SQLite in <see cref="Folder"/>.</summary>
    public string? Address { get; }
    public string Folder => folder;
    public SqlDatabase Database { get; }
    public IRewardStore Rewards { get; }
    public IGamesStore Games { get; }

    public TestDatabase(string kind, PostgresCluster cluster)
    {
        Address = kind == Postgres ? cluster.NewDatabase() : null;
        Database = Databases.PreparedAsync(Address, folder).GetAwaiter().GetResult();
        Rewards = new SqlRewardStore(Database);
        Games = new SqlGamesStore(Database);
    }

    /// <summary>Another process's view of the same database: its own connections, its own pool.</summary>
    public SqlDatabase Another() => Databases.PreparedAsync(Address, folder).GetAwaiter().GetResult();

    public void Dispose()
    {
        Database.ReleaseConnections();
        (Database as IDisposable)?.Dispose();
        TempFolder.Delete(folder);
    }
}
