namespace Durak.Engine.Raylib;

/// <summary>
/// Whether the X display named by DISPLAY answers. GLFW, finding none, leaves raylib with no window, and
/// raylib's next call dies in a segmentation fault; so the display is tried first, on a connection of its own.
/// </summary>
internal static class X11Display
{
    /// <summary>Why no window can open on the display, or null when one answers.</summary>
    public static string? WhyNot(string display)
    {
        using var connection = X11Connection.TryOpen(out var failure, out var detail);
        return failure switch
        {
            X11Connection.Failure.None => null,
            X11Connection.Failure.NoLibrary => "libX11.so.6 is not installed (apt-get install libx11-6)",
            X11Connection.Failure.NoDisplay => $"the X display {display} cannot be opened (no X server answers there, or it refuses this user)",
            X11Connection.Failure.Unusable => $"libX11.so.6 is unusable ({detail})",
            _ => null,
        };
    }
}
