using System.Diagnostics;
using System.Globalization;

namespace Durak.Engine;

/// <summary>
/// When each step of start-up ended, in milliseconds from the process's start, so that a slow start can be
/// told from its parts. The kernel gives the process's start to a hundredth of a second; the steps after
/// the first are timed to the microsecond against each other.
/// </summary>
public sealed class StartupTimeline
{
    private readonly long _began = Stopwatch.GetTimestamp();
    private readonly double _beganAfterStart;
    private readonly List<(string Step, double Ms)> _steps = [];

    /// <summary>Begins the timeline: call first thing in Main.</summary>
    public StartupTimeline()
    {
        try
        {
            _beganAfterStart = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _beganAfterStart = double.NaN;
        }
        _steps.Add(("runtime", _beganAfterStart));
    }

    /// <summary>Milliseconds from the process's start to now.</summary>
    public double Now => _beganAfterStart + Stopwatch.GetElapsedTime(_began).TotalMilliseconds;

    public IReadOnlyList<(string Step, double Ms)> Steps => _steps;

    /// <summary>Notes that <paramref name="step"/> ended now.</summary>
    public void Mark(string step)
    {
        lock (_steps) _steps.Add((step, Now));
    }

    /// <summary>One line: "runtime 41, command line 55, ..." in the order the steps ended.</summary>
    public override string ToString()
    {
        lock (_steps)
            return string.Join(", ", _steps.Select(s => $"{s.Step} {s.Ms.ToString("0", CultureInfo.InvariantCulture)}"));
    }
}
