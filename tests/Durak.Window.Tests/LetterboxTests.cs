/*
 * Checks how Letterbox.Fit places the 1280 by 720 canvas in a window of another shape, and how the
 * box it returns maps points between the two. Window pixels count down from the top and canvas
 * units count up from the bottom, so the mapping turns y over.
 */
using System.Numerics;
using Durak.Engine.Raylib;

namespace Durak.Window.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// For 1000 by 1000 the width decides: 720 * 1000 / 1280 is 562.5, taken as 562, and (1000 -
    /// 562) / 2 leaves 219 above.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1000, 1000, 0, 219, 1000, 562)]   // bars above and below
    [InlineData(1600, 500, 355, 0, 889, 500)]     // bars left and right
    public void TheCanvasIsScaledUniformlyAndCentredOnWholePixels(int w, int h, int x, int y, int width, int height)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
        var scale = box.Scale;
        Assert.True(MathF.Abs(scale.X - scale.Y) < 0.002f, $"not uniform: {scale}");
    }

    [Fact]
    public void PointerPixelsMapBackToCanvasUnitsWithYUp()
    {
        var box = Letterbox.Fit(1000, 1000);
        // The top-left pixel of the canvas is the canvas's top-left corner: x 0, y 720.
        AssertNear(new Vector2(0, 720), box.WindowToCanvas(new Vector2(box.X, box.Y)));
        AssertNear(new Vector2(1280, 0), box.WindowToCanvas(new Vector2(box.X + box.Width, box.Y + box.Height)));
        AssertNear(new Vector2(640, 360), box.WindowToCanvas(new Vector2(500, 500)));
        // On the top bar: above the canvas, so nothing there can be hit.
        Assert.True(box.WindowToCanvas(new Vector2(500, 10)).Y > 720);

        var p = new Vector2(123, 456);
        var texture = box.CanvasToTexture(p);
        // CanvasToTexture counts from the box's own corner, so the corner is added to get window
        // pixels.
        AssertNear(p, box.WindowToCanvas(texture + new Vector2(box.X, box.Y)));
    }

    [Fact]
    public void AMinimizedWindowHasNoCanvas()
    {
        Assert.True(Letterbox.Fit(0, 0).IsEmpty);
        Assert.True(Letterbox.Fit(-5, 300).IsEmpty);
        // An empty box answers with a point off the canvas.
        Assert.Equal(new Vector2(-1, -1), Letterbox.Fit(0, 0).WindowToCanvas(new Vector2(10, 10)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
