using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// What sits round the hand and the plates stays clear of what rises or glows: a raised card of either size
/// under the row above the hand, the buttons right of the hand outside its plate's glow, a computer plate's
/// glow short of the next plate at every count of seats.
/// </summary>
public sealed class LayoutTests : HumanSeatTest
{
    // The reach of the widest glow ring out of its plate (its growth and half its line).
    private const float GlowReach = 23;

    private static (Vector2 Min, Vector2 Max) Rect(RectTransform t)
    {
        var corners = t.WorldCorners();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    private static RectTransform Named(string name) =>
        EngineRuntime.Current.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<RectTransform>(true)).First(t => t.GameObject.Name == name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_raised_card_stays_under_the_row_above_the_hand_and_the_buttons_stay_out_of_the_plates_glow(bool large)
    {
        TablePreferences.LargeCards = large;
        Open(PlayerType.AI0, [["6H", "7H", "8H", "9H", "10H", "JH", "QH", "KH", "AH"], ["6C"]]);
        Host.Step();
        var hand = Human.Hand!.Transform;
        var raisedTop = Human.Cards.Max(c => Rect(c.Transform).Max.Y) + HumanInput.HoverLift * hand.LossyScale;
        foreach (var above in new[] { Human.NamePlate!.Transform, Human.RoleSign!.Transform, Named("ButtonHandOrder"), Named("ButtonUndo") })
            Assert.True(Rect(above).Min.Y >= raisedTop - 0.5f, $"{above.GameObject.Name} reaches down to {Rect(above).Min.Y}, a raised card up to {raisedTop}");

        var glowRight = Rect(Named("Plate 0")).Max.X + GlowReach;
        foreach (var button in new[] { "PassButton", "ShowTrumpButton", "ButtonSkipToEnd" })
            Assert.True(Rect(Named(button)).Min.X >= glowRight, $"{button} starts at {Rect(Named(button)).Min.X}, the glow reaches {glowRight}");
        Assert.True(Rect(Named("PassButton")).Max.X <= Screen.CanvasWidth);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_plates_glow_stops_short_of_the_next_plate(int players)
    {
        Open(PlayerType.AI0, [.. Enumerable.Range(0, players).Select(i => new[] { new Card((Suit)(i % 4), (Rank)(4 + i)).Code })], players: players);
        var plates = Enumerable.Range(1, players - 1).Select(i => Place(i)).ToList();
        for (var i = 1; i < plates.Count; i++)
        {
            var (left, right) = (Rect(plates[i - 1].Transform), Rect(plates[i].Transform));
            var reach = plates[i].GetComponent<SeatMarks>()!.GlowRoom;
            Assert.True(right.Min.X - left.Max.X >= 2 * reach, $"plates {i} and {i + 1}: {right.Min.X - left.Max.X} apart, each glowing {reach} out");
        }
    }

    [Fact]
    public void With_the_tips_off_the_hand_and_its_band_come_down_into_their_strip()
    {
        Open(PlayerType.AI0, [["6H", "7H"], ["6C"]]);
        var shown = new[] { Human.Hand!.Transform, Human.NamePlate!.Transform, Named("PassButton"), Named("Plate 0") }.Select(t => t.Position.Y).ToList();

        GameServices.Of(Host.Runtime).Settings.SetShowTips(false);
        Open(PlayerType.AI0, [["6H", "7H"], ["6C"]]);
        var hidden = new[] { Human.Hand!.Transform, Human.NamePlate!.Transform, Named("PassButton"), Named("Plate 0") }.Select(t => t.Position.Y).ToList();
        Assert.Equal(shown.Select(y => y - TableScreen.StripRoom), hidden);
        Assert.InRange(Rect(Named("Plate 0")).Min.Y, 0, UiKit.BannerHeight);
    }
}
