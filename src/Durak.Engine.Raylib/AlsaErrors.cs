using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib;

/// <summary>
/// libasound prints its own "ALSA lib ..." lines straight to stderr while the sound device is looked for, some
/// thirty of them on a machine without a sound card. Its error handler is swapped for one that says nothing;
/// whether a device opened is told by the audio backend in one line of the game's own.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        // The same library the sound backend loads later: a process holds one copy of it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
            _silenced = true;
        }
        // Left loaded: the handler must outlive every call libasound makes.
    }

    // Declared without the trailing "..." of the C handler: the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
