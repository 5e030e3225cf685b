using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib;

/// <summary>
/// Presses and releases of the left button straight from the X server (XInput2 raw events on a connection
/// of our own), so that a click shorter than a frame, which raylib's polling never sees, is still known.
/// GLFW is linked into libraylib without its symbols, so its callbacks are out of reach; this is the
/// other way in. Raw events come from every window, so the caller decides whether a click was ours.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int XEventSize = 192; // sizeof(XEvent) on 64-bit: 24 longs

    private readonly X11Connection _connection;
    private readonly IntPtr _xi;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _map = new byte[32];
    private readonly List<bool> _changes = [];
    private int _mapLength;
    private bool _disposed;

    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, int, int> _getPointerMapping;

    private X11RawButtons(X11Connection connection, IntPtr xi, int opcode)
    {
        _connection = connection;
        _xi = xi;
        _display = connection.Display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)connection.Export("XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)connection.Export("XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)connection.Export("XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)connection.Export("XFreeEventData");
        _getPointerMapping = (delegate* unmanaged<IntPtr, byte*, int, int>)connection.Export("XGetPointerMapping");
        ReadButtonMap();
    }

    /// <summary>Opens the raw stream, or says in <paramref name="reason"/> why there is none.</summary>
    public static X11RawButtons? TryOpen(out string reason)
    {
        var connection = X11Connection.TryOpen(out var failure, out var detail);
        if (connection == null)
        {
            reason = X11Connection.Describe(failure, detail);
            return null;
        }
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            connection.Dispose();
            reason = "libXi.so.6 not found";
            return null;
        }
        try
        {
            var display = connection.Display;
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)connection.Export("XQueryExtension");
            var rootWindow = (delegate* unmanaged<IntPtr, nuint>)connection.Export("XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)connection.Export("XFlush");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            int opcode, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
                if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0)
                {
                    reason = "the X server has no XInput extension";
                    return Fail();
                }
            // 2.1 is the first version that reports raw events while another client holds a grab, and every
            // press gives the window under the pointer an implicit grab until the release.
            int major = 2, minor = 2;
            if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                reason = $"XInput {major}.{minor} is older than 2.1";
                return Fail();
            }
            var bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XIRawButtonPress / 8] |= (byte)(1 << (XIRawButtonPress % 8));
            bits[XIRawButtonRelease / 8] |= (byte)(1 << (XIRawButtonRelease % 8));
            // Master devices only: each physical click then comes once, not once more for its slave.
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            selectEvents(display, rootWindow(display), &mask, 1);
            flush(display);
            reason = "";
            return new X11RawButtons(connection, xi, opcode);
        }
        catch (EntryPointNotFoundException ex)
        {
            reason = ex.Message;
            return Fail();
        }

        X11RawButtons? Fail()
        {
            NativeLibrary.Free(xi);
            connection.Dispose();
            return null;
        }
    }

    /// <summary>The left-button changes since the last call, in order (true = press).</summary>
    public IReadOnlyList<bool> Drain()
    {
        _changes.Clear();
        if (_disposed) return _changes;
        var ev = stackalloc byte[XEventSize];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            var type = *(int*)ev;
            if (type == MappingNotify)
            {
                // XMappingEvent: request sits after type, serial, send_event, display and window.
                if (*(int*)(ev + 40) == MappingPointer) ReadButtonMap();
                continue;
            }
            // XGenericEventCookie: type, serial, send_event, display, extension (32), evtype (36), cookie, data (48).
            if (type != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (_getEventData(_display, ev) == 0) continue;
            try
            {
                var evtype = *(int*)(ev + 36);
                if (evtype is not (XIRawButtonPress or XIRawButtonRelease)) continue;
                // XIRawEvent: ... time (40), deviceid (48), sourceid (52), detail (56).
                var data = *(byte**)(ev + 48);
                if (LogicalButton(*(int*)(data + 56)) == 1)
                    _changes.Add(evtype == XIRawButtonPress);
            }
            finally
            {
                _freeEventData(_display, ev);
            }
        }
        return _changes;
    }

    // Raw events carry the physical button; a left-handed mapping makes physical 3 the logical left.
    private int LogicalButton(int physical) =>
        physical >= 1 && physical <= _mapLength ? _map[physical - 1] : physical;

    private void ReadButtonMap()
    {
        fixed (byte* map = _map)
            _mapLength = Math.Clamp(_getPointerMapping(_display, map, _map.Length), 0, _map.Length);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NativeLibrary.Free(_xi);
        _connection.Dispose();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
