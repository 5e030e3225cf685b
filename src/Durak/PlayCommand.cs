using System.CommandLine;
using Durak.Engine;
using Durak.Engine.Raylib;
using Durak.Game;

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

            var portable = parse.GetValue(dataDir) is { } d ? DataFolders.OneFolder(Path.GetFullPath(d)) : null;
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
                Seed = parse.GetValue(seed),
                Developer = parse.GetValue(developer),
                StartScene = parse.GetValue(scene),
                ExitAfterSeconds = parse.GetValue(exitAfter),
                Verbose = parse.GetValue(verbose),
            };
            var host = new WindowHostOptions
            {
                Prepare = GameScreens.Prepare,
                CapturePath = parse.GetValue(capture) is { } c ? Path.GetFullPath(c) : null,
                Startup = startup,
            };
            using var recording = CommandLine.OpenRecord(parse.GetValue(record), out var problem);
            if (problem != null) return CommandLine.Refuse(root, problem);
            // Before the window opens, so that it opens at the size it had last time, with its name.
            EngineRuntime.Created += _ =>
            {
                if (moved != null) Log.Info(moved);
                DesktopWindow.BeforeOpen();
            };
            return WindowHost.Run(options, runtime =>
            {
                GameScreens.Register(runtime);
                GameServices.Of(runtime).Record = recording;
            }, options.StartScene ?? GameScreens.MainMenu, host);
        });
        return root;
    }
}
