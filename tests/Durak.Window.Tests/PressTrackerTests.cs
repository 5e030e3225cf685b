using System.Numerics;
using Durak.Engine.Raylib;

namespace Durak.Window.Tests;

public sealed class PressTrackerTests
{
    private static readonly Vector2 At = new(100, 200);
    private readonly PressTracker _tracker = new();
    private Vector2? _taken;

    /// <summary>One frame: what it observed, and the change it hands on ("P", "R", "P earlier", ...).</summary>
    private string? Frame(bool polledDown, bool[]? raw, bool inWindow = true, Vector2? at = null)
    {
        _tracker.Observe(polledDown, raw, inWindow, at ?? At);
        if (!_tracker.TryTake(out var change, out var earlier)) return null;
        _taken = change.Position;
        return (change.Press ? "P" : "R") + (earlier ? " earlier" : "");
    }

    [Fact]
    public void AClickInsideOneFrameIsPressedTheNextFrameAndReleasedTheOneAfter()
    {
        // Polling saw nothing: the button was up before and after. The raw stream saw both changes.
        Assert.Null(Frame(false, [true, false]));
        Assert.Equal("P", Frame(false, []));
        Assert.Equal("R earlier", Frame(false, []));
        Assert.Null(Frame(false, []));
        Assert.Equal(1, _tracker.RecoveredClicks);
    }

    [Fact]
    public void AClickThatCameWithAPointerMoveLandsWhereThePointerWent()
    {
        // The raw stream is read before raylib has seen the move: polling still has the pointer on the old spot.
        var rules = new Vector2(802, 400);
        var privacy = new Vector2(802, 468);
        Assert.Null(Frame(false, [true, false], at: rules));
        Assert.True(_tracker.HasWaiting); // the window must not sit waiting for input with a click in hand
        // A frame later polling has the move; the press is handed on after it ("P", not "P earlier").
        Assert.Equal("P", Frame(false, [], at: privacy));
        Assert.Equal(privacy, _taken);
        Assert.Equal("R earlier", Frame(false, [], at: privacy));
        Assert.Equal(privacy, _taken);
        Assert.False(_tracker.HasWaiting);
    }

    [Fact]
    public void APolledClickGoesThroughAsItCame()
    {
        Assert.Equal("P", Frame(true, [true]));
        Assert.Null(Frame(true, []));
        Assert.Equal("R", Frame(false, [false]));
        Assert.Equal(0, _tracker.RecoveredClicks);
    }

    [Fact]
    public void WithoutARawStreamPollingAloneDecides()
    {
        Assert.Equal("P", Frame(true, null));
        Assert.Null(Frame(true, null));
        Assert.Equal("R", Frame(false, null));
        Assert.Null(Frame(false, null));
    }

    [Fact]
    public void QuickClicksElsewhereOnTheScreenAreNotOurs()
    {
        Assert.Null(Frame(false, [true, false], inWindow: false));
        Assert.Null(Frame(false, [], inWindow: false));
        Assert.Null(Frame(false, []));
        Assert.Equal(0, _tracker.RecoveredClicks);
    }

    [Fact]
    public void RawChangesThatDisagreeWithPollingAreSetAside()
    {
        // The raw stream lags a frame behind: polling wins, and the late copies are not replayed.
        Assert.Equal("P", Frame(true, []));
        Assert.Null(Frame(true, [true]));
        Assert.Equal("R", Frame(false, []));
        Assert.Null(Frame(false, [false]));
        Assert.Equal(2, _tracker.Disagreements);
    }

    [Fact]
    public void SeveralClicksInOneLongFrameComeOutOneChangeAFrame()
    {
        // A long frame (a screen loading) saw two whole clicks and the start of a third.
        Assert.Equal("P", Frame(true, [true, false, true, false, true]));
        Assert.Equal("R earlier", Frame(true, []));
        Assert.Equal("P earlier", Frame(true, []));
        Assert.Equal("R earlier", Frame(true, []));
        Assert.Equal("P earlier", Frame(true, []));
        Assert.Null(Frame(true, []));
        Assert.Equal("R", Frame(false, [false]));
    }
}
