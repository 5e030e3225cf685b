using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// The rules core plays the same game as the table: with a computer in every seat, the table's round loops
/// and the core's own round, dealt from the same seed, write the same record line for line.
/// </summary>
public sealed class CoreAgreesWithTableTests : TableTest
{
    private int _seed = 12345;

    protected override EngineOptions OptionsFor(string dataDir) => base.OptionsFor(dataDir) with { Seed = _seed };

    private string PlayAtTable(int seed, int players, RuleSet rules)
    {
        _seed = seed;
        Restart();
        GameScreens.Register(Host.Runtime);
        Host.AfterFrame += CheckCards;
        var record = new StringWriter();
        using var recorder = new GameRecorder(record, () => seed);
        OpenTable(players, transfer: rules.Transfer, rules: rules);
        // The human seat becomes a computer seat with the same places and cards.
        var old = Seat(0);
        var seat = new GameObject("Computer seat 0", Table.Transform).AddComponent<HardAI>();
        (seat.PlayerType, seat.CardDeckLayout, seat.Rotate, seat.RoleIndicator, seat.attacker, seat.defender, seat.TakeCards) =
            (old.PlayerType, old.CardDeckLayout, old.Rotate, old.RoleIndicator, old.attacker, old.defender, old.TakeCards);
        seat.AllCards.AddRange(old.AllCards);
        old.AllCards.Clear();
        Table.AllPlayers[0] = seat;
        Table.TupleAllPlayers[0] = new SeatEntry(seat.PlayerType, seat);
        Host.Step();
        var loop = Host.Run((rules.Transfer ? new TransferGame() : (Game)new ClassicGame()).PlayAsync);
        for (var i = 0; i < 100_000 && !loop.IsCompleted; i++) Host.StepToNextWait(2.5f);
        Assert.True(loop.IsCompleted, "the table's game did not end");
        // A transfer that ends the game leaves its round to run out behind the result window; the record's
        // game ends at its end line.
        var text = record.ToString();
        var end = text.IndexOf("{\"e\":\"end\"", StringComparison.Ordinal);
        return end < 0 ? text : text[..(text.IndexOf('\n', end) + 1)];
    }

    private static string PlayInCore(int seed, int players, RuleSet rules)
    {
        var record = new StringWriter();
        using var writer = new RecordWriter(record, () => seed);
        var state = GameState.Deal(rules, players, new Random(seed), writer);
        Assert.True(Playout.Run(state, Enumerable.Repeat<IPolicy>(NormalPolicy.Instance, players).ToList()));
        return record.ToString();
    }

    public static TheoryData<int, bool, bool> Kinds()
    {
        var kinds = new TheoryData<int, bool, bool>();
        for (var players = 2; players <= 6; players++)
            foreach (var transfer in new[] { false, true })
                foreach (var deck52 in new[] { false, true })
                    kinds.Add(players, transfer, deck52);
        return kinds;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Both_write_the_same_record(int players, bool transfer, bool deck52) =>
        BothWriteTheSameRecord(players, new RuleSet { DeckSize = deck52 ? 52 : 36, Transfer = transfer });

    public static TheoryData<int, int, int?, ThrowInRule, bool> HouseRules() => new()
    {
        { 4, 24, null, ThrowInRule.All, false },
        { 3, 24, 5, ThrowInRule.Neighbours, true },
        { 5, 36, 5, ThrowInRule.All, false },
        { 6, 36, null, ThrowInRule.Neighbours, false },
        { 4, 52, null, ThrowInRule.Neighbours, true },
        { 2, 36, 5, ThrowInRule.All, true },
    };

    [Theory]
    [MemberData(nameof(HouseRules))]
    public void Both_write_the_same_record_under_the_house_rules(int players, int deck, int? limit, ThrowInRule throwIn, bool show) =>
        BothWriteTheSameRecord(players, new RuleSet { DeckSize = deck, Transfer = show, FirstBoutLimit = limit, ThrowIn = throwIn, ShowTrumpTransfer = show });

    private void BothWriteTheSameRecord(int players, RuleSet rules)
    {
        for (var seed = 1; seed <= 10; seed++)
        {
            var table = PlayAtTable(seed, players, rules).Split('\n');
            var core = PlayInCore(seed, players, rules).Split('\n');
            for (var i = 0; i < Math.Min(table.Length, core.Length); i++)
                Assert.True(table[i] == core[i], $"seed {seed}, line {i + 1}:\n table {table[i]}\n core  {core[i]}");
            Assert.Equal(table.Length, core.Length);
        }
    }
}
