/*
 * Builds the check-record command, whose action feeds a file or standard input to RecordChecker
 * and counts the verdicts as its callback receives them. The exit code is 0 when no game broke a
 * rule, 1 when one did, and 2 when the input cannot be read.
 */
using System.CommandLine;
using Durak.Rules;

namespace Durak;

/// <summary>Replays a record through the rules and prints, for each game, ok or the first event that breaks one.</summary>
internal static class CheckRecordCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A game record: JSON lines as --record writes them (- for standard input)" };
        var json = new Option<bool>("--json") { Description = "Print the verdicts and the summary as one JSON object" };
        var command = new Command("check-record", "Replay a game record through the rules: ok for each game, or the first event that breaks one")
        {
            file, json,
        };
        command.SetAction(parse => Run(parse.GetValue(file)!, parse.GetValue(json)));
        return command;
    }

    private static int Run(string path, bool json)
    {
        var output = Console.Out;
        var reports = new List<GameReport>();
        var (games, broken, stopped) = (0, 0, 0);
        try
        {
            using var reader = path == "-" ? Console.In : File.OpenText(path);
            // Each verdict is told as soon as it is known, so an interrupted check keeps what it found.
            RecordChecker.Check(reader, report =>
            {
                games++;
                // Only an ok game can count as stopped, so the unfinished are a part of the ok: 10
                // games with 2 broken and 1 ok but unfinished give "8 ok, 2 broke a rule, 1 of the
                // ok stopped unfinished".
                if (!report.Ok) broken++;
                else if (report.StoppedAfter != null) stopped++;
                // JSON output is a single object, so its reports wait for the end, and a read
                // error midway prints none of them.
                if (json) reports.Add(report);
                else output.WriteLine(report);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"durak: {Durak.Game.RecordedGame.CannotRead(path, ex)}");
            return CommandLine.BadArgumentsExit;
        }
        if (json) output.Write(Summaries.CheckRecord(reports));
        else output.WriteLine($"{games} games: {games - broken} ok, {broken} broke a rule" + (stopped > 0 ? $", {stopped} of the ok stopped unfinished" : ""));
        // An unfinished game does not fail the check, nor does a record without games.
        return broken > 0 ? 1 : 0;
    }
}
