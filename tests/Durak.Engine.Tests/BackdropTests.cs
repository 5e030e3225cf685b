using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

public sealed class BackdropTests : EngineTest
{
    private static GameObject Label(string name, Vector2 at, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.Size = new Vector2(100, 30);
        go.AddComponent<Text>().Value = name;
        return go;
    }

    /// <summary>One frame's texts: the backdrop's, a bar, the rest.</summary>
    private string Frame()
    {
        Host.Step();
        var drawn = Host.Platform.DrawnTexts.Select(t => t.Text).ToArray();
        return string.Join(' ', [.. drawn[..Host.Platform.BackdropTexts], "|", .. drawn[Host.Platform.BackdropTexts..]]);
    }

    [Fact]
    public void What_holds_still_goes_beneath_what_moves_and_keeps_its_order_once_all_is_still()
    {
        Label("felt", new(640, 360));
        var card = Label("card", new(200, 200));
        var plate = Label("plate", new(600, 600));
        plate.Backdrop = true;
        var name = Label("name", new(0, -40), plate.Transform);
        Label("button", new(1000, 100));

        // Nothing was drawn before: nothing is known to hold still.
        Assert.Equal("| felt card plate name button", Frame());
        Assert.Equal("felt card plate name button |", Frame());

        // A card that moves ends what is drawn before it; the marked plate and its name stay beneath it.
        card.Transform.Position = new Vector3(260, 240, 0);
        Assert.Equal("felt plate name | card button", Frame());

        // A drawn offset (an easing) moves a child of the plate out of the backdrop, and the card back in.
        name.Transform.DrawOffset = new Vector2(0, 8);
        Assert.Equal("felt card plate | name button", Frame());

        Assert.Equal("felt card plate name button |", Frame());
    }

    [Fact]
    public void A_shown_object_and_a_draw_on_top_one_join_the_backdrop_only_as_it_allows()
    {
        Label("felt", new(640, 360));
        var hidden = Label("hidden", new(200, 200));
        hidden.SetActive(false);
        var overlay = Label("overlay", new(640, 600));
        overlay.DrawOnTop = true;
        var banner = Label("banner", new(640, 30));
        (banner.DrawOnTop, banner.Backdrop) = (true, true);
        Frame();
        Assert.Equal("felt overlay banner |", Frame());

        // Shown again, it was not drawn the frame before: it is drawn over the still objects for one frame.
        hidden.SetActive(true);
        Assert.Equal("felt banner | hidden overlay", Frame());
        Assert.Equal("felt hidden overlay banner |", Frame());
    }
}
