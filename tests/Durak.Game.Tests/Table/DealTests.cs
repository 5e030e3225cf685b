using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class DealTests : TableTest
{
    [Theory]
    [InlineData(2, false, 24)]
    [InlineData(3, false, 18)]
    [InlineData(4, false, 12)]
    [InlineData(5, true, 22)]
    [InlineData(6, true, 16)]
    [InlineData(6, false, 0)]
    public void Every_seat_gets_six_cards_from_the_end_of_the_stock_and_the_trump_card_stays_at_its_bottom(int players, bool deck52, int left)
    {
        OpenTable(players, deck52);
        Assert.Equal(players, Table.AllPlayers.Count);
        Assert.All(Table.AllPlayers, p => Assert.Equal(6, p.AllCards.Count));
        Assert.Equal(left, Table.CardsDeck.Count);
        Assert.Equal(deck52 ? 52 : 36, Table.AllDeckCards.Count);
        Assert.Equal(Enumerable.Range(0, players).Select(i => (PlayerType)i), Table.TupleAllPlayers.Select(e => e.PlayerType));
        Assert.All(Table.AllPlayers, p => Assert.Equal(p.PlayerType, (PlayerType)Table.AllPlayers.IndexOf(p)));

        var trumpCard = left > 0 ? Table.CardsDeck[0] : Seat(players - 1).AllCards[5];
        Assert.Equal(Table.Trump, trumpCard.Suit);
        Assert.Equal(left > 0, trumpCard.IsFront); // dealt to a computer, it goes face down
        Assert.Equal(left > 0, Table.CountImage!.ActiveSelf);
        Assert.Equal(left > 0, Table.CardDeckObject!.ActiveSelf);
        Assert.Equal(left == 0, Table.TrumpSuit!.GameObject.ActiveSelf);
        if (left > 0) Assert.Equal(left.ToString(), Table.CountCardInDeckText!.Value);
        if (!deck52) Assert.DoesNotContain(Table.AllDeckCards, c => c.Rank < Rank._6);
    }

    [Theory]
    [InlineData(4, new[] { 0, 1, 2, 5 })]
    [InlineData(5, new[] { 0, 1, 2, 3, 5 })]
    public void The_six_seat_screen_keeps_the_last_seat_and_numbers_the_seats_by_their_place(int players, int[] kept)
    {
        OpenTable(players);
        var names = Table.AllPlayers.Select(p => p.Name).ToList();
        Assert.Equal(kept.Select(k => k == 0 ? "Seat 0 (you)" : $"Seat {Array.IndexOf(kept, k)}"), names);
        Assert.Equal(players, Table.PlayersHiglightedTables.Count);
        Assert.Null(Host.FindObject("Unused seat 4")?.ActiveInHierarchy is true ? "visible" : null);
    }

    [Fact]
    public void The_holder_of_the_lowest_trump_attacks_first_and_seat_zero_when_nobody_holds_one()
    {
        OpenTable(3);
        Rig(Suit.Spades, [["6H", "7H", "8D"], ["9S", "10H"], ["QS", "JD"]], "AS");
        var (card, seat) = Table.GetFirstMovePlayerAndCard();
        Assert.Equal("9S", card!.Code);
        Assert.Same(Seat(1), seat);

        Rig(Suit.Clubs, [["6H", "7H"], ["9S"], ["QS"]], "AC");
        Assert.Same(Seat(0), Table.GetFirstMovePlayerAndCard().Player);
    }

    [Fact]
    public void The_first_attacker_and_its_defender_show_their_signs_after_the_deal()
    {
        OpenTable(3);
        var attacker = Table.GetMovePlayer();
        var defender = Table.GetNextMovePlayer();
        Assert.Same(Table.GetFirstMovePlayerAndCard().Player, attacker);
        Assert.True(attacker.RoleIndicator!.GameObject.ActiveSelf);
        Assert.Same(attacker.attacker, attacker.RoleIndicator.Sprite);
        Assert.Same(defender.defender, defender.RoleIndicator!.Sprite);
        Assert.Single(Table.AllPlayers, p => !p.RoleIndicator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_seat_after_the_last_is_the_first_and_seats_that_left_are_skipped()
    {
        OpenTable(3);
        Assert.Equal(PlayerType.LocalPlayer, Table.GetNextPlayerType(PlayerType.AI1));
        Table.TupleAllPlayers.RemoveAt(1);
        Assert.Equal(PlayerType.AI1, Table.GetNextPlayerType(PlayerType.LocalPlayer));
        Assert.Equal(PlayerType.LocalPlayer, Table.GetNextPlayerType(PlayerType.AI1));
        var error = Assert.Throws<InvalidOperationException>(() => Table.GetNextPlayerType(PlayerType.AI0));
        Assert.Equal("TupleAllPlayers empty", error.Message);
    }

    private sealed class CountingRandom(int seed) : Random(seed)
    {
        public int Draws;
        public override int Next(int maxValue) { Draws++; return base.Next(maxValue); }
    }

    [Fact]
    public void The_shuffle_draws_one_number_per_swap_and_none_for_short_lists()
    {
        var rng = new CountingRandom(1);
        CardsHelper.Shuffle(new List<int>(), rng);
        CardsHelper.Shuffle(new List<int> { 7 }, rng);
        Assert.Equal(0, rng.Draws);
        var list = Enumerable.Range(0, 36).ToList();
        CardsHelper.Shuffle(list, rng);
        Assert.Equal(35, rng.Draws);
        Assert.Equal(Enumerable.Range(0, 36), list.Order());
    }

    [Fact]
    public void The_same_seed_deals_the_same_cards()
    {
        OpenTable(4);
        var first = Table.AllPlayers.Select(p => Codes(p.AllCards)).ToList();
        Restart();
        GameScreens.Register(Host.Runtime);
        Host.AfterFrame += CheckCards;
        OpenTable(4);
        Assert.Equal(first, Table.AllPlayers.Select(p => Codes(p.AllCards)));
    }
}
