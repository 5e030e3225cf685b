using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Durak.Engine;
using Durak.Engine.Raylib;
using Durak.Game;

namespace Durak;

public static class Program
{
    private static readonly string Usage =
        "Usage: durak [--data-dir DIR] [--seed N] [--developer] [--scene NAME] [--exit-after SECONDS] [--capture FILE] [--record FILE] [--verbose]\n" +
        "       durak --install-desktop-entry | --uninstall-desktop-entry\n" +
        "       durak sim --games N [--players 2..6] " + RuleOptions.Usage + " [--seed S] [--record FILE] [--workers N] [--rules-only [--policy random]]\n" +
        "       durak check-record FILE\n" +
        "       durak arena --a PLAYER --b PLAYER [--players N] " + RuleOptions.Usage + " [--games G] [--seed S] [--workers W] [--timing]\n" +
        "         (a PLAYER is random, easy, normal, expert or cmd:\"COMMAND\")\n" +
        $"Screens for --scene: {string.Join(", ", GameScreens.Names)}";

    public static int Main(string[] args)
    {
        var startup = new StartupTimeline();
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for preferences, the log and screenshots" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generators (same seed, same deals)", CustomParser = WholeNumber };
        var developer = new Option<bool>("--developer") { Description = "Developer mode: computer hands face up, test keys" };
        var scene = new Option<string>("--scene")
        {
            Description = $"Screen to start on: {string.Join(", ", GameScreens.Names)}",
            DefaultValueFactory = _ => GameScreens.MainMenu,
        };
        scene.Validators.Add(result =>
        {
            var name = result.GetValueOrDefault<string>();
            if (!GameScreens.Names.Contains(name))
                result.AddError($"--scene takes one of {string.Join(", ", GameScreens.Names)}, not {Log.Quote(name)}");
        });
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit after this many seconds", CustomParser = Seconds };
        var capture = new Option<string?>("--capture") { Description = "Save the canvas as a PNG to this file once the first frames are shown" };
        var record = new Option<string?>("--record") { Description = "Write every game played as JSON lines to this file" };
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line on the terminal, not only warnings and errors" };
        var installEntry = new Option<bool>("--install-desktop-entry") { Description = "Add the game to the desktop's menu (for this user)" };
        var uninstallEntry = new Option<bool>("--uninstall-desktop-entry") { Description = "Take the game off the desktop's menu again" };

        var play = PlayOptions.Create(sim: true, WholeNumber);
        var rules = play.Rules;
        var simRecord = new Option<string?>("--record") { Description = "Write every game as JSON lines to this file" };
        var workers = new Option<int>("--workers")
        {
            Description = "Worker processes to share the games out to, 1 or more (default: one per core)",
            DefaultValueFactory = _ => Environment.ProcessorCount,
            CustomParser = r => WholeNumber(r) ?? 0,
        };
        var worker = new Option<string?>("--worker") { Hidden = true };
        var rulesOnly = new Option<bool>("--rules-only") { Description = "Play through the rules alone: no table, no pauses" };
        var policy = new Option<string?>("--policy") { Description = "With --rules-only: \"random\" puts every seat on random legal play" };
        var sim = new Command("sim", "Play games headless as fast as possible and check the rules in every frame")
        {
            simRecord, worker, rulesOnly, policy,
        };
        play.AddTo(sim);

        var arena = ArenaCommand.Create(WholeNumber);

        var recordFile = new Argument<string>("FILE") { Description = "A game record: JSON lines as --record writes them" };
        var checkRecord = new Command("check-record", "Replay a game record through the rules: ok for each game, or the first event that breaks one")
        {
            recordFile,
        };

        var root = new RootCommand("Durak, the card game: one human against one to five computer opponents.")
        {
            dataDir, seed, developer, scene, exitAfter, capture, record, verbose, installEntry, uninstallEntry,
        };
        root.Subcommands.Add(sim);
        root.Subcommands.Add(checkRecord);
        root.Subcommands.Add(arena.Command);
        // The commands run below; actions only make them valid on their own (and give --help its text).
        root.SetAction(_ => 0);
        sim.SetAction(_ => 0);
        checkRecord.SetAction(_ => 0);
        arena.Command.SetAction(_ => 0);

        var parse = root.Parse(args);
        startup.Mark("command line");
        if (parse.Errors.Count > 0)
            return BadArguments(parse.Errors.Select(e => e.Message));
        if (args.Any(a => a is "-h" or "--help" or "-?" or "--version"))
            return parse.Invoke();

        if (parse.CommandResult.Command == checkRecord)
            return CheckRecordCommand.Run(parse.GetValue(recordFile)!);

        if (parse.CommandResult.Command == arena.Command)
        {
            if (arena.Problems(parse).ToList() is { Count: > 0 } arenaProblems) return BadArguments(arenaProblems);
            // Games played as fast as they go want hot code recompiled, as the simulator's do.
            return SimCommand.HasTiering ? arena.Run(parse) : SimCommand.RunWithTiering(args);
        }

        if (parse.CommandResult.Command == sim)
        {
            if (play.Problems(parse).ToList() is { Count: > 0 } problems) return BadArguments(problems);
            // The window runs without tiered recompilation; the simulator's hot loops need it.
            if (!SimCommand.HasTiering) return SimCommand.RunWithTiering(args);
            var count = parse.GetValue(play.Players);
            var policyName = parse.GetValue(policy);
            if (policyName != null && policyName != "random") return BadArguments([$"--policy must be random, not {policyName}"]);
            if (policyName != null && !parse.GetValue(rulesOnly)) return BadArguments(["--policy needs --rules-only"]);
            var (transferOnly, deck, houseRules) = rules.Read(parse);
            var simOptions = new SimulationOptions
            {
                Games = parse.GetValue(play.Games),
                Players = count,
                Transfer = transferOnly,
                Deck = deck,
                HouseRules = houseRules,
                Seed = parse.GetValue(play.Seed),
                RulesOnly = parse.GetValue(rulesOnly),
                AllRandom = policyName == "random",
            };
            if (parse.GetValue(worker) is { } range)
            {
                if (range.Split(':', 3) is not [var from, var many, { Length: > 0 } results]
                    || !int.TryParse(from, NumberStyles.None, CultureInfo.InvariantCulture, out var firstGame)
                    || !int.TryParse(many, NumberStyles.None, CultureInfo.InvariantCulture, out var gameCount))
                    return BadArguments([$"--worker takes FIRST:COUNT:RESULTS-FILE, not {Log.Quote(range)}"]);
                return SimCommand.RunWorker(simOptions, firstGame, gameCount, results, parse.GetValue(simRecord));
            }
            return SimCommand.Run(simOptions, parse.GetValue(simRecord), parse.GetValue(play.Workers));
        }

        if (parse.GetValue(installEntry)) return DesktopEntry.Install();
        if (parse.GetValue(uninstallEntry)) return DesktopEntry.Uninstall();

        var options = new EngineOptions
        {
            DataDir = parse.GetValue(dataDir) is { Length: > 0 } d ? Path.GetFullPath(d) : EngineOptions.DefaultDataDir(),
            Seed = parse.GetValue(seed),
            Developer = parse.GetValue(developer),
            StartScene = parse.GetValue(scene),
            ExitAfterSeconds = parse.GetValue(exitAfter),
            Verbose = parse.GetValue(verbose),
        };
        var host = new WindowHostOptions
        {
            Prepare = GameScreens.Prepare,
            CapturePath = parse.GetValue(capture) is { Length: > 0 } c ? Path.GetFullPath(c) : null,
            Startup = startup,
        };
        // Before the window opens, so that it opens at the size it had last time, with its name.
        EngineRuntime.Created += _ => DesktopWindow.BeforeOpen();
        using var recording = OpenRecord(parse.GetValue(record));
        using var recorder = recording == null ? null : new GameRecorder(recording, () => EngineRuntime.Current.Seed);
        return WindowHost.Run(options, GameScreens.Register, options.StartScene ?? "_MainMenu", host);
    }

    /// <summary>A whole number; a bad one is said in words, not as the .NET type it failed to become.</summary>
    private static int? WholeNumber(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[^1].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        result.AddError($"{NameOf(result)} takes a whole number, not {Log.Quote(text)}");
        return null;
    }

    private static double? Seconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[^1].Value;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0) return s;
        result.AddError($"{NameOf(result)} takes a number of seconds, 0 or more, not {Log.Quote(text)}");
        return null;
    }

    private static string NameOf(ArgumentResult result) => result.Parent is OptionResult o ? o.Option.Name : "the value";

    internal static int BadArguments(IEnumerable<string> messages)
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
