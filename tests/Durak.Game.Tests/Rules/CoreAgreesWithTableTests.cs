using Durak.Testing;
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// The table plays the rules' own game and shows what the rules hold: with a computer in every seat, the table's
/// round (its pauses, its view, its seats) and the core's own playout, dealt from the same seed, write the same
/// record line for line, and in every frame the table draws each card where the rules hold it.
/// </summary>
public sealed class CoreAgreesWithTableTests : TableTest
{
    private int _seed = 12345;
    private ExpertOptions? _expert;

    protected override EngineOptions OptionsFor(string dataDir) => base.OptionsFor(dataDir) with { Seed = _seed };

    /// <summary>
    /// The game at a table whose every seat is a computer. Once dealt, <paramref name="inCore"/> is told the expert
    /// seats' seeds (drawn from the deal); when it says the game never ends, the table does not play it either.
    /// </summary>
    private string? PlayAtTable(int seed, int players, RuleSet rules, Level level, Func<int[], bool> inCore)
    {
        _seed = seed;
        Restart();
        Host.Runtime.Store.SetInt(SettingKeys.AiLevel, (int)level);
        GameScreens.Register(Host.Runtime);
        Host.AfterFrame += CheckCards;
        var record = new StringWriter();
        Services.Record = record;
        Services.RecordSeed = () => seed;
        Services.Expert = _expert;
        OpenTable(players, transfer: rules.Transfer, rules: rules);
        // The human seat becomes a computer seat too.
        Table.SeatComputer(0);
        var seeds = Enumerable.Range(0, players).Select(s => ExpertPolicy.SeedFor(Table.SeatRandom(s).Next(), s)).ToArray();
        if (!inCore(seeds)) return null;
        Host.Step();
        var loop = Host.Run(Table.PlayAsync);
        for (var i = 0; i < 100_000 && !loop.IsCompleted; i++) Host.StepToNextWait(2.5f);
        Assert.True(loop.IsCompleted, "the table's game did not end");
        return record.ToString();
    }

    /// <summary>The same game in the core; null when it runs past the bound (computers can pass cards round for ever).</summary>
    private string? PlayInCore(int seed, int players, RuleSet rules, Level level, int[] expertSeeds)
    {
        var record = new StringWriter();
        using var writer = new RecordWriter(record, () => seed) { Level = level };
        var policies = new List<IPolicy>();
        IGameObserver observer = writer;
        for (var seat = 0; seat < players; seat++)
        {
            if (level == Level.Expert)
            {
                var expert = new ExpertPolicy(seat, expertSeeds[seat], _expert ?? LevelPolicies.ExpertAtTable);
                observer = new BothObservers(observer, expert.Feed);
                policies.Add(expert);
            }
            else
            {
                policies.Add(level == Level.Easy ? EasyPolicy.Instance : NormalPolicy.Instance);
            }
        }
        var state = GameState.Deal(rules, players, new Random(seed), observer);
        return Playout.Run(state, policies, maxMoves: 3000) ? record.ToString() : null;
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

    public static TheoryData<Level, int, int, bool> Levels()
    {
        var kinds = new TheoryData<Level, int, int, bool>();
        foreach (var level in new[] { Level.Easy, Level.Expert })
        {
            kinds.Add(level, 2, 36, false);
            kinds.Add(level, 3, 36, true);
            kinds.Add(level, 4, 52, false);
            kinds.Add(level, 5, 36, true);
            kinds.Add(level, 4, 24, false);
        }
        return kinds;
    }

    /// <summary>The other levels too: the table puts each question to the level's policy as the core's round does.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_plays_the_same_game_at_the_table_as_in_the_core(Level level, int players, int deck, bool transfer)
    {
        // Less thinking, and no deadline: a busy machine must not cut a decision short in one of the two.
        _expert = new ExpertOptions { Rollouts = 32, MinDeals = 4, SolverNodes = 5_000 };
        var rules = new RuleSet { DeckSize = deck, Transfer = transfer, ShowTrumpTransfer = transfer && players == 3 };
        BothWriteTheSameRecord(players, rules, level, seeds: 3);
    }

    private void BothWriteTheSameRecord(int players, RuleSet rules, Level level = Level.Normal, int seeds = 10)
    {
        var compared = 0;
        for (var seed = 1; compared < seeds && seed <= 3 * seeds; seed++)
        {
            string? inCore = null;
            var atTable = PlayAtTable(seed, players, rules, level, expertSeeds => (inCore = PlayInCore(seed, players, rules, level, expertSeeds)) != null);
            if (atTable == null) continue;
            var (table, core) = (atTable.Split('\n'), inCore!.Split('\n'));
            for (var i = 0; i < Math.Min(table.Length, core.Length); i++)
                Assert.True(table[i] == core[i], $"seed {seed}, line {i + 1}:\n table {table[i]}\n core  {core[i]}");
            Assert.Equal(table.Length, core.Length);
            RecordSchema.AssertValid(atTable);
            compared++;
        }
        Assert.Equal(seeds, compared);
    }
}
