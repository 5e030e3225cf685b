/*
 * Checks that a seat made with thinksAside runs its policy off the calling thread, and that a game
 * event sent to its observer meanwhile is held back until the policy returns. Gated stops inside
 * Choose until the test opens its gate, which makes the length of the thought the test's to
 * decide, and Heard lists the seats it was told are out. The test asks the seat, waits for the
 * thought to begin, sends an event from a second thread, and only then opens the gate.
 */
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>The expert's seat thinks off the main thread, and hears the game only between its thoughts.</summary>
public sealed class ThinkingAsideTests : EngineTest
{
    /// <summary>Answers the first legal move once its gate opens, and says on which thread it thought.</summary>
    private sealed class Gated : IPolicy
    {
        public readonly ManualResetEventSlim Thinking = new();
        public readonly ManualResetEventSlim Gate = new();
        public int Thread;

        public Move Choose(in SeatView view)
        {
            Thread = Environment.CurrentManagedThreadId;
            Thinking.Set();
            Gate.Wait();
            // The number of legal moves is not needed, since the first is taken; the position must
            // offer at least one, as the lead of a fresh deal does.
            var moves = new Move[GameState.MaxMoves];
            view.LegalMoves(moves);
            return moves[0];
        }
    }

    private sealed class Heard : IGameObserver
    {
        public readonly List<int> Outs = [];
        public void Started(GameState state) { }
        public void Laid(int seat, Card card) { }
        public void Beaten(int seat, Card card, Card on) { }
        public void Taken(int seat, ReadOnlySpan<Card> cards) { }
        public void Discarded(ReadOnlySpan<Card> cards) { }
        public void Drawn(int seat, Card card) { }
        public void Out(int seat) { lock (Outs) Outs.Add(seat); }
        public void Roles(int attacker, int defender) { }
        public void Ended(Outcome outcome, int seat) { }
    }

    [Fact]
    public void The_expert_thinks_aside_and_an_event_that_comes_meanwhile_waits_for_its_thought()
    {
        Assert.True(LevelPolicies.Seat(Level.Expert, 1, new Random(1), new Observers()).ThinksAside);
        Assert.False(LevelPolicies.Seat(Level.Normal, 1, new Random(1), new Observers()).ThinksAside);
        Assert.False(LevelPolicies.Seat(Level.Easy, 1, new Random(1), new Observers()).ThinksAside);

        var main = Environment.CurrentManagedThreadId;
        var policy = new Gated();
        var seat = new ComputerSeat(policy, thinksAside: true);
        var heard = new Heard();
        var hearing = seat.Hearing(heard);
        var game = GameState.Deal(RuleSet.Classic, 2, 5);
        Move? answer = null;
        var asked = Host.Run(async () => answer = await seat.AnswerAsync(new Question(game), CancellationToken.None));
        Assert.False(asked.IsCompleted); // the main thread goes on
        // The event must not be sent before the thought has begun, or nothing would hold it back.
        Assert.True(policy.Thinking.Wait(5000));
        var told = new Thread(() => hearing.Out(1));
        told.Start();
        // The thread does nothing but deliver the event, so its still running after 100 ms means
        // that the call is blocked.
        Assert.False(told.Join(100));
        Assert.Empty(heard.Outs);
        policy.Gate.Set();
        Assert.True(told.Join(5000));
        Host.Step();
        Assert.True(asked.IsCompleted);
        Assert.True(game.IsLegal(answer!.Value));
        Assert.NotEqual(main, policy.Thread);
        Assert.Equal([1], heard.Outs);
    }
}
