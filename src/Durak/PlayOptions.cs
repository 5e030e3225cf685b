using System.CommandLine;
using System.CommandLine.Parsing;
using Durak.Rules;

namespace Durak;

/// <summary>
/// The options every command that plays games headless shares (sim, arena): how many games from which seed,
/// the table's rules (<see cref="RuleOptions"/>), and how many workers.
/// </summary>
internal sealed class PlayOptions
{
    public required Option<int> Games { get; init; }
    public required Option<int?> Players { get; init; }
    public required RuleOptions Rules { get; init; }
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
            Rules = new RuleOptions(takesTurns: sim),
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

    public void AddTo(Command command)
    {
        foreach (var option in (Option[])[Games, Players, Seed, Workers]) command.Options.Add(option);
        Rules.AddTo(command);
    }

    /// <summary>What is wrong with the values given, or nothing; <paramref name="players"/> is the count the table will have, if known.</summary>
    public IEnumerable<string> Problems(ParseResult parse, int? players = null)
    {
        if (parse.GetValue(Players) is { } count and (< 2 or > 6)) yield return $"--players must be 2 to 6, not {count}";
        if (parse.GetValue(Games) < 1) yield return "--games must be 1 or more";
        if (parse.GetValue(Workers) < 1) yield return $"--workers must be 1 or more, not {parse.GetValue(Workers)}";
        foreach (var problem in Rules.Errors(parse, players ?? parse.GetValue(Players))) yield return problem;
    }

    /// <summary>The rules of one table: the choices made, and for a choice left open the classic rule.</summary>
    public RuleSet Table(ParseResult parse)
    {
        var (transfer, deck, houseRules) = Rules.Read(parse);
        return houseRules.ForTable(deck ?? 36, transfer ?? false);
    }
}
