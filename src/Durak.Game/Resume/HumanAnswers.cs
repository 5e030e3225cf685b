namespace Durak.Game;

/// <summary>
/// The human seat's answers in the order given, as the saved game keeps them: "lay 7H", "beat 7H 9H" (the
/// attacking card, then the card that beat it), "show 9S" within a question, and "yes" or "no" for how the
/// question ended. While a saved game is replayed, it also holds the answers still to give.
/// </summary>
public sealed class HumanAnswers
{
    private readonly List<string> _given = [];
    private Queue<string>? _toReplay;

    public IReadOnlyList<string> Given => _given;

    public bool IsReplaying => _toReplay != null;

    public int Replayed { get; private set; }

    public void Lay(Card card) => _given.Add("lay " + card.Code);
    public void Beat(Card on, Card card) => _given.Add($"beat {on.Code} {card.Code}");
    public void Show(Card card) => _given.Add("show " + card.Code);
    public bool End(bool answer)
    {
        _given.Add(answer ? "yes" : "no");
        return answer;
    }

    public void StartReplay(IEnumerable<string> answers) => _toReplay = new Queue<string>(answers);

    /// <summary>The next answer to replay, if one is left.</summary>
    public bool TryNext(out string answer)
    {
        answer = "";
        if (_toReplay is not { Count: > 0 } queue) return false;
        answer = queue.Dequeue();
        Replayed++;
        return true;
    }

    public void StopReplay() => _toReplay = null;
}
