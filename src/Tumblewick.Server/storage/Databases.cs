using Tumblewick.Server.Storage.Postgres;
using Tumblewick.Server.Storage.Sql;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Storage;

/// <summary>Which database the stores run on: PostgreSQL when an address is given, else the SQLite file of the data folder.</summary>
static class Databases
{
    public static SqlDatabase Open(string? address, string dataFolder, long sqliteMaxPages = 0, int? connections = null) =>
        address is null ? new SqliteDatabase(dataFolder, sqliteMaxPages) : new PostgresDatabase(address, connections);

    /// <summary>Opens the database and checks and migrates it, as the server and the verbs do before anything else.</summary>
    public static async Task<SqlDatabase> PreparedAsync(string? address, string dataFolder, long sqliteMaxPages = 0, int? connections = null)
    {
        var database = Open(address, dataFolder, sqliteMaxPages, connections);
        await database.PrepareAsync();
        return database;
    }
}
