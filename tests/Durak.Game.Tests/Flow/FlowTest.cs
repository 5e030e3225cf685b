using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// A real table whose seats are <see cref="ScriptedSeat"/>s: tests script the answers, run a round loop on
/// the fake clock (from wait to wait, so times are exact) and read what was asked, of whom and when.
/// </summary>
public abstract class FlowTest : TableTest
{
    private double _start;
    private string[] _logged = [];

    /// <summary>
    /// "{ms since the table was opened or the loop started} {seat} {question}", with " [T]" while the table's
    /// transfer flag is set; and the table's role signs, board moves and result.
    /// </summary>
    protected List<string> Asked { get; } = [];

    protected FlowTest() => LevelManager.EventRaised += OnTableEvent;

    public override void Dispose()
    {
        LevelManager.EventRaised -= OnTableEvent;
        base.Dispose();
    }

    protected ScriptedSeat Scripted(int id) => (ScriptedSeat)Seat(id);

    /// <summary>Opens a table with scripted seats holding these hands (trump spades), the given seat attacking.</summary>
    protected void Open(int players, bool transfer, PlayerType attacker, string[][] hands, params string[] stock) =>
        Open(players, transfer, attacker, hands, stock, keepHuman: false);

    /// <summary>As <see cref="Open(int, bool, PlayerType, string[][], string[])"/>; with <paramref name="keepHuman"/> seat 0 stays the real human seat.</summary>
    protected void Open(int players, bool transfer, PlayerType attacker, string[][] hands, string[] stock, bool keepHuman)
    {
        OpenTable(players, transfer: transfer);
        for (var i = keepHuman ? 1 : 0; i < Table.AllPlayers.Count; i++)
        {
            var old = Table.AllPlayers[i];
            var seat = new GameObject($"Scripted seat {i}", Table.Transform).AddComponent<ScriptedSeat>();
            (seat.PlayerType, seat.CardDeckLayout, seat.Rotate, seat.RoleIndicator, seat.attacker, seat.defender, seat.TakeCards) =
                (old.PlayerType, old.CardDeckLayout, old.Rotate, old.RoleIndicator, old.attacker, old.defender, old.TakeCards);
            seat.AllCards.AddRange(old.AllCards);
            old.AllCards.Clear();
            seat.Record = question => Record($"{seat.PlayerType} {question}{(Table.TransferTossingCard ? " [T]" : "")}");
            Table.AllPlayers[i] = seat;
            Table.TupleAllPlayers[i] = new SeatEntry(seat.PlayerType, seat);
        }
        Host.Step();
        Rig(Suit.Spades, hands, stock);
        Host.StepFor(1.5f); // the rigged hands settle in their places
        Table.MovePlayerType = attacker;
        Asked.Clear();
        _start = Host.ElapsedMilliseconds;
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

    /// <summary>Runs the variant's round loop until it ends; returns how long it ran.</summary>
    protected double Play(bool transfer, int maxWaits = 10_000)
    {
        var loop = StartLoop(transfer);
        RunUntil(() => loop.IsCompleted, maxWaits);
        return Host.ElapsedMilliseconds - _start;
    }

    /// <summary>Starts the variant's round loop; the clock of the records starts with it.</summary>
    protected Task StartLoop(bool transfer)
    {
        Game game = transfer ? new TransferGame() : new ClassicGame();
        _start = Host.ElapsedMilliseconds;
        return Host.Run(game.PlayAsync);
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

    private void OnTableEvent(LevelManager table, TableEvent e)
    {
        switch (e)
        {
            case RolesShown r:
                Record($"signs {r.Attacker}>{r.Defender}");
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
