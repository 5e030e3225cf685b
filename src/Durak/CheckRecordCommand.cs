using Durak.Rules;

namespace Durak;

/// <summary>Replays a record through the rules and prints, for each game, ok or the first event that breaks one.</summary>
internal static class CheckRecordCommand
{
    public static int Run(string path)
    {
        List<GameReport> reports;
        try
        {
            using var reader = File.OpenText(path);
            reports = RecordChecker.Check(reader);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"durak: cannot read the record {path}: {ex.Message}");
            return 2;
        }
        var output = Console.Out;
        foreach (var report in reports) output.WriteLine(report);
        var broken = reports.Count(r => !r.Ok);
        output.WriteLine($"{reports.Count} games: {reports.Count - broken} ok, {broken} broke a rule");
        return broken > 0 ? 1 : 0;
    }
}
