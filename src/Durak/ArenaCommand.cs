using System.CommandLine;
using System.CommandLine.Parsing;
using Durak.Game;

namespace Durak;

/// <summary>
/// durak arena: two contenders play games on the rules alone, seats alternating between them, and one line
/// a side says how often it was the fool.
/// </summary>
internal sealed class ArenaCommand
{
    private readonly PlayOptions _play;
    private readonly Option<string> _a = new("--a") { Description = "One side: " + Contender.Choices, Required = true };
    private readonly Option<string> _b = new("--b") { Description = "The other side, the same choices", Required = true };
    private readonly Option<bool> _timing = new("--timing") { Description = "Also print each side's decision time (median, 99th percentile)" };

    private ArenaCommand(PlayOptions play) => _play = play;

    public Command Command { get; private init; } = null!;

    public static ArenaCommand Create(Func<ArgumentResult, int?> wholeNumber)
    {
        var play = PlayOptions.Create(sim: false, wholeNumber);
        var arena = new ArenaCommand(play)
        {
            Command = new Command("arena", "Play two computer styles or outside programs against each other on the rules alone"),
        };
        play.AddTo(arena.Command);
        arena.Command.Options.Add(arena._a);
        arena.Command.Options.Add(arena._b);
        arena.Command.Options.Add(arena._timing);
        return arena;
    }

    public IEnumerable<string> Problems(ParseResult parse)
    {
        foreach (var problem in _play.Problems(parse, parse.GetValue(_play.Players) ?? 2)) yield return problem;
        foreach (var option in (Option<string>[])[_a, _b])
            if (Contender.Parse(parse.GetValue(option) ?? "", out var problem) == null) yield return $"{option.Name}: {problem}";
    }

    public int Run(ParseResult parse)
    {
        var options = new ArenaOptions
        {
            A = Contender.Parse(parse.GetValue(_a)!, out _)!,
            B = Contender.Parse(parse.GetValue(_b)!, out _)!,
            Players = parse.GetValue(_play.Players) ?? 2,
            Rules = _play.Table(parse),
            Games = parse.GetValue(_play.Games),
            Seed = parse.GetValue(_play.Seed),
            Workers = parse.GetValue(_play.Workers),
        };
        var bar = new ProgressBar(options.Games);
        var result = Arena.Run(options, line => Console.Error.WriteLine($"durak arena: {line}"), bar.Show, out var problem);
        if (result == null)
        {
            Console.Error.WriteLine($"durak arena: {problem}");
            return 1;
        }
        Console.Write(Arena.Summary(result, parse.GetValue(_timing)));
        return 0;
    }
}
