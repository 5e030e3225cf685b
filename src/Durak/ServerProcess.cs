using System.CommandLine;
using System.Diagnostics;

namespace Durak;

/// <summary>
/// In the game compiled to native code, serve and loadtest run in a copy of this program built for the .NET
/// runtime (server/ beside the game): the table server's Orleans and SignalR hub make code at run time, which
/// native code cannot. That copy is built when ./durak serve is first asked for; the window never loads it.
/// </summary>
internal static class ServerProcess
{
    public static readonly string[] Commands = ["serve", "loadtest"];

    /// <summary>
    /// A command for the game's help; its arguments go to the server copy as they were given, before any
    /// parsing here (its --help too): see <see cref="Run"/>.
    /// </summary>
    public static Command Listed(string name, string description)
    {
        var command = new Command(name, description) { TreatUnmatchedTokensAsErrors = false };
        command.SetAction(parse => Run([name, .. parse.UnmatchedTokens]));
        return command;
    }

    private static string Program => Path.Combine(AppContext.BaseDirectory, "server", "durak");

    /// <summary>Runs the server copy with these arguments, the first naming its command, and returns its exit code.</summary>
    public static int Run(string[] args)
    {
        if (!File.Exists(Program))
        {
            Console.Error.WriteLine($"{CommandLine.Name} {args[0]}: the table server is not built beside this game ({Program} is missing); " +
                $"./durak {args[0]} in the game's source folder builds it");
            return 1;
        }
        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
