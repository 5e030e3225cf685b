/*
 * Tests pointer and key input, the opening of addresses and the sizing of labels through a test
 * host instead of a window. The pointer tests place boxes with Box, act through Host.Click or
 * Host.Drag, and read what Recorder components logged or what a query returns. AppTests and
 * TextTests look instead at what reached the host's platform, the opened addresses and the drawn
 * texts.
 */
using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

public sealed class PointerTests : EngineTest
{
    /// <summary>
    /// Logs events by name as they arrive, so a test can check both who got an event and in what
    /// order.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    private static GameObject Box(string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.Size = size;
        go.AddComponent<Image>();
        return go;
    }

    [Fact]
    public void The_release_goes_to_the_object_that_took_the_press_wherever_the_pointer_is()
    {
        var below = Box("below", new(200, 200), new(200, 200)).AddComponent<Recorder>();
        // Shares its centre with the box below and is made later, so it lies on top and takes the
        // press.
        var card = Box("card", new(200, 200), new(100, 140)).AddComponent<Recorder>();
        var elsewhere = Box("elsewhere", new(800, 400), new(200, 200)).AddComponent<Recorder>();

        Host.Drag(new(200, 200), new(800, 400));

        // The exit comes before the up: the pointer has already left the card when it is released,
        // yet the card still gets the release.
        Assert.Equal(["enter", "down", "exit", "up"], card.Events);
        Assert.DoesNotContain("down", below.Events);
        Assert.DoesNotContain("up", elsewhere.Events);
        Assert.Equal(["enter"], elsewhere.Events);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_and_a_hidden_button_takes_nothing()
    {
        var clicks = 0;
        var go = Box("button", new(640, 360), new(200, 80));
        go.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        Host.Click(new(640, 360));
        Assert.Equal(1, clicks);

        // The press lands on the button, but the release at (100, 100) is outside its area of 540
        // to 740 by 320 to 400, so the count stays at 1.
        Host.Drag(new(640, 360), new(100, 100));
        Assert.Equal(1, clicks);

        go.SetActive(false);
        Host.Click(new(640, 360));
        Assert.Equal(1, clicks);
    }

    // The window logs how long a screen took to appear after the press that asked for it; a key that opens one
    // (Enter on a focused button) must count, or the time runs from the last click, long before.
    [Fact]
    public void A_key_is_a_press_as_a_click_is_and_a_still_frame_is_none()
    {
        Assert.Null(Host.Runtime.Events.LastPressTimestamp);
        // No object has been placed at this point, so a press counts even when nothing takes it.
        Host.Click(new(10, 10));
        var clicked = Host.Runtime.Events.LastPressTimestamp;
        Assert.NotNull(clicked);
        Host.Step();
        Assert.Equal(clicked, Host.Runtime.Events.LastPressTimestamp);
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.True(Host.Runtime.Events.LastPressTimestamp > clicked);
    }

    [Fact]
    public void The_topmost_object_takes_the_press_and_draw_on_top_objects_come_first()
    {
        var first = Box("first", new(300, 300), new(100, 100)).AddComponent<Recorder>();
        var second = Box("second", new(300, 300), new(100, 100)).AddComponent<Recorder>();
        Host.Click(new(300, 300));
        Assert.Contains("down", second.Events);
        Assert.DoesNotContain("down", first.Events);

        // DrawOnTop outweighs the order of creation. The list of second still holds its press from
        // the first click, so only first is checked afterwards.
        first.GameObject.DrawOnTop = true;
        Host.Click(new(300, 300));
        Assert.Contains("down", first.Events);
    }

    [Fact]
    public void The_hit_query_returns_every_area_under_the_pointer_and_along_the_ray()
    {
        var dragged = Box("dragged", new(500, 300), new(100, 140));
        dragged.AddComponent<HitArea2D>();
        dragged.DrawOnTop = true;
        var under = Box("under", new(510, 290), new(100, 140));
        under.AddComponent<HitArea2D>();
        var rotated = Box("rotated", new(515, 308), new(10, 400));
        rotated.Transform.LocalRotation = 90; // now 400 wide, 10 high
        rotated.AddComponent<HitArea2D>();
        var far = Box("far", new(900, 600), new(100, 140));
        far.AddComponent<HitArea2D>();

        var hits = Physics2D.RaycastAll(new(500, 300), new(500, 300), 10);

        Assert.Equal(["dragged", "under", "rotated"], hits.Select(h => h.GameObject.Name));
        // The box called under spans 460 to 560 by 220 to 360, so the start point is already
        // inside it.
        Assert.Equal(0f, hits[1].Distance);
        // The turned box begins at y 303, 3 above the start. Along the direction (500, 300) a rise
        // of 3 takes about 5.83 units, within the limit of 10.
        Assert.InRange(hits[2].Distance, 5f, 7f);
        Assert.DoesNotContain(hits, h => h.GameObject.Name == "far");
    }
}

public sealed class AppTests : EngineTest
{
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("$(touch /tmp/pwned)")]
    [InlineData("https://x.org/`rm -rf ~`\n")]
    [InlineData("market://details?id=x")]
    [InlineData("")]
    public void Only_http_https_and_file_addresses_are_opened(string address)
    {
        ExpectError("Refused to open");
        Assert.False(App.OpenUrl(address));
        Assert.Empty(Host.Platform.OpenedUrls);
        // A refusal shows as a false result and exactly one logged error, not as an exception.
        Assert.Single(Host.Errors);
    }

    [Theory]
    [InlineData("https://example.org/durak?a=1&b=$(x)")]
    [InlineData("file:///usr/share/doc/index.html")]
    public void Web_and_file_addresses_are_handed_to_the_platform_as_one_address(string address)
    {
        Assert.True(App.OpenUrl(address));
        // Fails if the & or the $(x) in the first address made it arrive as several.
        Assert.Single(Host.Platform.OpenedUrls);
    }
}

public sealed class TextTests : EngineTest
{
    /// <summary>
    /// A character counts as 0.55 of the font size in width. "Pass" takes 4 * 0.55 * 30 = 66 of the
    /// 200 and stays at 30; the 21 characters of the longer label would take 346.5, so it shrinks
    /// to 30 * 200 / 346.5, about 17.32.
    /// </summary>
    [Theory]
    [InlineData("Pass", 30f)]
    [InlineData("Nicht schieben, bitte", 30f * 200 / (21 * 0.55f * 30))]
    public void A_label_that_would_overflow_is_drawn_smaller_and_one_that_fits_keeps_its_size(string label, float drawn)
    {
        var go = new GameObject("label");
        go.Transform.Size = new System.Numerics.Vector2(200, 60);
        var text = go.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 30;
        text.ShrinkToFit = true;
        Host.Step();
        var (shown, size) = Assert.Single(Host.Platform.DrawnTexts);
        Assert.Equal(label, shown);
        Assert.Equal(drawn, size, 2);
    }
}
