using System.CommandLine;
using System.CommandLine.Parsing;
using Durak.Rules;

namespace Durak;

/// <summary>
/// The options every command that plays games headless shares (sim, arena): how many games from which seed,
/// the table's rules (<see cref="RuleOptions"/>), how many workers, and whether the summary is JSON.
/// </summary>
internal sealed class PlayOptions
{
    public required Option<int> Games { get; init; }
    public required Option<int?> Players { get; init; }
    public required RuleOptions Rules { get; init; }
    public required Option<int> Seed { get; init; }
    public required Option<int> Workers { get; init; }
    public required Option<bool> Json { get; init; }

    private const int DefaultArenaGames = 1000;

    /// <param name="sim">The simulator takes turns over the tables it is not told; the arena plays the classic two-seat one.</param>
    public static PlayOptions Create(bool sim)
    {
        var games = CommandLine.Count(1, int.MaxValue);
        var options = new PlayOptions
        {
            Games = new Option<int>("--games")
            {
                Description = "How many games to play",
                HelpName = "N",
                Required = sim,
                CustomParser = r => games(r) ?? 0,
            },
            Players = new Option<int?>("--players")
            {
                Description = sim ? "Players at the table, 2 to 6 (default: each count in turn)" : "Players at the table, 2 to 6",
                HelpName = "N",
                CustomParser = CommandLine.Count(2, 6),
            },
            Rules = new RuleOptions(takesTurns: sim),
            Seed = new Option<int>("--seed")
            {
                Description = "Seed of the first game; game i has seed N + i",
                HelpName = "N",
                DefaultValueFactory = _ => 1,
                CustomParser = r => CommandLine.WholeNumber(r) ?? 1,
            },
            Workers = new Option<int>("--workers")
            {
                Description = sim
                    ? $"Worker threads to share the games out to, 1 to {CommandLine.MaxWorkers} (default: one per core)"
                    : $"Threads to share the games out to, 1 to {CommandLine.MaxWorkers} (default: one per core)",
                HelpName = "N",
                CustomParser = r => CommandLine.Count(1, CommandLine.MaxWorkers)(r) ?? 0,
            },
            Json = new Option<bool>("--json") { Description = "Print the summary as one JSON object" },
        };
        if (!sim)
        {
            options.Games.DefaultValueFactory = _ => DefaultArenaGames;
            options.Players.DefaultValueFactory = _ => 2;
        }
        return options;
    }

    public void AddTo(Command command)
    {
        foreach (var option in (Option[])[Games, Players, Seed, Workers, Json]) command.Options.Add(option);
        Rules.AddTo(command);
        CommandLine.Check(command, result =>
        {
            foreach (var problem in Rules.Errors(result, result.GetValue(Players))) result.AddError(problem);
            // Game i has the seed N + i: the last must still be a seed, not wrap round to a negative one.
            var (seed, games) = (result.GetValue(Seed), result.GetValue(Games));
            if (games > 0 && (long)seed + games - 1 > int.MaxValue)
                result.AddError($"--seed {seed} with --games {games} runs past the last seed, {int.MaxValue}: the seed takes at most {int.MaxValue - games + 1} here");
        });
    }

    /// <summary>The worker count asked for, or one per core.</summary>
    public int WorkersOf(ParseResult parse) => parse.GetValue(Workers) is > 0 and var n ? n : Environment.ProcessorCount;

    /// <summary>The rules of one table: the choices made, and for a choice left open the classic rule.</summary>
    public RuleSet Table(ParseResult parse)
    {
        var (transfer, deck, houseRules) = Rules.Read(parse.CommandResult);
        return houseRules.ForTable(deck ?? 36, transfer ?? false);
    }
}
