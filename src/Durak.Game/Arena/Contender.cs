namespace Durak.Game;

/// <summary>The styles an arena side may play in, besides an outside program.</summary>
public enum Style
{
    /// <summary>Any legal move (<see cref="RandomPolicy"/>).</summary>
    Random,
    Easy,
    Normal,
    /// <summary><see cref="HeuristicPolicy"/>: rule-based, of no level of the settings.</summary>
    Heuristic,
    Expert,
    /// <summary><see cref="FirstExpertPolicy"/>: the expert as first built, a fixed yardstick.</summary>
    FirstExpert,
}

/// <summary>One side of an arena: a computer style, or an outside program (cmd:"COMMAND").</summary>
public sealed record Contender(string Name, Style? Style, string? Command)
{
    public const string CommandPrefix = "cmd:";

    /// <summary>Each style's name on the command line.</summary>
    public static IReadOnlyDictionary<string, Style> Styles { get; } = new Dictionary<string, Style>
    {
        ["random"] = Durak.Game.Style.Random,
        ["easy"] = Durak.Game.Style.Easy,
        ["normal"] = Durak.Game.Style.Normal,
        ["heuristic"] = Durak.Game.Style.Heuristic,
        ["expert"] = Durak.Game.Style.Expert,
        ["expert-1"] = Durak.Game.Style.FirstExpert,
    };

    /// <summary>The choices as the usage names them.</summary>
    public static string Choices { get; } = string.Join(", ", Styles.Keys) + " or cmd:\"COMMAND\"";

    /// <summary>A style's name, or cmd:"COMMAND" (the quotes optional); null with the reason otherwise.</summary>
    public static Contender? Parse(string text, out string? problem)
    {
        problem = null;
        if (Styles.TryGetValue(text, out var style)) return new Contender(text, style, null);
        if (text.StartsWith(CommandPrefix, StringComparison.Ordinal))
        {
            var command = text[CommandPrefix.Length..];
            if (command.Length >= 2 && command[0] == '"' && command[^1] == '"') command = command[1..^1];
            try
            {
                if (CommandWords.Split(command).Count > 0) return new Contender($"{CommandPrefix}\"{command}\"", null, command);
                problem = "cmd: needs a command to run";
            }
            catch (ArgumentException ex)
            {
                problem = $"cannot read the command {Durak.Engine.Log.Quote(command)}: {ex.Message}";
            }
            return null;
        }
        problem = $"a player is {Choices}, not {Durak.Engine.Log.Quote(text)}";
        return null;
    }
}

/// <summary>The seats one arena worker gives a contender: a policy a seat a game, and its program if it has one.</summary>
internal sealed class ContenderSeats : IDisposable
{
    private readonly Contender _contender;
    private readonly ExpertOptions? _expert;
    private readonly BotProcess? _bot;

    /// <param name="stop">Ends a wait for the program's answer: the game is given up.</param>
    public ContenderSeats(Contender contender, ArenaOptions options, Action<string> log, CancellationToken stop = default)
    {
        _contender = contender;
        _expert = options.Expert;
        if (contender.Command != null) _bot = new BotProcess(contender.Command, options.AnswerTime, log, stop: stop);
    }

    public int BadAnswers => _bot?.BadAnswers ?? 0;

    public int Floods => _bot?.Floods ?? 0;

    /// <summary>Starts the contender's program, if any; false with the reason when it cannot start.</summary>
    public bool TryStart(out string? problem)
    {
        problem = null;
        return _bot == null || _bot.TryStart(out problem);
    }

    /// <summary>The policy of <paramref name="seat"/> in game <paramref name="game"/>; what must hear the game joins <paramref name="feeds"/>.</summary>
    public IPolicy Seat(int seat, int game, int gameSeed, List<IGameObserver> feeds)
    {
        var seed = ExpertPolicy.SeedFor(gameSeed, seat);
        switch (_contender.Style)
        {
            case Style.Random: return new RandomPolicy(new Random(seed));
            case Style.Easy: return EasyPolicy.Instance;
            case Style.Normal: return NormalPolicy.Instance;
            case Style.Heuristic: return HeuristicPolicy.Instance;
            case Style.Expert:
                var expert = new ExpertPolicy(seat, seed, _expert);
                feeds.Add(expert.Feed);
                return expert;
            case Style.FirstExpert:
                var first = new FirstExpertPolicy(seat, seed);
                feeds.Add(first.Feed);
                return first;
        }
        var memory = new SeatMemory(seat);
        feeds.Add(memory.Feed);
        return new CommandPolicy(_bot!, game, memory);
    }

    public void Dispose() => _bot?.Dispose();

    private sealed class CommandPolicy(BotProcess bot, int game, SeatMemory memory) : IPolicy
    {
        private readonly Move[] _moves = new Move[GameState.MaxMoves];

        public Move Choose(in SeatView view) => bot.Ask(game, view, memory, _moves.AsSpan(0, view.LegalMoves(_moves)));
    }
}
