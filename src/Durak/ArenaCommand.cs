/*
 * Builds the arena command, whose action turns the parsed options into an ArenaOptions, plays the
 * games through Arena.Run and prints a summary. Side attaches a validator to each contender
 * option, so a bad contender is refused before the action starts. The action first decides whether
 * the games are played in this process or in a copy, and only then opens the record. It returns 1
 * when the arena gives no result, and the signals' exit code when a run was stopped.
 */
using System.CommandLine;
using Durak.Game;

namespace Durak;

/// <summary>
/// durak arena: two contenders play games on the rules alone, seats alternating between them, and one line
/// a side says how often it was the fool.
/// </summary>
internal static class ArenaCommand
{
    public static Command Create()
    {
        var play = PlayOptions.Create(sim: false);
        var a = Side("--a", "One side: " + Contender.Choices);
        var b = Side("--b", "The other side, the same choices");
        var timing = new Option<bool>("--timing") { Description = "Also print each side's decision time (median, 99th percentile)" };
        var record = CommandLine.OutputFile("--record", "Write every game as JSON lines to this file (- for standard output); the start line names each seat's side", standardOutput: true);
        var arena = new Command("arena", "Play two computer styles or outside programs against each other on the rules alone");
        play.AddTo(arena);
        arena.Options.Add(a);
        arena.Options.Add(b);
        arena.Options.Add(timing);
        arena.Options.Add(record);
        arena.SetAction(parse =>
        {
            // Played in a watched copy, as the simulator's games are (hot code recompiled, nothing left behind).
            if (!SimCommand.PlaysHere) return SimCommand.RunInCopy(CommandLine.Given);
            // The null-forgiving marks rest on Side: both options are required, and its validator
            // has refused any text for which Contender.Parse gives null. Asking for JSON keeps the
            // decision times even without --timing.
            var options = new ArenaOptions
            {
                A = Contender.Parse(parse.GetValue(a)!, out _)!,
                B = Contender.Parse(parse.GetValue(b)!, out _)!,
                Players = parse.GetValue(play.Players) ?? 2,
                Rules = play.Table(parse),
                Games = parse.GetValue(play.Games),
                Seed = parse.GetValue(play.Seed),
                Workers = play.WorkersOf(parse),
                KeepDecisionTimes = parse.GetValue(timing) || parse.GetValue(play.Json),
            };
            var recordPath = parse.GetValue(record);
            // A null output alone is no failure, since it also means that no record was asked for;
            // only problem tells the two apart. Disposing the writer flushes its last buffered
            // lines.
            using var output = CommandLine.OpenRecord(recordPath, out var problem);
            if (problem != null) return CommandLine.Refuse(arena, problem);
            using var signals = new StopSignals();
            var bar = new ProgressBar(options.Games);
            // Messages go to standard error, so they cannot mix with a record or summary on
            // standard output.
            var result = Arena.Run(options, line => Console.Error.WriteLine($"durak arena: {line}"), bar.Show, out problem, output, signals.Token);
            if (result == null)
            {
                Console.Error.WriteLine($"durak arena: {problem}");
                return 1;
            }
            var summary = CommandLine.ToStandardOutput(recordPath) ? Console.Error : Console.Out;
            summary.Write(parse.GetValue(play.Json) ? Summaries.Arena(result, options) : Arena.Summary(result, options, parse.GetValue(timing)));
            // A stopped run has still printed its summary by here; only the exit code differs.
            return result.Stopped ? signals.ExitCode : 0;
        });
        return arena;
    }

    private static Option<string> Side(string name, string description)
    {
        var option = new Option<string>(name) { Description = description, HelpName = "PLAYER", Required = true };
        option.Validators.Add(result =>
        {
            if (Contender.Parse(result.GetValueOrDefault<string>() ?? "", out var problem) == null) result.AddError($"{name}: {problem}");
        });
        return option;
    }
}
