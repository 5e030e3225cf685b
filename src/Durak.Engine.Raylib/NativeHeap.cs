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
