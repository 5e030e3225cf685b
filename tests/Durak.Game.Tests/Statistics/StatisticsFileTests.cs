/*
 * Feeds JSON text to GameStatistics and examines what it writes back, without a file or the
 * engine. One test covers the older layout with its computed figures, the other counts beyond the
 * range of an int.
 */
using System.Text.Json;

namespace Durak.Game.Tests;

/// <summary>statistics.json as a contract: the previous version's files load, and only the counts are written, in one casing.</summary>
public sealed class StatisticsFileTests
{
    // As the previous version wrote it: its reflection serializer added the computed figures, in their C# casing.
    private const string Previous = """
        {
          "version": 1,
          "groups": {
            "all": { "played": 5, "fool": 2, "draws": 1, "left": 1, "run": 2, "best": 3, "NotLost": 3, "NotLostShare": 0.6 },
            "level:normal": { "played": 5, "fool": 2, "draws": 1, "left": 1, "run": 2, "best": 3, "NotLost": 3, "NotLostShare": 0.6 }
          }
        }
        """;

    [Fact]
    public void A_file_of_the_previous_version_loads_and_is_written_back_with_the_counts_alone()
    {
        var statistics = GameStatistics.FromJson(Previous);
        var all = statistics.Of(GameStatistics.All);
        Assert.Equal((5, 2, 1, 1, 2, 3), (all.Played, all.Fool, all.Draws, all.Left, all.Run, all.BestRun));
        // The share is worked out from the counts: 5 played less 2 as the fool is 3, and 3 / 5 =
        // 0.6.
        Assert.Equal(0.6, all.NotLostShare);

        using var written = JsonDocument.Parse(statistics.ToJson());
        Assert.Equal(["version", "groups"], written.RootElement.EnumerateObject().Select(p => p.Name));
        var names = written.RootElement.GetProperty("groups").GetProperty("all").EnumerateObject().Select(p => p.Name).ToList();
        // The names are compared in order. "undone" is missing in the older text, reads as 0 and
        // is written from then on.
        Assert.Equal(["played", "fool", "draws", "left", "run", "best", "undone"], names);
        Assert.Equal(0, all.Undone);
        // Writing, reading and writing again must give identical text, so repeated saves do not
        // change the file.
        Assert.Equal(statistics.ToJson(), GameStatistics.FromJson(statistics.ToJson()).ToJson());
    }

    [Fact]
    public void Counts_past_two_to_the_31st_are_written_and_read_back_as_they_are()
    {
        // Declared long so that top + 1 below is 2147483648 and does not overflow.
        const long top = int.MaxValue;
        var statistics = GameStatistics.FromJson($$"""
            { "version": 1, "groups": { "all": { "played": {{top}}, "fool": 0, "draws": 0, "left": {{top}}, "run": {{top}}, "best": {{top}} } } }
            """);
        // A game not lost raises played, run and best by one; the game left raises only left.
        // Together they carry all four counts past the int limit.
        statistics.Add(new FinishedGame(2, false, "normal", HumanResult.NotLost));
        statistics.Add(new FinishedGame(2, false, "normal", HumanResult.Left));
        var all = GameStatistics.FromJson(statistics.ToJson()).Of(GameStatistics.All);
        Assert.Equal((top + 1, top + 1, top + 1, top + 1), (all.Played, all.Left, all.Run, all.BestRun));
    }
}
