using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR;

namespace Durak.Game.Online;

/// <summary>
/// Why an online step failed, in the player's language: the server's refusals it knows by their words, the
/// network's failures by their kind; anything else with the reason as it came.
/// </summary>
internal static class OnlineTexts
{
    public static string T(string term) => LocalizationService.T(term);

    public static string Failure(Exception ex, string address) => ex switch
    {
        HubException hub => Refusal(hub.Message),
        TimeoutException or OperationCanceledException => T("ONLINE_NO_ANSWER").Replace("$ADDRESS", address),
        IOException or HttpRequestException or WebSocketException => T("ONLINE_NO_SERVER").Replace("$ADDRESS", address),
        _ => T("ONLINE_FAILED").Replace("$REASON", ex.Message),
    };

    public static string Refusal(string reason)
    {
        if (reason.Contains("no table has that code", StringComparison.Ordinal)) return T("ONLINE_NO_TABLE");
        if (reason.Contains("has begun", StringComparison.Ordinal)) return T("ONLINE_BEGUN");
        if (reason.Contains("is full", StringComparison.Ordinal)) return T("ONLINE_FULL");
        if (reason.Contains("sits at that table already", StringComparison.Ordinal)) return T("ONLINE_NAME_TAKEN");
        if (reason.Contains("too many", StringComparison.Ordinal) || reason.Contains("try again", StringComparison.Ordinal)) return T("ONLINE_BUSY");
        // The hub's own wording ends with the table's reason.
        var said = reason.LastIndexOf("HubException: ", StringComparison.Ordinal) is var at and >= 0 ? reason[(at + 14)..] : reason;
        return T("ONLINE_REFUSED").Replace("$REASON", said);
    }
}
