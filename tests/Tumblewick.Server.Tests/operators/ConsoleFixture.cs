using Tumblewick.Server.Hosting;
using Tumblewick.Server.Operators;
using Tumblewick.Server.Players;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Tests;

/// <summary>A password given to the operator verb as a script or a terminal would give it.</summary>
sealed class GivenPassword(params string?[] typed) : IPasswordSource
{
    int next;
    public string? Read(string prompt, string again) => next < typed.Length ? typed[next++] : null;
}

static class Operators
{
    public const string Password = "correct horse battery";

    /// <summary>Makes an operator with the server's own verb, as support would on its machine.</summary>
    public static async Task<(int Code, string Output)> AddAsync(string dataFolder, string name, string? password = Password)
    {
        var output = new StringWriter();
        int code = await ServerCommandLine.RunAsync(["operator", "add", name, "--data", dataFolder], output, output, new GivenPassword(password));
        return (code, output.ToString());
    }

    public static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        int code = await ServerCommandLine.RunAsync(args, output, output, new GivenPassword());
        return (code, output.ToString());
    }
}

/// <summary>Where the tests leave the console's screenshots, for a person to look at: TUMBLEWICK_SCREENSHOTS, or nowhere.</summary>
static class Screenshots
{
    public static string? PathFor(string name) =>
        Environment.GetEnvironmentVariable("TUMBLEWICK_SCREENSHOTS") is { Length: > 0 } folder
            ? Path.Combine(Directory.CreateDirectory(folder).FullName, name + ".png")
            : null;
}

static class TestPlayers
{
    /// <summary>The player's number in the store, as the console's forms carry it.</summary>
    public static string PlayerId(this TestPlayer player) =>
        SqlGamesStore.PlayerIdOf(SessionTokens.HashInstallation(player.InstallationId)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
