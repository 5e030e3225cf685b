/*
 * Builds the analyse command and runs it over a record file or standard input. Run reads the games
 * one after another, replays each, has the chosen seat's decisions weighed and passes the result
 * to AnalysisReport as a table or JSON. The exit code tells a clean run from a game that could not
 * be followed to its end and from unusable input.
 */
using System.CommandLine;
using Durak.Rules;

namespace Durak;

/// <summary>durak analyse: where a recorded game was lost, decision by decision of one seat.</summary>
internal static class AnalyseCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A game record: JSON lines as --record writes them (- for standard input)" };
        var game = new Option<int?>("--game") { Description = "Only the game of this number in the record (1 for the first)", HelpName = "N", CustomParser = CommandLine.Count(1, int.MaxValue) };
        var seat = new Option<int?>("--seat")
        {
            Description = "The seat whose decisions are weighed (default 0, the human's)",
            HelpName = "S",
            CustomParser = CommandLine.Count(0, GameState.MaxSeats - 1),
        };
        var json = new Option<bool>("--json") { Description = "One JSON object a game, with every move weighed, instead of the table" };
        var command = new Command("analyse", "Weigh each decision of a seat in a recorded game: its chance of not being the fool before it and after each move")
        {
            file, game, seat, json,
        };
        command.SetAction(parse =>
        {
            // Roll-outs are hot loops, as the simulator's are.
            if (!SimCommand.HasTiering) return SimCommand.RunInCopy(CommandLine.Given);
            return Run(parse.GetValue(file)!, parse.GetValue(game), parse.GetValue(seat) ?? 0, parse.GetValue(json));
        });
        return command;
    }

    private static int Run(string path, int? only, int seat, bool json)
    {
        var output = Console.Out;
        var games = 0;
        var broken = 0;
        try
        {
            using var reader = path == "-" ? Console.In : File.OpenText(path);
            foreach (var record in RecordReader.Games(reader))
            {
                // Numbers are compared with the record's own, and skipped games do not count
                // towards the total checked below.
                if (only is { } wanted && record.Number != wanted) continue;
                games++;
                // Stops the whole run, though reports of earlier games are already written. A
                // record without a start has no seat count to check and goes on.
                if (record.Start is { } start && seat >= start.Players)
                {
                    Console.Error.WriteLine($"durak: game {record.Number} of {path} has no seat {seat}: it seats {start.Players}");
                    return CommandLine.BadArgumentsExit;
                }
                var replay = GameReplay.Follow(record);
                // A game that breaks off is still analysed up to the bad line; it only turns the
                // exit code into 1.
                if (replay.Why != null) broken++;
                // Each game gets a new progress object, so its bar starts again from nothing.
                var analysis = GameAnalysis.Run(replay, seat, progress: new TerminalProgress());
                if (json) AnalysisReport.WriteJson(output, analysis);
                else AnalysisReport.WriteTable(output, analysis);
                if (only != null) break;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Argument and unsupported-operation errors are caught too, because a malformed path
            // raises them when the file is opened.
            Console.Error.WriteLine($"durak: {Durak.Game.RecordedGame.CannotRead(path, ex)}");
            return CommandLine.BadArgumentsExit;
        }
        if (games == 0)
        {
            Console.Error.WriteLine(only is { } asked ? $"durak: {path} holds no game {asked}" : $"durak: {path} holds no game");
            return CommandLine.BadArgumentsExit;
        }
        return broken > 0 ? 1 : 0;
    }

    /// <summary>The analysis's progress as a bar on the terminal, drawn by one thread at a time, never backwards.</summary>
    private sealed class TerminalProgress : IProgress<double>
    {
        private readonly ProgressBar _bar = new(100);
        /// <summary>
        /// Starts below zero so that a first report of 0% is drawn.
        /// </summary>
        private int _shown = -1;

        public void Report(double value)
        {
            lock (_bar)
            {
                // Cuts off the fraction: 0.125 shows as 12. A report of 0.11 arriving after it
                // gives 11 and is dropped, so the bar never moves back.
                var percent = (int)(value * 100);
                if (percent <= _shown) return;
                _shown = percent;
                _bar.Show(percent);
            }
        }
    }
}
