using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib;

/// <summary>
/// Ends raylib's wait for events (GLFW's glfwWaitEvents, which has no time limit of its own and whose other
/// wake-ups are out of reach inside libraylib) at a time set beforehand, or at once from any thread: a thread
/// of its own sends the game's window an empty client message over a connection of its own. The window
/// is the one whose _NET_WM_PID is this process; GLFW's connection created it, so that is where the
/// message goes and what wakes.
/// </summary>
internal sealed unsafe class X11Waker : IDisposable
{
    private const int ClientMessage = 33;
    private const int XEventSize = 192;
    private const long AnyPropertyType = 0;
    private const int MaxDepth = 3;

    private readonly X11Connection _connection;
    private readonly IntPtr _display;
    private readonly nuint _window;
    private readonly Thread _thread;
    private readonly object _lock = new();
    private long _deadline = long.MaxValue; // Environment.TickCount64 milliseconds
    private bool _armed;
    private bool _fired;
    private bool _stopping;

    private readonly delegate* unmanaged<IntPtr, nuint, int, long, byte*, int> _sendEvent;
    private readonly delegate* unmanaged<IntPtr, int> _flush;

    private X11Waker(X11Connection connection, nuint window)
    {
        _connection = connection;
        _display = connection.Display;
        _window = window;
        _sendEvent = (delegate* unmanaged<IntPtr, nuint, int, long, byte*, int>)connection.Export("XSendEvent");
        _flush = (delegate* unmanaged<IntPtr, int>)connection.Export("XFlush");
        _thread = new Thread(Run) { IsBackground = true, Name = "window waker" };
        _thread.Start();
    }

    /// <summary>Connects and finds the game's window, or says in <paramref name="reason"/> why it cannot.</summary>
    public static X11Waker? TryOpen(out string reason)
    {
        var connection = X11Connection.TryOpen(out var failure, out var detail);
        if (connection == null)
        {
            reason = X11Connection.Describe(failure, detail);
            return null;
        }
        try
        {
            var window = FindOwnWindow(connection.Library, connection.Display);
            if (window != 0)
            {
                reason = "";
                return new X11Waker(connection, window);
            }
            reason = "the window carries no _NET_WM_PID of this process";
        }
        catch (EntryPointNotFoundException ex)
        {
            reason = ex.Message;
        }
        connection.Dispose();
        return null;
    }

    /// <summary>Wakes the wait at <paramref name="after"/> from now, unless something else ends it first.</summary>
    public void Arm(TimeSpan after)
    {
        lock (_lock)
        {
            _deadline = Environment.TickCount64 + (long)Math.Ceiling(after.TotalMilliseconds);
            _armed = true;
            _fired = false;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Ends the armed time; true when it was this waker, not an event, that ended the wait.</summary>
    public bool Disarm()
    {
        lock (_lock)
        {
            _armed = false;
            return _fired;
        }
    }

    /// <summary>Ends a wait in progress now (from any thread); nothing when no wait is armed.</summary>
    public void WakeNow()
    {
        lock (_lock)
        {
            if (!_armed) return;
            _deadline = 0;
            Monitor.PulseAll(_lock);
        }
    }

    private void Run()
    {
        var message = stackalloc byte[XEventSize];
        while (true)
        {
            lock (_lock)
            {
                while (!_stopping && (!_armed || Environment.TickCount64 < _deadline))
                {
                    var left = _armed ? _deadline - Environment.TickCount64 : Timeout.Infinite;
                    Monitor.Wait(_lock, (int)Math.Clamp(left, Timeout.Infinite, int.MaxValue));
                }
                if (_stopping) return;
                _armed = false;
                _fired = true;
            }
            // An empty ClientMessage (message type None) that GLFW reads and ignores.
            new Span<byte>(message, XEventSize).Clear();
            *(int*)message = ClientMessage;
            *(nuint*)(message + 32) = _window;
            *(int*)(message + 48) = 32;
            _sendEvent(_display, _window, 0, 0, message);
            _flush(_display);
        }
    }

    /// <summary>
    /// The window under the root (a window manager's frame may sit between) that names this process. Other
    /// clients' windows may vanish while they are looked at; Xlib's default answer to that error is to end
    /// the process, so errors are ignored meanwhile (on the main thread, while nothing else speaks X).
    /// </summary>
    private static nuint FindOwnWindow(IntPtr x11, IntPtr display)
    {
        var internAtom = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        var rootWindow = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, void*, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = internAtom(display, name, 1);
        if (pidAtom == 0) return 0;
        var previous = setErrorHandler(&IgnoreError);
        try
        {
            return Search(x11, display, rootWindow(display), pidAtom, (uint)Environment.ProcessId, 0);
        }
        finally
        {
            sync(display, 0);
            setErrorHandler((delegate* unmanaged[Cdecl]<IntPtr, void*, int>)previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, void* error) => 0;

    private static nuint Search(IntPtr x11, IntPtr display, nuint window, nuint pidAtom, uint pid, int depth)
    {
        var queryTree = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        nuint root, parent;
        nuint* children;
        uint count;
        if (queryTree(display, window, &root, &parent, &children, &count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (ProcessOf(x11, display, children[i], pidAtom) == pid) return children[i];
            if (depth + 1 >= MaxDepth) return 0;
            for (var i = 0; i < count; i++)
                if (Search(x11, display, children[i], pidAtom, pid, depth + 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children != null) free(children);
        }
    }

    private static uint? ProcessOf(IntPtr x11, IntPtr display, nuint window, nuint pidAtom)
    {
        var getProperty = (delegate* unmanaged<IntPtr, nuint, nuint, long, long, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
            NativeLibrary.GetExport(x11, "XGetWindowProperty");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        nuint type, items, after;
        int format;
        byte* data;
        if (getProperty(display, window, pidAtom, 0, 1, 0, (nuint)AnyPropertyType, &type, &format, &items, &after, &data) != 0) return null;
        try
        {
            // Format-32 properties come as C longs.
            return data != null && format == 32 && items == 1 ? (uint)*(nuint*)data : null;
        }
        finally
        {
            if (data != null) free(data);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        _thread.Join();
        _connection.Dispose();
    }
}
