using System.CommandLine;
using System.Diagnostics;
using System.Runtime.InteropServices;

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

    /// <summary>
    /// Becomes the server copy, run with these arguments (the first names its command): the process is
    /// replaced, so signals, a kill and the exit code are the server's own. Where that fails, it runs as a
    /// child and its exit code is returned.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!File.Exists(Program))
        {
            Console.Error.WriteLine($"{CommandLine.Name} {args[0]}: the table server is not built beside this game ({Program} is missing); " +
                $"./durak {args[0]} in the game's source folder builds it");
            return 1;
        }
        if (OperatingSystem.IsLinux()) Replace(Program, [Program, .. args]);
        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>execv: returns only if the program could not be started.</summary>
    private static void Replace(string program, string[] argv)
    {
        var strings = new nint[argv.Length + 1];
        try
        {
            for (var i = 0; i < argv.Length; i++) strings[i] = Marshal.StringToCoTaskMemUTF8(argv[i]);
            var path = Marshal.StringToCoTaskMemUTF8(program);
            Exec(path, strings);
            Marshal.FreeCoTaskMem(path);
        }
        finally
        {
            foreach (var p in strings) if (p != 0) Marshal.FreeCoTaskMem(p);
        }
    }

    // The list ends with a null pointer, as execv wants: the array's last element is never set.
    [DllImport("libc", EntryPoint = "execv")]
    private static extern int Exec(nint path, nint[] argv);
}
