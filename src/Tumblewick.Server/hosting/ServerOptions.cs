using System.Globalization;
using System.Net;

namespace Tumblewick.Server.Hosting;

/// <summary>How the server is started: where it listens, where it keeps its data, and its limits.</summary>
sealed record ServerOptions
{
    public const int DefaultPort = 33364;

    /// <summary>An IP address, or "localhost" for both loopback addresses.</summary>
    public string Address { get; init; } = "127.0.0.1";

    /// <summary>The reward endpoint's port is part of the game's protocol; 0 picks any free port (for tests).</summary>
    public int Port { get; init; } = DefaultPort;

    public string DataFolder { get; init; } = DefaultDataFolder;

    /// <summary>The game's identifier on the reward endpoint, the value the game sends as "gameid".</summary>
    public string GameId { get; init; } = "1352";

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Log to the console; tests switch it off or bring their own logger.</summary>
    public bool LogToConsole { get; init; } = true;

    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tumblewick.Server");

    /// <summary>
    /// Reads "--address", "--port", "--data" and "--game-id" (as "--name value" or "--name=value");
    /// gives the arguments that are not options, in order, for the verbs.
    /// </summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new ServerOptions();
        rest = [];
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) { rest.Add(arg); continue; }
            string name = arg, value;
            int equals = arg.IndexOf('=');
            if (equals > 0) { name = arg[..equals]; value = arg[(equals + 1)..]; }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new UsageException($"{name} needs a value");
            options = name switch
            {
                "--address" => options with { Address = CheckAddress(value) },
                "--port" => options with { Port = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535 ? port : throw new UsageException($"--port wants a number from 0 to 65535, not \"{value}\"") },
                "--data" => options with { DataFolder = value.Length > 0 ? value : throw new UsageException("--data wants a folder") },
                "--game-id" => options with { GameId = CheckGameId(value) },
                _ => throw new UsageException($"unknown option {name}"),
            };
        }
        return options;
    }

    static string CheckAddress(string value) =>
        value == "localhost" || IPAddress.TryParse(value, out _) ? value : throw new UsageException($"--address wants an IP address or localhost, not \"{value}\"");

    /// <summary>The game identifier names a form field, so it stays short and plain.</summary>
    static string CheckGameId(string value) =>
        value.Length is > 0 and <= 32 && value.All(char.IsAsciiLetterOrDigit) ? value : throw new UsageException("--game-id wants 1 to 32 letters or digits");
}

/// <summary>A command line that cannot be run; its message is shown with the usage.</summary>
sealed class UsageException(string message) : Exception(message);
