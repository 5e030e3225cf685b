using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>The computer seats at the table: what they show, and the pauses with which the table plays their cards.</summary>
// Spades are trump in every case; hands are listed in hand order.
public sealed class ComputerSeatTests : FlowTest
{
    private readonly List<string> _laid = [];
    private readonly List<TableEvent> _events = [];

    protected override bool SeatsWait => true;

    /// <summary>A table in a position whose given seats are the table's own computers; the others wait for good.</summary>
    private Task Play(int players, RuleSet? rules, int[] computers, string[][] hands, int attacker, string board, Phase phase, int? question = null,
        string[]? stock = null)
    {
        OpenTable(players, transfer: rules?.Transfer ?? false, rules: rules);
        for (var seat = 0; seat < players; seat++)
        {
            if (computers.Contains(seat)) Table.SeatComputer(seat);
            else Table.SetSeat(seat, new ScriptedSeat(Table, seat) { Waits = true });
        }
        Table.Shown += e =>
        {
            _events.Add(e);
            if (e is CardLaid l) _laid.Add($"{Now:0} {l.Card}");
        };
        Host.Step();
        Rig(Suit.Spades, hands, stock ?? [], attacker, board, phase, question);
        Host.StepFor(1.5f);
        Host.Sounds.Clear();
        return StartLoop();
    }

    private string Hand(int seat) => Codes(Place(seat).Cards);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_computer_holds_its_cards_face_down_and_undraggable_unless_in_developer_mode(bool developerMode)
    {
        OpenTable(2);
        Place(1).ShowsFaces = developerMode;
        Rig(Suit.Spades, [["6C"], ["7H", "8D"]]);
        Assert.All(Place(1).Cards, c => Assert.Equal(developerMode, c.IsFront));
        Assert.All(Place(1).Cards, c => Assert.True(c.IsBlockDrag));
    }

    [Fact]
    public void A_new_attack_opens_with_the_worst_card_after_the_thinking_pause_with_the_slide_sound()
    {
        Play(2, null, [1], [["6C"], ["9H", "7C", "9D", "KS", "7D", "9C"]], 1, "", Phase.Attack);
        Host.StepFor(0.29f, 0.01f);
        Assert.Empty(_laid);
        Host.StepFor(0.02f, 0.01f);
        Assert.Equal(["300 9H"], _laid);
        Assert.DoesNotContain(C("9H"), Place(1).Cards);
        Assert.Single(Host.Sounds, s => s.Clip.StartsWith("Audio/CardSlide/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PlayerType.LocalPlayer, 1, 0)] // the human attacks: no pause
    [InlineData(PlayerType.AI0, 2, 1000)]      // a computer attacks: the card waits in the carrier
    public void A_beating_card_leaves_the_hand_at_once_and_lands_after_the_pause_only_between_computers(PlayerType attacker, int defender, int pause)
    {
        var hands = new string[3][];
        hands[(int)attacker] = ["KC"];
        hands[defender] = ["8H", "QD"];
        hands[3 - (int)attacker - defender] = ["9C"];
        Play(3, null, [defender], hands, (int)attacker, "7H", Phase.Defence);
        if (pause > 0)
        {
            Host.StepFor(0.99f, 0.01f);
            Assert.Same(View.Layout.Loose!.Transform, C("8H").Transform.Parent);
            Assert.Equal("7H", BoardCodes);
            Host.StepFor(0.02f, 0.01f);
        }
        Assert.Equal("7H/8H", BoardCodes);
    }

    [Fact]
    public void A_computer_that_expects_to_beat_a_board_may_still_fail_on_a_card_of_it()
    {
        // The test spends the cheapest cards (seven on six, ace on nine); the beating prefers the pair of aces.
        Play(2, new RuleSet { Transfer = true }, [1], [["KC"], ["AH", "AD", "7H"]], 0, "6H 9H", Phase.DefenceAll, question: 1);
        Host.StepFor(0.1f);
        Assert.Equal("6H/AH 9H", BoardCodes);
        Assert.True(Place(1).TakesPanel!.ActiveSelf);
        Assert.Equal("AD 7H", Hand(1));
    }

    [Theory]
    [InlineData("7D 9C", false)]     // two cards for a board of two pairs: too few to answer one more
    [InlineData("7D 9C 10C", true)]
    public void A_throw_in_needs_the_seat_after_the_defender_to_hold_more_cards_than_the_board_has_pairs(string hand, bool laid)
    {
        // Three seats: the human attacked, AI0 defends, AI1 (the seat after the defender) is asked.
        Play(3, null, [2], [["KC"], ["9D", "QD", "JD", "6D", "AD"], hand.Split(' ')], 0, "7H/8H 8C", Phase.ThrowIn, question: 2, stock: []);
        Host.StepFor(0.5f, 0.01f);
        Assert.Equal(laid ? ["300 7D"] : [], _laid);
        Assert.Equal(laid ? 3 : 2, Game.Pairs);
    }

    [Theory]
    [InlineData("9S 7D", true)]     // no nine to lay: it shows the nine of trumps
    [InlineData("9S 9D 7D", false)] // a nine to lay: it transfers with that, as without the rule
    public void A_defender_with_no_card_to_transfer_shows_its_trump_of_the_rank_face_up_for_a_while(string hand, bool shows)
    {
        Play(2, new RuleSet { Transfer = true, ShowTrumpTransfer = true }, [1], [["KC", "QC"], hand.Split(' ')], 0, "9H", Phase.Transfer);
        Host.StepFor(0.31f, 0.01f);
        Assert.Equal(shows ? 1 : 2, Game.Pairs);
        Assert.Equal(shows, _events.OfType<TrumpShown>().Any());
        Assert.Equal(shows, C("9S").IsFront);
        Assert.Equal(shows, C("9S").GameObject.DrawOnTop);
        Host.StepFor(TablePace.ShownTrump / 1000f + 0.1f);
        Assert.False(C("9S").IsFront);
        Assert.False(C("9S").GameObject.DrawOnTop);
        Assert.Contains(C("9S"), Place(1).Cards);
    }

    [Fact]
    public void Another_seat_adds_each_fitting_non_trump_for_a_taker_pausing_before_and_after_each()
    {
        Play(3, null, [2], [["KC"], ["8D", "QD", "JD", "6D", "AD", "10D"], ["7S", "7D", "7C"]], 0, "7H", Phase.Adding, question: 2);
        RunUntil(() => _events.OfType<AttackEnded>().Any());
        Assert.Equal(["300 7D", "1100 7C"], _laid);
        Assert.Equal(1600 + TablePace.AfterAddingSeat, Now, 0);
        Assert.Equal("7S", Hand(2));
    }

    [Fact]
    public void An_attacker_adds_for_a_taker_while_it_would_still_hold_enough_cards_itself()
    {
        // With two seats the seat after the defender is the attacker: after 7D and 7C it holds two cards for a
        // board of three pairs and stops; the trump seven is never offered.
        Play(2, null, [1], [["KC", "QC", "JC", "10C", "9C", "8C"], ["7D", "7C", "7S", "8D"]], 1, "7H", Phase.AddForTaker, question: 1);
        RunUntil(() => _events.OfType<AttackEnded>().Any());
        Assert.Equal(["300 7D", "600 7C"], _laid);
        Assert.Equal("7H 7D 7C", BoardCodes);
    }

    public static TheoryData<string> LayingQuestions => ["attack", "continue", "throw in", "add"];

    [Theory]
    [MemberData(nameof(LayingQuestions))]
    public void A_card_whose_pause_outlives_the_game_stays_in_the_hand_and_nothing_more_is_tried(string question)
    {
        // AI0 attacks the human: it opens, goes on, throws in, or adds for the human who gave up.
        var (board, phase) = question switch
        {
            "attack" => ("", Phase.Attack),
            "continue" => ("7H/8H", Phase.Attack),
            "throw in" => ("7H/8H", Phase.ThrowIn),
            _ => ("7H", Phase.AddForTaker),
        };
        var loop = Play(2, null, [1], [["KC", "QC", "JC", "10C", "9C", "8S"], ["7D", "7C", "8D"]], 1, board, phase, question: 1);
        var hand = Place(1).Cards.ToList();
        Host.StepFor(0.1f);
        Table.StopGame();
        Host.StepFor(0.3f, 0.01f);
        Assert.True(loop.IsCompleted);
        Assert.Equal(hand, Place(1).Cards);
        Assert.Equal(board, BoardCodes);
        Assert.All(hand, c => Assert.Same(Place(1).Hand!.Transform, c.Transform.Parent));
    }
}
