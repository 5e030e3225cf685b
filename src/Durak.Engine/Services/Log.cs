namespace Durak.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Error ? $"ERROR {Text}" : Text;
}

/// <summary>Plain and error lines, to stderr, to a log file and to whoever listens (the headless host).</summary>
public sealed class Logger : IDisposable
{
    private StreamWriter? _file;

    public bool WriteToConsole { get; set; } = true;
    public event Action<LogLine>? Written;

    /// <summary>Opens the log file, keeping the previous run's log beside it.</summary>
    public void OpenFile(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read))
            {
                AutoFlush = true,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write(new LogLine(LogLevel.Error, $"Cannot open the log file {path}: {ex.Message}"));
        }
    }

    public void Write(LogLine line)
    {
        if (WriteToConsole)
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
    public static void Info(string text) => Write(new LogLine(LogLevel.Info, text));

    public static void Error(string text) => Write(new LogLine(LogLevel.Error, text));

    /// <summary>An error line with the exception and its stack trace.</summary>
    public static void Exception(Exception ex, string context) =>
        Error($"Exception in {context}: {ex}");

    private static void Write(LogLine line)
    {
        if (EngineRuntime.TryGetCurrent() is { } runtime)
            runtime.Logger.Write(line);
        else
            Console.Error.WriteLine(line.ToString());
    }
}
