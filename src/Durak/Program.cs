using System.CommandLine;
using Durak.Engine;
using Durak.Engine.Raylib;

namespace Durak;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for preferences, the log and screenshots" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generators (same seed, same deals)" };
        var developer = new Option<bool>("--developer") { Description = "Developer mode: computer hands face up, test keys" };
        var scene = new Option<string>("--scene") { Description = "Screen to start on", DefaultValueFactory = _ => "_MainMenu" };
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit after this many seconds" };
        var capture = new Option<string?>("--capture") { Description = "Save the canvas as a PNG to this file once the first frames are shown" };
        var root = new RootCommand("Durak, the card game: one human against one to five computer opponents.")
        {
            dataDir, seed, developer, scene, exitAfter, capture,
        };
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var error in parse.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("Usage: durak [--data-dir DIR] [--seed N] [--developer] [--scene NAME] [--exit-after SECONDS] [--capture FILE]");
            return 2;
        }
        if (parse.Action is not null && parse.CommandResult.Command == root && args.Any(a => a is "-h" or "--help" or "-?" or "--version"))
            return parse.Invoke();

        var options = new EngineOptions
        {
            DataDir = parse.GetValue(dataDir) is { Length: > 0 } d ? Path.GetFullPath(d) : EngineOptions.DefaultDataDir(),
            Seed = parse.GetValue(seed),
            Developer = parse.GetValue(developer),
            StartScene = parse.GetValue(scene),
            ExitAfterSeconds = parse.GetValue(exitAfter),
        };
        var host = new WindowHostOptions
        {
            CapturePath = parse.GetValue(capture) is { Length: > 0 } c ? Path.GetFullPath(c) : null,
        };
        // Before the window opens, so that it opens at the size it had last time.
        EngineRuntime.Created += _ => Game.DesktopWindow.RestoreSize();
        return WindowHost.Run(options, Game.GameScreens.Register, options.StartScene ?? "_MainMenu", host);
    }
}
