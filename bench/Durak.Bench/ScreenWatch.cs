using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Durak.Bench;

/// <summary>
/// Tells, from the X server itself, when a process's window first shows a painted pixel: the window that
/// names the process in _NET_WM_PID is viewable and its centre is no longer the black it starts as. The
/// same test for the game, the bare window and Aisleriot.
/// </summary>
public sealed unsafe class ScreenWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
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
    public bool Painted(int pid)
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
            var image = XGetImage(_display, window, width / 2, height / 2, 1, 1, ~(nuint)0, ZPixmap);
            if (image == IntPtr.Zero) continue;
            var pixel = XGetPixel(image, 0, 0);
            XDestroyImage(image);
            if ((pixel & 0xFFFFFF) != 0) return true;
        }
        return false;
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
}
