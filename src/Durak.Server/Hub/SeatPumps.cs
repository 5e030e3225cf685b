using System.Collections.Concurrent;
using Durak.Online;
using Durak.Server.Tables;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Durak.Server.Hub;

/// <summary>
/// For every seated connection, one loop that polls its table for the seat's messages and sends them on in
/// order. A table that moved to another server is found again by the next poll, which then gets the table
/// afresh; a seat taken back elsewhere ends the loop with a notice, and the connection.
/// </summary>
public sealed class SeatPumps(IHubContext<TableHub> hub, ILogger<SeatPumps> log)
{
    private readonly ConcurrentDictionary<string, CancellationTokenSource> _running = new();

    public void Start(HubCallerContext context, ITableGrain table, int seat, string token)
    {
        var connection = context.ConnectionId;
        var stop = CancellationTokenSource.CreateLinkedTokenSource(context.ConnectionAborted);
        if (_running.TryGetValue(connection, out var old)) old.Cancel();
        _running[connection] = stop;
        _ = Run(context, table, seat, token, stop);
    }

    public void Stop(string connection)
    {
        if (_running.TryRemove(connection, out var stop)) stop.Cancel();
    }

    private async Task Run(HubCallerContext context, ITableGrain table, int seat, string token, CancellationTokenSource stop)
    {
        var client = hub.Clients.Client(context.ConnectionId);
        var cancel = stop.Token;
        long epoch = 0;
        var after = 0;
        var failures = 0;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                Delivery delivery;
                try
                {
                    delivery = await table.Poll(seat, token, context.ConnectionId, epoch, after).WaitAsync(cancel);
                    failures = 0;
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    // The table's server went away; the cluster brings the table up elsewhere.
                    if (++failures == 1) log.LogWarning("a poll failed, trying again: {Message}", ex.Message);
                    if (failures > 120) throw;
                    await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(250 * failures, 1000)), cancel);
                    continue;
                }
                if (delivery.Error != null)
                {
                    await client.SendAsync("Notice", new NoticeMessage(0, delivery.Error, true), cancel);
                    context.Abort();
                    return;
                }
                if (delivery.Epoch != epoch)
                {
                    epoch = delivery.Epoch;
                    after = 0;
                }
                foreach (var message in delivery.Messages)
                {
                    await client.SendAsync(message.Method, new RawJson(message.Json), cancel);
                    after = message.Seq;
                }
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        catch (Exception ex)
        {
            log.LogError("the messages of a seat stopped: {Message}", ex.Message);
            context.Abort();
        }
        finally
        {
            _running.TryRemove(new KeyValuePair<string, CancellationTokenSource>(context.ConnectionId, stop));
            stop.Dispose();
        }
    }
}
