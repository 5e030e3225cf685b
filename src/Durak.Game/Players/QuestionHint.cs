using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// One line above the human's hand that says whose turn it is. While the human has a question open it says
/// what the question asks (in gold): lay a card, beat, throw in, transfer, or add cards for a taker, naming the
/// other seat. While a computer seat has the question it names that seat (in cream): "Alice attacks you",
/// "Bob may throw in". Hidden between questions and once the game is over. For a few seconds after a card was
/// refused it says why instead (in red): "Only ranks already on the table can be thrown in"; the reason goes
/// sooner once the question it was given in has been answered, the attack is over or passed on, or the game has ended.
/// </summary>
[RequireComponent(typeof(Text))]
public sealed class QuestionHint : Component
{
    public Table? Table;
    public HumanInput? Input;

    /// <summary>How long the reason for a refused card stays.</summary>
    public const float RefusalSeconds = 3f;

    private Text? _text;
    private (string? Term, PlayerType? Seat, PlayerType? Other, bool Own, string Language) _shown;
    private int _refusals;
    private (int Rounds, int Attacker, int Defender, AskedQuestion? Asked) _refusedIn;

    /// <summary>The reason shown now for a refused card, or none.</summary>
    public string? Refusal { get; private set; }

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (Input != null) Input.Refused += Refuse;
    }

    protected override void OnDestroy()
    {
        if (Input != null) Input.Refused -= Refuse;
    }

    /// <summary>Says why a card was refused, for a few seconds.</summary>
    public void Refuse(string line)
    {
        Refusal = line;
        _refusedIn = Situation();
        _shown = default;
        _ = EndRefusalLater(++_refusals);
    }

    // Through the engine's clock: the line goes when its time is up, whether or not anything else moves.
    private async Task EndRefusalLater(int refusal)
    {
        try
        {
            await Time.Delay((int)(RefusalSeconds * 1000), ScreenToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (refusal != _refusals) return;
        Refusal = null;
        EngineRuntime.Current.MarkChanged();
    }

    protected override void Update()
    {
        if (_text == null) return;
        if (Refusal != null && (Table is not { IsFinished: false } || Situation() != _refusedIn))
        {
            Refusal = null;
            _shown = default;
        }
        if (Refusal != null)
        {
            ShowRefusal(_text);
            return;
        }
        var (term, seat, other, own) = Current();
        _text.Enabled = term != null;
        if (term == null) return;
        // The line is made again only when it says something else (or in another language).
        var shown = (term, seat, other, own, LocalizationService.Current.CurrentLanguage);
        if (shown == _shown) return;
        _shown = shown;
        _text.Value = LocalizationService.T(term).Replace("$SEAT", NameOf(seat)).Replace("$OTHER", NameOf(other));
        var color = own ? UiKit.Gold : UiKit.Cream;
        if (_text.Color != color) _text.Color = color;
    }

    // Where a reason was given: the attack and the question open in it. Another question (the card played, a
    // take, the turn passed on), a new attack or the same passed on to another defender makes it stale.
    private (int, int, int, AskedQuestion?) Situation() =>
        Table?.Game is { } game ? (game.Rounds, game.Attacker, game.Defender, Table.Round.Asked) : default;

    private void ShowRefusal(Text text)
    {
        text.Enabled = true;
        text.Value = Refusal!;
        if (text.Color != RefusalColor) text.Color = RefusalColor;
    }

    private static readonly Color RefusalColor = Color.Hex("#ff9c8a");

    private string NameOf(PlayerType? seat) => seat is { } s ? Table?.View?.NameOf(s) ?? s.ToDisplayedName() : "";

    /// <summary>The term of the line shown now, or none.</summary>
    public string? CurrentTerm() => Current().Term;

    /// <summary>The line's term, the seats its placeholders name, and whether the question is the human's.</summary>
    private (string? Term, PlayerType? Seat, PlayerType? Other, bool Own) Current()
    {
        if (Input == null || Table is not { IsFinished: false } table) return default;
        var game = table.Game;
        if (!game.IsPlaying(game.Attacker)) return default;
        var attacker = (PlayerType)game.Attacker;
        var defender = (PlayerType)game.Defender;
        var asked = table.Round.Asked;
        if (Input.OpenPhase is { } phase)
        {
            var gaveUp = asked is { Seat: PlayerType.LocalPlayer, DefenderGaveUp: true };
            return phase switch
            {
                Phase.Attack when game.Pairs == 0 => ("HINT_YOUR_ATTACK", defender, null, true),
                Phase.Defence or Phase.DefenceAll or Phase.LapDefence => ("HINT_YOUR_DEFENCE", attacker, null, true),
                Phase.Transfer => ("HINT_TRANSFER", attacker, null, true),
                Phase.AddForTaker or Phase.Adding => ("HINT_ADD_FOR_TAKER", defender, null, true),
                Phase.ThrowIn when gaveUp => ("HINT_ADD_FOR_TAKER", defender, null, true),
                _ => ("HINT_THROW_IN", null, null, true),
            };
        }
        if (asked is not { } question || question.Seat == PlayerType.LocalPlayer) return default;
        var seat = question.Seat;
        return question.Phase switch
        {
            Phase.Attack => defender == PlayerType.LocalPlayer ? ("TURN_ATTACKS_YOU", seat, null, false) : ("TURN_ATTACKS", seat, defender, false),
            Phase.Defence or Phase.DefenceAll or Phase.LapDefence or Phase.Transfer =>
                attacker == PlayerType.LocalPlayer ? ("TURN_DEFENDS_YOU", seat, null, false) : ("TURN_DEFENDS", seat, attacker, false),
            Phase.ThrowIn when !question.DefenderGaveUp => ("TURN_THROWS_IN", seat, null, false),
            Phase.ThrowIn or Phase.AddForTaker or Phase.Adding =>
                defender == PlayerType.LocalPlayer ? ("TURN_ADDS_YOU", seat, null, false) : ("TURN_ADDS", seat, defender, false),
            _ => default,
        };
    }
}
