using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>A seat still in the game: its id (its position in <see cref="LevelManager.AllPlayers"/>) and the seat.</summary>
public readonly record struct SeatEntry(PlayerType PlayerType, AbstractPlayer Player);

/// <summary>One attacking card on the board and the card that beat it, if any.</summary>
public readonly record struct BoardPair(Card AttackingCard, Card? BeatingCard);

/// <summary>
/// The table of one table screen: deck, trump, seats and their order, the board and the discard pile, the
/// end of every attack and of the game. Set up when the screen is created; its round loop starts when the
/// screen starts.
/// </summary>
public sealed partial class LevelManager : Component
{
    public static LevelManager? Instance;

    public Suit Trump;
    public Func<Transform?, GameObject>? CardTemplate;
    public GameObject? CardDeckLayout;
    public GameObject? BeatedCards;
    public GameObject? CardDeckObject;
    public GameObject? CountImage;
    public GameObject? NeutralCardParent;
    public Text? CountCardInDeckText;
    public GameObject? FoolWindow;
    public Text? FoolText;
    public Text? OutOrderText;
    public Image? TrumpSuit;
    public PlayerType MovePlayerType;
    public List<SeatEntry> TupleAllPlayers = [];
    public List<AbstractPlayer> AllPlayers = [];
    public List<GameObject> PlayersHiglightedTables = [];
    public float MoveCardSpeed = 1000f;
    public bool TransferTossingCard;
    public List<Card> CardsDeck = [];
    public List<Transform> AllBoardCardPositions = [];
    public List<BoardPair> AllPlayingCards = [];
    public bool GameIsFinished;

    /// <summary>Off for tables that a test drives by hand.</summary>
    public bool StartRoundLoop = true;

    /// <summary>The running round loop (nobody waits for it; tests and tools watch it end).</summary>
    public Task RoundLoop { get; internal set; } = Task.CompletedTask;

    /// <summary>Every card made for this table, in deck order (for the checks that no card is lost).</summary>
    public IReadOnlyList<Card> AllDeckCards => _allCards;
    private readonly List<Card> _allCards = [];

    /// <summary>Raised for everything that happens at any table (records and checks listen).</summary>
    public static event Action<LevelManager, TableEvent>? EventRaised;

    internal void RaiseEvent(TableEvent e)
    {
        _recorder?.Write(e);
        EventRaised?.Invoke(this, e);
    }

    /// <summary>A pause of the game at the chosen pace; it ends quietly when the table screen goes, and at once while a resumed game replays.</summary>
    internal Task Wait(int milliseconds) => IsReplaying ? Task.CompletedTask : Time.Delay(Pacing.Ms(milliseconds), ScreenToken);

    protected override void Awake()
    {
        Instance = this;
        PrepareSaving();
        RemoveExtraPlayers();
        InitPlayers();
        Rules = _resuming?.Rules ?? GlobalSettingsManager.Instance.Rules;
        Level = _resuming != null ? GlobalSettingsManager.LevelNamed(_resuming.Level) : GlobalSettingsManager.Instance.Level;
        CountImage?.SetActive(true);
        CreateCardsDeck();
        if (_resuming != null) LayDeck(_resuming.Deck);
        else ShuffleDeck();
        RememberDeck();
        SetTrump();
        DealCards();
        CheckGetLastCardFromDeck();
        FoolWindow?.SetActive(false);
        RaiseEvent(new GameStarted(AllPlayers.Count, Rules, Trump,
            AllPlayers.Select(p => (IReadOnlyList<Card>)p.AllCards.ToList()).ToList(), CardsDeck.ToList()) { Level = Level });

        var (_, first) = GetFirstMovePlayerAndCard();
        MovePlayerType = first.PlayerType;
        first.TakeTurn();
        first.ShowForwardIndicator();
        var defender = AllPlayers[(int)GetNextPlayerType(MovePlayerType)];
        defender.ShowDefenderIndicator();
        RaiseEvent(new RolesShown(MovePlayerType, defender.PlayerType));
    }

    protected override void Start()
    {
        GameIsFinished = false;
        if (!StartRoundLoop) return;
        _runsItsLoop = true;
        Game game = Rules.Transfer ? new TransferGame() : new ClassicGame();
        try
        {
            if (_resuming != null) BeginReplay(_resuming);
            // A resumed game's loop replays at once up to the human's first question the save did not answer.
            game.StartGame();
            EndReplay();
        }
        catch (ResumeFailedException)
        {
        }
    }

    protected override void Update()
    {
        SetDeckImage();
        if (DeveloperManager.Instance is { developerMode: true } && Input.GetKeyDown(Key.D))
            DealCardTest();
    }

    protected override void OnDestroy()
    {
        // Neither over nor left: the window closed (or a signal ended the game); it is kept to be resumed.
        SaveGame();
        _recorder?.Dispose();
    }

    /// <summary>The six-seat screen also serves four and five players: the seats not needed go.</summary>
    public void RemoveExtraPlayers()
    {
        if (AllPlayers.Count != 6) return;
        int[] extra = (_resuming?.Players ?? GlobalSettingsManager.Instance.PlayersCount) switch
        {
            5 => [4],
            4 => [4, 3],
            _ => [],
        };
        foreach (var position in extra)
        {
            AllPlayers.RemoveAt(position);
            if (position < PlayersHiglightedTables.Count)
            {
                PlayersHiglightedTables[position].SetActive(false);
                PlayersHiglightedTables.RemoveAt(position);
            }
        }
    }

    public void InitPlayers()
    {
        for (var i = 0; i < AllPlayers.Count; i++)
            TupleAllPlayers.Add(new SeatEntry((PlayerType)i, AllPlayers[i]));
    }

    public void CreateCardsDeck()
    {
        foreach (var value in Rules.NewDeck())
        {
            var go = GameObject.Instantiate(CardTemplate ?? DefaultCardTemplate, CardDeckLayout?.Transform);
            go.Transform.LocalRotation = 90f;
            go.Transform.Anchor = new Vector2(0.5f, 0.5f);
            go.Transform.LocalPosition = Vector3.Zero;
            var card = go.AddComponent<Card>();
            card.Init(value.Suit, value.Rank);
            go.Name = $"Card {card.Code}";
            CardsDeck.Add(card);
            _allCards.Add(card);
            _cardOf[value.Index] = card;
            card.IsBlockDrag = true;
            card.UpdateView();
        }
    }

    /// <summary>A plain card object: an image and a hit area of the card's size.</summary>
    public static GameObject DefaultCardTemplate(Transform? parent)
    {
        var go = new GameObject("Card", parent);
        go.Transform.Size = new Vector2(100, 140);
        go.AddComponent<Image>();
        go.AddComponent<HitArea2D>();
        return go;
    }

    /// <summary>Puts the stock into the order of a deck shuffled by the rules with the run's generator.</summary>
    public void ShuffleDeck()
    {
        var order = Rules.Shuffled(CardsHelper.Rng);
        CardsDeck.Clear();
        foreach (var value in order) CardsDeck.Add(CardOf(value));
        RelayoutAllCardObjects();
    }

    public void RelayoutAllCardObjects()
    {
        for (var i = 0; i < CardsDeck.Count; i++)
            CardsDeck[i].Transform.SetSiblingIndex(i);
    }

    public void SetTrump()
    {
        var trumpCard = CardsDeck[0];
        Trump = trumpCard.Suit;
        TrumpCard = trumpCard.Value;
        trumpCard.Transform.LocalPosition = new Vector3(0, -30, 0);
        trumpCard.Transform.LocalRotation = 180f;
        trumpCard.IsFront = true;
        trumpCard.UpdateView();
        if (TrumpSuit != null)
        {
            TrumpSuit.Sprite = EngineRuntime.Current.Assets.LoadSprite("TrumpSign/" + Trump, TableScreen.TrumpSignSize);
            TrumpSuit.GameObject.SetActive(false);
        }
    }

    /// <summary>The rules' deal of the stock as it lies: six cards a seat from the top, seat after seat.</summary>
    public void DealCards()
    {
        var dealt = GameState.Deal(Rules, AllPlayers.Count, CardsDeck.Select(c => c.Value).ToList());
        for (var seat = 0; seat < AllPlayers.Count; seat++)
            foreach (var value in dealt.Hand(seat))
            {
                var card = CardOf(value);
                CardsDeck.Remove(card);
                AllPlayers[seat].AddCard(card);
            }
        // On screen the cards leave the stock one by one, round the table.
        for (var seat = 0; seat < AllPlayers.Count; seat++)
            for (var i = 0; i < AllPlayers[seat].AllCards.Count; i++)
                AllPlayers[seat].AllCards[i].HoldShownPlace(Pacing.Seconds(DealStepSeconds) * (i * AllPlayers.Count + seat));
    }

    private const float DealStepSeconds = 0.045f;

    public void DealCardsForAbstractPlayer(int cardCount, AbstractPlayer abstractPlayer)
    {
        for (var i = 0; i < cardCount; i++)
            if (CheckGetLastCardFromDeck())
                abstractPlayer.AddCard(GetLastCardFromDeck());
    }

    public bool CheckGetLastCardFromDeck()
    {
        CardDeckObject?.SetActive(CardsDeck.Count > 0);
        return CardsDeck.Count > 0;
    }

    public Card GetLastCardFromDeck()
    {
        var card = CardsDeck[^1];
        CardsDeck.RemoveAt(CardsDeck.Count - 1);
        // The stock's picture goes with its last card, whoever takes it.
        CheckGetLastCardFromDeck();
        return card;
    }

    /// <summary>The holder of the lowest trump, and that card; seat 0 when nobody holds a trump.</summary>
    public (Card? Card, AbstractPlayer Player) GetFirstMovePlayerAndCard()
    {
        var (seat, card) = RulesState().FirstAttacker();
        return (card.IsNone ? null : CardOf(card), AllPlayers[seat]);
    }

    public void SetDeckImage()
    {
        if (CardsDeck.Count == 0)
        {
            CountImage?.SetActive(false);
            TrumpSuit?.GameObject.SetActive(true);
        }
        else
        {
            CountImage?.SetActive(true);
            if (CountCardInDeckText != null)
                CountCardInDeckText.Value = CardsDeck.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public PlayerType GetNextPlayerType(PlayerType playerType)
    {
        if (TupleAllPlayers.Count == 0) throw new InvalidOperationException("TupleAllPlayers empty");
        var last = TupleAllPlayers[^1].PlayerType;
        for (var i = 0; i < TupleAllPlayers.Count; i++)
        {
            if (TupleAllPlayers[i].PlayerType != playerType) continue;
            return playerType == last ? TupleAllPlayers[0].PlayerType : TupleAllPlayers[i + 1].PlayerType;
        }
        throw new InvalidOperationException("TupleAllPlayers empty");
    }

    public PlayerType GetNextNextPlayerType(PlayerType playerType) => GetNextPlayerType(GetNextPlayerType(playerType));

    public AbstractPlayer GetPlayer(PlayerType playerType) => AllPlayers[(int)playerType];

    public AbstractPlayer GetMovePlayer() => GetPlayer(MovePlayerType);

    public AbstractPlayer GetNextMovePlayer() => GetPlayer(GetNextPlayerType(MovePlayerType));

    public AbstractPlayer GetNextNextMovePlayer() => GetPlayer(GetNextNextPlayerType(MovePlayerType));

    public bool IsInGame(PlayerType playerType) => TupleAllPlayers.Any(e => e.PlayerType == playerType);

    /// <summary>
    /// The attacker and defender of the next attack once seats may have left: a chosen attacker that has left
    /// gives way to the next seat still in the game, and the defender is always the seat after the attacker.
    /// </summary>
    public (PlayerType Attacker, PlayerType Defender) ResolveRoles(PlayerType chosenAttacker)
    {
        var (attacker, defender) = RulesState().ResolveRoles((int)chosenAttacker);
        return ((PlayerType)attacker, (PlayerType)defender);
    }

    /// <summary>
    /// The roles once a transfer has passed the attack from <paramref name="transferrer"/> on to
    /// <paramref name="answering"/> (the seat after it when it transferred), the transferring seat may have left.
    /// </summary>
    public (PlayerType Attacker, PlayerType Defender) RolesAfterTransfer(PlayerType transferrer, PlayerType answering)
    {
        var (attacker, defender) = RulesState().RolesAfterTransfer((int)transferrer, (int)answering);
        return ((PlayerType)attacker, (PlayerType)defender);
    }

    /// <summary>Ends the game at once: the main-menu button leaves the table through it.</summary>
    public void StopGame()
    {
        if (!GameIsFinished) WasLeft = true;
        GameIsFinished = true;
        SaveFile.Delete();
    }

    /// <summary>True once the result window says that the game stopped after a fault.</summary>
    public bool ShowsStopped { get; private set; }

    /// <summary>After a fault in the round loop: the result window says that the game stopped.</summary>
    internal void ShowGameStopped()
    {
        ShowsStopped = true;
        GameIsFinished = true;
        SaveFile.Delete();
        FoolWindow?.SetActive(true);
        if (FoolText != null) FoolText.Value = LocalizationService.T("GAME_STOPPED");
        if (OutOrderText != null) OutOrderText.Value = "";
        RaiseEvent(new GameEnded(GameResult.Stopped, null));
    }
}
