using System.CommandLine;
using Durak.Engine;
using Durak.Engine.Raylib;
using Durak.Game;
using Durak.Game.Online;

namespace Durak;

/// <summary>durak with no command: the game in its window, and the options that set the run up.</summary>
internal static class PlayCommand
{
    public static RootCommand Create(StartupTimeline? startup)
    {
        var dataDir = CommandLine.Folder("--data-dir", "Keep preferences, statistics, the saved game, the log and screenshots all in this one folder");
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generators (same seed, same deals)", HelpName = "N", CustomParser = CommandLine.WholeNumber };
        var developer = new Option<bool>("--developer") { Description = "Developer mode: computer hands face up, test keys" };
        var scene = new Option<string>("--scene")
        {
            Description = $"Screen to start on: {string.Join(", ", GameScreens.Names)}",
            HelpName = "NAME",
            DefaultValueFactory = _ => GameScreens.MainMenu,
        };
        scene.Validators.Add(result =>
        {
            var name = result.GetValueOrDefault<string>();
            if (!GameScreens.Names.Contains(name))
                result.AddError($"--scene takes one of {string.Join(", ", GameScreens.Names)}, not {Log.Quote(name)}");
        });
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit after this many seconds", HelpName = "SECONDS", CustomParser = CommandLine.Seconds };
        var capture = CommandLine.OutputFile("--capture", "Save what the window shows as a PNG to this file once the first frames are shown", standardOutput: false);
        var record = CommandLine.OutputFile("--record", "Write every game played as JSON lines to this file (- for standard output)", standardOutput: true);
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line on the terminal, not only warnings and errors" };
        var install = new InstallOptions();

        var root = new RootCommand("Durak, the card game: one human against one to five computer opponents.")
        {
            dataDir, seed, developer, scene, exitAfter, capture, record, verbose,
        };
        install.AddTo(root);
        root.SetAction(parse =>
        {
            startup?.Mark("command line");
            if (install.Run(parse) is { } installed) return installed;
            return Window(root, startup, new WindowRun
            {
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Developer = parse.GetValue(developer),
                Scene = parse.GetValue(scene) ?? GameScreens.MainMenu,
                ExitAfter = parse.GetValue(exitAfter),
                Capture = parse.GetValue(capture),
                Verbose = parse.GetValue(verbose),
                Record = parse.GetValue(record),
            }, _ => { });
        });
        return root;
    }

    /// <summary>How a run of the window is set up: its folders, seed and first screen, how it ends, what it shows on the terminal.</summary>
    public sealed record WindowRun
    {
        public string? DataDir { get; init; }
        public int? Seed { get; init; }
        public bool Developer { get; init; }
        public string Scene { get; init; } = GameScreens.MainMenu;
        public double? ExitAfter { get; init; }
        public string? Capture { get; init; }
        public bool Verbose { get; init; }

        /// <summary>Where every game played is written as record lines (- for standard output), if anywhere.</summary>
        public string? Record { get; init; }
    }

    /// <summary>
    /// Runs the game in its window until it is closed; <paramref name="setUp"/> hands the run's services what the
    /// command adds. A record that cannot be written is refused as <paramref name="command"/>'s.
    /// </summary>
    public static int Window(Command command, StartupTimeline? startup, WindowRun run, Action<EngineRuntime> setUp)
    {
        var portable = run.DataDir is { } d ? DataFolders.OneFolder(Path.GetFullPath(d)) : null;
        string? noFolders = null;
        var folders = portable ?? DataFolders.OfDesktop(Environment.GetEnvironmentVariable, out noFolders);
        if (folders == null)
        {
            Console.Error.WriteLine($"durak: {noFolders}");
            return 1;
        }
        // Before the log opens, so that the log it moves is the one it then continues.
        var moved = portable == null ? DataFolderMove.Run(folders) : null;
        var options = new EngineOptions
        {
            Folders = folders,
            Locale = SystemLanguage.Locale(Environment.GetEnvironmentVariable),
            Seed = run.Seed,
            Developer = run.Developer,
            StartScene = run.Scene,
            ExitAfterSeconds = run.ExitAfter,
            Verbose = run.Verbose,
        };
        var host = new WindowHostOptions
        {
            Prepare = GameScreens.Prepare,
            CapturePath = run.Capture is { } c ? Path.GetFullPath(c) : null,
            Startup = startup,
        };
        using var recording = CommandLine.OpenRecord(run.Record, out var problem);
        if (problem != null) return CommandLine.Refuse(command, problem);
        // Before the window opens, so that it opens at the size it had last time, with its name.
        EngineRuntime.Created += _ =>
        {
            if (moved != null) Log.Info(moved);
            DesktopWindow.BeforeOpen();
        };
        return WindowHost.Run(options, runtime =>
        {
            GameScreens.Register(runtime);
            OnlineScreens.Register(runtime, new OnlineOptions { ServerCommand = ServeCommandLine() });
            GameServices.Of(runtime).Record = recording;
            setUp(runtime);
        }, run.Scene, host);
    }

    /// <summary>
    /// How "Host a table" starts a table server here: this program with its serve command (the native game
    /// hands that on to its server copy), or the runtime and this program's assembly when run through dotnet.
    /// </summary>
    private static string[] ServeCommandLine()
    {
        var self = Environment.ProcessPath;
        if (self == null) return [];
        return Path.GetFileNameWithoutExtension(self) == "dotnet" ? [self, Path.Combine(AppContext.BaseDirectory, "durak.dll")] : [self];
    }
}
