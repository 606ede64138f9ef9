using System.Data.Common;

namespace Tumblewick.Server.Storage.Sql;

/// <summary>
/// The commands one open connection has run, kept by their text: a command run again skips
/// parsing and planning its statement, which for the leaderboard's queries costs several times
/// more than running them. The stores' texts are few and fixed, so the cache stays small.
/// </summary>
sealed class PreparedStatements(DbConnection connection) : IDisposable
{
    const int Capacity = 256;
    readonly Dictionary<string, DbCommand> commands = new(StringComparer.Ordinal);

    /// <summary>The command for <paramref name="sql"/>, with no parameters set yet.</summary>
    public DbCommand For(string sql)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            if (commands.Count >= Capacity) Dispose();
            command = connection.CreateCommand();
            command.CommandText = sql;
            commands[sql] = command;
        }
        command.Parameters.Clear();
        return command;
    }

    public void Dispose()
    {
        foreach (var command in commands.Values) command.Dispose();
        commands.Clear();
    }
}
