using System.CommandLine;
using System.CommandLine.Parsing;
using Durak.Rules;

namespace Durak;

/// <summary>
/// The options every command that plays games headless shares (sim, arena): how many games from which seed,
/// the table, and how many workers. A new table rule is added here once and read in <see cref="Rules"/>.
/// </summary>
internal sealed class PlayOptions
{
    public required Option<int> Games { get; init; }
    public required Option<int?> Players { get; init; }
    public required Option<bool> Transfer { get; init; }
    public required Option<bool> Deck52 { get; init; }
    public required Option<int> Seed { get; init; }
    public required Option<int> Workers { get; init; }

    private const int DefaultArenaGames = 1000;

    /// <param name="sim">The simulator takes turns over the tables it is not told; the arena plays the classic two-seat one.</param>
    public static PlayOptions Create(bool sim, Func<ArgumentResult, int?> wholeNumber)
    {
        var options = new PlayOptions
        {
            Games = new Option<int>("--games")
            {
                Description = "How many games to play",
                Required = sim,
                CustomParser = r => wholeNumber(r) ?? (sim ? 0 : DefaultArenaGames),
            },
            Players = new Option<int?>("--players")
            {
                Description = sim ? "Players at the table, 2 to 6 (default: each count in turn)" : "Players at the table, 2 to 6 (default 2)",
                CustomParser = wholeNumber,
            },
            Transfer = new Option<bool>("--transfer") { Description = sim ? "Only the transfer variant (default: both in turn)" : "The transfer variant" },
            Deck52 = new Option<bool>("--deck52") { Description = sim ? "Only the 52-card deck (default: both in turn)" : "The 52-card deck" },
            Seed = new Option<int>("--seed")
            {
                Description = "Seed of the first game; game i has seed S + i",
                DefaultValueFactory = _ => 1,
                CustomParser = r => wholeNumber(r) ?? 1,
            },
            Workers = new Option<int>("--workers")
            {
                Description = sim ? "Worker processes to share the games out to, 1 or more (default: one per core)" : "Threads to share the games out to, 1 or more (default: one per core)",
                DefaultValueFactory = _ => Environment.ProcessorCount,
                CustomParser = r => wholeNumber(r) ?? 0,
            },
        };
        if (!sim) options.Games.DefaultValueFactory = _ => DefaultArenaGames;
        return options;
    }

    public IEnumerable<Option> All => [Games, Players, Transfer, Deck52, Seed, Workers];

    /// <summary>What is wrong with the values given, or nothing.</summary>
    public IEnumerable<string> Problems(ParseResult parse)
    {
        if (parse.GetValue(Players) is { } count and (< 2 or > 6)) yield return $"--players must be 2 to 6, not {count}";
        if (parse.GetValue(Games) < 1) yield return "--games must be 1 or more";
        if (parse.GetValue(Workers) < 1) yield return $"--workers must be 1 or more, not {parse.GetValue(Workers)}";
    }

    /// <summary>The rules of the table the options ask for (a choice left open takes the classic rule).</summary>
    public RuleSet Rules(ParseResult parse) => new()
    {
        DeckSize = parse.GetValue(Deck52) ? 52 : 36,
        Transfer = parse.GetValue(Transfer),
    };
}
