/*
 * Checks what a freshly opened table holds: hands, stock, trump card, seat names, role signs and
 * the order the shuffle gives. OpenTable loads a scene for the player count and by default leaves
 * the round loop off, so the tests read the deal before anybody plays. They compare the screen
 * (View) with the rules' state (Game), while the shuffle test needs no table and calls RuleSet
 * directly.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class DealTests : TableTest
{
    /// <summary>
    /// The last number is the deck less six cards a seat: 52 - 5 * 6 = 22, and six seats use up a
    /// deck of 36, which leaves 0.
    /// </summary>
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
        Assert.Equal(players, View.Seats.Count);
        Assert.All(View.Seats, p => Assert.Equal(6, p.Cards.Count));
        Assert.Equal(left, View.Stock.Count);
        Assert.Equal(deck52 ? 52 : 36, View.AllCards.Count);
        Assert.Equal(players, Game.PlayingCount);
        Assert.All(View.Seats, p => Assert.Equal(p.Id, (PlayerType)View.Seats.ToList().IndexOf(p)));

        // Cards are dealt from the end of the stock, so its bottom card at index 0 goes last. With
        // nothing left, it is the sixth card of the last seat.
        var trumpCard = left > 0 ? View.Stock[0] : Place(players - 1).Cards[5];
        Assert.Equal(Game.Trump, trumpCard.Suit);
        Assert.Equal(left > 0, trumpCard.IsFront); // dealt to a computer, it goes face down
        Assert.Equal(left > 0, View.Layout.Badge!.ActiveSelf);
        Assert.Equal(left > 0, View.Layout.StockPicture!.ActiveSelf);
        Assert.Equal(left == 0, View.Layout.TrumpSign!.GameObject.ActiveSelf);
        if (left > 0) Assert.Equal(left.ToString(), View.Layout.BadgeText!.Value);
        if (!deck52) Assert.DoesNotContain(View.AllCards, c => c.Rank < Rank._6);
    }

    [Theory]
    [InlineData(4, new[] { 0, 1, 2, 5 })]
    [InlineData(5, new[] { 0, 1, 2, 3, 5 })]
    public void The_six_seat_screen_seats_as_many_as_play_and_numbers_the_seats_by_their_place(int players, int[] kept)
    {
        OpenTable(players);
        var names = View.Seats.Select(p => p.GameObject.Name).ToList();
        // The number follows the place in the list, not the kept value: with four players the kept
        // 5 is at index 3 and must read "Seat 3".
        Assert.Equal(kept.Select(k => k == 0 ? "Seat 0 (you)" : $"Seat {Array.IndexOf(kept, k)}"), names);
        Assert.Equal(players, View.Layout.Plates.Count);
    }

    [Fact]
    public void The_first_attacker_and_its_defender_show_their_signs_after_the_deal()
    {
        OpenTable(3);
        var attacker = Place(Game.Attacker);
        var defender = Place(Game.Defender);
        Assert.Equal(Game.FirstAttacker().Seat, Game.Attacker);
        Assert.True(attacker.RoleSign!.GameObject.ActiveSelf);
        Assert.Same(attacker.AttackerSign, attacker.RoleSign.Sprite);
        Assert.Same(defender.DefenderSign, defender.RoleSign!.Sprite);
        // Of three seats, one neither attacks nor defends, and its sign must stay hidden.
        Assert.Single(View.Seats, p => !p.RoleSign!.GameObject.ActiveSelf);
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
        RuleSet.Shuffle(new List<int>(), rng);
        RuleSet.Shuffle(new List<int> { 7 }, rng);
        Assert.Equal(0, rng.Draws);
        var list = Enumerable.Range(0, 36).ToList();
        RuleSet.Shuffle(list, rng);
        // 36 cards take 35 draws, one less than the count, which is why a list of one card takes
        // none.
        Assert.Equal(35, rng.Draws);
        Assert.Equal(Enumerable.Range(0, 36), list.Order());
    }

    [Fact]
    public void The_same_seed_deals_the_same_cards()
    {
        OpenTable(4);
        // The codes are put into strings now, so the comparison does not need the first table
        // after the restart.
        var first = View.Seats.Select(p => Codes(p.Cards)).ToList();
        Restart();
        // Repeats the constructor's two steps, so that the second table also has its screens
        // registered and its cards checked after every frame.
        GameScreens.Register(Host.Runtime);
        Host.AfterFrame += CheckCards;
        OpenTable(4);
        Assert.Equal(first, View.Seats.Select(p => Codes(p.Cards)));
    }
}
