using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib;

/// <summary>
/// Whether the X display named by DISPLAY answers. GLFW, finding none, leaves raylib with no window, and
/// raylib's next call dies in a segmentation fault; so the display is tried first, on a connection of its own.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>Why no window can open on the display, or null when one answers.</summary>
    public static string? WhyNot(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "libX11.so.6 is not installed (apt-get install libx11-6)";
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == IntPtr.Zero) return $"the X display {display} cannot be opened (no X server answers there, or it refuses this user)";
            close(connection);
            return null;
        }
        catch (EntryPointNotFoundException ex)
        {
            return $"libX11.so.6 is unusable ({ex.Message})";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
