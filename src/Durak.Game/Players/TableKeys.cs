using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The keyboard at the table, alongside the mouse: Left and Right choose a hand card (it rises as under the
/// pointer), Enter or Up plays it where it fits best, H points for two seconds at what the computer's everyday
/// play would be now (a card, or the pass button), S cycles the hand's order. Space is the pass button's.
/// </summary>
public sealed class TableKeys : Component
{
    public const float HintSeconds = 2f;

    private float _hintLeft;
    private Image? _hintedButton;
    private Color? _buttonOutline;

    private static LevelManager? Table => LevelManager.Instance;

    protected override void Update()
    {
        if (PlayerController.Instance is not { } controller || Table is not { } table || table.AllPlayers.Count == 0 ||
            table.AllPlayers[0] is not Player human || LeaveQuestion.IsAsked)
            return;
        if (controller.Selected is { } chosen && !human.AllCards.Contains(chosen)) controller.Selected = null;
        if (Input.GetKeyDown(Key.S)) HumanHand.CycleOrder();
        if (Input.GetKeyDown(Key.Left)) Choose(controller, human, -1);
        if (Input.GetKeyDown(Key.Right)) Choose(controller, human, +1);
        if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Up)) && controller.Selected is { } card)
            _ = PlayAsync(controller, human, card);
        if (Input.GetKeyDown(Key.H)) ShowHint(controller, table, human);
        CountDownHint(controller);
    }

    /// <summary>The hand card <paramref name="step"/> places along the hand as it is shown, or an end of it.</summary>
    private static void Choose(PlayerController controller, Player human, int step)
    {
        if (human.CardDeckLayout is not { } hand) return;
        var cards = hand.Transform.Children.Select(t => t.GameObject.GetComponent<Card>()).OfType<Card>().Where(human.AllCards.Contains).ToList();
        if (cards.Count == 0) return;
        var at = controller.Selected is { } selected ? cards.IndexOf(selected) : -1;
        at = at < 0 ? (step > 0 ? 0 : cards.Count - 1) : Math.Clamp(at + step, 0, cards.Count - 1);
        controller.Selected = cards[at];
    }

    private static async Task PlayAsync(PlayerController controller, Player human, Card card)
    {
        if (controller.DraggedCard != null || !controller.IsQuestionOpen) return;
        var next = Neighbour(human, card);
        try
        {
            if (!await controller.PlayAsync(card, human, controller.BestTarget(card))) return;
            Sounds.Instance?.PlayCardSlideSound();
            controller.Selected = next;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Log.Exception(ex, "the key play of " + card);
        }
    }

    // The card shown after it (or before it, at the right end): the choice stays where the played card was.
    private static Card? Neighbour(Player human, Card card)
    {
        if (human.CardDeckLayout is not { } hand) return null;
        var cards = hand.Transform.Children.Select(t => t.GameObject.GetComponent<Card>()).OfType<Card>().ToList();
        var at = cards.IndexOf(card);
        return at < 0 ? null : at + 1 < cards.Count ? cards[at + 1] : at > 0 ? cards[at - 1] : null;
    }

    private void ShowHint(PlayerController controller, LevelManager table, Player human)
    {
        if (controller.OpenPhase() is not { } phase) return;
        var move = NormalPolicy.Instance.Choose(table.ViewOf(human, phase));
        // Not transferring means defending: the hint is then the card it would beat with.
        if (phase == Phase.Transfer && move.Kind == MoveKind.Pass)
            move = NormalPolicy.Instance.Choose(table.ViewOf(human, Phase.DefenceAll));
        ClearHint(controller);
        if (!move.Card.IsNone && human.AllCards.Contains(table.CardOf(move.Card)))
        {
            controller.Hinted = table.CardOf(move.Card);
        }
        else if (controller.PassButton?.GetComponent<Image>() is { } button)
        {
            (_hintedButton, _buttonOutline) = (button, button.Outline);
            button.Outline = PlayerController.HintColor;
            button.OutlineWidth = 5f;
        }
        _hintLeft = HintSeconds;
        Log.Info($"Hint: {move}");
    }

    private void CountDownHint(PlayerController controller)
    {
        if (_hintLeft <= 0) return;
        _hintLeft -= Time.DeltaTime;
        if (_hintLeft > 0) Time.RequestFrame();
        else ClearHint(controller);
    }

    private void ClearHint(PlayerController controller)
    {
        controller.Hinted = null;
        if (_hintedButton != null)
        {
            _hintedButton.Outline = _buttonOutline;
            _hintedButton.OutlineWidth = 2f;
            _hintedButton = null;
        }
        EngineRuntime.Current.MarkChanged();
    }
}
