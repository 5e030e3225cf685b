using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// A real table whose seats are <see cref="ScriptedSeat"/>s: tests script the answers, run the round on the
/// fake clock (from wait to wait, so times are exact) and read what was asked, of whom and when.
/// </summary>
public abstract class FlowTest : TableTest
{
    private double _start;
    private string[] _logged = [];
    private readonly Dictionary<int, ScriptedSeat> _scripted = [];
    private bool _passingOn;

    /// <summary>
    /// "{ms since the table was opened or the loop started} {seat} {question}", with " [T]" on the questions and
    /// notices of a transfer round (the transfer question, the whole board's defence, the cards for a taker, and
    /// the roles moving on after a transfer); and the table's role signs, board moves and result.
    /// </summary>
    protected List<string> Asked { get; } = [];

    protected ScriptedSeat Scripted(int id) => _scripted[id];

    /// <summary>Scripted seats whose script has run out wait for good (else they fail the test).</summary>
    protected virtual bool SeatsWait => false;

    /// <summary>Opens a table with scripted seats holding these hands (trump spades), the given seat attacking.</summary>
    protected void Open(int players, bool transfer, PlayerType attacker, string[][] hands, params string[] stock) =>
        Open(players, transfer, attacker, hands, stock, keepHuman: false);

    /// <summary>As <see cref="Open(int, bool, PlayerType, string[][], string[])"/>; with <paramref name="keepHuman"/> seat 0 stays the real human seat.</summary>
    protected void Open(int players, bool transfer, PlayerType attacker, string[][] hands, string[] stock, bool keepHuman)
    {
        OpenTable(players, transfer: transfer);
        _scripted.Clear();
        for (var i = keepHuman ? 1 : 0; i < players; i++)
        {
            var seat = new ScriptedSeat(Table, i) { Waits = SeatsWait };
            var name = (PlayerType)i;
            seat.Record = question => Record($"{name} {question}{(Transferring(question) ? " [T]" : "")}");
            Table.SetSeat(i, seat);
            _scripted[i] = seat;
        }
        Table.Shown += OnTableEvent;
        Host.Step();
        Rig(Suit.Spades, hands, stock, attacker: (int)attacker);
        Host.StepFor(1.5f); // the rigged hands settle in their places
        Asked.Clear();
        _start = Host.ElapsedMilliseconds;
    }

    // The questions and notices of a transfer round: from the first attacking card up to the defence of the
    // whole board, through the take's additions, and while the roles move on after a transfer.
    private bool Transferring(string question)
    {
        if (!Table.Rules.Transfer) return false;
        if (question is "ends attack" or "defends" or "attacks") return _passingOn;
        return Game.Phase is Phase.Transfer or Phase.DefenceAll or Phase.AddForTaker or Phase.Adding || question.StartsWith("beat all", StringComparison.Ordinal);
    }

    /// <summary>The answers of one seat, in the order it will be asked.</summary>
    protected void Script(int seat, params string[] answers)
    {
        foreach (var answer in answers) Scripted(seat).Script.Enqueue(answer);
    }

    /// <summary>Also records the log lines that contain one of these texts.</summary>
    protected void RecordLog(params string[] fragments)
    {
        _logged = fragments;
        Host.Runtime.Logger.Written += line =>
        {
            if (_logged.Any(line.Text.Contains)) Record("log " + line.Text.TrimEnd());
        };
    }

    /// <summary>Runs the round until it ends; returns how long it ran.</summary>
    protected double Play(bool transfer, int maxWaits = 10_000)
    {
        Assert.Equal(transfer, Table.Rules.Transfer);
        var loop = StartLoop();
        RunUntil(() => loop.IsCompleted, maxWaits);
        return Host.ElapsedMilliseconds - _start;
    }

    /// <summary>Starts the round; the clock of the records starts with it.</summary>
    protected Task StartLoop()
    {
        _start = Host.ElapsedMilliseconds;
        return Host.Run(Table.PlayAsync);
    }

    /// <summary>Runs from wait to wait (at most a quarter second at a time) until the condition holds.</summary>
    protected void RunUntil(Func<bool> condition, int maxWaits = 10_000)
    {
        for (var i = 0; i < maxWaits && !condition(); i++) Host.StepToNextWait(0.25f);
        Assert.True(condition(), "the awaited moment did not come:\n" + string.Join("\n", Asked));
    }

    /// <summary>The records up to (without) the first one that contains <paramref name="text"/>.</summary>
    protected List<string> AskedUntil(string text) => Asked.TakeWhile(r => !r.Contains(text, StringComparison.Ordinal)).ToList();

    /// <summary>Milliseconds since the table was opened or the loop started.</summary>
    protected double Now => Host.ElapsedMilliseconds - _start;

    private void Record(string what) => Asked.Add($"{Now:0} {what}");

    private void Notice(PlayerType seat, string what)
    {
        if (_scripted.TryGetValue((int)seat, out var scripted)) scripted.Record(what);
    }

    private void OnTableEvent(TableEvent e)
    {
        switch (e)
        {
            case RoundStarted r:
                Notice(r.Defender, "defends");
                break;
            case AttackEnded a:
                _passingOn = a.PassedOn;
                Notice(a.Attacker, "ends attack");
                break;
            case CardBeaten b when _scripted.TryGetValue((int)b.Seat, out var beater) && beater.PendingRecord is { } pending:
                beater.PendingRecord = null;
                beater.Record(pending);
                break;
            case RolesShown r:
                Notice(r.Defender, "defends");
                Record($"signs {r.Attacker}>{r.Defender}");
                Notice(r.Attacker, "attacks");
                _passingOn = false;
                break;
            case BoardDiscarded d:
                Record($"discard {string.Join(" ", d.Cards)}");
                break;
            case BoardTaken t:
                Record($"{t.Seat} takes {string.Join(" ", t.Cards)}");
                break;
            case GameEnded g:
                Record($"result {g.Result} {g.Seat}");
                break;
        }
    }
}
