using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Durak.Server;

/// <summary>
/// The server's terminal log: one line an entry, its time, level and message, and of a failure only its
/// reason; a stack trace says nothing to whoever runs the server.
/// </summary>
internal sealed class LogLines() : ConsoleFormatter(Name)
{
    public new const string Name = "durak";

    public override void Write<TState>(in LogEntry<TState> entry, IExternalScopeProvider? scopes, TextWriter output)
    {
        var message = entry.Formatter(entry.State, entry.Exception);
        var level = entry.LogLevel switch
        {
            LogLevel.Critical or LogLevel.Error => "error",
            LogLevel.Warning => "warning",
            _ => "",
        };
        output.Write(DateTime.Now.ToString("HH:mm:ss ", System.Globalization.CultureInfo.InvariantCulture));
        if (level.Length > 0) output.Write(level + ": ");
        output.Write(message);
        if (entry.Exception is { } failure && !message.Contains(failure.Message, StringComparison.Ordinal)) output.Write($" ({failure.Message})");
        output.WriteLine();
    }
}
