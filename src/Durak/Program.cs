using System.CommandLine;
using Durak.Engine;
using Durak.Engine.Raylib;
using Durak.Game;

namespace Durak;

public static class Program
{
    private const string Usage =
        "Usage: durak [--data-dir DIR] [--seed N] [--developer] [--scene NAME] [--exit-after SECONDS] [--capture FILE] [--record FILE]\n" +
        "       durak sim --games N [--players 2..6] [--transfer] [--deck52] [--seed S] [--record FILE] [--workers N] [--rules-only [--policy random]]\n" +
        "       durak check-record FILE";

    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for preferences, the log and screenshots" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generators (same seed, same deals)" };
        var developer = new Option<bool>("--developer") { Description = "Developer mode: computer hands face up, test keys" };
        var scene = new Option<string>("--scene") { Description = "Screen to start on", DefaultValueFactory = _ => "_MainMenu" };
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit after this many seconds" };
        var capture = new Option<string?>("--capture") { Description = "Save the canvas as a PNG to this file once the first frames are shown" };
        var record = new Option<string?>("--record") { Description = "Write every game played as JSON lines to this file" };

        var games = new Option<int>("--games") { Description = "How many games to play", Required = true };
        var players = new Option<int?>("--players") { Description = "Players at the table, 2 to 6 (default: each count in turn)" };
        var transfer = new Option<bool>("--transfer") { Description = "Only the transfer variant (default: both in turn)" };
        var deck52 = new Option<bool>("--deck52") { Description = "Only the 52-card deck (default: both in turn)" };
        var simSeed = new Option<int>("--seed") { Description = "Seed of the first game; game i has seed S + i", DefaultValueFactory = _ => 1 };
        var simRecord = new Option<string?>("--record") { Description = "Write every game as JSON lines to this file" };
        var workers = new Option<int>("--workers")
        {
            Description = "Worker processes to share the games out to (default: one per core)",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        var worker = new Option<string?>("--worker") { Hidden = true };
        var rulesOnly = new Option<bool>("--rules-only") { Description = "Play through the rules alone: no table, no pauses" };
        var policy = new Option<string?>("--policy") { Description = "With --rules-only: \"random\" puts every seat on random legal play" };
        var sim = new Command("sim", "Play games headless as fast as possible and check the rules in every frame")
        {
            games, players, transfer, deck52, simSeed, simRecord, workers, worker, rulesOnly, policy,
        };

        var recordFile = new Argument<string>("FILE") { Description = "A game record: JSON lines as --record writes them" };
        var checkRecord = new Command("check-record", "Replay a game record through the rules: ok for each game, or the first event that breaks one")
        {
            recordFile,
        };

        var root = new RootCommand("Durak, the card game: one human against one to five computer opponents.")
        {
            dataDir, seed, developer, scene, exitAfter, capture, record,
        };
        root.Subcommands.Add(sim);
        root.Subcommands.Add(checkRecord);
        // The commands run below; actions only make them valid on their own (and give --help its text).
        root.SetAction(_ => 0);
        sim.SetAction(_ => 0);
        checkRecord.SetAction(_ => 0);

        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
            return BadArguments(parse.Errors.Select(e => e.Message));
        if (args.Any(a => a is "-h" or "--help" or "-?" or "--version"))
            return parse.Invoke();

        if (parse.CommandResult.Command == checkRecord)
            return CheckRecordCommand.Run(parse.GetValue(recordFile)!);

        if (parse.CommandResult.Command == sim)
        {
            var count = parse.GetValue(players);
            if (count is < 2 or > 6) return BadArguments([$"--players must be 2 to 6, not {count}"]);
            if (parse.GetValue(games) < 1) return BadArguments(["--games must be 1 or more"]);
            var policyName = parse.GetValue(policy);
            if (policyName != null && policyName != "random") return BadArguments([$"--policy must be random, not {policyName}"]);
            if (policyName != null && !parse.GetValue(rulesOnly)) return BadArguments(["--policy needs --rules-only"]);
            var simOptions = new SimulationOptions
            {
                Games = parse.GetValue(games),
                Players = count,
                Transfer = parse.GetValue(transfer) ? true : null,
                Deck52 = parse.GetValue(deck52) ? true : null,
                Seed = parse.GetValue(simSeed),
                RulesOnly = parse.GetValue(rulesOnly),
                AllRandom = policyName == "random",
            };
            if (parse.GetValue(worker) is { } range)
            {
                var parts = range.Split(':', 3);
                return SimCommand.RunWorker(simOptions, int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2], parse.GetValue(simRecord));
            }
            return SimCommand.Run(simOptions, parse.GetValue(simRecord), parse.GetValue(workers));
        }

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
        EngineRuntime.Created += _ => DesktopWindow.RestoreSize();
        using var recording = OpenRecord(parse.GetValue(record));
        using var recorder = recording == null ? null : new GameRecorder(recording, () => EngineRuntime.Current.Seed);
        return WindowHost.Run(options, GameScreens.Register, options.StartScene ?? "_MainMenu", host);
    }

    private static int BadArguments(IEnumerable<string> messages)
    {
        foreach (var message in messages) Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    internal static StreamWriter? OpenRecord(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        try
        {
            return new StreamWriter(Path.GetFullPath(path), append: false) { NewLine = "\n" };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"durak: cannot write the record {path}: {ex.Message}");
            return null;
        }
    }
}
