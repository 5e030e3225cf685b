using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib;

/// <summary>
/// A connection of our own to the X display named by DISPLAY, through libX11 loaded by hand: GLFW is linked
/// into libraylib without its symbols, so its connection is out of reach. Closing it frees the library.
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    public enum Failure { None, NotX11, NoLibrary, NoDisplay, Unusable }

    private bool _closed;

    private X11Connection(IntPtr library, IntPtr display)
    {
        Library = library;
        Display = display;
    }

    /// <summary>libX11's handle, for <see cref="Export"/>.</summary>
    public IntPtr Library { get; }

    /// <summary>The Xlib Display pointer.</summary>
    public IntPtr Display { get; }

    /// <summary>The address of an Xlib function.</summary>
    public IntPtr Export(string name) => NativeLibrary.GetExport(Library, name);

    /// <summary>Opens one, or says why not in <paramref name="failure"/> and <paramref name="detail"/>.</summary>
    public static X11Connection? TryOpen(out Failure failure, out string detail)
    {
        detail = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            failure = Failure.NotX11;
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            failure = Failure.NoLibrary;
            return null;
        }
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(null);
            if (display != IntPtr.Zero)
            {
                failure = Failure.None;
                return new X11Connection(x11, display);
            }
            failure = Failure.NoDisplay;
        }
        catch (EntryPointNotFoundException ex)
        {
            failure = Failure.Unusable;
            detail = ex.Message;
        }
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>The reason a connection could not be opened, in the words the log uses.</summary>
    public static string Describe(Failure failure, string detail) => failure switch
    {
        Failure.NotX11 => "not an X11 system",
        Failure.NoLibrary => "libX11.so.6 not found",
        Failure.NoDisplay => "cannot open another connection to the X display",
        _ => detail,
    };

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        ((delegate* unmanaged<IntPtr, int>)Export("XCloseDisplay"))(Display);
        NativeLibrary.Free(Library);
    }
}
