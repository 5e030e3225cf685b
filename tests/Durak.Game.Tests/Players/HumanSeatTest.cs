using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// A table in a position the test chooses, whose computer seats never answer: the round puts the human its
/// question, and the test answers it with the pointer, the keys or the buttons and reads the move given.
/// </summary>
public abstract class HumanSeatTest : TableTest
{
    /// <summary>A spot of the table with no card near it.</summary>
    protected static readonly Vector2 Felt = new(900, 300);

    /// <summary>A spot over the human's hand beside the cards.</summary>
    protected static readonly Vector2 BesideHand = new(1000, 95);

    private AnswerLog? _answers;

    protected SeatPlace Human => Place(0);
    protected HumanInput Controller => Table.Input!;
    protected string PassLabel => Controller.Pass!.LabelText;
    protected bool PassShown => Controller.Pass!.IsShown;

    /// <summary>The moves the human seat has answered, oldest first.</summary>
    protected IReadOnlyList<Move> Answers => _answers!.Moves;

    /// <summary>A table of <paramref name="players"/> in a known state, <paramref name="attacker"/> attacking, nobody asked yet.</summary>
    protected void Open(PlayerType attacker, string[][] hands, int players = 2, bool transfer = false, Suit trump = Suit.Spades, RuleSet? rules = null)
    {
        OpenTable(players, transfer: transfer, rules: rules);
        _answers = new AnswerLog(Table.Seats[0]);
        Table.SetSeat(0, _answers);
        for (var seat = 1; seat < players; seat++) Table.SetSeat(seat, new ScriptedSeat(Table, seat) { Waits = true });
        _hands = hands;
        _trump = trump;
        _attacker = (int)attacker;
        Rig(trump, hands, ["AD"], (int)attacker);
        Controller.HidePassButton();
        Host.StepFor(1.5f);
    }

    private string[][] _hands = [];
    private Suit _trump;
    private int _attacker;

    /// <summary>
    /// Puts the position of <see cref="Open"/> with this board to the human as a question of <paramref name="phase"/>
    /// (hands as given less the cards on the board) and lets the round ask it.
    /// </summary>
    protected void Put(Phase phase, string board = "", int? start = null, ThrowInLap? lap = null, string shown = "", int question = 0,
        bool? discarded = null)
    {
        var onBoard = board.Split(' ', '/').ToHashSet();
        Rig(_trump, _hands.Select(h => h.Where(c => !onBoard.Contains(c)).ToArray()).ToArray(), ["AD"], _attacker, board, phase,
            question: question, start: start, lap: lap, shown: shown, discarded: discarded);
        Host.StepFor(1.5f);
        // A round already under way asks again from the new position.
        if (_loop is not { IsCompleted: false }) _loop = Host.Run(Table.PlayAsync);
    }

    private Task? _loop;

    /// <summary>The round the test started, if any.</summary>
    protected Task? Loop => _loop;

    protected Vector2 Slot(int index) => new(View.Layout.Slots[index].Position.X, View.Layout.Slots[index].Position.Y);

    /// <summary>Drags a hand card with the pointer and releases it at <paramref name="to"/>.</summary>
    protected void Drop(string code, Vector2 to) => Host.Drag(PositionOf(C(code)), to);

    protected void PressPass() => Host.Click(PositionOf(Controller.Pass!.Button!));

    protected static Vector2 PositionOf(Component component) =>
        new(component.Transform.Position.X, component.Transform.Position.Y);

    protected string HandCodes => Codes(Human.Cards);

    /// <summary>The hand area's children, left to right.</summary>
    protected string HandOrder => string.Join(" ", Human.Hand!.Transform.Children.Select(t => t.GameObject.GetComponent<CardView>()!.Code));

    protected int SlideSounds => Host.Sounds.Count(s => s.Clip.StartsWith("Audio/CardSlide/", StringComparison.Ordinal));

    /// <summary>The human seat's answers, kept as they go to the round.</summary>
    private sealed class AnswerLog(ISeat seat) : ISeat
    {
        public List<Move> Moves { get; } = [];

        public SeatKind Kind => seat.Kind;

        public async Task<Move> AnswerAsync(Question question, CancellationToken token)
        {
            var move = await seat.AnswerAsync(question, token);
            Moves.Add(move);
            return move;
        }
    }
}
