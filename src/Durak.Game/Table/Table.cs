using Durak.Engine;

namespace Durak.Game;

/// <summary>Where a table writes the record of its game, and the seed the record's start line names.</summary>
public readonly record struct RecordSink(TextWriter Writer, Func<int> Seed);

/// <summary>Why a move cannot be taken back: there is none, the expert level allows none, another seat has answered since, or its attack is over.</summary>
public enum UndoRefusal { NoMove, Expert, Answered, AttackOver }

/// <summary>What a table screen is asked to play, and what it plays with: handed to the table by its screen.</summary>
public sealed record TableSetup
{
    public required int Players { get; init; }
    public required RuleSet Rules { get; init; }
    public Level Level { get; init; } = Level.Normal;

    /// <summary>The saved game to resume, or none for a new deal.</summary>
    public SavedGame? Resume { get; init; }

    /// <summary>Where a new deck comes from.</summary>
    public required DealSource Deals { get; init; }

    /// <summary>Where the game in progress is kept (a file that keeps nothing, for the simulator's games).</summary>
    public required SavedGameFile Saves { get; init; }

    public required StatisticsStore Statistics { get; init; }

    public required CardFaces Faces { get; init; }

    /// <summary>The stored settings: where a save that cannot be resumed sends the player (a new table).</summary>
    public required GameSettings Settings { get; init; }

    /// <summary>Where the game's record lines go (the command line's --record, the games kept), each with the seed its start line names.</summary>
    public IReadOnlyList<RecordSink> Records { get; init; } = [];

    /// <summary>The computers' hands face up (developer mode).</summary>
    public bool Developer { get; init; }

    /// <summary>The expert's amount of thinking; none: the table's own (<see cref="LevelPolicies.ExpertAtTable"/>).</summary>
    public ExpertOptions? Expert { get; init; }

    /// <summary>The deck to deal, bottom first (a recorded game's); none: the next of <see cref="Deals"/>, or the saved game's.</summary>
    public IReadOnlyList<Card>? Deck { get; init; }

    /// <summary>Who answers in each place, when it is not the human and the computers (a recorded game's seats).</summary>
    public IReadOnlyList<ISeat>? Seats { get; init; }

    /// <summary>A game played back: its pace and its stops. Nothing is kept of it (no save, no statistics) and its end opens no result window.</summary>
    public ITablePlayback? Playback { get; init; }

    /// <summary>The seat whose going out ends the game (-1: played on to the fool), as the rules' <see cref="GameState.WatchedSeat"/>.</summary>
    public int WatchedSeat { get; init; }

    /// <summary>Where the game is dealt when not from <see cref="Shuffle"/>: an online table's server.</summary>
    public IRemoteDealer? Dealer { get; init; }

    /// <summary>The pace of the table's pauses when it is not the player's own choice (an online table's host's).</summary>
    public Pace? Pace { get; init; }
}

/// <summary>
/// One table: the composition root of a table screen. It deals the rules' game, seats the human and the
/// computers, and hands the round, the view and the human's input to each other; it keeps the game in progress
/// (saved at every discard and when the screen goes) and ends it. What the table shows is raised by
/// <see cref="Shown"/>, heard by this table's listeners only.
/// </summary>
public sealed class Table : Component
{
    /// <summary>What to play: set by the screen before the table wakes.</summary>
    public TableSetup? Setup;

    public TableView View = null!;
    public HumanInput? Input;

    /// <summary>Off for tables that a test drives by hand.</summary>
    public bool StartRoundLoop = true;

    private readonly EventQueue _events = new();
    private readonly Observers _observers = new();
    private ISeat[] _seats = [];
    private HumanSeat? _human;
    private SavedGame? _resuming;
    private SavedAnswers? _replay;
    private StringWriter? _record;
    private RecordWriter? _saveRecorder;
    private readonly List<RecordWriter> _recorders = [];
    private readonly List<HeldWriter> _held = [];
    private UndoPoint? _undo;
    private PlayerType? _answeredSince;
    private List<Card> _deck = [];
    private DealOrigin? _origin;
    private int _linesBeforeLastAnswer;
    private List<TableEvent> _dealt = [];
    private bool _runsItsLoop;
    private bool _over;
    private bool _stopped;

    public RuleSet Rules { get; private set; } = RuleSet.Classic;

    /// <summary>How well the computer seats of this table play.</summary>
    public Level Level { get; private set; } = Level.Normal;

    /// <summary>The game as the rules hold it. Only the round changes it; everything else reads it.</summary>
    public GameState Game { get; private set; } = null!;

    public TableRound Round { get; private set; } = null!;

    public IReadOnlyList<ISeat> Seats => _seats;

    /// <summary>
    /// Seats a computer at this table's level in a place, before anything is played (a table of computers only,
    /// to watch or to compare with the rules' own play); it takes up the game as dealt.
    /// </summary>
    public void SeatComputer(int seat)
    {
        var hearers = new Observers();
        var computer = LevelPolicies.Seat(Level, seat, SeatRandom(seat), hearers, Setup!.Expert);
        _observers.Add(hearers);
        hearers.Started(Game);
        SetSeat(seat, computer);
    }

    /// <summary>Puts another seat in a place before the round begins (a test's scripted seat, a player at another machine).</summary>
    public void SetSeat(int seat, ISeat answering)
    {
        if (RoundLoop is { IsCompleted: false }) throw new InvalidOperationException("the round is under way");
        _seats[seat] = answering;
    }

    /// <summary>Raised for everything this table shows, at the moment it shows it.</summary>
    public event Action<TableEvent>? Shown;

    /// <summary>The running round loop (nobody waits for it; tests and tools watch it end).</summary>
    public Task RoundLoop { get; private set; } = Task.CompletedTask;

    /// <summary>True once the game is over, was left, or stopped after a fault: nothing more is played.</summary>
    public bool IsFinished => _over || _stopped || ShowsStopped;

    /// <summary>True once the player left the game before its end.</summary>
    public bool WasLeft { get; private set; }

    /// <summary>True once the result window says that the game stopped after a fault.</summary>
    public bool ShowsStopped { get; private set; }

    /// <summary>True while a resumed game replays its saved answers: every wait ends at once and nothing is heard.</summary>
    public bool IsReplaying => _replay != null;

    /// <summary>The human's answers so far (a saved game keeps them).</summary>
    public HumanAnswers Answers => _human?.Answers ?? new HumanAnswers();

    protected override void Awake()
    {
        var setup = Setup ?? throw new InvalidOperationException("a table needs its setup");
        var view = View ?? throw new InvalidOperationException("a table needs its view");
        _resuming = setup.Resume;
        if (_resuming != null && _resuming.Players != view.Seats.Count)
        {
            var why = $"it has {_resuming.Players} seats, the table {view.Seats.Count}";
            _resuming = null;
            AbandonResume(why);
        }
        Rules = _resuming?.Rules ?? setup.Dealer?.Dealt.Rules ?? setup.Rules;
        Level = _resuming != null ? GameSettings.LevelNamed(_resuming.Level) : setup.Level;
        PrepareSaving(setup);
        view.Input = Input;
        view.MakeCards(Rules, setup.Faces);
        foreach (var seat in view.Seats) seat.ShowsFaces = setup.Developer && setup.Dealer == null;
        if (_resuming != null) (_deck, _origin) = (_resuming.Deck.ToList(), _resuming.Origin);
        else if (setup.Dealer is { } dealer) _deck = DeckOf(dealer.Dealt);
        else if (setup.Deck != null) _deck = setup.Deck.ToList();
        else
        {
            var (deck, origin) = setup.Deals.Next(Rules);
            (_deck, _origin) = (deck.ToList(), origin);
        }

        var players = view.Seats.Count;
        _events.Level = Level;
        _observers.Add(_events);
        if (_saveRecorder != null) _observers.Add(_saveRecorder);
        if (setup.Dealer != null) _observers.Add(setup.Dealer.Hearer);
        foreach (var sink in setup.Records)
        {
            var recorder = new RecordWriter(Held(sink.Writer), sink.Seed) { Level = Level };
            _recorders.Add(recorder);
            _observers.Add(recorder);
        }
        _seats = new ISeat[players];
        if (Input != null) _seats[0] = _human = new HumanSeat(this, Input);
        for (var seat = _human == null ? 0 : 1; seat < players; seat++)
            _seats[seat] = setup.Seats?.ElementAtOrDefault(seat) ?? LevelPolicies.Seat(Level, seat, SeatRandom(seat), _observers, setup.Expert);
        if (_resuming != null)
        {
            var human = _seats[0];
            _replay = new SavedAnswers(_resuming.Answers, Answers);
            _seats[0] = new ReplayingSeat(Replayed, human, EndReplay);
        }

        if (setup.Dealer is { } remote) Game = DealFrom(remote.Dealt);
        else
        {
            var watched = _resuming is { } saved ? (saved.UntilOneLeft ? -1 : TableRound.LocalSeat) : setup.WatchedSeat;
            Game = new GameState(Rules, players) { AutoResolve = false, WatchedSeat = watched };
            Game.Redeal(_deck, _observers);
        }
        _linesBeforeLastAnswer = RecordLineCount();
        _dealt = _events.Take();
        view.Deal(_deck, _dealt.OfType<GameStarted>().Single());
        foreach (var roles in _dealt.OfType<RolesShown>()) view.Roles(roles.Attacker, roles.Defender);
        Round = new TableRound(this, Game, _seats, _events);
    }

    /// <summary>A copy of a game dealt elsewhere, told to this table's listeners as a deal of its own would be.</summary>
    private GameState DealFrom(GameState dealt)
    {
        if (dealt.Seats != View.Seats.Count) throw new InvalidOperationException($"a game of {dealt.Seats} seats at a table of {View.Seats.Count}");
        var game = dealt.Clone();
        if (game.AutoResolve) throw new InvalidOperationException("a table settles its attacks itself: deal it a game that does not");
        game.Observer = _observers;
        _observers.Started(game);
        _observers.Roles(game.Attacker, game.Defender);
        return game;
    }

    /// <summary>The deck a game was dealt from, bottom (the turned trump card) first: the stock, then the hands.</summary>
    private static List<Card> DeckOf(GameState game)
    {
        var deck = new List<Card> { game.TrumpCard };
        foreach (var card in game.Stock) if (card != game.TrumpCard) deck.Add(card);
        for (var seat = 0; seat < game.Seats; seat++)
            foreach (var card in game.Hand(seat)) if (card != game.TrumpCard) deck.Add(card);
        return deck;
    }

    protected override void Start()
    {
        // Told at the first frame, so that whoever watches the table from its building on hears the deal.
        foreach (var e in _dealt) Raise(e);
        _dealt.Clear();
        if (!StartRoundLoop) return;
        _runsItsLoop = true;
        if (_resuming != null) Log.Info($"Resuming the saved game: replaying {_resuming.Answers.Count} answers");
        // A resumed game's loop replays at once up to the human's first question the save did not answer.
        RoundLoop = PlayAsync();
        if (IsReplaying && RoundLoop.IsCompleted) EndReplay();
    }

    /// <summary>Plays the round loop to its end. Leaving the table ends it quietly; any other fault is logged with its stack and the table says that the game stopped.</summary>
    public async Task PlayAsync()
    {
        var token = ScreenToken;
        try
        {
            await Round.PlayAsync(token);
            if (IsReplaying) EndReplay();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (ResumeFailedException ex)
        {
            AbandonResume(ex.Message);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the round loop");
            if (IsAlive(this)) ShowGameStopped();
        }
    }

    protected override void Update()
    {
        if (Setup is { Developer: true } && Engine.Input.GetKeyDown(Key.D)) DealTestHands();
    }

    protected override void OnDestroy()
    {
        // Neither over nor left: the window closed (or a signal ended the game); it is kept to be resumed.
        ReleaseHeld();
        SaveGame();
        foreach (var recorder in _recorders) recorder.Dispose();
        _saveRecorder?.Dispose();
    }

    internal void Raise(TableEvent e)
    {
        ShownCount = e is GameStarted ? 1 : ShownCount + 1;
        Shown?.Invoke(e);
    }

    /// <summary>How many events this table has shown of its game, its start included.</summary>
    public int ShownCount { get; private set; }

    /// <summary>
    /// A pause of the game at the chosen pace; it ends quietly when the table screen goes, and at once while a
    /// resumed game replays or the human, out, skips to the end.
    /// </summary>
    public Task Wait(int milliseconds) => Pause(milliseconds, Pacing.Ms(milliseconds, ChosenPace));

    /// <summary>
    /// A pause that leaves something to read on the table (another seat's transfer, shown trump or take): at the
    /// chosen pace, but never shorter than <see cref="TablePace.ReadingTime"/>.
    /// </summary>
    public Task WaitToRead(int milliseconds) => Pause(milliseconds, Math.Max(Pacing.Ms(milliseconds, ChosenPace), TablePace.ReadingTime));

    private Task Pause(int milliseconds, int paced) =>
        Setup?.Playback is { } playback ? playback.Wait(milliseconds, ScreenToken)
        : IsReplaying || IsHurrying ? Task.CompletedTask : Time.Delay(paced, ScreenToken);

    /// <summary>The human is out and the computers play on to the fool ("When I am out: watch to the end").</summary>
    public bool WatchesToEnd =>
        _human != null && Game.WatchedSeat < 0 && !Game.IsPlaying(TableRound.LocalSeat) && !Game.IsOver && !IsFinished;

    /// <summary>The rest of a game watched to the end is played at once (the skip key): no more pauses.</summary>
    public bool IsHurrying { get; private set; }

    /// <summary>Skips to the end of a game the human watches after going out.</summary>
    public void HurryToEnd()
    {
        if (!WatchesToEnd || IsHurrying) return;
        IsHurrying = true;
        Log.Info("Skipping to the end of the game");
    }

    // The host's pace at an online table, the player's own everywhere else.
    private Pace ChosenPace => Setup?.Pace ?? TablePreferences.Pace;

    internal bool TakePassPressed() => Input?.TakePassPressed() ?? false;

    /// <summary>Shows one of the rules' events: the view plays it (the take-up takes its time), then this table's listeners hear it.</summary>
    internal async Task ShowAsync(TableEvent e)
    {
        if (Setup?.Playback is { } playback && !await playback.BeforeShowAsync(e, ScreenToken)) return;
        var view = View!;
        switch (e)
        {
            case CardLaid laid: view.Laid(laid.Seat, laid.Card); break;
            case CardBeaten beaten: view.Beaten(beaten.Seat, beaten.Card, beaten.On); break;
            case TrumpShown shown: view.Shown(shown.Seat, shown.Card, WaitToRead); break;
            case BoardTaken taken: await view.TakenAsync(taken.Seat, () => Wait(TablePace.TakeUpCard)); break;
            case BoardDiscarded: view.Discarded(); break;
            case CardDrawn drawn: view.Drawn(drawn.Seat, drawn.Card); break;
            case SeatOut seatOut: view.Out(seatOut.Seat); break;
            case RolesShown roles: view.Roles(roles.Attacker, roles.Defender); break;
            case GameEnded ended:
                ReleaseHeld();
                Finish(ended);
                break;
        }
        Raise(e);
        // Every discard is a moment to keep: a game killed later resumes from here at least.
        if (e is BoardDiscarded) SaveGame();
        // Out, and watching the others play on: the human's game is over, and there is nothing left to resume.
        if (e is SeatOut { Seat: PlayerType.LocalPlayer } && WatchesToEnd) Setup?.Saves.Delete();
    }

    private void Finish(GameEnded ended)
    {
        // A game played back ends as often as it is watched to its end: the table stays, to be stepped back.
        if (Setup?.Playback != null) return;
        // A save of a game that was already over: it is removed, not counted again.
        if (IsReplaying) throw new ResumeFailedException("it had come to its end");
        _over = true;
        Setup!.Saves.Delete();
        View!.Ended(ended.Result, ended.Seat);
        Log.Info($"Game over: {ended.Result}{(ended.Seat is { } s ? " " + s : "")}");
    }

    /// <summary>Ends the game at once: the main-menu button leaves the table through it.</summary>
    public void StopGame()
    {
        if (!IsFinished) WasLeft = true;
        _stopped = true;
        Setup?.Saves.Delete();
    }

    /// <summary>The game cannot go on (an online table's connection lost for good): the round ends, the result window says the game stopped.</summary>
    public void Halt()
    {
        if (IsFinished) return;
        Log.Info("The game cannot go on; it stops here");
        ShowGameStopped();
        Round.Interrupt();
    }

    /// <summary>After a fault in the round loop: the result window says that the game stopped.</summary>
    private void ShowGameStopped()
    {
        ShowsStopped = true;
        Setup?.Saves.Delete();
        View?.Ended(GameResult.Stopped, null);
        Raise(new GameEnded(GameResult.Stopped, null));
    }

    /// <summary>
    /// Puts the table into the game <paramref name="state"/> holds (same rules and seats; an online table's copy
    /// taken up afresh from its server): drawn at once, and the question open there put again.
    /// </summary>
    public void Replace(GameState state)
    {
        Game.CopyFrom(state);
        View!.Show(Game);
        Round.Interrupt();
        // Taken up after its end: the result is shown as the end would have shown it.
        if (Game.IsOver && !IsFinished)
        {
            var ended = new GameEnded(Game.Outcome.ToGameResult(), Game.OutcomeSeat >= 0 ? (PlayerType)Game.OutcomeSeat : null);
            Finish(ended);
            Raise(ended);
        }
    }

    /// <summary>
    /// Puts the table into <paramref name="position"/> (same rules and seats): the rules' game becomes it, the
    /// view draws it at once, and a question open at the time is put again as the position asks it.
    /// </summary>
    public void Load(Position position)
    {
        Game.Load(position);
        View!.Show(Game);
        Round.Interrupt();
        Raise(PositionLoaded.Of(Game));
    }

    /// <summary>
    /// Puts the table into <paramref name="game"/> (same rules and seats) as the rules hold it, question and all,
    /// and draws <paramref name="shown"/> at once: the game itself unless told otherwise (a replay shows where its
    /// record stands, which may lie in the middle of what the game's next settling tells). A round that had come
    /// to the game's end plays on from here.
    /// </summary>
    public void Load(GameState game, GameState? shown = null)
    {
        Game.CopyFrom(game);
        View!.Show(shown ?? Game);
        Round.Interrupt();
        if (_runsItsLoop && RoundLoop.IsCompleted && !IsFinished) RoundLoop = PlayAsync();
    }

    // The fixed test deal of developer mode: these cards from the stock into the first two hands, the rest of
    // the stock to the discard pile, so that no card leaves the table; a new attack begins, and whoever has
    // no card left is out.
    private void DealTestHands()
    {
        var stock = Game.Stock.ToArray().ToList();
        var hands = Enumerable.Range(0, Game.Seats).Select(s => (IReadOnlyList<Card>)Game.Hand(s).ToArray().ToList()).ToList();
        void Give(string code, int seat)
        {
            var card = Card.Parse(code);
            if (stock.Remove(card)) ((List<Card>)hands[seat]).Add(card);
        }
        foreach (var code in new[] { "JS", "JC", "6S" }) Give(code, 0);
        foreach (var code in new[] { "6C", "6D", "6H", "KD" }) Give(code, 1);
        var board = new List<(Card, Card)>();
        for (var pair = 0; pair < Game.Pairs; pair++) board.Add((Game.AttackCard(pair), Game.BeatCard(pair)));
        Load(new Position
        {
            Rules = Rules,
            Trump = Game.Trump,
            TrumpCard = Game.TrumpCard,
            Hands = hands,
            Discard = [.. Game.Discard.ToArray(), .. stock],
            Board = board,
            Playing = Enumerable.Range(0, Game.Seats).Select(Game.IsPlaying).ToList(),
            Attacker = Game.Attacker,
            HasDiscarded = Game.HasDiscarded,
        });
        Game.RemoveFinishedSeats();
        View!.BeginOuts();
        foreach (var e in _events.Take()) _ = ShowAsync(e);
    }

    // ---- Taking a move back ----

    /// <summary>The game before the human's last move, with what the table held then; kept while no other seat has answered since.</summary>
    private sealed record UndoPoint(GameState Game, TableRound.Memo Round, int Answers, int Shown);

    /// <summary>True once the human took a move back in this game (the statistics mark such a game).</summary>
    public bool HasUndone { get; private set; }

    /// <summary>Does this table let the human take a move back at all? Not against the expert, not in a game replayed or watched only.</summary>
    public bool OffersUndo => Level != Level.Expert && _human != null;

    /// <summary>A move of the human's can be taken back now.</summary>
    public bool CanUndo => _undo != null && OffersUndo && !IsFinished && !IsReplaying && Input?.DraggedCard == null;

    private HeldWriter Held(TextWriter writer)
    {
        var held = new HeldWriter(writer);
        _held.Add(held);
        return held;
    }

    // Told by the round just before a seat's answer goes into the game. The human's own answer (not a question
    // it passes unasked) becomes the move to take back, and its record lines wait; any other seat's answer
    // makes the last one final.
    internal void Answering(int seat, Question question)
    {
        if (seat == TableRound.LocalSeat && _human is { LastAnswered: var (asked, answersBefore) } && asked == question)
        {
            if (!OffersUndo || IsReplaying) return;
            _undo = new UndoPoint(Game.Clone(), Round.Remember(), answersBefore, ShownCount);
            _answeredSince = null;
            _attackOverSince = false;
            foreach (var held in _held) held.Hold();
            return;
        }
        if (seat == TableRound.LocalSeat) return;
        if (_undo != null) _answeredSince = (PlayerType)seat;
        ReleaseHeld();
    }

    // An attack that ends is settled for good: cards are drawn, and what led to it is no longer taken back. A
    // transfer only moves it on: the human's transfer can be taken back until the seat it went to answers,
    // unless it was the human's last card, which may take the human out of the game.
    internal void Settling(bool passOn)
    {
        if (passOn && _undo != null && Game.HandCount(TableRound.LocalSeat) > 0) return;
        _attackOverSince = _undo != null || _answeredSince != null;
        ReleaseHeld();
        _answeredSince = null;
    }

    // The human's last move came before the end of an attack: too late for it, which is what the refusal says.
    private bool _attackOverSince;

    private void ReleaseHeld()
    {
        _undo = null;
        foreach (var held in _held) held.Release();
    }

    /// <summary>The seat whose answer came after the human's last move, which can then no longer be taken back.</summary>
    public PlayerType? AnsweredSince => _answeredSince;

    /// <summary>
    /// Takes the human's last move back (Ctrl+Z and the undo button): the game, the round, the answers kept, the
    /// record and what the table shows are as they were before it, and the question is put again. Refused, saying
    /// why in <paramref name="why"/>, at the expert level, once another seat has answered and once the attack is
    /// over (a transfer does not end it); a card being
    /// dragged or a game over is no moment for it (false, and no reason).
    /// </summary>
    public bool Undo(out UndoRefusal? why)
    {
        why = null;
        if (IsFinished || Input?.DraggedCard != null) return false;
        if (_undo is not { } point || !OffersUndo || IsReplaying)
        {
            why = Level == Level.Expert ? UndoRefusal.Expert
                : _answeredSince != null ? UndoRefusal.Answered
                : _attackOverSince ? UndoRefusal.AttackOver
                : UndoRefusal.NoMove;
            return false;
        }
        _undo = null;
        foreach (var held in _held) held.Drop();
        Game.CopyFrom(point.Game);
        _events.Take();
        _human!.Answers.KeepFirst(point.Answers);
        Input?.TakePassPressed();
        Input?.HidePassButton();
        View.Show(Game);
        foreach (var seat in View.Seats) seat.TakesPanel?.SetActive(false);
        Round.TakeBack(point.Round);
        HasUndone = true;
        Log.Info("The human's last move was taken back");
        Raise(new MoveTakenBack(point.Shown));
        return true;
    }

    // ---- The game kept for later ----

    /// <summary>
    /// A generator for a seat that plays by chance. It is seeded from the deal, so that a resumed game, which
    /// replays the same deal, draws the same numbers: a seat must draw from nothing else.
    /// </summary>
    public Random SeatRandom(int seat)
    {
        var seed = 17;
        foreach (var card in _deck) seed = unchecked(seed * 31 + card.Index);
        return new Random(unchecked(seed * 31 + seat));
    }

    /// <summary>Before the deal: a game to keep needs its record; a new game takes the place of a saved one, which was left unfinished.</summary>
    private void PrepareSaving(TableSetup setup)
    {
        if (!setup.Saves.Keeps) return;
        _record = new StringWriter { NewLine = "\n" };
        _saveRecorder = new RecordWriter(Held(_record), () => 0) { Level = Level };
        if (_resuming == null && setup.Saves.Load() is { } replaced)
        {
            setup.Statistics.Record(new FinishedGame(replaced.Players, replaced.Rules.Transfer, replaced.Level, HumanResult.Left));
            setup.Saves.Delete();
            Log.Info("A new game replaces the saved one, which counts as left");
        }
    }

    /// <summary>Saves the game in progress (not while it is replayed, not once it is over or left, nor while the human only watches it end).</summary>
    private void SaveGame()
    {
        if (!_runsItsLoop || _record == null || IsReplaying || IsFinished || WatchesToEnd || Setup == null) return;
        Setup.Saves.Save(new SavedGame
        {
            Players = Game.Seats,
            Rules = Rules,
            Level = GameSettings.LevelName(Level),
            Origin = _origin!,
            Deck = _deck.ToList(),
            Answers = Answers.Given.ToList(),
            Record = RecordLines(),
            UntilOneLeft = Game.WatchedSeat < 0,
        });
    }

    private List<string> RecordLines() =>
        _record == null ? [] : _record.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    private int RecordLineCount()
    {
        if (_record == null) return 0;
        var n = 0;
        foreach (var chunk in _record.GetStringBuilder().GetChunks())
            foreach (var c in chunk.Span) if (c == '\n') n++;
        return n;
    }

    /// <summary>The human's next answer from the save; the record as it stood before the last one is noted.</summary>
    private Move? Replayed(Question question)
    {
        if (_replay is not { } replay) return null;
        var before = (replay.Replayed, Lines: RecordLineCount());
        var move = replay.Next(question, Game);
        if (replay.Replayed != before.Replayed) _linesBeforeLastAnswer = before.Lines;
        return move;
    }

    /// <summary>
    /// The saved answers have run out: the game goes on from here as it went on then. Its record must be the
    /// saved one so far, or the save is another version's game.
    /// </summary>
    private void EndReplay()
    {
        if (_replay is not { } replay || _resuming is not { } saved) return;
        _replay = null;
        _resuming = null;
        var replayed = RecordLines();
        // Everything up to the last answer saved was written before it was saved: a record cut short was not.
        if (saved.Record.Count < _linesBeforeLastAnswer) throw new ResumeFailedException("its record stops before its answers");
        for (var i = 0; i < saved.Record.Count; i++)
            if (i >= replayed.Count || replayed[i] != saved.Record[i])
                throw new ResumeFailedException($"line {i + 1} of its record comes out otherwise");
        View?.Settle();
        Log.Info($"Resumed the saved game after {replay.Replayed} answers");
    }

    /// <summary>The saved game cannot be resumed: one line in the log, the save goes and a new game begins.</summary>
    private void AbandonResume(string why)
    {
        _replay = null;
        _resuming = null;
        _stopped = true;
        Log.Warning($"The saved game cannot be resumed ({why}); it is removed and a new game begins");
        Setup?.Saves.Delete();
        if (IsAlive(this) && ChangeScene.TableFor(Setup!.Settings.PlayersCount) is { } table)
            EngineRuntime.Current.Scenes.Load(table);
    }
}
