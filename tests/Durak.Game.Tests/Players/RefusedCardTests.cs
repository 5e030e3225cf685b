/*
 * Checks that a card the table refuses returns to its place and that the hint line gives the
 * reason. The rows of Cases feed one theory, which opens the table, puts the question, drops the
 * card and compares the hand, the answers and the text. The remaining tests cover the same reason
 * given to the keyboard, how long it stays, its end when the question is answered, and a card put
 * back by choice. Refusal holds the reason from the drop on; the visible text follows a frame
 * later.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// A card the table refuses goes back to the hand, and the line above the hand says why, in the rules' words:
/// every reason a drop can meet. (A card not held, a card not on the board and the reasons of a shown trump
/// cannot come from a drop: only the hand's cards are dragged, only board cards are dropped on, and the show
/// button is there only while the trump may be shown.)
/// </summary>
public sealed class RefusedCardTests : HumanSeatTest
{
    /// <summary>One drop: the table (spades trump), the question put to <paramref name="Question"/>, the card and where it goes (a slot, or -1 for the felt).</summary>
    public sealed record Case(string Name, PlayerType Attacker, string[][] Hands, Phase Phase, string Board, int Question, string Card, int Slot,
        string Line, int Players = 2, RuleSet? Rules = null, int? Start = null, bool? Discarded = null)
    {
        /// <summary>
        /// Replaces the text a record generates from its properties, so a row reads as its short
        /// name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A changed copy: RuleSet.Classic itself stays without transfers for the other rows.
    /// </summary>
    private static readonly RuleSet Transfer = RuleSet.Classic with { Transfer = true };

    /// <summary>
    /// Hands list the board cards too, and Put takes them out, so count what is left when changing
    /// a row. In "too few cards" Alice's 8D is on the board, leaving KH and KD; 7C and 7H are open,
    /// and 7S would make three cards against two. Where Start is given, it equals the size of the
    /// defender's hand as listed. A row must break just the rule it names: in "first bout" Alice
    /// still holds two cards, so the limit of five is what refuses 9H.
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        new("not the attacker", PlayerType.AI0, [["7H", "9D"], ["7C", "8C"]], Phase.Attack, "", 1, "7H", -1,
            "Alice opens the attack: wait for the first card"),
        new("the defender lays", PlayerType.AI0, [["9H", "9D"], ["7H", "KH"]], Phase.Defence, "7H", 0, "9D", -1,
            "You defend: drop the card on an attacking card it beats"),
        new("no neighbour", PlayerType.AI0, [["7C", "9D"], ["7H", "KH"], ["8H", "8D"], ["6C"]], Phase.Defence, "7H", 2, "7C", -1,
            "Only the defender's neighbours may throw in", Players: 4, Rules: RuleSet.Classic with { ThrowIn = ThrowInRule.Neighbours }),
        new("rank not on the board", PlayerType.LocalPlayer, [["7C", "9C", "8H"], ["6C", "10C", "JC", "QC"]], Phase.Attack, "7C 9C", 0, "8H", -1,
            "Only ranks already on the table can be thrown in"),
        new("first bout", PlayerType.LocalPlayer, [["7C", "7D", "7H", "9C", "9D", "9H"], ["8C", "8D", "8H", "10C", "10D", "KH", "KD"]],
            Phase.Attack, "7C/8C 7D/8D 7H/8H 9C/10C 9D/10D", 0, "9H", -1, "The first bout takes at most 5 cards",
            Rules: RuleSet.Classic with { FirstBoutLimit = 5 }, Discarded: false),
        new("board full", PlayerType.LocalPlayer, [["7C", "7D", "7H", "9C", "9D", "9H", "7S"], ["8C", "8D", "8H", "10C", "10D", "10H", "KH"]],
            Phase.Attack, "7C/8C 7D/8D 7H/8H 9C/10C 9D/10D 9H/10H", 0, "7S", -1, "An attack takes at most 6 cards"),
        new("too few cards", PlayerType.LocalPlayer, [["7C", "7D", "7H", "7S"], ["8D", "KH", "KD"]], Phase.Attack, "7C 7D/8D 7H", 0, "7S", -1,
            "Alice holds only 2 cards: no more can be added", Start: 3),
        new("no cards left", PlayerType.LocalPlayer, [["7C", "7D", "7H"], ["8C", "8D"]], Phase.Attack, "7C/8C 7D/8D", 0, "7H", -1,
            "Alice holds no cards: no more can be added", Start: 2),
        new("transfer to too few", PlayerType.AI1, [["7C", "9C"], ["KH"], ["7H", "QD"]], Phase.Transfer, "7H", 0, "7C", -1,
            "Alice holds only 1 card: too few for 2 cards", Players: 3, Rules: Transfer),
        new("transfer of another rank", PlayerType.AI1, [["7C", "9C"], ["KH", "KD", "KC"], ["7H", "QD"]], Phase.Transfer, "7H", 0, "9C", -1,
            "Only a card of the attack's rank transfers it", Players: 3, Rules: Transfer),
        new("beaten in part", PlayerType.AI1, [["7C", "8H", "9C"], ["KH", "KD", "KC"], ["7H", "7D", "QD"]], Phase.Defence, "7H/8H 7D", 0, "7C", -1,
            "Once a card is beaten, the attack can no longer pass on", Players: 3, Rules: Transfer),
        new("beaten already", PlayerType.AI0, [["8C", "9C"], ["7H", "7C"]], Phase.Defence, "7H 7C/8C", 0, "9C", 1,
            "7♣ is beaten already"),
        new("not higher", PlayerType.AI0, [["6H", "9C"], ["7H", "KH"]], Phase.Defence, "7H", 0, "6H", 0,
            "6♥ does not beat 7♥"),
        new("another suit", PlayerType.AI0, [["9D", "9C"], ["7H", "KH"]], Phase.Defence, "7H", 0, "9D", 0,
            "9♦ does not beat 7♥: only a higher card of its suit or a trump does"),
        new("a trump attacked", PlayerType.AI0, [["AH", "9C"], ["7S", "KH"]], Phase.Defence, "7S", 0, "AH", 0,
            "A♥ does not beat 7♠: only a higher trump beats a trump"),
        new("not the human's turn", PlayerType.LocalPlayer, [["7H", "7C"], ["9D", "KH", "KD"]], Phase.Defence, "7H", 1, "7C", -1,
            "It is Alice's turn: wait for yours"),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refused_drop_goes_back_and_says_why(Case c)
    {
        var rules = c.Rules ?? RuleSet.Classic;
        // The transfer flag is read from the same rule set that is passed along, so the two cannot
        // disagree.
        Open(c.Attacker, c.Hands, c.Players, rules.Transfer, rules: rules);
        Put(c.Phase, c.Board, start: c.Start, question: c.Question, discarded: c.Discarded);
        // Read after Put, once the board cards have left the hand. Comparing the order afterwards
        // shows that the card went back to its old place and not merely into the hand.
        var hand = HandOrder;

        Drop(c.Card, c.Slot < 0 ? Felt : Slot(c.Slot));

        Assert.DoesNotContain(Answers, move => move.Card == Card.Parse(c.Card));
        Assert.Equal(hand, HandOrder);
        Assert.Equal(c.Line, Hint.Refusal);
        // The text is refreshed with the frame, so it is read only after a step, unlike Refusal.
        Host.Step();
        Assert.Equal(c.Line, HintText.Value);
        Assert.True(HintText.Enabled);
    }

    [Fact]
    public void Enter_on_a_card_that_beats_no_open_card_names_the_first_and_the_line_goes_after_three_seconds()
    {
        // 9D beats neither 7H nor 8H. No slot is pointed at with the keys, so the reason names the
        // first open card, 7H.
        Open(PlayerType.AI0, [["9D", "9C"], ["7H", "8H", "KH"]]);
        Put(Phase.Defence, "7H 8H");
        Host.PressKey(Key.Right);
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step();

        Assert.Empty(Answers);
        Assert.Equal("9♦ does not beat 7♥: only a higher card of its suit or a trump does", HintText.Value);
        // Stops 0.1 seconds short of the limit and then goes 0.1 past it; after that the
        // question's own line is back, naming the attacker.
        Host.StepFor(QuestionHint.RefusalSeconds - 0.1f);
        Assert.NotNull(Hint.Refusal);
        Host.StepFor(0.2f);
        Assert.Null(Hint.Refusal);
        Assert.Equal(LocalizationService.T("HINT_YOUR_DEFENCE").Replace("$SEAT", "Alice"), HintText.Value);
    }

    [Fact]
    public void The_reason_goes_once_the_question_it_was_given_in_is_answered()
    {
        Open(PlayerType.AI0, [["9D", "KH"], ["7H", "8C", "QC"]]);
        Put(Phase.Defence, "7H");
        Drop("9D", Slot(0));
        Assert.NotNull(Hint.Refusal);

        // Taken well inside the reason's three seconds: what follows does not show it.
        Host.StepFor(1.1f);
        // By the last check 1.1 + 1 = 2.1 seconds have been stepped, less than the three a reason
        // lasts, so it is the answer that clears it and not the clock.
        PressPass();
        Host.StepFor(1f);
        Assert.Contains(Answers, move => move.Kind == MoveKind.Take);
        Assert.Null(Hint.Refusal);
        Assert.NotEqual("9♦ does not beat 7♥: only a higher card of its suit or a trump does", HintText.Value);
    }

    [Fact]
    public void A_card_put_back_on_the_hand_is_not_explained()
    {
        Open(PlayerType.LocalPlayer, [["7C", "8H"], ["6C", "10C"]]);
        Put(Phase.Attack, "7C");
        // On the felt 8H would be refused, as only a seven lies on the board. Released over the
        // hand it is not an attempt to play, so no reason may appear.
        Drop("8H", BesideHand);
        Assert.Null(Hint.Refusal);
    }

    /// <summary>
    /// Searched for in the current scene at each use, so it is valid only once a table is open;
    /// HintText is the text on the same object.
    /// </summary>
    private QuestionHint Hint => Host.Runtime.Scenes.FindObjectOfType<QuestionHint>()!;
    private Text HintText => Hint.GetComponent<Text>()!;
}
