using Tumblewick.Server.Hosting;
using Tumblewick.Server.Storage;
using Tumblewick.Server.Storage.Sql;

namespace Tumblewick.Server.Operators;

/// <summary>
/// The console's operators, made and removed on the server's machine: "operator add NAME" asks
/// for the password (twice at a terminal, once from standard input), "operator remove NAME" ends
/// their sessions too, "operators" lists them. Each is written to the audit list.
/// </summary>
static class OperatorVerbs
{
    /// <summary>The name the audit list gives what was done on the server's own command line.</summary>
    public const string CommandLine = "(command line)";

    public static async Task<int> RunAsync(ServerOptions options, IReadOnlyList<string> operands, IPasswordSource passwords, TextWriter output)
    {
        if (operands is not [("add" or "remove") and var action, var typed])
            throw new UsageException("operator wants add or remove and the operator's name");
        if (!OperatorNames.TryNormalise(typed, out string name))
            throw new UsageException($"an operator's name is 1 to {OperatorNames.MaxLength} letters, digits, '.', '_' or '-', not \"{typed}\"");

        var store = await OpenAsync(options);
        var now = options.Clock.GetUtcNow();
        if (action == "remove")
        {
            if (!await store.RemoveOperatorAsync(name))
            {
                output.WriteLine($"there is no operator {name}");
                return 1;
            }
            await store.RecordAsync(CommandLine, "remove operator", null, $"removed the operator {name} and ended their sessions", now);
            output.WriteLine($"removed the operator {name}; their sessions are ended");
            return 0;
        }

        if (await store.FindOperatorAsync(name) is not null)
        {
            output.WriteLine($"the operator {name} exists already; remove it first to give it a new password");
            return 1;
        }
        string? password = passwords.Read($"Password for {name}: ", $"The same password again: ");
        if (password is null)
        {
            output.WriteLine("no password was given, or the two did not match; nothing was changed");
            return 1;
        }
        if (OperatorPasswords.Problem(password) is { } problem)
        {
            output.WriteLine(problem + "; nothing was changed");
            return 1;
        }
        if (!await store.AddOperatorAsync(OperatorPasswords.Create(name, password, now)))
        {
            output.WriteLine($"the operator {name} exists already");
            return 1;
        }
        await store.RecordAsync(CommandLine, "add operator", null, $"added the operator {name}", now);
        output.WriteLine($"added the operator {name}; they sign in at /console");
        return 0;
    }

    public static async Task<int> ListAsync(ServerOptions options, IReadOnlyList<string> operands, TextWriter output)
    {
        if (operands.Count != 0) throw new UsageException("operators takes nothing more");
        var names = await (await OpenAsync(options)).OperatorNamesAsync();
        output.WriteLine(names.Count == 0 ? "no operators; add one with: operator add NAME" : string.Join(Environment.NewLine, names));
        return 0;
    }

    static async Task<IConsoleStore> OpenAsync(ServerOptions options) => new SqlConsoleStore(await Databases.PreparedAsync(options.Database, options.DataFolder));
}

/// <summary>Where the operator verbs read a password from.</summary>
interface IPasswordSource
{
    /// <summary>The password, or null when none was given (or, at a terminal, the two typings differ).</summary>
    string? Read(string prompt, string again);
}

/// <summary>
/// The server's own terminal, without echo, asking twice; or, when standard input is a pipe or a
/// file, its first line, so a script can set a password without it showing in the command line.
/// </summary>
sealed class ConsolePasswordSource(TextWriter prompts) : IPasswordSource
{
    public string? Read(string prompt, string again)
    {
        if (System.Console.IsInputRedirected) return System.Console.In.ReadLine();
        string first = ReadHidden(prompt);
        string second = ReadHidden(again);
        return first == second ? first : null;
    }

    string ReadHidden(string prompt)
    {
        prompts.Write(prompt);
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace) { if (typed.Length > 0) typed.Length--; continue; }
            if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
        }
        prompts.WriteLine();
        return typed.ToString();
    }
}
