/*
 * Covers single cards on the table: how they glide and sound, which image they show, how large
 * they are drawn, and what a seat does to a card it receives. Most tests open a table, change a
 * card or seat directly and advance frame time by hand, so positions after a given time are exact.
 * Tests of the card sets use the repository's assets, except for one that damages a private copy,
 * which OptionsFor picks up after a restart.
 */
using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class CardTests : TableTest
{
    /// <summary>
    /// Takes the last stock card out of the stock's parent so that it can glide freely. Position is
    /// set after SetParent, and the sounds of opening the table are cleared so that only this glide
    /// is heard.
    /// </summary>
    private CardView GlidingCard(Vector3 from, Vector3 to)
    {
        OpenTable(2);
        var card = View.Stock[^1];
        card.Transform.SetParent(View.Layout.Loose!.Transform);
        card.Transform.Position = from;
        card.TargetPosition = to;
        Host.Sounds.Clear();
        return card;
    }

    [Fact]
    public void A_card_glides_at_constant_speed_lands_exactly_and_sounds_once()
    {
        var card = GlidingCard(new Vector3(100, 300, 0), new Vector3(600, 300, 0));
        // Five steps of 0.05 s cover 250 of the 500 units, from 100 to 350. At that speed the
        // other 250 take the next quarter second.
        Host.StepFor(0.25f, 0.05f);
        Assert.Equal(350, card.Transform.Position.X, 2);
        Assert.Empty(Host.Sounds);
        Host.StepFor(0.25f, 0.05f);
        Assert.Equal(new Vector3(600, 300, 0), card.Transform.Position);
        // More frames after landing would reveal a sound played again while the card rests at its
        // target.
        Host.StepFor(0.5f);
        Assert.Single(Host.Sounds, s => s.Clip.StartsWith("Audio/CardPlace/"));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.01f)]
    public void A_card_at_its_target_neither_moves_nor_sounds(float away)
    {
        var card = GlidingCard(new Vector3(600 + away, 300, 0), new Vector3(600, 300, 0));
        Host.StepFor(0.5f);
        // A distance this small counts as arrived, and the card is not snapped either: it stays at
        // 600.05 or 600.01.
        Assert.Equal(600 + away, card.Transform.Position.X, 3);
        Assert.Empty(Host.Sounds);
    }

    [Fact]
    public void A_card_without_a_target_or_in_a_hand_never_moves()
    {
        OpenTable(2);
        var inHand = Place(0).Cards[0];
        // This card has a target far away, and being in a hand must outweigh it. The stock card
        // below stands for the other case, a card that was given no target.
        inHand.IsHand = true;
        inHand.TargetPosition = new Vector3(900, 500, 0);
        var before = inHand.Transform.Position;
        var stock = View.Stock[^1];
        var stockAt = stock.Transform.Position;
        Host.StepFor(1);
        Assert.Equal(before, inHand.Transform.Position);
        Assert.Equal(stockAt, stock.Transform.Position);
    }

    /// <summary>
    /// The index is the suit's start plus the rank, with the ace first: spades start at 39, so the
    /// king is 39 + 12 = 51. Hearts start at 0, which puts the two at 1; diamonds start at 13. The
    /// back follows the 52 faces as 52.
    /// </summary>
    [Theory]
    [InlineData(Suit.Spades, Rank.Ace, 39)]
    [InlineData(Suit.Hearts, Rank._2, 1)]
    [InlineData(Suit.Spades, Rank.King, 51)]
    [InlineData(Suit.Diamonds, Rank.Ace, 13)]
    public void Card_images_come_from_their_place_in_the_set(Suit suit, Rank rank, int index)
    {
        Assert.Equal(index, CardFaces.IndexOf(suit, rank));
        Assert.StartsWith($"{index:00}_", Services.Faces.Face(new Card(suit, rank))!.Name);
        Assert.StartsWith("52_", Services.Faces.Back()!.Name);
    }

    [Theory]
    [InlineData("../../etc")]
    [InlineData("default/../four-colour")]
    [InlineData("no-such-set")]
    public void An_unknown_card_set_name_loads_the_default_set_with_one_error_line(string stored)
    {
        Prefs.SetString(SettingKeys.Cardset, stored);
        ExpectError($"Unknown card set \"{stored}\"");
        Assert.Contains("CardSets/default/", Services.Faces.Back()!.Path);
        // A second request for an image must use the set already chosen and not report the bad
        // name again.
        Services.Faces.Face(new Card(Suit.Clubs, Rank._7));
        Assert.Single(Host.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_card_is_drawn_larger_than_its_texture_is_made_for(bool largeCards)
    {
        // Card textures are decoded only as large as this: a card drawn larger would come out blurred.
        TablePreferences.LargeCards = largeCards;
        OpenTable(6, loop: true);
        // Waits until the deal is nearly over: the human holds six cards, and fewer than six of
        // the 36 are left in the stock, so more than thirty have gone out.
        Assert.True(Host.RunUntil(() => Place(0).Cards.Count == 6 && View.Stock.Count < 36 - 30));
        Host.StepFor(1);
        // A card's size is scaled by all its parents, so the size on the canvas is its own size
        // times LossyScale.
        var drawn = View.AllCards.Select(c => c.Transform.Size * c.Transform.LossyScale).ToList();
        Assert.All(drawn, size => Assert.True(size.X <= CardFaces.DrawnSize.X + 0.01f && size.Y <= CardFaces.DrawnSize.Y + 0.01f,
            $"a card drawn {size.X} x {size.Y}, textures made for {CardFaces.DrawnSize}"));
        // The largest is what the textures are made for, so they are not needlessly large either.
        Assert.Contains(drawn, size => largeCards ? size.Y > TableScreen.CardSize.Y : size.Y == TableScreen.CardSize.Y);
    }

    [Fact]
    public void A_card_set_with_too_few_images_falls_back_to_the_default_set()
    {
        var sets = Path.Combine(DataDir, "assets");
        CopyDirectory(RepoPaths.Assets, sets, "CardSets");
        // Leaves ten files, the number in the expected error. Which ten does not matter, since the
        // set is rejected by its count.
        foreach (var f in Directory.GetFiles(Path.Combine(sets, "CardSets", "four-colour")).Skip(10)) File.Delete(f);
        // The asset folder is chosen when the options are built, so the copy is not used until the
        // engine starts again.
        Restart();
        Prefs.SetString(SettingKeys.Cardset, "four-colour");
        ExpectError("holds 10 of 53 images");
        Assert.Contains("CardSets/default/", Services.Faces.Back()!.Path);
    }

    /// <summary>
    /// The copy exists only in a test that has made one in its own data folder; otherwise the
    /// repository's assets are used.
    /// </summary>
    protected override EngineOptions OptionsFor(string dataDir)
    {
        var copy = Path.Combine(dataDir, "assets");
        return base.OptionsFor(dataDir) with { AssetsDir = Directory.Exists(copy) ? copy : RepoPaths.Assets };
    }

    /// <summary>
    /// Paths are taken relative to from, so the folder named by only is kept below the target.
    /// File.Copy throws if a file is already there, so the target must be fresh.
    /// </summary>
    private static void CopyDirectory(string from, string to, string only)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(from, only), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Every_card_set_holds_53_images_of_one_size_with_the_back_last()
    {
        foreach (var set in GameSettings.Cardsets)
        {
            var sprites = Assets.LoadAllSprites("CardSets/" + set);
            Assert.Equal(53, sprites.Count);
            Assert.Single(sprites.Select(s => (s.Width, s.Height)).Distinct());
            // Face and back are found by position, so the load order matters: the ace of hearts
            // must be at 0 and the back at 52.
            Assert.Equal("52_back", sprites[52].Name);
            Assert.Equal("00_hearts_ace", sprites[0].Name);
        }
    }

    [Fact]
    public void A_seat_turns_every_card_it_receives_to_its_angle_at_the_origin_of_its_hand()
    {
        OpenTable(3);
        var seat = Place(1);
        seat.Rotate = 90;
        var card = View.Stock[^1];
        // An odd angle to begin with, so that 90 at the end can only come from the seat. The hand
        // is rigged with this card's own code so that this very view moves to it.
        card.Transform.Rotation = 33;
        Rig(Suit.Spades, [["6C"], [card.Code], ["7C"]]);
        Assert.Equal(90, card.Transform.Rotation, 3);
        Assert.Same(seat.Hand!.Transform, card.Transform.Parent);
        Assert.True(card.IsBlockDrag);
        Assert.False(card.IsFront);
    }

    [Fact]
    public void Seats_are_named_in_the_current_language()
    {
        OpenTable(2);
        Assert.Equal(LocalizationService.T("COMPUTER_1"), Place(1).DisplayedName);
        Assert.Equal(LocalizationService.T("HUMAN"), Place(0).NamePlate!.Value);
    }

    [Fact]
    public void The_take_cards_panel_hides_itself_after_two_seconds_of_frame_time()
    {
        OpenTable(2);
        var panel = Place(1).TakesPanel!;
        Place(1).ShowTakes();
        // 19 frames of 0.1 s stop just short of two seconds, and two more pass them. Showing the
        // panel again must start a full two seconds, so it is still visible 1.9 s later.
        Host.StepFor(1.9f, 0.1f);
        Assert.True(panel.ActiveSelf);
        Host.StepFor(0.2f, 0.1f);
        Assert.False(panel.ActiveSelf);
        Place(1).ShowTakes();
        Host.StepFor(1.9f, 0.1f);
        Assert.True(panel.ActiveSelf);
    }
}
