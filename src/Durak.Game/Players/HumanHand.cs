using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The human's hand as it is shown: its cards in the chosen order and at the chosen size. The seat's own list
/// keeps the order in which the cards came (records and rules read that one); only the hand area's children
/// are re-ordered, and the cards glide to their new places. Large cards are drawn a quarter larger on a fan
/// of the same width, and what sits above the hand moves up with it.
/// </summary>
[RequireComponent(typeof(HorizontalLayout))]
public sealed class HumanHand : Component
{
    public const float LargeScale = 1.25f;

    /// <summary>How far the hand's centre and what sits above it move up for large cards.</summary>
    public const float LargeRise = 14f;

    public SeatPlace? Seat;
    public Table? Table;

    /// <summary>Moved up with large cards, clear of a raised card: the name, the role sign, the buttons of the row, the hint.</summary>
    public List<Transform> Above = [];

    /// <summary>The plate behind the hand; it grows with the cards.</summary>
    public RectTransform? Plate;

    /// <summary>The label of the hand-order button by the hand.</summary>
    public Text? OrderLabel;

    private readonly List<(int Key, CardView Card)> _order = [];
    private readonly List<Transform> _applied = [];
    private HandOrder _appliedOrder;
    private readonly List<Vector3> _abovePositions = [];
    private Vector3 _position;
    private Vector2 _plateSize;
    private Vector3 _platePosition;
    private float _room;
    private float _appliedScale = -1;

    protected override void Awake()
    {
        _room = Transform.Width;
        _position = Transform.LocalPosition;
        foreach (var t in Above) _abovePositions.Add(t.LocalPosition);
        if (Plate != null) (_plateSize, _platePosition) = (Plate.Size, Plate.LocalPosition);
        LocalizationService.Current.LanguageChanged += ShowOrder;
        ShowOrder();
    }

    protected override void OnDestroy() => LocalizationService.Current.LanguageChanged -= ShowOrder;

    protected override void Update()
    {
        ApplySize();
        ApplyOrder();
        // The label follows the order chosen (the language's change tells it itself).
        if (TablePreferences.HandOrder != _shownOrder) ShowOrder();
    }

    private HandOrder? _shownOrder;

    /// <summary>The next hand order (the button by the hand and the S key).</summary>
    public static void CycleOrder() => TablePreferences.HandOrder = TablePreferences.Next(TablePreferences.HandOrder);

    private void ShowOrder()
    {
        _shownOrder = TablePreferences.HandOrder;
        if (OrderLabel != null) OrderLabel.Value = LocalizationService.T(TableSettingsController.TermOf(_shownOrder.Value));
    }

    private void ApplySize()
    {
        var large = TablePreferences.LargeCards;
        var scale = large ? LargeScale : 1f;
        if (scale == _appliedScale) return;
        _appliedScale = scale;
        var rise = large ? LargeRise : 0;
        // The same width on the canvas at either size: the fan overlaps more instead of growing past its area.
        Transform.LocalScale = scale;
        Transform.Size = new Vector2(_room / scale, Transform.Height);
        Transform.LocalPosition = _position + new Vector3(0, rise, 0);
        // Three times the hand's rise: the cards' tops rise by half their growth more, and a raised card by its larger lift.
        for (var i = 0; i < Above.Count; i++) Above[i].LocalPosition = _abovePositions[i] + new Vector3(0, 3 * rise, 0);
        if (Plate != null)
        {
            Plate.Size = _plateSize + new Vector2(0, Transform.Height * (scale - 1));
            Plate.LocalPosition = _platePosition + new Vector3(0, rise, 0);
        }
        if (Seat != null && Seat.Cards.Count > 0) Seat.SpaceHand(Seat.Cards[0]);
    }

    private void ApplyOrder()
    {
        if (Seat == null || Table?.Game is not { } game) return;
        var order = TablePreferences.HandOrder;
        // Nothing came, went or moved since the last look: the order still holds.
        if (order == _appliedOrder && SameChildren()) return;
        _order.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<CardView>() is not { } card) continue;
            var arrival = IndexOf(Seat.Cards, card);
            _order.Add((PlaceOf(card.Value, order, game.Trump) * 64 + (arrival < 0 ? 63 : arrival), card));
        }
        var sorted = true;
        for (var i = 1; i < _order.Count && sorted; i++) sorted = _order[i - 1].Key <= _order[i].Key;
        if (!sorted)
        {
            _order.Sort((a, b) => a.Key.CompareTo(b.Key));
            for (var i = 0; i < _order.Count; i++) _order[i].Card.Transform.SetSiblingIndex(i);
        }
        _appliedOrder = order;
        _applied.Clear();
        _applied.AddRange(Transform.Children);
    }

    private bool SameChildren()
    {
        var children = Transform.Children;
        if (children.Count != _applied.Count) return false;
        for (var i = 0; i < children.Count; i++)
            if (children[i] != _applied[i]) return false;
        return true;
    }

    private static int IndexOf(IReadOnlyList<CardView> cards, CardView card)
    {
        for (var i = 0; i < cards.Count; i++)
            if (cards[i] == card) return i;
        return -1;
    }

    // Suits alternate in colour, and trumps come last, at the right.
    private static int SuitPlace(Suit suit, Suit trump) => suit == trump ? 4 : suit switch
    {
        Suit.Spades => 0,
        Suit.Hearts => 1,
        Suit.Clubs => 2,
        _ => 3,
    };

    /// <summary>Where a card goes in a hand of this order; cards of the same place keep the order they came in.</summary>
    public static int PlaceOf(Card card, HandOrder order, Suit trump) => order switch
    {
        HandOrder.BySuit => SuitPlace(card.Suit, trump) * 16 + (int)card.Rank,
        HandOrder.ByRank => ((card.Suit == trump ? 16 : 0) + (int)card.Rank) * 5 + SuitPlace(card.Suit, trump),
        _ => 0,
    };
}
