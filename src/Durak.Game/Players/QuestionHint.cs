using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// One line above the human's hand that says what the open question asks for: lay a card, beat one,
/// throw in, transfer, or add cards for a taker. Hidden while nothing is asked.
/// </summary>
[RequireComponent(typeof(LocalizedText))]
public sealed class QuestionHint : Component
{
    private LocalizedText? _label;
    private Text? _text;

    protected override void Awake()
    {
        _label = GetComponent<LocalizedText>();
        _text = GetComponent<Text>();
    }

    protected override void Update()
    {
        var term = CurrentTerm();
        if (_text != null) _text.Enabled = term != null;
        if (term != null && _label != null && _label.Term != term) _label.Term = term;
    }

    /// <summary>The hint for the question the human seat has open, or none.</summary>
    public static string? CurrentTerm()
    {
        var controller = PlayerController.Instance;
        var table = LevelManager.Instance;
        if (controller == null || table == null || table.GameIsFinished) return null;
        if (controller.CanBeatCard) return "HINT_YOUR_DEFENCE";
        if (controller.CanThrowCard) return table.AllPlayingCards.Count == 0 ? "HINT_YOUR_ATTACK" : "HINT_THROW_IN";
        if (!controller.CanTossingCard) return null;
        if (table.IsInGame(table.MovePlayerType) && table.GetNextMovePlayer() == table.AllPlayers[0]) return "HINT_TRANSFER";
        // Open attacking cards while others may add: the defender is taking them.
        return table.AllPlayingCards.Any(p => p.BeatingCard == null) ? "HINT_ADD_FOR_TAKER" : "HINT_THROW_IN";
    }
}
