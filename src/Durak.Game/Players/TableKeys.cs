using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The keyboard at the table, alongside the mouse: Left and Right choose a hand card (it rises as under the
/// pointer), Enter or Up plays it where it fits best, H points for two seconds at what the computer's everyday
/// play would be now (a card, or the pass button), S cycles the hand's order, T presses the show-a-trump button
/// (a house rule), the one button of the table no other key reaches. Space is the pass button's.
/// </summary>
public sealed class TableKeys : Component
{
    public const float HintSeconds = 2f;

    public HumanInput? Input;

    private float _hintLeft;
    private Image? _hintedButton;
    private Color? _buttonOutline;

    protected override void Update()
    {
        // A question or window over the table (leaving, the result, the keys) has the keys.
        if (Input is not { Seat: { } human, Table: { } table } input || input.Leave is { IsAsked: true }
            || EngineRuntime.Current.Events.TopScope() is { Modal: true }) return;
        if (input.Selected is { } chosen && !human.Cards.Contains(chosen)) input.Selected = null;
        if (Engine.Input.GetKeyDown(Key.S)) HumanHand.CycleOrder();
        if (Engine.Input.GetKeyDown(Key.Left)) Choose(input, human, -1);
        if (Engine.Input.GetKeyDown(Key.Right)) Choose(input, human, +1);
        if ((Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Up)) && input.Selected is { } card)
            Play(input, human, card);
        if (Engine.Input.GetKeyDown(Key.H)) ShowHint(input, table, human);
        if (Engine.Input.GetKeyDown(Key.T) && input.ShowTrumpButton is { } show && show.GameObject.ActiveInHierarchy) show.Click();
        CountDownHint(input);
    }

    /// <summary>The hand card <paramref name="step"/> places along the hand as it is shown, or an end of it.</summary>
    private static void Choose(HumanInput input, SeatPlace human, int step)
    {
        var cards = Shown(human).Where(human.Cards.Contains).ToList();
        if (cards.Count == 0) return;
        var at = input.Selected is { } selected ? cards.IndexOf(selected) : -1;
        at = at < 0 ? (step > 0 ? 0 : cards.Count - 1) : Math.Clamp(at + step, 0, cards.Count - 1);
        input.Selected = cards[at];
    }

    // The hand's cards as they are shown, left to right.
    private static List<CardView> Shown(SeatPlace human) =>
        human.Hand is { } hand ? hand.Transform.Children.Select(t => t.GameObject.GetComponent<CardView>()).OfType<CardView>().ToList() : [];

    private static void Play(HumanInput input, SeatPlace human, CardView card)
    {
        if (input.DraggedCard != null) return;
        var next = Neighbour(human, card);
        try
        {
            var target = input.IsQuestionOpen ? input.BestTarget(card) : null;
            if (!input.IsQuestionOpen || !input.Play(card, target))
            {
                // A defence names the first open card, which the card does not beat.
                input.Refuse(card.Value, target?.Value ?? (input.MayBeat ? input.FirstOpenCard() : Card.None));
                return;
            }
            input.Table?.View?.Sounds?.PlayCardSlideSound();
            input.Selected = next;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Log.Exception(ex, "the key play of " + card);
        }
    }

    // The card shown after it (or before it, at the right end): the choice stays where the played card was.
    private static CardView? Neighbour(SeatPlace human, CardView card)
    {
        var cards = Shown(human);
        var at = cards.IndexOf(card);
        return at < 0 ? null : at + 1 < cards.Count ? cards[at + 1] : at > 0 ? cards[at - 1] : null;
    }

    private void ShowHint(HumanInput input, Table table, SeatPlace human)
    {
        if (input.OpenPhase is not { } phase || table.View is not { } view) return;
        var seen = new SeatView(table.Game, (int)human.Id);
        var move = NormalPolicy.Instance.Choose(seen);
        // Not transferring means defending: the hint is then the card it would beat with.
        if (phase == Phase.Transfer && move.Kind == MoveKind.Pass) move = NormalPolicy.ChooseDefenceAll(seen);
        ClearHint(input);
        if (!move.Card.IsNone && human.Cards.Contains(view.CardOf(move.Card)))
        {
            input.Hinted = view.CardOf(move.Card);
        }
        else if (input.Pass?.Button?.GetComponent<Image>() is { } button)
        {
            (_hintedButton, _buttonOutline) = (button, button.Outline);
            button.Outline = HumanInput.HintColor;
            button.OutlineWidth = 5f;
        }
        _hintLeft = HintSeconds;
        Log.Info($"Hint: {move}");
    }

    private void CountDownHint(HumanInput input)
    {
        if (_hintLeft <= 0) return;
        _hintLeft -= Time.DeltaTime;
        if (_hintLeft > 0) Time.RequestFrame();
        else ClearHint(input);
    }

    private void ClearHint(HumanInput input)
    {
        input.Hinted = null;
        if (_hintedButton != null)
        {
            _hintedButton.Outline = _buttonOutline;
            _hintedButton.OutlineWidth = 2f;
            _hintedButton = null;
        }
        EngineRuntime.Current.MarkChanged();
    }
}
