/*
 * Calls the server's command line in-process and checks the exit code, the text and what ends up
 * in the reward store. The grant verb writes to the data folder of a server that is already
 * running, and the server hands those balls out without a restart. A command line that cannot run
 * ends with code 2, a reason and the usage text, and leaves no grant behind. The last test skips
 * the verbs and tries the cap on waiting balls in the store itself.
 */
using Tumblewick.Server.Storage.Sql;
using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage.Sqlite;

namespace Tumblewick.Server.Tests;

public class GrantVerbTests
{
    /// <summary>
    /// Both writers are the same one, so a test sees normal text and error text together and need
    /// not know which of the two a message went to.
    /// </summary>
    static async Task<(int Code, string Output)> Run(params string[] args)
    {
        var output = new StringWriter();
        int code = await ServerCommandLine.RunAsync(args, output, output);
        return (code, output.ToString());
    }

    [Fact]
    public async Task A_grant_from_the_command_line_reaches_the_running_server()
    {
        await using var server = TestServer.Start();
        // Given in lower case and reported in upper case: the identifier is brought to one form
        // first, so both spellings add to the same device.
        var (code, output) = await Run("grant", "0123456789ab", "5", "--data", server.DataFolder);
        Assert.Equal(0, code);
        Assert.Contains("granted 5 balls to 0123456789AB", output);
        // The second grant uses the other spelling of the option, with an equals sign. The total
        // of 7 below shows that both reached the same store.
        await Run("grant", "0123456789AB", "2", $"--data={server.DataFolder}");

        (code, output) = await Run("grants", "--data", server.DataFolder);
        Assert.Equal(0, code);
        Assert.Contains("2 grants, 7 balls waiting", output);
        Assert.Contains("0123456789AB", output);

        Assert.Equal((200, "7"), await server.CheckRewardAsync("0123456789AB"));
        // The check above has claimed everything, so the listing is empty in the database too and
        // not just in the server's answers.
        Assert.Contains("no grants waiting", (await Run("grants", "0123456789AB", "--data", server.DataFolder)).Output);
    }

    /// <summary>
    /// The number rows sit on both sides of the range 1 to 10000. A negative number is read as a
    /// number and not as an option, and 99999999999, which is too large for an int, gets the same
    /// message as 10001 instead of an overflow error.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["grant", "0123456789AB"], "a device identifier and a number of balls" },
        { ["grant", "0123456789AB", "5", "6"], "a device identifier and a number of balls" },
        { ["grant", "0123456789", "5"], "is not a device identifier" },
        { ["grant", "0123-4567-89AB", "5"], "is not a device identifier" },
        { ["grant", "0123456789AB", "0"], "from 1 to 10000" },
        { ["grant", "0123456789AB", "-3"], "from 1 to 10000" },
        { ["grant", "0123456789AB", "10001"], "from 1 to 10000" },
        { ["grant", "0123456789AB", "five"], "from 1 to 10000" },
        { ["grant", "0123456789AB", "99999999999"], "from 1 to 10000" },
        { ["grants", "nope"], "is not a device identifier" },
        { ["grant", "0123456789AB", "5", "--data"], "--data needs a value" },
        { ["--port", "70000"], "--port wants a number" },
        { ["--address", "example.org"], "--address wants an IP address" },
        { ["--game-id", "13&52"], "--game-id wants" },
        { ["--colour", "blue"], "unknown option --colour" },
        { ["--fill-rate", "101"], "--fill-rate wants a percentage" },
        { ["--fill-rate", "half"], "--fill-rate wants a percentage" },
        { ["--public-address", "ftp://games.example.com"], "--public-address wants an http or https address" },
        { ["--public-address", "https://games.example.com/?a=1"], "--public-address wants an http or https address" },
        { ["--store-address", "store.example.com"], "--store-address wants an http or https address" },
        { ["--package", "com..tumblewick"], "--package wants a package identifier" },
        { ["--catalogue="], "--catalogue wants a folder" },
        { ["serve", "now"], "unknown command" },
        { ["revoke", "0123456789AB"], "unknown command" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_command_line_that_cannot_run_says_why_and_grants_nothing(string[] args, string message)
    {
        string folder = TempFolder.Make("verbs");
        try
        {
            // The folder is added to each row so that nothing is written elsewhere. The row that
            // already ends in --data becomes --data --data and the folder, so its first --data is
            // followed by another option and counts as having no value.
            var (code, output) = await Run([.. args, "--data", folder]);
            Assert.Equal(2, code);
            Assert.Contains(message, output);
            Assert.Contains("Usage", output, StringComparison.OrdinalIgnoreCase);
            // A refusal may come before there is any database, so the store is opened only if its
            // file exists, and then it must hold no grants.
            if (File.Exists(Path.Combine(folder, SqliteDatabase.FileName)))
                Assert.Empty(await new SqlRewardStore(SqliteDatabase.Prepared(folder)).PendingGrantsAsync());
        }
        finally { TempFolder.Delete(folder); }
    }

    [Fact]
    public async Task Waiting_balls_per_device_are_capped_so_an_answer_fits_the_games_counter()
    {
        string folder = TempFolder.Make("cap");
        try
        {
            // The store takes the cap as an argument, so the test can use 10 in place of the real
            // limit and keep the sums small.
            var store = new SqlRewardStore(SqliteDatabase.Prepared(folder));
            Assert.True((await store.AddGrantAsync("0123456789AB", 8, 10, DateTimeOffset.UtcNow)).Added);
            var refused = await store.AddGrantAsync("0123456789AB", 3, 10, DateTimeOffset.UtcNow);
            // 8 and 3 would make 11, over the cap of 10. The grant is refused whole, not cut down
            // to 2, and the 8 already waiting are reported.
            Assert.Equal((false, 8L), (refused.Added, refused.PendingBalls));
            Assert.True((await store.AddGrantAsync("FFFFFFFFFFFF", 3, 10, DateTimeOffset.UtcNow)).Added);
            // The claim empties the device's waiting balls. The same grant of 3 that was refused
            // before now fits, since the cap counts only what still waits.
            Assert.Equal(8, await store.ClaimAsync("0123456789AB", null, DateTimeOffset.UtcNow));
            Assert.True((await store.AddGrantAsync("0123456789AB", 3, 10, DateTimeOffset.UtcNow)).Added);
        }
        finally { TempFolder.Delete(folder); }
    }
}
