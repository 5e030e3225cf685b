using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Durak.Engine.Raylib;

/// <summary>
/// raylib's own messages, into the game's log instead of raw stdout. The audio thread speaks too, and the
/// log is not for threads: its lines wait until the main thread passes by.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly ConcurrentQueue<(int Level, string Text)> Waiting = new();
    private static int _mainThread;

    public static void Install()
    {
        _mainThread = Environment.CurrentManagedThreadId;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Writes what other threads said; on the main thread, once a frame.</summary>
    public static void Flush()
    {
        while (Waiting.TryDequeue(out var m)) Write(m.Level, m.Text);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (Environment.CurrentManagedThreadId == _mainThread)
            {
                Flush();
                Write(level, message);
            }
            else
            {
                Waiting.Enqueue((level, message));
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost raylib message is the lesser harm.
        }
    }

    private static void Write(int level, string message)
    {
        if (level >= (int)TraceLogLevel.Error) Log.Error($"raylib: {message}");
        else Log.Info($"raylib: {message}");
    }
}
