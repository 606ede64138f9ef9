using System.Globalization;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Operators;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Rewards;

/// <summary>
/// Granting balls from the command line, for support and events. The verbs write the server's
/// database directly (its SQLite file, or the PostgreSQL database of --database), in the same
/// transactions the server uses, so they are safe while any number of servers run on it.
/// </summary>
static class GrantVerbs
{
    public static async Task<int> GrantAsync(ServerOptions options, IReadOnlyList<string> operands, TextWriter output)
    {
        if (operands.Count != 2) throw new UsageException("grant wants a device identifier and a number of balls");
        if (!DeviceIds.TryNormaliseShort(operands[0], out string deviceId))
            throw new UsageException($"\"{operands[0]}\" is not a device identifier: it has 12 hexadecimal digits, as the game shows after \"ID : \"");
        if (!int.TryParse(operands[1], NumberStyles.None, CultureInfo.InvariantCulture, out int balls) || balls is < 1 or > RewardLimits.MaxGrant)
            throw new UsageException($"the number of balls is a whole number from 1 to {RewardLimits.MaxGrant}");

        // written with its line in the audit list, as a grant from the console is
        var store = new SqlConsoleStore(await Databases.PreparedAsync(options.Database, options.DataFolder));
        var outcome = await store.GrantAsync(OperatorVerbs.CommandLine, deviceId, balls, "granted with the grant command", RewardLimits.MaxPendingBalls, options.Clock.GetUtcNow());
        if (!outcome.Added)
        {
            output.WriteLine($"not granted: {deviceId} already has {outcome.PendingBalls} balls waiting, and at most {RewardLimits.MaxPendingBalls} may wait");
            return 1;
        }
        output.WriteLine($"granted {balls} balls to {deviceId} (grant {outcome.GrantId}; {outcome.PendingBalls} waiting for the device's next reward check)");
        return 0;
    }

    public static async Task<int> ListAsync(ServerOptions options, IReadOnlyList<string> operands, TextWriter output)
    {
        string? deviceId = null;
        if (operands.Count > 1) throw new UsageException("grants takes at most one device identifier");
        if (operands.Count == 1 && !DeviceIds.TryNormaliseShort(operands[0], out deviceId))
            throw new UsageException($"\"{operands[0]}\" is not a device identifier");

        var store = new SqlRewardStore(await Databases.PreparedAsync(options.Database, options.DataFolder));
        var grants = await store.PendingGrantsAsync(deviceId);
        if (grants.Count == 0)
        {
            output.WriteLine("no grants waiting");
            return 0;
        }
        output.WriteLine("grant  device        balls  granted (UTC)");
        foreach (var g in grants)
            output.WriteLine($"{g.Id,5}  {g.DeviceId}  {g.Balls,5}  {g.GrantedAt.UtcDateTime:yyyy-MM-dd HH:mm:ss}");
        output.WriteLine($"{grants.Count} grants, {grants.Sum(g => (long)g.Balls)} balls waiting");
        return 0;
    }
}
