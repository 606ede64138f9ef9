using Tumblewick.Server.Hosting;
using Tumblewick.Server.Tests.Storage;

namespace Tumblewick.Server.Tests.Bench;

/// <summary>
/// The bench's servers on PostgreSQL are processes of their own: they answer every call of one
/// server and of two, and none is left running when the bench ends.
/// </summary>
[Collection(PostgresCollection.Name)]
public class BenchVerbTests(PostgresCluster cluster)
{
    [Fact]
    public async Task One_and_two_server_processes_answer_every_call_and_are_gone_at_the_end()
    {
        var output = new StringWriter();
        int code = await ServerCommandLine.RunAsync(
            ["bench", "--database", cluster.NewDatabase(), "--targets", "postgres,postgres2", "--clients", "2", "--seconds", "1", "--entries", "20", "--calls", "claim,save"],
            output, output);
        string table = output.ToString();
        Assert.True(code == 0, table);
        foreach (string call in new[] { "claim", "save" })
        {
            Assert.Single(table.Split('\n'), line => line.StartsWith($"| server, PostgreSQL | {call} | 2 |", StringComparison.Ordinal));
            Assert.Single(table.Split('\n'), line => line.StartsWith($"| two servers, PostgreSQL | {call} | 2 |", StringComparison.Ordinal) && line.Contains("x one server"));
        }
        Assert.DoesNotContain("failed", table);
        Assert.Empty(ServerChildren());
    }

    /// <summary>The server programs this process started that still run.</summary>
    static List<int> ServerChildren()
    {
        var found = new List<int>();
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out int pid)) continue;
            try
            {
                string stat = File.ReadAllText($"{folder}/stat");
                int parent = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
                if (parent == Environment.ProcessId && File.ReadAllText($"{folder}/cmdline").Contains("Tumblewick.Server", StringComparison.Ordinal)) found.Add(pid);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return found;
    }
}
