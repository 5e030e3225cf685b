/*
 * Checks the command lines that replay a single game of a longer run. The simulator cases feed
 * options and a game index through GameSetup into a hand-built SimulatedGame, then compare both
 * ReplayCommand.Sim and the run's summary with the expected text. The arena cases start from two
 * contenders and a game seed, and the last theory covers the shell quoting that such commands
 * need.
 */
namespace Durak.Game.Tests;

/// <summary>The command a summary gives to play one game again names every option that decided it.</summary>
public sealed class ReplayCommandTests
{
    private static readonly RuleSet HouseRules = new() { FirstBoutLimit = 5, ThrowIn = ThrowInRule.Neighbours, ShowTrumpTransfer = true };

    /// <summary>
    /// A game's seed is the run's seed plus its index, so 40 with index 2 gives 42 and 1 with index
    /// 16 gives 17. The second row sets neither players, variant nor deck, so those words come from
    /// what GameSetup picks for index 16.
    /// </summary>
    public static TheoryData<SimulationOptions, int, string> SimGames() => new()
    {
        { new SimulationOptions { RulesOnly = true, AllRandom = true, Seed = 40, Players = 5, Deck = 52, Transfer = true }, 2,
            "durak sim --rules-only --policy random --seed 42 --games 1 --players 5 --transfer --deck 52" },
        { new SimulationOptions { RulesOnly = true, Seed = 1 }, 16, "durak sim --rules-only --seed 17 --games 1 --players 3 --transfer --deck 52" },
        { new SimulationOptions { Seed = 7, Players = 3, Transfer = true, HouseRules = HouseRules }, 0,
            "durak sim --seed 7 --games 1 --players 3 --transfer --first-bout-limit 5 --throw-in neighbours --show-trump-transfer" },
    };

    [Theory]
    [MemberData(nameof(SimGames))]
    public void A_simulated_game_is_replayed_with_its_table_and_how_the_run_played_it(SimulationOptions options, int index, string expected)
    {
        var (players, rules) = options.GameSetup(index);
        // Marked unfinished with an empty problem list, so the summary must count no violation and
        // still print the game's replay line.
        var game = new SimulatedGame(options.Seed + index, players, rules, null, 0, []) { Unfinished = true };
        Assert.Equal(expected, ReplayCommand.Sim(options, game));
        var summary = Simulator.Summary([game], TimeSpan.FromSeconds(1), options);
        Assert.Contains("violations: 0\nunfinished: 1 games stopped after", summary.Replace("\r", ""));
        Assert.Contains($"  seed {game.Seed}  (replay: {expected})", summary);
    }

    [Theory]
    [InlineData(41, "durak arena --a 'cmd:\"bash my bot.sh\"' --b normal --players 2 --seed 41 --games 1")]
    [InlineData(44, "durak arena --a normal --b 'cmd:\"bash my bot.sh\"' --players 2 --seed 44 --games 1")] // game 3: sides swap
    public void An_arena_game_is_replayed_alone_with_each_seat_on_its_side(int seed, string expected)
    {
        // The run starts at seed 41, so seed 44 is its game 3, where the bot command moves from
        // side a to side b.
        var options = new ArenaOptions
        {
            A = Contender.Parse("cmd:bash my bot.sh", out _)!,
            B = Contender.Parse("normal", out _)!,
            Seed = 41,
        };
        Assert.Equal(expected, ReplayCommand.Arena(options, seed));
    }

    /// <summary>
    /// A single quote can't stand inside single quotes, so it closes them, adds an escaped quote
    /// and opens them again. An empty word still needs a pair of quotes to remain an argument.
    /// </summary>
    [Theory]
    [InlineData("plain-word_1.5/x:y=z", "plain-word_1.5/x:y=z")]
    [InlineData("two words", "'two words'")]
    [InlineData("it's", "'it'\\''s'")]
    [InlineData("$HOME;ls", "'$HOME;ls'")]
    [InlineData("", "''")]
    public void A_word_is_quoted_for_the_shell_only_when_it_must_be(string word, string quoted) =>
        Assert.Equal(quoted, ReplayCommand.Quote(word));
}
