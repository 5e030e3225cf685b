using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>The objects a table screen lays out for its view: where the stock, the discard pile and the six slots lie.</summary>
public sealed class TableLayout
{
    public Func<Transform?, GameObject>? CardTemplate;
    public GameObject? Stock;
    public GameObject? Discard;
    public GameObject? StockPicture;
    public GameObject? Badge;
    public Text? BadgeText;
    public Image? TrumpSign;

    /// <summary>Where cards lie while they are on their way (dragged, carried to the board).</summary>
    public GameObject? Loose;

    public List<Transform> Slots = [];

    /// <summary>Each seat's plate, in seat order (hidden once the seat is out).</summary>
    public List<GameObject> Plates = [];
}

/// <summary>
/// The table as it is drawn: a card object for every card of the deck, the stock with the trump card under it,
/// the seats' places, the six board slots, the discard pile, the role signs and the result window. It follows
/// the rules' events one by one as the round plays them, and can draw any position at once; it decides
/// nothing, and between events it shows what the rules hold (<see cref="Differences"/>).
/// </summary>
public sealed class TableView : Component
{
    public const float DefaultCardSpeed = 1000f;
    public const float DefaultEaseSeconds = 0.09f;
    private const float DealStepSeconds = 0.045f;
    private static readonly Vector3 BeatOffset = new(20, -20, 0);
    private static readonly Vector3 DiscardCorner = new(0.1f, 0, 0);

    /// <summary>Where the screen put the stock, the discard pile, the slots and the rest.</summary>
    public TableLayout Layout = new();

    /// <summary>The seats' places in seat order.</summary>
    public List<SeatPlace> Seats = [];

    /// <summary>The window that says how the game ended.</summary>
    public ResultWindow? Result;

    /// <summary>Units a second a card glides at, at the normal pace.</summary>
    public float MoveCardSpeed = DefaultCardSpeed;

    /// <summary>Seconds over which a jump of a card is eased on screen at the normal pace (0: no easing).</summary>
    public float EaseSeconds = DefaultEaseSeconds;

    /// <summary>The human's input, which drags the cards of its hand.</summary>
    public HumanInput? Input { get; set; }

    public Sounds? Sounds { get; set; }

    private readonly CardView?[] _cardOf = new CardView?[52];
    private readonly List<CardView> _all = [];
    private readonly List<CardView> _stock = [];
    private readonly List<(CardView Attacking, CardView? Beating)> _board = [];

    /// <summary>Every card made for this table, in deck order.</summary>
    public IReadOnlyList<CardView> AllCards => _all;

    /// <summary>The stock from the bottom (the trump card) to the top.</summary>
    public IReadOnlyList<CardView> Stock => _stock;

    /// <summary>The board's pairs in laying order: the attacking card and the card that beat it, if any.</summary>
    public IReadOnlyList<(CardView Attacking, CardView? Beating)> Board => _board;

    /// <summary>True while a defender takes the board up card by card.</summary>
    public bool IsTakingUp { get; private set; }

    /// <summary>The card object of a card value.</summary>
    public CardView CardOf(Card value) =>
        _cardOf[value.Index] ?? throw new InvalidOperationException($"{value} is not a card of this table");

    public CardView? FindCard(Card value) => value.IsNone ? null : _cardOf[value.Index];

    protected override void Update() => ShowStockCount();

    /// <summary>Makes a card object for every card of the deck, in the stock.</summary>
    public void MakeCards(RuleSet rules, CardFaces faces)
    {
        foreach (var value in rules.NewDeck())
        {
            var go = GameObject.Instantiate(Layout.CardTemplate ?? TableScreen.CardTemplate, Layout.Stock?.Transform);
            go.Transform.LocalRotation = 90f;
            go.Transform.Anchor = new Vector2(0.5f, 0.5f);
            go.Transform.LocalPosition = Vector3.Zero;
            var card = go.AddComponent<CardView>();
            card.Init(this, value, faces);
            go.Name = $"Card {card.Code}";
            card.IsBlockDrag = true;
            card.UpdateView();
            _all.Add(card);
            _cardOf[value.Index] = card;
        }
    }

    // ---- The rules' events ----

    /// <summary>
    /// The deal of <paramref name="deck"/> (bottom first) as the rules made it: the stock as shuffled with the trump
    /// card crosswise under it, then the hands; on screen the cards leave the stock one by one, round the table.
    /// </summary>
    public void Deal(IReadOnlyList<Card> deck, GameStarted started)
    {
        _stock.Clear();
        foreach (var value in deck) _stock.Add(CardOf(value));
        for (var i = 0; i < _stock.Count; i++) _stock[i].Transform.SetSiblingIndex(i);
        TurnUpTrump(_stock[0]);
        ShowTrumpSign(started.Trump);
        var seats = started.Hands.Count;
        for (var seat = 0; seat < seats; seat++)
            foreach (var value in started.Hands[seat])
            {
                var card = CardOf(value);
                _stock.Remove(card);
                Seats[seat].Receive(card);
            }
        ShowStockPicture();
        for (var seat = 0; seat < seats; seat++)
            for (var i = 0; i < Seats[seat].Cards.Count; i++)
                Seats[seat].Cards[i].HoldShownPlace(Pacing.Seconds(DealStepSeconds) * (i * seats + seat));
        Result?.Hide();
    }

    // Upright and sticking out above the stock, so its top corner's index reads the right way up: turned over
    // and showing below, a 9 read as a 6.
    private static void TurnUpTrump(CardView trump)
    {
        trump.Transform.LocalPosition = new Vector3(0, 30, 0);
        trump.Transform.LocalRotation = 0f;
        trump.IsFront = true;
        trump.UpdateView();
    }

    private void ShowTrumpSign(Suit trump)
    {
        if (Layout.TrumpSign == null) return;
        Layout.TrumpSign.Sprite = EngineRuntime.Current.Assets.LoadSprite("TrumpSign/" + trump, TableScreen.TrumpSignSize);
        Layout.TrumpSign.GameObject.SetActive(false);
    }

    public void Laid(PlayerType seat, Card value)
    {
        var card = CardOf(value);
        LeaveHand(seat, card);
        PlaceAttacking(card);
        Log.Info($"{seat} puts {card.Rank} {card.Suit} ");
    }

    private void PlaceAttacking(CardView card)
    {
        var slot = _board.Count;
        card.IsHand = false;
        card.Transform.Rotation = 0;
        FullSize(card);
        card.TargetPosition = Layout.Slots[slot].Position;
        card.IsFront = true;
        card.UpdateView();
        card.IsBlockDrag = true;
        _board.Add((card, null));
    }

    /// <summary>A computer's card lifted out of its hand on its way to the board; the hand holds it until the rules take it.</summary>
    public void Carry(PlayerType seat, Card value)
    {
        var card = CardOf(value);
        var place = Seats[(int)seat];
        if (!place.Cards.Contains(card) || card.Transform.Parent == Layout.Loose?.Transform) return;
        place.Lift(card, Layout.Loose?.Transform);
        Sounds?.PlayCardSlideSound();
    }

    // A card leaving a face-down hand is carried off with its sound; the human's own card went with the pointer.
    private void LeaveHand(PlayerType seat, CardView card)
    {
        var place = Seats[(int)seat];
        if (!place.Cards.Contains(card)) return;
        var carried = card.Transform.Parent == Layout.Loose?.Transform;
        place.Release(card, Layout.Loose?.Transform);
        if (!place.FaceUp && !carried) Sounds?.PlayCardSlideSound();
    }

    public void Beaten(PlayerType seat, Card value, Card on)
    {
        var index = _board.FindIndex(p => p.Attacking.Value == on);
        if (index < 0) return;
        var card = CardOf(value);
        LeaveHand(seat, card);
        PlaceBeating(card, index);
        Log.Info($"{seat} defended with {card.Rank} {card.Suit} ");
    }

    private void PlaceBeating(CardView card, int index)
    {
        card.TargetPosition = Layout.Slots[index].Position + BeatOffset;
        card.Transform.Rotation = 0;
        FullSize(card);
        card.IsBlockDrag = true;
        _board[index] = (_board[index].Attacking, card);
        card.Transform.SetAsLastSibling();
        card.IsHand = false;
        card.IsFront = true;
        card.UpdateView();
    }

    public void Shown(PlayerType seat, Card value, Func<int, Task> wait)
    {
        var card = CardOf(value);
        Log.Info($"{seat} shows {card.Rank} {card.Suit}");
        Seats[(int)seat].RevealShownTrump(card, wait);
    }

    // A card lifted out of a (smaller) computer hand keeps its size; on the board every card is full size.
    private static void FullSize(CardView card)
    {
        var parentScale = card.Transform.Parent?.LossyScale ?? 1f;
        if (parentScale > 0) card.Transform.LocalScale = 1f / parentScale;
    }

    /// <summary>The defender takes the whole board, card by card, attacking card before its beater, with a wait before each.</summary>
    public async Task TakenAsync(PlayerType seat, Func<Task> beforeEach)
    {
        var place = Seats[(int)seat];
        IsTakingUp = true;
        try
        {
            foreach (var (attacking, beating) in _board.ToList())
            {
                await TakeUp(attacking);
                if (beating != null) await TakeUp(beating);
            }
            _board.Clear();
        }
        finally
        {
            IsTakingUp = false;
        }

        async Task TakeUp(CardView card)
        {
            card.TargetPosition = place.Hand?.Transform.Position ?? Vector3.Zero;
            await beforeEach();
            place.Receive(card);
        }
    }

    /// <summary>The whole (beaten) board goes face down to the discard pile; the cards glide there.</summary>
    public void Discarded()
    {
        foreach (var (attacking, beating) in _board)
        {
            ToDiscard(attacking);
            if (beating != null) ToDiscard(beating);
        }
        _board.Clear();
    }

    private void ToDiscard(CardView card)
    {
        if (Layout.Discard != null) card.Transform.SetParent(Layout.Discard.Transform, worldPositionStays: true);
        card.Transform.Rotation = 0;
        FullSize(card);
        // The pile is where the screen put its object; a zero target means none to a card, hence the corner's nudge.
        card.TargetPosition = Layout.Discard is { } pile && pile.Transform.Position != Vector3.Zero ? pile.Transform.Position : DiscardCorner;
        card.IsHand = false;
        card.IsFront = false;
        card.IsBlockDrag = true;
        card.UpdateView();
    }

    /// <summary>
    /// Two cards this table's seat has not seen change places (an online table's guess set right): the card
    /// objects keep their places and take each other's faces, both face down.
    /// </summary>
    public void Exchange(Card a, Card b)
    {
        var (viewA, viewB) = (CardOf(a), CardOf(b));
        viewA.Swap(viewB);
        (_cardOf[a.Index], _cardOf[b.Index]) = (viewB, viewA);
    }

    public void Drawn(PlayerType seat, Card value)
    {
        var card = CardOf(value);
        _stock.Remove(card);
        ShowStockPicture();
        Seats[(int)seat].Receive(card);
    }

    /// <summary>Seats that go out in the same settling share a place in the order of going out.</summary>
    public void BeginOuts() => Result?.BeginGroup();

    public void Out(PlayerType seat)
    {
        Result?.Add(seat);
        if ((int)seat < Layout.Plates.Count) Layout.Plates[(int)seat].SetActive(false);
    }

    public void Roles(PlayerType attacker, PlayerType defender)
    {
        foreach (var seat in Seats) seat.HideRole();
        Seats[(int)attacker].ShowRole(attacker: true);
        Seats[(int)defender].ShowRole(attacker: false);
    }

    public void Ended(GameResult result, PlayerType? seat) => Result?.Show(result, seat);

    /// <summary>The seat's player's own name (an online table's), if it has one.</summary>
    public string? PlayerNameOf(int seat) => seat >= 0 && seat < Seats.Count ? Seats[seat].PlayerName : null;

    /// <summary>A seat as its plate names it (a player's own name at an online table).</summary>
    public string NameOf(PlayerType seat) => (int)seat < Seats.Count ? Seats[(int)seat].DisplayedName : seat.ToDisplayedName();

    // ---- Any position at once ----

    /// <summary>
    /// Draws <paramref name="game"/> as it stands, at once: the stock (its bottom card turned up when it is the
    /// trump card), every hand in hand order, the board, the discard pile (with every card that is nowhere
    /// else), the plates of the seats still playing and the roles' signs.
    /// </summary>
    public void Show(GameState game)
    {
        var placed = new bool[52];
        _stock.Clear();
        _board.Clear();
        foreach (var seat in Seats) seat.Clear();
        foreach (var value in game.Stock)
        {
            var card = CardOf(value);
            placed[value.Index] = true;
            card.Transform.SetParent(Layout.Stock?.Transform, worldPositionStays: false);
            card.Transform.LocalRotation = 90f;
            card.Transform.LocalPosition = Vector3.Zero;
            card.IsHand = false;
            card.TargetPosition = default;
            card.IsFront = false;
            card.IsBlockDrag = true;
            card.UpdateView();
            _stock.Add(card);
        }
        if (_stock.Count > 0 && _stock[0].Value == game.TrumpCard) TurnUpTrump(_stock[0]);
        ShowTrumpSign(game.Trump);
        for (var seat = 0; seat < game.Seats && seat < Seats.Count; seat++)
            foreach (var value in game.Hand(seat))
            {
                placed[value.Index] = true;
                var card = CardOf(value);
                card.TargetPosition = default;
                Seats[seat].Receive(card);
            }
        for (var pair = 0; pair < game.Pairs; pair++)
        {
            placed[game.AttackCard(pair).Index] = true;
            PlaceAttacking(Loosen(CardOf(game.AttackCard(pair))));
            if (game.BeatCard(pair) is { IsNone: false } beating)
            {
                placed[beating.Index] = true;
                PlaceBeating(Loosen(CardOf(beating)), pair);
            }
        }
        foreach (var card in _all)
            if (!placed[card.Value.Index]) ToDiscard(card);
        for (var seat = 0; seat < Layout.Plates.Count && seat < game.Seats; seat++) Layout.Plates[seat].SetActive(game.IsPlaying(seat));
        if (game.IsPlaying(game.Attacker) && game.IsPlaying(game.Defender)) Roles((PlayerType)game.Attacker, (PlayerType)game.Defender);
        ShowStockPicture();
        foreach (var seat in Seats)
            if (seat.Cards.Count > 0) seat.SpaceHand(seat.Cards[0]);
        foreach (var card in _all) card.Settle();
    }

    private CardView Loosen(CardView card)
    {
        if (Layout.Loose != null) card.Transform.SetParent(Layout.Loose.Transform, worldPositionStays: true);
        return card;
    }

    /// <summary>Every card where it is going, drawn there at once (a resumed game's cards after its replay).</summary>
    public void Settle()
    {
        foreach (var card in _all) card.Settle();
        foreach (var seat in Seats) seat.TakesPanel?.SetActive(false);
    }

    private void ShowStockPicture() => Layout.StockPicture?.SetActive(_stock.Count > 0);

    private void ShowStockCount()
    {
        if (_stock.Count == 0)
        {
            Layout.Badge?.SetActive(false);
            Layout.TrumpSign?.GameObject.SetActive(true);
            return;
        }
        Layout.Badge?.SetActive(true);
        if (Layout.BadgeText != null) Layout.BadgeText.Value = _stock.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- What the rules hold ----

    /// <summary>
    /// Where the drawing and the rules disagree: a card of the stock, a hand, the board or the discard pile that
    /// the view holds elsewhere, in another order, or under another object; empty when the table shows what the
    /// rules hold. A card on its way (dragged, carried to the board) lies loose and counts where the rules hold it.
    /// </summary>
    public List<string> Differences(GameState game)
    {
        // Asked after every frame of every simulated game: the cards are compared as they are, and written
        // out only where they differ.
        var problems = new List<string>();
        if (!Same(_stock, game.Stock)) problems.Add(Difference("the stock", _stock, game.Stock));
        for (var seat = 0; seat < game.Seats; seat++)
            if (!Same(Seats[seat].Cards, game.Hand(seat))) problems.Add(Difference($"seat {seat}'s hand", Seats[seat].Cards, game.Hand(seat)));
        if (!SameBoard(game))
        {
            var board = new List<Card>();
            for (var pair = 0; pair < game.Pairs; pair++)
            {
                board.Add(game.AttackCard(pair));
                if (!game.BeatCard(pair).IsNone) board.Add(game.BeatCard(pair));
            }
            var shown = _board.SelectMany(p => p.Beating == null ? [p.Attacking] : new[] { p.Attacking, p.Beating }).ToList();
            problems.Add(Difference("the board", shown, board.ToArray()));
        }
        PlaceExpected();
        foreach (var card in _all)
        {
            if (card.IsDestroyed) { problems.Add($"{card} was destroyed"); continue; }
            var parent = card.Transform.Parent;
            var expected = _expected[card.Value.Index];
            if (parent != expected && parent != Layout.Loose?.Transform)
                problems.Add($"{card} lies under {parent?.GameObject.Name ?? "nothing"}, not {expected?.GameObject.Name ?? "nothing"}");
        }
        return problems;
    }

    private static bool Same(IReadOnlyList<CardView> shown, ReadOnlySpan<Card> held)
    {
        if (shown.Count != held.Length) return false;
        for (var i = 0; i < held.Length; i++)
            if (shown[i].Value != held[i]) return false;
        return true;
    }

    // The board's cards in order, attack before its beat, as the view holds them and as the rules do.
    private bool SameBoard(GameState game)
    {
        var pair = 0;
        var beat = false;
        foreach (var (attacking, beating) in _board)
        {
            if (!NextOnBoard(game, ref pair, ref beat, out var held) || attacking.Value != held) return false;
            if (beating != null && (!NextOnBoard(game, ref pair, ref beat, out held) || beating.Value != held)) return false;
        }
        return !NextOnBoard(game, ref pair, ref beat, out _);
    }

    private static bool NextOnBoard(GameState game, ref int pair, ref bool beat, out Card card)
    {
        card = default;
        if (pair >= game.Pairs) return false;
        if (!beat)
        {
            card = game.AttackCard(pair);
            beat = true;
            if (game.BeatCard(pair).IsNone) (pair, beat) = (pair + 1, false);
            return true;
        }
        card = game.BeatCard(pair);
        (pair, beat) = (pair + 1, false);
        return true;
    }

    private static string Difference(string place, IReadOnlyList<CardView> shown, ReadOnlySpan<Card> held)
    {
        var codes = string.Join(" ", shown.Select(c => c.Code));
        var rules = string.Join(" ", held.ToArray().Select(c => c.Code));
        return $"{place}: the table shows [{codes}], the rules hold [{rules}]";
    }

    // Where each card should be drawn, by its index: its hand, the stock, loose on the board, else the discard pile.
    private readonly RectTransform?[] _expected = new RectTransform?[52];

    private void PlaceExpected()
    {
        var discard = Layout.Discard?.Transform;
        for (var i = 0; i < _all.Count; i++) _expected[_all[i].Value.Index] = discard;
        var loose = Layout.Loose?.Transform;
        foreach (var (attacking, beating) in _board)
        {
            _expected[attacking.Value.Index] = loose;
            if (beating != null) _expected[beating.Value.Index] = loose;
        }
        // A card in two places counts in the first of stock, hands in seat order, board.
        for (var s = Seats.Count - 1; s >= 0; s--)
        {
            var cards = Seats[s].Cards;
            var hand = Seats[s].Hand?.Transform;
            for (var i = 0; i < cards.Count; i++) _expected[cards[i].Value.Index] = hand;
        }
        var stock = Layout.Stock?.Transform;
        for (var i = 0; i < _stock.Count; i++) _expected[_stock[i].Value.Index] = stock;
    }
}
