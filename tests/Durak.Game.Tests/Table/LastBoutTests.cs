/*
 * Checks the overlay that shows the previous bout again, opened by holding B or by clicking the
 * discard pile. EndAttack rigs a board whose attack is over and runs the round loop until the
 * board is empty, which gives the overlay a bout to show. The tests then press or click, and
 * compare the caption and the visible pictures with the board as it was rigged.
 */
using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>The last bout, shown over the board as it lay: while B is held, or from a click on the discard pile to the next.</summary>
public sealed class LastBoutTests : FlowTest
{
    protected override bool SeatsWait => true;

    private LastBout Bout => Host.Runtime.Scenes.FindObjectOfType<LastBout>()!;

    /// <summary>
    /// Lists the visible pictures as card@offset, the offset measured from the first board slot and
    /// rounded to a whole number.
    /// </summary>
    private string Shown => string.Join(" ", Bout.Pictures.Where(p => p.GameObject.ActiveSelf).Select(p => $"{Code(p)}@{p.Transform.Position.X - View.Layout.Slots[0].Position.X:0}"));

    /// <summary>
    /// A picture carries no card, so the card is found by its face sprite. Single throws if no card
    /// or more than one has that sprite.
    /// </summary>
    private string Code(Image picture) => View.AllCards.Single(c => Services.Faces.Face(c.Value) == picture.Sprite).Code;

    /// <summary>
    /// With opened set, the caller has already opened the table with these hands, and only the
    /// rigging and the run remain.
    /// </summary>
    private void EndAttack(PlayerType attacker, string board, string[][] hands, bool opened = false)
    {
        if (!opened) Open(2, false, attacker, hands, "AD", "6C", "6D", "6H", "9C", "9D", "9H");
        Rig(Suit.Spades, hands, ["AD", "6C", "6D", "6H", "9C", "9D", "9H"], (int)attacker, board, Phase.EndOfAttack);
        StartLoop();
        RunUntil(() => View.Board.Count == 0);
    }

    [Fact]
    public void B_held_shows_the_bout_that_went_to_the_discard_pile_as_it_lay_and_letting_go_hides_it()
    {
        string[][] hands = [["KC"], ["AC", "QD"]];
        Open(2, false, PlayerType.LocalPlayer, hands, "AD");
        Host.HoldKey(Key.B);
        Host.Step();
        Assert.True(Bout.IsShown);
        Assert.Equal("No bout has ended yet", Bout.Caption!.Value);
        Host.ReleaseKey(Key.B);

        // 7C lies unbeaten, so the defender takes all five cards.
        EndAttack(PlayerType.LocalPlayer, "7H/8H 7D/8D 7C", hands, opened: true);
        Host.Step();
        Assert.False(Bout.IsShown);
        Host.HoldKey(Key.B);
        Host.Step();

        Assert.True(Bout.IsShown);
        Assert.Equal("The last bout: Alice took the cards", Bout.Caption!.Value);
        // Pairs lie 126 apart and a beating card 20 to the right of the card it beats: 8D is at
        // 126 + 20 = 146, 7C at 2 * 126 = 252.
        Assert.Equal("7H@0 8H@20 7D@126 8D@146 7C@252", Shown);
        Host.ReleaseKey(Key.B);
        Host.Step();
        Assert.False(Bout.IsShown);
    }

    [Fact]
    public void A_click_on_the_discard_pile_shows_the_last_bout_until_the_next_click()
    {
        EndAttack(PlayerType.AI0, "7H/8H", [["KC", "QC"], ["AC", "QD"]]);
        // This is the overlay, not the discard pile; the pile's position is in the next variable.
        var pile = Host.Runtime.Scenes.FindObjectOfType<LastBout>()!.Overlay!;
        var at = new Vector2(View.Layout.Discard!.Transform.Position.X, View.Layout.Discard.Transform.Position.Y);

        Host.Click(at);
        Assert.True(Bout.IsShown);
        Assert.Equal("The last bout: beaten off, to the discard pile", Bout.Caption!.Value);
        Assert.Equal("7H@0 8H@20", Shown);
        // No key is held here, so the overlay has to stay open by itself until the second click.
        Host.StepFor(2f);
        Assert.True(pile.ActiveSelf);
        Host.Click(at);
        Assert.False(Bout.IsShown);
    }
}
