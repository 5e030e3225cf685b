using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Durak.Game;

/// <summary>
/// Ties the processes a run starts to the run, so that ending it ends them all: a copy of this program learns
/// its parent and gets a signal from the kernel when the parent goes; an outside program runs in a process
/// group of its own, which is ended whole, with whatever it started; and the process the shell started
/// collects and ends whatever its children leave behind. On systems other than Linux these do nothing.
/// </summary>
public static class ProcessControl
{
    /// <summary>Set in a copy's environment: the process id of the copy that started it.</summary>
    public const string ParentVariable = "DURAK_PARENT_PID";

    private const int SigKill = 9;
    private const int SigTerm = 15;
    private const int PrSetPdeathsig = 1;
    private const int PrSetChildSubreaper = 36;

    private static bool Linux => OperatingSystem.IsLinux();

    /// <summary>For a copy of this program that this process starts: it is told who its parent is.</summary>
    public static void MarkAsChild(ProcessStartInfo start) =>
        start.Environment[ParentVariable] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// In a copy started so: SIGTERM comes when the parent ends, however it ends. False when the parent has
    /// ended already (before the request could be made). Programs this copy starts do not inherit the mark.
    /// </summary>
    public static bool FollowParent()
    {
        var text = Environment.GetEnvironmentVariable(ParentVariable);
        if (text == null) return true;
        IsCopy = true;
        Environment.SetEnvironmentVariable(ParentVariable, null);
        if (!Linux || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var parent)) return true;
        Libc.prctl(PrSetPdeathsig, SigTerm, 0, 0, 0);
        return Libc.getppid() == parent;
    }

    /// <summary>This process is a copy that another copy of this program started (and <see cref="FollowParent"/> was asked).</summary>
    public static bool IsCopy { get; private set; }

    /// <summary>Whatever this process's descendants leave behind becomes its child, so that <see cref="EndOrphans"/> can end it.</summary>
    public static void CollectOrphans()
    {
        if (Linux) Libc.prctl(PrSetChildSubreaper, 1, 0, 0, 0);
    }

    /// <summary>Ends every child process this one still has, each with its process group (what is left of a run).</summary>
    public static void EndOrphans()
    {
        if (!Linux) return;
        var self = Environment.ProcessId;
        for (var round = 0; round < 10; round++)
        {
            var children = ChildrenOf(self);
            if (children.Count == 0) return;
            foreach (var child in children)
            {
                Libc.kill(-child, SigKill);
                Libc.kill(child, SigKill);
            }
            // Reaped, so that the next round sees only what their ends left.
            foreach (var child in children) Libc.waitpid(child, IntPtr.Zero, 0);
        }
    }

    private static List<int> ChildrenOf(int parent)
    {
        var children = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold spaces and parentheses, so read after the last ')'.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields.Length > 1 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ppid) && ppid == parent)
                    children.Add(pid);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile.
            }
        }
        return children;
    }

    /// <summary>
    /// The program a command names, as the system would find it (a path, or a name looked up in PATH), if it
    /// is a file that may be run; null if there is none. Started through setsid, a missing program could
    /// otherwise only be told by setsid's own failure.
    /// </summary>
    public static string? FindProgram(string program)
    {
        if (program.Length == 0) return null;
        if (program.Contains('/')) return Runnable(program) ? Path.GetFullPath(program) : null;
        return (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(Runnable);
    }

    private static bool Runnable(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode execute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & execute) != 0;
    }

    /// <summary>
    /// How to start <paramref name="program"/> in a process group of its own (through setsid, which keeps its
    /// process id): <see cref="EndGroup"/> then ends it and everything it started.
    /// </summary>
    public static ProcessStartInfo InOwnGroup(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Linux && Setsid is { } setsid ? setsid : program) { UseShellExecute = false };
        if (start.FileName != program) start.ArgumentList.Add(program);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    private static readonly Lazy<string?> SetsidPath = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "setsid")).FirstOrDefault(File.Exists));

    private static string? Setsid => SetsidPath.Value;

    /// <summary>Ends the process group a process of <see cref="InOwnGroup"/> leads, whether or not its leader still runs.</summary>
    public static void EndGroup(int leader)
    {
        if (Linux && leader > 0 && Setsid != null) Libc.kill(-leader, SigKill);
    }

    /// <summary>Sends a signal (by its number) to one process.</summary>
    public static void Signal(int pid, int signal)
    {
        if (Linux) Libc.kill(pid, signal);
    }

    private static class Libc
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int kill(int pid, int sig);

        [DllImport("libc", SetLastError = true)]
        public static extern int prctl(int option, ulong arg2, ulong arg3, ulong arg4, ulong arg5);

        [DllImport("libc")]
        public static extern int getppid();

        [DllImport("libc", SetLastError = true)]
        public static extern int waitpid(int pid, IntPtr status, int options);
    }
}
