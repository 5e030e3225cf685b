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
        List<GameReport> reports;
        try
        {
            using var reader = path == "-" ? Console.In : File.OpenText(path);
            reports = RecordChecker.Check(reader);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"durak: cannot read the record {path}: {ex.Message}");
            return CommandLine.BadArgumentsExit;
        }
        var output = Console.Out;
        var broken = reports.Count(r => !r.Ok);
        if (json)
        {
            output.Write(Summaries.CheckRecord(reports));
        }
        else
        {
            foreach (var report in reports) output.WriteLine(report);
            output.WriteLine($"{reports.Count} games: {reports.Count - broken} ok, {broken} broke a rule");
        }
        return broken > 0 ? 1 : 0;
    }
}
