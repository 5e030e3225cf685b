namespace Durak.Game.Tests;

/// <summary>
/// A test seat that records every question it is asked (as the table's questions are named in the tests:
/// "attack", "beat 7H", "throw in", "can beat 7H 7D" and "beat all 7H 7D", "add all" for the attacker's cards for a
/// taker, "add" for every other seat's) and answers from its script, at once. Script entries: card codes to
/// lay or beat with (several, space-separated, for the questions that may lay several), "-" to decline or give
/// up, "+" to say it will beat a whole board, "stop" to leave the table (the game is stopped and the seat
/// declines), "fail" to raise a fault. Codes followed by " -" are laid and then the seat passes, as the human's
/// throw-in question does when the pass button ends it. After the game has stopped, an empty script declines;
/// with <see cref="Waits"/> an empty script leaves the question open for good.
/// </summary>
public sealed class ScriptedSeat(Table table, int id) : ISeat
{
    public readonly Queue<string> Script = new();
    public Action<string> Record = _ => { };

    /// <summary>"beat all ...", written when the first of those cards lands (after the table's pause, if any).</summary>
    public string? PendingRecord;

    public bool Waits { get; init; }

    private readonly Queue<Move> _planned = new();

    public SeatKind Kind => SeatKind.Person;

    private PlayerType Name => (PlayerType)id;

    private string? Next(string question)
    {
        Record(question);
        if (Script.Count == 0)
        {
            if (table.IsFinished) return "-";
            if (Waits) return null;
            throw new InvalidOperationException($"{Name} was asked \"{question}\" with nothing left in its script");
        }
        var answer = Script.Dequeue();
        if (answer == "fail") throw new InvalidOperationException($"{Name} fails on purpose");
        if (answer == "stop")
        {
            table.StopGame();
            return "-";
        }
        return answer;
    }

    private static IEnumerable<Card> CardsOf(string answer) =>
        answer is "-" or "+" ? [] : answer.Split(' ').Where(code => code != "-").Select(Card.Parse);

    public Task<Move> AnswerAsync(Question question, CancellationToken token)
    {
        var view = question.View;
        if (_planned.TryDequeue(out var planned)) return Task.FromResult(planned);
        switch (question.Phase)
        {
            case Phase.Defence or Phase.LapDefence:
            {
                var answer = Next("beat " + view.AttackCard(view.AskedPair));
                if (answer == null) return Never(token);
                var beating = CardsOf(answer).FirstOrDefault();
                return Task.FromResult(beating.IsNone ? Move.Take : Move.Beat(view.AskedPair, beating));
            }
            case Phase.DefenceAll:
            {
                if (view.BeatsInQuestion > 0) return Task.FromResult(Move.Pass);
                var open = Enumerable.Range(0, view.Pairs).Where(p => view.BeatCard(p).IsNone).ToList();
                var cards = string.Join(" ", open.Select(view.AttackCard));
                var answer = Next("can beat " + cards);
                if (answer == null) return Never(token);
                if (answer != "+") return Task.FromResult(Move.Take);
                var beats = Next("beat all " + cards, record: false) ?? "-";
                PendingRecord = "beat all " + cards;
                foreach (var (pair, card) in open.Zip(CardsOf(beats))) _planned.Enqueue(Move.Beat(pair, card));
                // Beats for every open card, and then a pass for any it left open.
                if (_planned.Count < open.Count) _planned.Enqueue(Move.Pass);
                return Task.FromResult(_planned.Dequeue());
            }
            default:
            {
                var asked = question.Phase switch
                {
                    Phase.Attack => "attack",
                    Phase.AddForTaker => "add all",
                    Phase.Adding => "add",
                    _ => "throw in",
                };
                var answer = Next(asked);
                if (answer == null) return Never(token);
                var laid = CardsOf(answer).Select(c => question.Phase == Phase.Transfer ? Move.TransferWith(c) : Move.Lay(c)).ToList();
                foreach (var move in laid) _planned.Enqueue(move);
                // A question that stays open after its cards: "done" for one laid and said so, else a pass.
                var stays = question.Phase is Phase.ThrowIn or Phase.AddForTaker or Phase.Adding;
                if (stays || laid.Count == 0)
                    _planned.Enqueue(question.Phase == Phase.ThrowIn && laid.Count > 0 && !answer.EndsWith(" -", StringComparison.Ordinal) ? Move.Done : Move.Pass);
                return Task.FromResult(_planned.Dequeue());
            }
        }
    }

    private string? Next(string question, bool record)
    {
        if (record) return Next(question);
        if (Script.Count == 0) return null;
        return Script.Dequeue();
    }

    private static Task<Move> Never(CancellationToken token)
    {
        var never = new TaskCompletionSource<Move>();
        token.Register(() => never.TrySetCanceled(token));
        return never.Task;
    }
}
