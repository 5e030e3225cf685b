using System.Runtime.InteropServices;

namespace Durak.Game;

/// <summary>
/// The processor time the calling thread has used: what a decision costs on a core of its own, however busy
/// the machine (wall time on a loaded machine counts the waits for a core too). NaN where it cannot be read.
/// </summary>
public static class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static readonly bool Available = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    /// <summary>The calling thread's processor time in milliseconds.</summary>
    public static double Milliseconds()
    {
        if (!Available || clock_gettime(ThreadCpuTime, out var now) != 0) return double.NaN;
        return now.Seconds * 1e3 + now.Nanoseconds / 1e6;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
