using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib;

/// <summary>
/// What the C heap holds: textures on software GL, decoded images, raylib's and the driver's own. glibc's
/// mallinfo2 adds up every arena and the blocks it mapped; elsewhere it is not known.
/// </summary>
internal static partial class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 Info();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int TrimTo(nuint pad);

    private const int ArenaMax = -8;

    /// <summary>
    /// Keeps the window's C heap small. glibc gives every thread that allocates at once a heap of its own; the
    /// pool threads that decode images ahead each keep theirs, mostly free, for good. Two are enough for a
    /// main thread and the decoding beside it.
    /// </summary>
    public static void KeepSmall()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetOption(ArenaMax, 2); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>Hands the heap's free pages back to the system: after images became textures, or textures went.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { TrimTo(0); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>Bytes in use, or null where the C library does not say.</summary>
    public static long? InUse()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var info = Info();
            return (long)(info.UordBlks + info.HBlkHd);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }
}
