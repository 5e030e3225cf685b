/*
 * Plays seeded games through the real input path and presses Ctrl+Z or the undo button at chosen
 * moments. The main test plays the same deal twice, once making the second choice at once and once
 * making the first, taking it back and then making the second, and needs both records to be equal.
 * FirstChoice finds the position, Give makes a move there and PlayOn finishes the game with a bot.
 * The other tests cover the refusals and the button, reading the reason from the hint's Refusal.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// Taking the human's last move back: the game goes on as if the move had never been made (the record is the
/// one of the other move made at once), only while no other seat has answered it, and never against the expert.
/// The human seat is a bot on the pointer path whose choices follow from the answers given so far.
/// </summary>
public sealed class UndoTests : TableTest
{
    /// <summary>
    /// Both runs must get the same deal and the same chance, or their records could not be
    /// compared.
    /// </summary>
    private const int Seed = 4242;

    protected override EngineOptions OptionsFor(string dataDir) => base.OptionsFor(dataDir) with { Seed = Seed };

    private HumanInput Controller => Table.Input!;
    private QuestionHint Hint => Host.Runtime.Scenes.FindObjectOfType<QuestionHint>()!;

    /// <summary>
    /// Must be called before the table is opened, since the deal is written then. The fixed record
    /// seed keeps the start lines of two runs alike.
    /// </summary>
    private StringWriter Recorded()
    {
        var record = new StringWriter();
        Services.Record = record;
        Services.RecordSeed = () => 1;
        return record;
    }

    /// <summary>The human's first question with two cards to choose from (any before it answered with the button), and two of them.</summary>
    private (Move First, Move Second) FirstChoice()
    {
        Move[] cards = [];
        Assert.True(Host.RunUntil(() =>
        {
            if (!Controller.IsQuestionOpen) return false;
            // Moves without a card are left out, so that both choices can be played by Give.
            cards = new Question(Game).Moves.Where(m => !m.Card.IsNone).ToArray();
            if (cards.Length < 2) Controller.ClickOnPass();
            return cards.Length >= 2;
        }), "no question with two cards to play");
        return (cards[0], cards[1]);
    }

    private void Give(Move move)
    {
        // A beat is dropped on the attack card of its pair; other moves have no card to go onto.
        var onto = move.Kind == MoveKind.Beat ? View.CardOf(Game.AttackCard(move.Pair)) : null;
        Assert.True(Controller.Play(View.CardOf(move.Card), onto), $"{move} was refused");
    }

    /// <summary>
    /// A new bot is made whenever the last one is idle, seeded by the number of answers given:
    /// after three answers it is Random(1003). Its choice thus depends on the position in the game
    /// and not on the frames or bots used before, so the run with the undo goes on like the
    /// straight one only if the answer taken back is no longer counted.
    /// </summary>
    private void PlayOn()
    {
        HumanBot? bot = null;
        for (var frame = 0; frame < 200_000; frame++)
        {
            if (Table.IsFinished) return;
            if (bot is not { Busy: true }) bot = new HumanBot(Host, Table, new Random(1000 + Table.Answers.Given.Count));
            bot.Act();
            // A busy bot is in the middle of a pointer gesture and gets short frames; otherwise
            // time may jump ahead. The frame limit turns a game that hangs into a failure.
            if (bot.Busy) Host.Step(1f / 60);
            else Host.StepToNextWait(0.5f);
        }
        Assert.Fail("the game did not end");
    }

    /// <summary>
    /// The screens and the card check after each frame are set up again, as the second run needs
    /// them just as the first did.
    /// </summary>
    private void NewRun()
    {
        Restart();
        GameScreens.Register(Host.Runtime);
        Host.AfterFrame += CheckCards;
    }

    [Theory]
    [InlineData(2, false, Level.Normal)]
    [InlineData(3, false, Level.Easy)]
    [InlineData(3, true, Level.Normal)]
    public void A_move_taken_back_and_another_made_give_the_record_of_the_other_made_at_once(int players, bool transfer, Level level)
    {
        Services.Settings.SetLevel(level);
        var straight = Recorded();
        OpenTable(players, transfer: transfer, loop: true);
        var (first, second) = FirstChoice();
        Give(second);
        PlayOn();
        Assert.False(Table.HasUndone);

        NewRun();
        var undone = Recorded();
        OpenTable(players, transfer: transfer, loop: true);
        // Equal choices show that the second run has come to the same position before the two part
        // ways.
        Assert.Equal((first, second), FirstChoice());
        var lines = Host.Runtime.Scenes.FindObjectOfType<TableNarration>()!;
        var before = lines.Lines.Select(l => l.Text).ToList();
        Give(first);
        // No frame has been stepped since the move, so no other seat has had time to answer it.
        Assert.True(Table.CanUndo);
        Host.PressWithCtrl(Key.Z);
        Assert.True(Table.HasUndone);
        // The expected lines are those from before the move plus one, so anything the narration
        // said of the move itself must be gone.
        Assert.Equal([.. before, "You take your move back"], lines.Lines.Select(l => l.Text));
        Assert.True(Host.RunUntil(() => Controller.IsQuestionOpen));
        Give(second);
        PlayOn();

        Assert.Equal(straight.ToString(), undone.ToString());
        Assert.Equal(1, Services.Statistics.Load().Of(GameStatistics.All).Undone);
    }

    [Fact]
    public void Once_another_seat_has_answered_the_move_stays_and_the_line_says_why()
    {
        var record = Recorded();
        OpenTable(2, loop: true);
        var (first, _) = FirstChoice();
        Give(first);
        Assert.True(Host.RunUntil(() => Table.AnsweredSince != null));
        var answered = Table.AnsweredSince!.Value;
        // Copied before the key is pressed, so that the comparison below shows a refused undo
        // writing nothing to the record.
        var shown = record.ToString();

        Host.PressWithCtrl(Key.Z);

        Assert.False(Table.HasUndone);
        Assert.Equal($"Too late to take it back: {answered.ToDisplayedName()} has answered", Hint.Refusal);
        Assert.Equal(shown, record.ToString());
        Assert.Contains(first.Card.Code, shown);
    }

    [Fact]
    public void Against_the_expert_nothing_is_taken_back_and_there_is_no_button()
    {
        Services.Settings.SetLevel(Level.Expert);
        OpenTable(2, loop: true);
        var (first, _) = FirstChoice();
        Give(first);
        Host.Step();

        Assert.False(Host.FindObject("ButtonUndo")!.ActiveSelf);
        Host.PressWithCtrl(Key.Z);
        Assert.False(Table.HasUndone);
        Assert.Equal("Against expert opponents no move can be taken back", Hint.Refusal);
    }

    [Fact]
    public void The_button_takes_the_move_back_and_before_any_move_there_is_nothing_to_take()
    {
        OpenTable(2, loop: true);
        Host.PressWithCtrl(Key.Z);
        Assert.Equal("There is no move of yours to take back", Hint.Refusal);
        var (first, _) = FirstChoice();
        var button = Host.FindObject("ButtonUndo")!.GetComponent<Button>()!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.False(button.Interactable);

        // Read before the move, so that the card must be back in the same place in the hand and
        // not merely back.
        var hand = Codes(Place(0).Cards);
        Give(first);
        Host.Step();
        Assert.True(button.Interactable);
        Host.ClickObject("ButtonUndo");

        Assert.True(Table.HasUndone);
        Assert.Equal(hand, Codes(Place(0).Cards));
        Assert.True(Host.RunUntil(() => Controller.IsQuestionOpen));
        Assert.Equal((first, FirstChoice().Second), FirstChoice());
    }
}
