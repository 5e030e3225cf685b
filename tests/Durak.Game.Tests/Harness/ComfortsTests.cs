using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>The table's comforts change how a game looks and how fast it goes, never the game.</summary>
public sealed class ComfortsTests
{
    private static readonly SimulationOptions Options = new() { Seed = 1300, AssetsDir = RepoPaths.Assets };

    private static string Record(int index, params (string Key, int Value)[] preferences)
    {
        var record = new StringWriter();
        var game = Simulator.PlayOne(Options with { Preferences = preferences.ToDictionary(p => p.Key, p => p.Value) }, index, record);
        Assert.True(game.Problems.Count == 0, $"{string.Join("\n", game.Problems)}\n(replay: sim {game.Replay})");
        return record.ToString();
    }

    [Theory]
    [InlineData(TablePreferences.PaceKey, (int)Pace.Fast)]
    [InlineData(TablePreferences.PaceKey, (int)Pace.Instant)]
    [InlineData(TablePreferences.HandOrderKey, (int)HandOrder.BySuit)]
    [InlineData(TablePreferences.HandOrderKey, (int)HandOrder.ByRank)]
    [InlineData(TablePreferences.LargeCardsKey, 1)]
    public void The_same_seed_plays_the_same_game_whatever_the_pace_hand_order_and_card_size(string key, int value)
    {
        // Every seat count, both variants and both decks, the human seat played through the pointer.
        foreach (var index in new[] { 0, 1, 2, 3, 4, 5, 7, 9, 11, 14, 16, 18 })
            Assert.Equal(Record(index), Record(index, (key, value)));
    }
}
