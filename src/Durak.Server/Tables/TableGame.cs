using Durak.Online;
using Durak.Rules;

namespace Durak.Server.Tables;

/// <summary>
/// One table's game on the rules core: the deal from the table's seed, the answers so far (each the number
/// of a move among the legal moves of its question, so that the seed and the answers are the whole game),
/// a computer for every seat at the table's level, and what each seat is told. The table decides which
/// seats the computers play; this class only asks the rules.
/// </summary>
internal sealed class TableGame
{
    private readonly Move[] _moves = new Move[GameState.MaxMoves];
    private readonly IPolicy[] _computers;
    private readonly SeatMemory[] _memories;
    private int _legal = -1;

    /// <summary>
    /// Deals the game, then plays <paramref name="answers"/> again, telling the seats nothing (a table rebuilt
    /// from storage) unless <paramref name="tell"/>.
    /// </summary>
    public TableGame(RuleSet rules, int seats, Level level, int seed, IReadOnlyList<short>? answers = null, bool tell = false)
    {
        Level = level;
        Seed = seed;
        Events = new SeatEvents(seats, level) { Muted = answers != null && !tell };
        _memories = new SeatMemory[seats];
        _computers = new IPolicy[seats];
        var feeds = new List<IGameObserver> { Events };
        for (var seat = 0; seat < seats; seat++)
        {
            _memories[seat] = new SeatMemory(seat);
            feeds.Add(_memories[seat].Feed);
            _computers[seat] = Computer(level, seat, seed, feeds);
        }
        State = GameState.Deal(rules, seats, seed, new Fanout(feeds), watchedSeat: -1);
        foreach (var answer in answers ?? [])
        {
            if (answer < 0 || answer >= Legal()) throw new InvalidDataException($"answer {answer} names no move of question {Answers.Count}");
            Play(answer);
        }
        Events.Muted = false;
    }

    public Level Level { get; }
    public int Seed { get; }
    public GameState State { get; }
    public SeatEvents Events { get; }

    /// <summary>Every answer so far; the next question's number is their count.</summary>
    public List<short> Answers { get; } = [];

    public int QuestionId => Answers.Count;

    /// <summary>
    /// The game came to the rules' bound of moves without an end: the computers are passing the same cards round
    /// (every player out or gone) and would for ever. It stops there, as a window's copy of it stops at the same answer.
    /// </summary>
    public bool GetsNowhere => !State.IsOver && Playout.GetsNowhere(Answers.Count);

    /// <summary>The game ended, or stopped at the bound.</summary>
    public bool IsOver => State.IsOver || GetsNowhere;

    /// <summary>The seat whose question is open, or -1 once the game is over.</summary>
    public int Asked => IsOver ? -1 : State.QuestionSeat;

    /// <summary>Answers the open question for <paramref name="seat"/>; null, or why the answer was refused (nothing changes then).</summary>
    public string? Answer(int seat, int question, int move)
    {
        if (IsOver) return "the game is over";
        if (question != QuestionId) return question < QuestionId ? $"question {question} is closed" : $"there is no question {question} yet";
        if (seat != State.QuestionSeat) return $"question {question} is not your seat's";
        var legal = Legal();
        if (move < 0 || move >= legal) return $"no move {move} among the {legal} offered (0 to {legal - 1})";
        Play(move);
        return null;
    }

    /// <summary>The computer answers the open question at the table's level.</summary>
    public void PlayComputer()
    {
        var seat = State.QuestionSeat;
        var choice = _computers[seat].Choose(new SeatView(State, seat));
        var legal = Legal();
        var index = Array.IndexOf(_moves, choice, 0, legal);
        // A policy answers with a legal move; should one ever not, the safe first move keeps the table going.
        Play(index < 0 ? 0 : index);
    }

    /// <summary>The open question as the seat protocol asks it of <paramref name="seat"/> (its seat's question).</summary>
    public byte[] Question(int seat) => SeatQuestion.Write(0, new SeatView(State, seat), _memories[seat], _moves.AsSpan(0, Legal()));

    /// <summary>What <paramref name="seat"/> sees now, in the question's fields with no moves.</summary>
    public byte[] View(int seat) => SeatQuestion.Write(0, new SeatView(State, seat), _memories[seat], []);

    private int Legal()
    {
        if (_legal < 0) _legal = State.IsOver ? 0 : State.LegalMoves(_moves);
        return _legal;
    }

    private void Play(int index)
    {
        Legal();
        Events.Answered(State.QuestionSeat, Answers.Count, _moves[index]);
        State.Apply(_moves[index]);
        Answers.Add((short)index);
        while (State.NeedsResolve) State.Resolve();
        _legal = -1;
    }

    private static IPolicy Computer(Level level, int seat, int seed, List<IGameObserver> feeds)
    {
        switch (level)
        {
            case Level.Easy: return EasyPolicy.Instance;
            case Level.Expert:
                var expert = new ExpertPolicy(seat, ExpertPolicy.SeedFor(seed, seat));
                feeds.Add(expert.Feed);
                return expert;
            default: return NormalPolicy.Instance;
        }
    }

    /// <summary>Every event <paramref name="seat"/> was told since the start, played again from the seed and the answers.</summary>
    public List<TableEvent> History(int seat)
    {
        var again = new TableGame(State.Rules, State.Seats, Level, Seed, Answers, tell: true);
        return again.Events.Take(seat);
    }

    /// <summary>The game's record, played again from its seed and answers, as the record writer writes it.</summary>
    public static string Record(RuleSet rules, int seats, Level level, int seed, IReadOnlyList<short> answers)
    {
        var text = new StringWriter { NewLine = "\n" };
        using (var writer = new RecordWriter(text, () => seed) { Level = level })
        {
            var state = GameState.Deal(rules, seats, seed, writer, watchedSeat: -1);
            var moves = new Move[GameState.MaxMoves];
            foreach (var answer in answers)
            {
                state.LegalMoves(moves);
                state.Apply(moves[answer]);
                while (state.NeedsResolve) state.Resolve();
            }
            // Stopped at the bound, it says so as the rules-only simulator's record does.
            if (!state.IsOver && Playout.GetsNowhere(answers.Count)) writer.Stopped(answers.Count);
        }
        return text.ToString();
    }

    private sealed class Fanout(List<IGameObserver> all) : IGameObserver
    {
        private readonly IGameObserver[] _all = [.. all];

        public void Started(GameState state) { foreach (var o in _all) o.Started(state); }
        public void Answering(int seat, Move move) { foreach (var o in _all) o.Answering(seat, move); }
        public void Laid(int seat, Card card) { foreach (var o in _all) o.Laid(seat, card); }
        public void Shown(int seat, Card card) { foreach (var o in _all) o.Shown(seat, card); }
        public void Beaten(int seat, Card card, Card on) { foreach (var o in _all) o.Beaten(seat, card, on); }
        public void Taken(int seat, ReadOnlySpan<Card> cards) { foreach (var o in _all) o.Taken(seat, cards); }
        public void Discarded(ReadOnlySpan<Card> cards) { foreach (var o in _all) o.Discarded(cards); }
        public void Drawn(int seat, Card card) { foreach (var o in _all) o.Drawn(seat, card); }
        public void Out(int seat) { foreach (var o in _all) o.Out(seat); }
        public void Roles(int attacker, int defender) { foreach (var o in _all) o.Roles(attacker, defender); }
        public void Ended(Outcome outcome, int seat) { foreach (var o in _all) o.Ended(outcome, seat); }
    }
}
