/*
 * Turns client calls into calls on a table grain, with the connection's Context.Items as the
 * memory between them. Create, Join and Rejoin demand an unseated connection and end in Take,
 * which stores a SeatKey and starts the pump. Configure, Start, Answer and Refresh read that key
 * back, so one of those three must have succeeded first. Leave and a disconnect both stop the
 * pump, but only Leave removes the key. A table's refusal comes back as a string and goes to the
 * client as a HubException.
 */
using Durak.Online;
using Durak.Server.Tables;
using Microsoft.AspNetCore.SignalR;

namespace Durak.Server.Hub;

/// <summary>
/// The clients' door (docs/online.md): each call is checked here for its form (a name, a code, settings)
/// and passed to the table, which checks everything else. One connection holds at most one seat; its
/// messages come from the table through <see cref="SeatPumps"/>.
/// </summary>
public sealed class TableHub(IGrainFactory grains, SeatPumps pumps, IServerList servers, ServerCounters counters) : Microsoft.AspNetCore.SignalR.Hub
{
    // The table's reference is kept with the seat: making one looks the grain's interface up by reflection.
    private sealed record SeatKey(string Code, int Seat, string Token, ITableGrain Table);

    public override Task OnConnectedAsync()
    {
        counters.Connected();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The table is told only that this connection dropped, not that the seat was left. A
    /// connection without a seat just changes the counter.
    /// </summary>
    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        counters.Disconnected();
        pumps.Stop(Context.ConnectionId);
        if (Seated is { } key) await key.Table.Disconnected(key.Seat, Context.ConnectionId);
    }

    public async Task<Seated> Create(string? name, TableSettings? settings)
    {
        NotSeated();
        var player = Name(name);
        if (settings == null) throw new HubException("settings are needed to create a table");
        if (settings.WhyNot() is { } problem) throw new HubException(problem);
        var code = Secrets.NewCode();
        var table = grains.GetGrain<ITableGrain>(code);
        // The grain call is awaited before Take runs, so if it throws, no key is stored and no
        // pump starts.
        return Take(code, table, await table.Create(player, TableConfig.From(settings), Context.ConnectionId));
    }

    public async Task<Seated> Join(string? code, string? name)
    {
        NotSeated();
        var player = Name(name);
        var table = grains.GetGrain<ITableGrain>(Code(code));
        // The grain's own key is passed on, so the client gets back the normalized code rather
        // than what was typed.
        return Take(table.GetPrimaryKeyString(), table, await table.Join(player, Context.ConnectionId));
    }

    public async Task<Seated> Rejoin(string? code, int seat, string? token)
    {
        NotSeated();
        var table = grains.GetGrain<ITableGrain>(Code(code));
        // A token of 128 characters still passes; a missing or longer one is refused without
        // calling the grain.
        if (string.IsNullOrEmpty(token) || token.Length > 128) throw new HubException("that token opens no seat of this table");
        return Take(table.GetPrimaryKeyString(), table, await table.Rejoin(seat, token, Context.ConnectionId));
    }

    public async Task Configure(TableSettings? settings)
    {
        var key = Seat();
        if (settings == null) throw new HubException("settings are needed");
        if (settings.WhyNot() is { } problem) throw new HubException(problem);
        Refuse(await key.Table.Configure(key.Seat, key.Token, TableConfig.From(settings)));
    }

    public async Task Start()
    {
        var key = Seat();
        Refuse(await key.Table.Start(key.Seat, key.Token));
    }

    public async Task Answer(int question, int move)
    {
        var key = Seat();
        Refuse(await key.Table.Answer(key.Seat, key.Token, question, move));
    }

    public async Task Refresh()
    {
        var key = Seat();
        Refuse(await key.Table.Refresh(key.Seat, key.Token));
    }

    public async Task Leave()
    {
        var key = Seat();
        pumps.Stop(Context.ConnectionId);
        // Removed before the await: even if the table call fails, the connection is unseated and
        // may join again.
        Context.Items.Remove(nameof(SeatKey));
        await key.Table.Leave(key.Seat, key.Token);
    }

    /// <summary>
    /// SignalR makes a new hub object for each call, so the seat must live in Items; a field would
    /// be lost.
    /// </summary>
    private SeatKey? Seated => Context.Items.TryGetValue(nameof(SeatKey), out var key) ? (SeatKey?)key : null;

    private SeatKey Seat() => Seated ?? throw new HubException("this connection holds no seat: Create, Join or Rejoin first");

    private void NotSeated()
    {
        if (Seated != null) throw new HubException("this connection holds a seat already: Leave it first");
    }

    private Seated Take(string code, ITableGrain table, JoinReply reply)
    {
        // Must come first, so that a refused reply leaves the connection unseated and free to try
        // again.
        if (reply.Error != null) throw new HubException(reply.Error);
        Context.Items[nameof(SeatKey)] = new SeatKey(code, reply.Seat, reply.Token, table);
        pumps.Start(Context, table, reply.Seat, reply.Token);
        return new Seated(code, reply.Seat, reply.Token, servers.Current);
    }

    private static string Name(string? name) => PlayerName.Check(name, out var problem) ?? throw new HubException(problem);

    private static string Code(string? code) => JoinCode.Normalize(code) ?? throw new HubException("no table has that code");

    /// <summary>
    /// Null means the table accepted the call; any other string becomes the client's error text.
    /// </summary>
    private static void Refuse(string? problem)
    {
        if (problem != null) throw new HubException(problem);
    }
}
