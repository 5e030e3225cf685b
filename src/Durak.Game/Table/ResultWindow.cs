using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The window that says how the game ended: who lost (or that nobody did, or that the human got out, or that
/// the game stopped), and the order in which the seats went out; seats that went out together share a place.
/// </summary>
public sealed class ResultWindow : Component
{
    public Text? Text;
    public Text? OutOrderText;

    /// <summary>A seat's name in the lines (its plate's: a player's own at an online table).</summary>
    public Func<PlayerType, string> NameOf = seat => seat.ToDisplayedName();

    private readonly List<List<PlayerType>> _outOrder = [];
    private bool _newGroup = true;

    /// <summary>The seats that went out, in order; seats that went out together share a place.</summary>
    public IReadOnlyList<IReadOnlyList<PlayerType>> OutOrder => _outOrder;

    public bool IsShown => GameObject.ActiveSelf;

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The next seat out starts a new place.</summary>
    public void BeginGroup() => _newGroup = true;

    public void Add(PlayerType seat)
    {
        if (_newGroup) _outOrder.Add([]);
        _newGroup = false;
        _outOrder[^1].Add(seat);
    }

    public void Show(GameResult result, PlayerType? seat)
    {
        var (term, fill) = result switch
        {
            GameResult.Draw => ("DRAW", (Func<string, string>)(t => t)),
            GameResult.Loser => ("LOSER", t => t.Replace("$LOSER", NameOf(seat!.Value))),
            GameResult.PlayerOut => ("PLAYER_IS_OUT", t => t.Replace("$PLAYER", NameOf(seat!.Value))),
            _ => ("GAME_STOPPED", t => t),
        };
        GameObject.SetActive(true);
        if (Text != null) Text.Value = fill(LocalizationService.T(term));
        if (OutOrderText != null) OutOrderText.Value = result == GameResult.Stopped ? "" : OutOrderLine();
    }

    /// <summary>"Out in this order: 1. You, 2. Bob + Charlie", or nothing when nobody went out.</summary>
    public string OutOrderLine()
    {
        if (_outOrder.Count == 0) return "";
        var places = _outOrder.Select((seats, i) =>
            // A no-break space: a wrapped line never leaves a place's number at one line's end and its name on the next.
            $"{(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}.\u00A0{string.Join(" + ", seats.Select(NameOf))}");
        return LocalizationService.T("RESULT_OUT_ORDER").Replace("$LIST", string.Join(", ", places));
    }
}
