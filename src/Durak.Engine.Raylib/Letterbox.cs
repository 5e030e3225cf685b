using System.Numerics;

namespace Durak.Engine.Raylib;

/// <summary>
/// Where the 1280 x 720 canvas sits in a window: scaled uniformly, centred, on whole pixels so the canvas
/// texture lands 1:1 on the window and stays sharp.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(Math.Max(0, windowWidth), Math.Max(0, windowHeight), 0, 0, 0, 0);
        var scale = Math.Min(windowWidth / (double)Screen.CanvasWidth, windowHeight / (double)Screen.CanvasHeight);
        var width = Math.Clamp((int)Math.Round(Screen.CanvasWidth * scale), 1, windowWidth);
        var height = Math.Clamp((int)Math.Round(Screen.CanvasHeight * scale), 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Pixels per canvas unit across and down; they differ only by the rounding to whole pixels.</summary>
    public Vector2 Scale => new(Width / (float)Screen.CanvasWidth, Height / (float)Screen.CanvasHeight);

    /// <summary>A canvas point (y up) as a pixel of the canvas texture (y down).</summary>
    public Vector2 CanvasToTexture(Vector2 canvas)
    {
        var s = Scale;
        return new Vector2(canvas.X * s.X, (Screen.CanvasHeight - canvas.Y) * s.Y);
    }

    /// <summary>A window pixel (y down) as a canvas point (y up); points on the bars fall outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 pixel)
    {
        if (IsEmpty) return new Vector2(-1, -1);
        var s = Scale;
        return new Vector2((pixel.X - X) / s.X, Screen.CanvasHeight - (pixel.Y - Y) / s.Y);
    }
}
