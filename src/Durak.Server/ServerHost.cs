using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Durak.Online;
using Durak.Server.Hub;
using Durak.Server.Tables;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using StackExchange.Redis;

namespace Durak.Server;

/// <summary>How a server is started: its port, its cluster (none, or Redis), where its records go.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 7420;

    /// <summary>The port for clients (0: any free one).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>HOST:PORT of the Redis server that holds the cluster's membership and every table; none: one server, tables in memory.</summary>
    public string? Redis { get; init; }

    /// <summary>The address clients are told to reach this server at (default http://HOST:PORT of this machine).</summary>
    public string? Advertise { get; init; }

    /// <summary>The port the servers of a cluster talk to each other on (default: the client port + 1).</summary>
    public int? SiloPort { get; init; }

    public TableOptions Tables { get; init; } = new();

    /// <summary>Log every join and leave (on by default; the tests keep quiet).</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Calls a connection may make a second (twice that at once); a bot at the instant pace needs many.</summary>
    public int CallsPerSecond { get; init; } = 200;

    /// <summary>The clock the call limit refills by (a test's own holds it still while it floods).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>More of the logging set up (a test's own listener).</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }
}

/// <summary>
/// The table server: Kestrel with the tables' SignalR hub over WebSockets, and an Orleans silo in the same
/// process whose grains are the tables. Alone it needs nothing else; with Redis it joins a cluster of such
/// servers and keeps every table there after every move.
/// </summary>
public static class ServerHost
{
    public const string Storage = "tables";

    /// <summary>Hub messages larger than this close the connection: the largest call a client needs is far smaller.</summary>
    public const int MaxMessageBytes = 4096;

    public static WebApplication Build(ServerOptions options)
    {
        var port = options.Port == 0 ? FreePort() : options.Port;
        var advertise = (options.Advertise ?? $"http://{DefaultHost(options.Redis)}:{port}").TrimEnd('/');
        var tables = options.Redis != null ? options.Tables with { Durable = true } : options.Tables;

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole(o => o.FormatterName = LogLines.Name).AddConsoleFormatter<LogLines, Microsoft.Extensions.Logging.Console.ConsoleFormatterOptions>();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Durak", options.LogLevel);
        builder.Logging.AddFilter("Orleans", LogLevel.Error);
        // A server that cannot start says why in one line of its own (ServeCommand).
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.SignalR", LogLevel.Error);
        // A refused call is the caller's error reply, not the server's.
        builder.Logging.AddFilter("Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Http.Connections", LogLevel.Error);
        options.Logging?.Invoke(builder.Logging);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.ListenAnyIP(port);
            k.AddServerHeader = false;
            k.Limits.MaxConcurrentConnections = 20_000;
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });

        builder.UseOrleans(silo =>
        {
            var siloPort = options.SiloPort ?? (options.Port == 0 ? FreePort() : port + 1);
            silo.Configure<SiloOptions>(o => o.SiloName = advertise);
            // A poll waits for the table's next message; the call must outlast that wait, and no more.
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = tables.PollWait + TimeSpan.FromSeconds(10));
            if (options.Redis is { } redis)
            {
                var config = ConfigurationOptions.Parse(redis);
                silo.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = "durak";
                    o.ServiceId = "durak";
                });
                silo.UseRedisClustering(o => o.ConfigurationOptions = config);
                silo.AddRedisGrainStorage(Storage, o => o.ConfigurationOptions = config);
                silo.ConfigureEndpoints(AdvertisedAddress(advertise), siloPort, gatewayPort: 0, listenOnAnyHostAddress: true);
                // A server that stops answering is declared dead within seconds, so its tables move on quickly.
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = TimeSpan.FromSeconds(1);
                    o.NumMissedProbesLimit = 2;
                    o.NumVotesForDeathDeclaration = 1;
                    o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
                    o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                });
            }
            else
            {
                silo.UseLocalhostClustering(siloPort: siloPort, gatewayPort: 0);
                silo.AddMemoryGrainStorage(Storage);
            }
        });

        // Ctrl+C stops a server in moments, even with players connected.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(3));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(tables);
        builder.Services.AddSingleton<RecordStore>();
        builder.Services.AddSingleton<SeatPumps>();
        builder.Services.AddSingleton<ServerCounters>();
        builder.Services.AddSingleton<IServerList>(s => new ClusterServers(s.GetRequiredService<IClusterMembershipService>(), advertise));
        builder.Services.AddSignalR(h =>
            {
                h.MaximumReceiveMessageSize = MaxMessageBytes;
                h.EnableDetailedErrors = false;
                h.MaximumParallelInvocationsPerClient = 1;
                h.AddFilter<RateLimitFilter>();
            })
            .AddJsonProtocol(j =>
            {
                j.PayloadSerializerOptions.TypeInfoResolverChain.Insert(0, OnlineJson.Default);
                j.PayloadSerializerOptions.TypeInfoResolverChain.Insert(1, HubJson.Default);
            });

        var app = builder.Build();
        app.UseWebSockets();
        app.MapHub<TableHub>(TableClient.HubPath, o =>
        {
            o.Transports = HttpTransportType.WebSockets;
            o.ApplicationMaxBufferSize = MaxMessageBytes;
            o.TransportMaxBufferSize = 64 * 1024;
        });
        app.MapGet("/status", (ServerCounters counters) =>
        {
            var status = new ServerStatus(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, counters.Tables, counters.Connections);
            return Results.Json(status, OnlineJson.Default.ServerStatus);
        });
        app.MapGet("/", () => Results.Text("Durak table server: connect a client to " + advertise + TableClient.HubPath + "\n"));
        app.Lifetime.ApplicationStarted.Register(() =>
            app.Logger.LogInformation("Durak table server: players join at {Address}{Cluster}", advertise, options.Redis != null ? " in the cluster at redis " + options.Redis : ""));
        return app;
    }

    /// <summary>Runs the server until Ctrl+C or SIGTERM; a server that cannot start throws with the reason.</summary>
    public static async Task<int> Run(ServerOptions options)
    {
        if (options.Tables.RecordDir is { } dir) Directory.CreateDirectory(dir);
        if (options.Redis is { } redis) await CheckRedis(redis);
        await using var app = Build(options);
        await app.RunAsync();
        return 0;
    }

    // Orleans would wait on an unreachable Redis and then fail deep inside its start; say it at once.
    private static async Task CheckRedis(string redis)
    {
        var colon = redis.LastIndexOf(':');
        using var socket = new TcpClient();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await socket.ConnectAsync(redis[..colon], int.Parse(redis[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture), patience.Token);
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
            throw new IOException($"no Redis server answers at {redis}");
        }
    }

    public static string Address(WebApplication app) => app.Services.GetRequiredService<IServerList>() is ClusterServers own ? own.Own : "";

    public static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    // Alone, or clustered on this machine: loopback. In a cluster of machines: this machine's own address.
    private static string DefaultHost(string? redis)
    {
        if (redis == null) return "127.0.0.1";
        var host = redis.Split(':')[0];
        if (host is "localhost" or "127.0.0.1" or "::1") return "127.0.0.1";
        var own = Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        return own?.ToString() ?? "127.0.0.1";
    }

    private static IPAddress AdvertisedAddress(string advertise)
    {
        var host = new Uri(advertise).Host;
        if (IPAddress.TryParse(host, out var address)) return address;
        return Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? IPAddress.Loopback;
    }
}

/// <summary>The addresses of the cluster's servers now alive, by the names they joined with.</summary>
internal sealed class ClusterServers(IClusterMembershipService membership, string own) : IServerList
{
    public string Own => own;

    public IReadOnlyList<string> Current
    {
        get
        {
            var names = membership.CurrentSnapshot.Members.Values
                .Where(m => m.Status == SiloStatus.Active && m.Name?.StartsWith("http", StringComparison.Ordinal) == true)
                .Select(m => m.Name).ToList();
            if (!names.Contains(own)) names.Insert(0, own);
            return names;
        }
    }
}

/// <summary>What this server holds now, for its status page.</summary>
public sealed class ServerCounters
{
    private int _tables;
    private int _connections;

    public int Tables => Volatile.Read(ref _tables);
    public int Connections => Volatile.Read(ref _connections);
    public void TableUp() => Interlocked.Increment(ref _tables);
    public void TableDown() => Interlocked.Decrement(ref _tables);
    public void Connected() => Interlocked.Increment(ref _connections);
    public void Disconnected() => Interlocked.Decrement(ref _connections);
}
