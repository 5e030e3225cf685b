using Durak.Engine;

namespace Durak.Game.Tests;

// Spades are trump in every case; hands are listed in hand order.
public sealed class HardAITests : TableTest
{
    private HardAI Ai(int id = 1) => (HardAI)Seat(id);

    private List<Card> Cards(string codes) =>
        codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(C).ToList();

    /// <summary>A table where the given seats hold these hands; every other seat gets six unrelated cards.</summary>
    private void Deal(int players, PlayerType attacker, params (int Seat, string Hand)[] hands) => Deal(null, players, attacker, hands);

    private void Deal(RuleSet? rules, int players, PlayerType attacker, params (int Seat, string Hand)[] hands)
    {
        OpenTable(players, transfer: rules?.Transfer ?? false, rules: rules);
        Table.MovePlayerType = attacker;
        var given = hands.SelectMany(h => h.Hand.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToHashSet();
        var spare = Table.AllDeckCards.Select(c => c.Code).Where(c => !given.Contains(c)).ToList();
        var all = new string[players][];
        for (var seat = 0; seat < players; seat++)
        {
            var hand = hands.FirstOrDefault(h => h.Seat == seat).Hand;
            all[seat] = hand != null ? hand.Split(' ', StringSplitOptions.RemoveEmptyEntries) : spare.Take(6).ToArray();
            if (hand == null) spare.RemoveRange(0, 6);
        }
        Rig(Suit.Spades, all);
    }

    /// <summary>The answer of a question that must already have been given.</summary>
    private static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Asks a seat a question on the fake clock: its answer and how long it took.</summary>
    private (T Answer, double Ms) Ask<T>(Func<Task<T>> question)
    {
        var answer = default(T)!;
        var ms = Await(async () => answer = await question());
        return (answer, ms);
    }

    [Theory]
    [InlineData("7H 8H", "9H 10D 6S", true)] // the nine takes the seven, the trump six the eight
    [InlineData("AH AD", "6S KH", false)]    // the six goes to the first ace; nothing is left for the second
    [InlineData("", "6H", true)]
    public void Whether_a_whole_board_can_be_beaten_is_judged_on_a_copy_of_the_hand(string board, string hand, bool expected)
    {
        Deal(2, PlayerType.LocalPlayer, (1, hand));
        var before = Ai().AllCards.ToList();
        Assert.Equal(expected, Done(Ai().CheckCanBeatCards(Cards(board))));
        Assert.Equal(before, Ai().AllCards);
        Assert.Equal(!expected, Ai().TakeCards!.ActiveSelf);
        Assert.False(Ai().ReceiveCards);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_computer_holds_its_cards_face_down_and_undraggable_unless_in_developer_mode(bool developerMode)
    {
        OpenTable(2);
        DeveloperManager.Instance!.developerMode = developerMode;
        Rig(Suit.Spades, [["6C"], ["7H", "8D"]]);
        Assert.All(Ai().AllCards, c => Assert.Equal(developerMode, c.IsFront));
        Assert.All(Ai().AllCards, c => Assert.True(c.IsBlockDrag));
    }

    [Fact]
    public void A_new_attack_opens_with_the_worst_card_after_the_thinking_pause_with_the_slide_sound()
    {
        Deal(2, PlayerType.AI0, (1, "9H 7C 9D KS 7D 9C"));
        Host.Sounds.Clear();
        var start = Host.ElapsedMilliseconds;
        var (laid, ms) = Ask(() => Ai().TryThrowCardOnBoard());
        Assert.True(laid);
        Assert.Equal(300, ms, 0);
        Assert.Equal("9H", Codes(Table.AllPlayingCards.Select(p => p.AttackingCard)));
        Assert.DoesNotContain(C("9H"), Ai().AllCards);
        var slide = Assert.Single(Host.Sounds, s => s.Clip.StartsWith("Audio/CardSlide/", StringComparison.Ordinal));
        Assert.Equal(start + 300, slide.AtMilliseconds, 0);
    }

    [Theory]
    [InlineData("10S 9D", "10S", 300)] // the trump comes first in hand order and fits the beating ten
    [InlineData("8C 7D", "", 0)]       // nothing fits: the attack ends at once
    public void A_continued_attack_lays_the_first_card_of_the_hand_that_fits(string hand, string laid, int ms)
    {
        Deal(2, PlayerType.AI0, (0, "10H KC QC JC 6C"), (1, "9H " + hand));
        Lay(1, "9H");
        Beat(0, "9H", "10H");
        var (answer, took) = Ask(() => Ai().TryThrowCardOnBoard());
        Assert.Equal(laid != "", answer);
        Assert.Equal(ms, took, 0);
        Assert.Equal(("9H " + laid).Trim(), Codes(Table.AllPlayingCards.Select(p => p.AttackingCard)));
    }

    [Theory]
    [InlineData("6H", "AH AD AC 7H", "AH")] // the aces are the largest group
    [InlineData("6H", "9D 9C 8H 7H", "7H")] // the nines are the largest group but cannot beat: the lowest heart
    [InlineData("6H", "7H 8H 9D", "7H")]    // all ranks once: the group of the first card
    [InlineData("KD", "QS 7S", "7S")]       // only trumps beat: the lowest
    [InlineData("AH", "KH 6D", "")]         // nothing beats: the seat gives up
    public void A_defender_beats_with_its_favourite_rank_else_its_lowest_non_trump_else_its_lowest_trump(string attacking, string hand, string beating)
    {
        Deal(2, PlayerType.LocalPlayer, (0, attacking + " KC"), (1, hand));
        Lay(0, attacking);
        var (beaten, ms) = Ask(() => Ai().TryBeatCardAsync(C(attacking)));
        Assert.Equal(0, ms, 0);
        Assert.Equal(beating != "", beaten);
        Assert.Equal(beating, Table.AllPlayingCards.Single().BeatingCard?.Code ?? "");
        Assert.Equal(Cards(hand).Where(c => c.Code != beating), Ai().AllCards);
        Assert.Equal(beating == "", Ai().TakeCards!.ActiveSelf);
        Assert.Equal(beating == "", Ai().ReceiveCards);
    }

    [Theory]
    [InlineData(PlayerType.LocalPlayer, 1, 0)] // the human attacks: no pause
    [InlineData(PlayerType.AI0, 2, 1000)]      // a computer attacks: the card waits in the carrier
    public void A_beating_card_leaves_the_hand_at_once_and_lands_after_the_pause_only_between_computers(PlayerType attacker, int defender, int pause)
    {
        Deal(3, attacker, ((int)attacker, "7H KC"), (defender, "8H QD"));
        Lay((int)attacker, "7H");
        var task = Host.Run(() => Ai(defender).TryBeatCardAsync(C("7H")));
        if (pause > 0)
        {
            Host.StepFor(0.99f, 0.01f);
            Assert.DoesNotContain(C("8H"), Ai(defender).AllCards);
            Assert.Same(Table.NeutralCardParent!.Transform, C("8H").Transform.Parent);
            Assert.Null(Table.AllPlayingCards.Single().BeatingCard);
            Host.StepFor(0.02f, 0.01f);
        }
        Assert.True(task.IsCompleted);
        Assert.Same(C("8H"), Table.AllPlayingCards.Single().BeatingCard);
    }

    [Fact]
    public void A_computer_that_expects_to_beat_a_board_may_still_fail_on_a_card_of_it()
    {
        // The test spends the cheapest cards (seven on six, ace on nine); the beating prefers the pair of aces.
        Deal(2, PlayerType.LocalPlayer, (0, "6H 9H KC"), (1, "AH AD 7H"));
        Lay(0, "6H");
        Lay(0, "9H");
        var board = Table.AllPlayingCards.Select(p => p.AttackingCard).ToList();
        Assert.True(Done(Ai().CheckCanBeatCards(board)));
        Await(() => Ai().BeatAllCards(board));
        Assert.Equal([C("AH"), null], Table.AllPlayingCards.Select(p => p.BeatingCard));
        Assert.True(Ai().TakeCards!.ActiveSelf);
        Assert.True(Ai().ReceiveCards);
        Assert.Equal("AD 7H", Codes(Ai().AllCards));
    }

    [Theory]
    [InlineData("7D 9C", false, 0)]     // two cards for a board of two pairs: too few to answer one more
    [InlineData("7D 9C 10C", true, 300)]
    public void A_throw_in_needs_the_seat_two_after_the_attacker_to_hold_more_cards_than_the_board_has_pairs(string hand, bool laid, int ms)
    {
        // Three seats: the human attacks, AI0 defends, AI1 (two after the attacker) is asked.
        Deal(3, PlayerType.LocalPlayer, (0, "7H 8C KC"), (1, "8H 9D QD JD 6D AD"), (2, hand));
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        Lay(0, "8C");
        var (answer, took) = Ask(() => Ai(2).TryTossingCard());
        Assert.Equal(laid, answer);
        Assert.Equal(ms, took, 0);
        Assert.Equal(laid ? 3 : 2, Table.AllPlayingCards.Count);
    }

    [Theory]
    [InlineData("9S 7D", true)]     // no nine to lay: it shows the nine of trumps
    [InlineData("9S 9D 7D", false)] // a nine to lay: it transfers with that, as without the rule
    public void A_defender_with_no_card_to_transfer_shows_its_trump_of_the_rank_face_up_for_a_while(string hand, bool shows)
    {
        Deal(new RuleSet { Transfer = true, ShowTrumpTransfer = true }, 2, PlayerType.LocalPlayer, (0, "9H KC QC"), (1, hand));
        Lay(0, "9H");
        Table.TransferTossingCard = true;
        var (answer, took) = Ask(() => Ai().TryTossingCard());
        Assert.True(answer);
        Assert.Equal(300, took, 0);
        Assert.Equal(shows ? 1 : 2, Table.AllPlayingCards.Count);
        Assert.Equal(shows, C("9S").IsFront);
        Assert.Equal(shows, C("9S").GameObject.DrawOnTop);
        Host.StepFor(HardAI.ShownTrumpMilliseconds / 1000f + 0.1f);
        Assert.False(C("9S").IsFront);
        Assert.False(C("9S").GameObject.DrawOnTop);
        Assert.Contains(C("9S"), Ai().AllCards);
    }

    [Fact]
    public void Another_seat_adds_each_fitting_non_trump_for_a_taker_pausing_before_and_after_each()
    {
        Deal(3, PlayerType.LocalPlayer, (0, "7H KC"), (1, "8D QD JD 6D AD 10D"), (2, "7S 7D 7C"));
        Lay(0, "7H");
        var laid = new List<string>();
        var start = Host.ElapsedMilliseconds;
        void OnLaid(LevelManager _, TableEvent e)
        {
            if (e is CardLaid l) laid.Add($"{Host.ElapsedMilliseconds - start} {l.Card}");
        }
        LevelManager.EventRaised += OnLaid;
        try
        {
            Assert.Equal(1600, Await(() => Ai(2).TryTossingCardAsync()), 0);
        }
        finally
        {
            LevelManager.EventRaised -= OnLaid;
        }
        Assert.Equal(["300 7D", "1100 7C"], laid);
        Assert.Equal("7S", Codes(Ai(2).AllCards));
    }

    [Fact]
    public void An_attacker_adds_for_a_taker_while_it_would_still_hold_enough_cards_itself()
    {
        // With two seats the seat two after the attacker is the attacker: after 7D and 7C it holds two cards
        // for a board of three pairs and stops; the trump seven is never offered.
        Deal(2, PlayerType.AI0, (0, "KC QC JC 10C 9C 8C"), (1, "7H 7D 7C 7S 8D"));
        Lay(1, "7H");
        Assert.Equal(600, Await(() => Ai().TryTossingAllCard()), 0);
        Assert.Equal("7H 7D 7C", Codes(Table.AllPlayingCards.Select(p => p.AttackingCard)));
    }

    public static TheoryData<string> LayingQuestions => ["attack", "continue", "throw in", "add"];

    [Theory]
    [MemberData(nameof(LayingQuestions))]
    public void A_card_whose_pause_outlives_the_game_stays_in_the_hand_and_nothing_more_is_tried(string question)
    {
        Deal(2, PlayerType.AI0, (0, "7H KC QC JC 10C 9C"), (1, "7D 7C 8D"));
        if (question != "attack") Lay(0, "7H");
        var hand = Ai().AllCards.ToList();
        var board = Table.AllPlayingCards.ToList();
        Func<Task> ask = question switch
        {
            "attack" or "continue" => () => Ai().TryThrowCardOnBoard(),
            "throw in" => () => Ai().TryTossingCard(),
            _ => () => Ai().TryTossingCardAsync(),
        };
        var task = Host.Run(ask);
        Host.StepFor(0.1f);
        Table.StopGame();
        Host.StepFor(0.3f, 0.01f);
        Assert.True(task.IsCompleted);
        if (task is Task<bool> answer) Assert.False(Done(answer));
        Assert.Equal(hand, Ai().AllCards);
        Assert.Equal(board, Table.AllPlayingCards);
        Assert.All(hand, c => Assert.Same(Ai().CardDeckLayout!.Transform, c.Transform.Parent));
    }
}
