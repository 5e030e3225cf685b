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
        Assert.True(game.Problems.Count == 0, $"{string.Join("\n", game.Problems)}\n(replay: {ReplayCommand.Sim(Options, game)})");
        RecordSchema.AssertValid(record.ToString());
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

/// <summary>The stock's picture on the table goes with the stock, whatever the refill that empties it.</summary>
public sealed class StockPictureTests
{
    [Theory]
    [InlineData(404, 2, 52)] // the last refill takes exactly the cards that are left
    [InlineData(404, 3, 36)]
    [InlineData(900, 0, 0)]
    public void The_backing_panel_shows_exactly_while_the_stock_holds_cards(int seed, int players, int deck)
    {
        var options = new SimulationOptions { Seed = seed, AssetsDir = RepoPaths.Assets, Players = players == 0 ? null : players, Deck = deck == 0 ? null : deck };
        var emptied = 0;
        for (var index = 0; index < (players == 0 ? 20 : 1); index++)
        {
            Table? table = null;
            var game = Simulator.PlayOne(options, index, null, opened: t => table = t, afterFrame: _ =>
            {
                if (table is not { IsDestroyed: false } || table.View.Layout.StockPicture == null) return;
                Assert.Equal(table.View.Stock.Count > 0, table.View.Layout.StockPicture.ActiveSelf);
                if (table.View.Stock.Count == 0) emptied++;
            });
            Assert.Empty(game.Problems);
        }
        Assert.True(emptied > 0, "no game emptied its stock");
    }
}
