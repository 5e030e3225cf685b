namespace Durak.Engine;

/// <summary>
/// How much a line matters. <see cref="Notice"/> answers something the user asked for (a screenshot saved, an
/// address opened); it and the levels above it are shown on the terminal, the rest only in the log file.
/// </summary>
public enum LogLevel { Info, Notice, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level switch
    {
        LogLevel.Error => $"ERROR {Text}",
        LogLevel.Warning => $"WARNING {Text}",
        _ => Text,
    };
}

/// <summary>Lines to a log file, to whoever listens (the headless host) and, from a level up, to stderr.</summary>
public sealed class Logger : IDisposable
{
    // More copies than this on one data folder write no log file of their own.
    private const int MaxCopies = 9;

    private StreamWriter? _file;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>The least level that is also written to stderr.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Notice;

    /// <summary>The log file written, once one is open.</summary>
    public string? FilePath { get; private set; }

    public event Action<LogLine>? Written;

    /// <summary>
    /// Opens the log file, keeping the previous run's log beside it. A copy of the game already running on the
    /// same folder holds its log open; this copy then writes durak.2.log (and so on) and leaves that one be.
    /// </summary>
    public void OpenFile(string path)
    {
        for (var copy = 1; copy <= MaxCopies; copy++)
        {
            var name = copy == 1 ? path : Path.ChangeExtension(path, $".{copy}.log");
            try
            {
                // Alone on the file only if no running copy holds it open (they share it with readers only).
                using (var alone = new FileStream(name, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
                    KeepAsPrevious(alone, Path.ChangeExtension(name, ".previous.log"));
                var stream = new FileStream(name, FileMode.Append, FileAccess.Write, FileShare.Read);
                _file = new StreamWriter(stream) { AutoFlush = true };
                FilePath = name;
            }
            catch (IOException ex) when (AtomicFile.IsHeldElsewhere(ex))
            {
                continue;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Write(new LogLine(LogLevel.Error, $"Cannot open the log file {name}: {ex.Message}"));
                return;
            }
            if (copy > 1)
                Write(new LogLine(LogLevel.Warning, $"Another copy of the game is running on {Path.GetDirectoryName(path)}; this one logs to {Path.GetFileName(name)}"));
            return;
        }
        Write(new LogLine(LogLevel.Warning, $"{MaxCopies} copies of the game already log to {Path.GetDirectoryName(path)}; this one writes no log file"));
    }

    // Copied, not renamed, so that the name never stands free for another copy starting at this moment.
    private static void KeepAsPrevious(FileStream log, string previous)
    {
        if (log.Length == 0) return;
        using (var kept = new FileStream(previous, FileMode.Create, FileAccess.Write, FileShare.None))
            log.CopyTo(kept);
        log.SetLength(0);
    }

    public void Write(LogLine line)
    {
        if (WriteToConsole && line.Level >= ConsoleLevel)
            Console.Error.WriteLine(line.ToString());
        try { _file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}"); }
        catch (IOException) { _file = null; }
        Written?.Invoke(line);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>The debug log of the running engine.</summary>
public static class Log
{
    // An outside value (an address from a file, a name from the command line) is shown up to this long.
    private const int MaxShownLength = 200;

    public static void Info(string text) => Write(new LogLine(LogLevel.Info, text));

    /// <summary>A line that answers what the user asked for; it is shown on the terminal too.</summary>
    public static void Notice(string text) => Write(new LogLine(LogLevel.Notice, text));

    public static void Warning(string text) => Write(new LogLine(LogLevel.Warning, text));

    public static void Error(string text) => Write(new LogLine(LogLevel.Error, text));

    /// <summary>An error line with the exception and its stack trace.</summary>
    public static void Exception(Exception ex, string context) =>
        Error($"Exception in {context}: {ex}");

    /// <summary>
    /// An outside value in quotes, fit for one log line: control characters escaped, and cut short past
    /// <see cref="MaxShownLength"/> characters (saying how long it was).
    /// </summary>
    public static string Quote(string? value)
    {
        value ??= "";
        var cut = value.Length > MaxShownLength && char.IsHighSurrogate(value[MaxShownLength - 1]) ? MaxShownLength - 1 : MaxShownLength;
        var shown = value.Length > cut ? value[..cut] : value;
        var b = new System.Text.StringBuilder(shown.Length + 2).Append('"');
        foreach (var c in shown)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.LineSeparator
                            or System.Globalization.UnicodeCategory.ParagraphSeparator)
                        b.Append($"\\u{(int)c:x4}");
                    else b.Append(c);
                    break;
            }
        }
        b.Append('"');
        if (shown.Length < value.Length) b.Append($"... ({value.Length} characters)");
        return b.ToString();
    }

    private static void Write(LogLine line)
    {
        if (EngineRuntime.TryGetCurrent() is { } runtime)
            runtime.Logger.Write(line);
        else if (line.Level >= LogLevel.Notice)
            Console.Error.WriteLine(line.ToString());
    }
}
