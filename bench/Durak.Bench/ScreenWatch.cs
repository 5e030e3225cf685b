using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Durak.Bench;

/// <summary>
/// Tells, from the X server itself, when a process's window first shows a painted pixel: the window that
/// names the process in _NET_WM_PID is viewable and its centre is no longer the black it starts as. The
/// same test for the game, the bare window and Aisleriot. It also clicks as a user does (XTest's button
/// events, what xdotool sends) and watches a pixel for what the click changed.
/// </summary>
public sealed unsafe class ScreenWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const int IsViewable = 2;
    private const int ZPixmap = 2;

    private readonly IntPtr _display;
    private readonly nuint _pidAtom;

    static ScreenWatch() => XSetErrorHandler(&IgnoreError);

    public ScreenWatch(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the display {display}");
        _pidAtom = XInternAtom(_display, "_NET_WM_PID", false);
    }

    /// <summary>Whether a viewable window of the process shows a painted (not black) centre.</summary>
    public bool Painted(int pid) => PaintedWindow(pid) != 0;

    /// <summary>The viewable window of the process that shows a painted (not black) centre, or 0.</summary>
    public nuint PaintedWindow(int pid)
    {
        // A toolkit may make unmapped windows of its own too (GTK's group leader): look at all of them.
        var windows = new List<nuint>();
        Find(XDefaultRootWindow(_display), (uint)pid, 0, windows);
        var attributes = stackalloc byte[256];
        foreach (var window in windows)
        {
            if (XGetWindowAttributes(_display, window, attributes) == 0) continue;
            int width = *(int*)(attributes + 8), height = *(int*)(attributes + 12), mapState = *(int*)(attributes + 92);
            if (mapState != IsViewable || width < 2 || height < 2) continue;
            if (Pixel(window, width / 2, height / 2) is { } pixel && pixel != 0) return window;
        }
        return 0;
    }

    /// <summary>The colour (0xRRGGBB) of one pixel of a window, in window pixels; null if it cannot be read.</summary>
    public uint? Pixel(nuint window, int x, int y)
    {
        var image = XGetImage(_display, window, x, y, 1, 1, ~(nuint)0, ZPixmap);
        if (image == IntPtr.Zero) return null;
        var pixel = XGetPixel(image, 0, 0);
        XDestroyImage(image);
        return (uint)(pixel & 0xFFFFFF);
    }

    /// <summary>Puts the pointer on a point of a window, in window pixels.</summary>
    public void MoveTo(nuint window, int x, int y)
    {
        XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), x, y, out var rootX, out var rootY, out _);
        XTestFakeMotionEvent(_display, -1, rootX, rootY, 0);
        XSync(_display, false);
    }

    /// <summary>Presses or releases the left button; returns once the server has taken the event.</summary>
    public void Button(bool press)
    {
        XTestFakeButtonEvent(_display, 1, press, 0);
        XSync(_display, false);
    }

    private void Find(nuint window, uint pid, int depth, List<nuint> found)
    {
        if (XQueryTree(_display, window, out _, out _, out var children, out var count) == 0) return;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (ProcessOf(children[i]) == pid) found.Add(children[i]);
                else if (depth < 2) Find(children[i], pid, depth + 1, found);
            }
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    private uint? ProcessOf(nuint window)
    {
        if (XGetWindowProperty(_display, window, _pidAtom, 0, 1, false, 0, out _, out var format, out var items, out _, out var data) != 0)
            return null;
        try
        {
            return data != null && format == 32 && items == 1 ? (uint)*(nuint*)data : null;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, void* error) => 0;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, void*, int> handler);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, long offset, long length,
        bool delete, nuint type, out nuint actualType, out int format, out nuint items, out nuint after, out byte* data);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, nuint window, byte* attributes);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport(X11)] private static extern nuint XGetPixel(IntPtr image, int x, int y);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern bool XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, nuint delay);
}
