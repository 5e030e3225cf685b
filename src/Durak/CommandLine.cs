using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using Durak.Engine;

namespace Durak;

/// <summary>
/// The command line: the commands, how their values are read and checked, and how a bad one is refused.
/// System.CommandLine validates the options and writes the usage, so both exist once. A bad argument gets one
/// line and a pointer to the command's help, with exit code 2.
/// </summary>
internal static class CommandLine
{
    public const int BadArgumentsExit = 2;

    /// <summary>The one the help's usage line says; also the version line's name.</summary>
    public const string Name = "durak";

    /// <summary>The largest worker count: a worker is a thread or a process, and each runs its own bots.</summary>
    public static int MaxWorkers => Math.Max(64, Environment.ProcessorCount);

    /// <summary>The game and every command, ready to parse. A new command is one more line here.</summary>
    /// <param name="startup">Where the game's start-up is timed; null for none.</param>
    public static RootCommand Build(StartupTimeline? startup = null)
    {
        var root = PlayCommand.Create(startup);
        root.Subcommands.Add(SimCommand.Create());
        root.Subcommands.Add(CheckRecordCommand.Create());
        root.Subcommands.Add(ArenaCommand.Create());
        root.Subcommands.Add(AnalyseCommand.Create());
        root.Subcommands.Add(ReplayViewerCommand.Create());
#if NATIVE
        root.Subcommands.Add(ServerProcess.Listed("serve", "Run a table server for online play"));
        root.Subcommands.Add(ServerProcess.Listed("loadtest", "Play tables of bot clients against a server and report the move round trips"));
#else
        root.Subcommands.Add(ServeCommand.Create());
        root.Subcommands.Add(LoadTestCommand.Create());
#endif
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion();
        return root;
    }

    /// <summary>The arguments this process was started with, to start it again with them.</summary>
    public static string[] Given { get; private set; } = [];

    public static int Run(RootCommand root, string[] args)
    {
        Given = args;
#if NATIVE
        if (args is [var first, ..] && ServerProcess.Commands.Contains(first)) return ServerProcess.Run(args);
#endif
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0) return Refuse(parse.CommandResult.Command, parse.Errors[0].Message);
        // An option of the window given before a command would be taken and then do nothing.
        var command = parse.CommandResult.Command;
        if (command != root && root.Options.FirstOrDefault(o => !o.Recursive && parse.GetResult(o) is { Implicit: false }) is { } unused)
            return Refuse(command, $"{unused.Name} has no effect on {command.Name}; its own options follow its name");
        return parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    /// <summary>One line that says what is wrong, one that says where the help is; exit code 2.</summary>
    public static int Refuse(Command command, string message)
    {
        Console.Error.WriteLine($"{Name}: {message.TrimEnd()}");
        Console.Error.WriteLine($"Try '{PathOf(command)} --help'.");
        return BadArgumentsExit;
    }

    private static string PathOf(Command command) => command is RootCommand ? Name : $"{Name} {command.Name}";

    /// <summary>The version the program was built as, without the source revision the build appends.</summary>
    public static string Version
    {
        get
        {
            var version = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            var plus = version.IndexOf('+');
            return plus < 0 ? version : version[..plus];
        }
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            Console.Out.WriteLine($"{Name} {Version}");
            return 0;
        }
    }

    /// <summary>
    /// A check of options taken together; it runs only once each option alone is valid (a value that failed to
    /// parse has none to compare).
    /// </summary>
    public static void Check(Command command, Action<CommandResult> check) => command.Validators.Add(result =>
    {
        try
        {
            check(result);
        }
        catch (InvalidOperationException)
        {
            // A value the check read failed to parse; the parser has said why already.
        }
    });

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; anything else said in words, not as the .NET type it failed to become.</summary>
    public static Func<ArgumentResult, int?> Count(int min, int max) => result =>
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[^1].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        // A number past the top is told the top, not "or more".
        var past = System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big) && big > max;
        var range = max == int.MaxValue && !past ? $"{min} or more" : $"{min} to {max}";
        result.AddError($"{NameOf(result)} takes a whole number, {range}, not {Log.Quote(text)}");
        return null;
    };

    public static Func<ArgumentResult, int?> WholeNumber => Count(int.MinValue, int.MaxValue);

    /// <summary>The longest --exit-after: a year, far beyond a run anyone waits for, well inside what a timer holds.</summary>
    public const double MaxSeconds = 365 * 24 * 3600;

    public static double? Seconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[^1].Value;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0 and <= MaxSeconds) return s;
        result.AddError($"{NameOf(result)} takes a number of seconds, 0 to {MaxSeconds:0} (a year), not {Log.Quote(text)}");
        return null;
    }

    /// <summary>
    /// A file to write: its folder must exist (a typo in it is not quietly made into new folders), and it must
    /// not be a folder itself. With <paramref name="standardOutput"/>, "-" means standard output.
    /// </summary>
    public static Option<string?> OutputFile(string name, string description, bool standardOutput)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = "FILE" };
        option.Validators.Add(result =>
        {
            var path = result.GetValueOrDefault<string?>();
            if (path == null || (standardOutput && path == "-")) return;
            if (WhyNotWritable(path) is { } why) result.AddError($"{name}: {why}");
        });
        return option;
    }

    private static string? WhyNotWritable(string path)
    {
        if (path.Trim().Length == 0) return "needs a file name";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return $"cannot use {Log.Quote(path)}: {ex.Message}"; }
        if (Directory.Exists(full)) return $"{path} is a folder, not a file";
        var folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder)) return $"the folder {folder} does not exist";
        return null;
    }

    /// <summary>A folder to keep files in: made if missing, but never an empty name or a file.</summary>
    public static Option<string?> Folder(string name, string description)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = "DIR" };
        option.Validators.Add(result =>
        {
            var path = result.GetValueOrDefault<string?>();
            if (path == null) return;
            if (path.Trim().Length == 0) result.AddError($"{name} needs a folder, not an empty name");
            else if (File.Exists(path)) result.AddError($"{name}: {path} is a file, not a folder");
        });
        return option;
    }

    /// <summary>Where a record goes: a new file, or standard output for "-"; none without one, or with the reason it cannot be written.</summary>
    public static TextWriter? OpenRecord(string? path, out string? problem)
    {
        problem = null;
        if (path == null) return null;
        if (path == "-") return new StreamWriter(Console.OpenStandardOutput()) { NewLine = "\n", AutoFlush = false };
        try
        {
            return new StreamWriter(Path.GetFullPath(path), append: false) { NewLine = "\n" };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot write the record {path}: {ex.Message}";
            return null;
        }
    }

    /// <summary>Whether the record takes standard output, so that the summary goes to standard error instead.</summary>
    public static bool ToStandardOutput(string? recordPath) => recordPath == "-";

    private static string NameOf(ArgumentResult result) => result.Parent is OptionResult o ? o.Option.Name : "the value";
}
