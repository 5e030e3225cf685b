using System.Globalization;
using Durak.Online;

namespace Durak.Game.Online;

/// <summary>What the program that runs the online screens hands them: how to start a table server on this machine.</summary>
public sealed class OnlineOptions
{
    /// <summary>The program (and any arguments before its command) that runs <c>serve</c>: this game itself; none where there is none (a test's host).</summary>
    public IReadOnlyList<string> ServerCommand { get; init; } = [];

    public static OnlineOptions Of(EngineRuntime runtime) => runtime.Services.Get(() => new OnlineOptions());
}

/// <summary>
/// The player's online choices, kept with the preferences: the name, where a table is hosted (a server's
/// address, or none for this machine on a port), the address of the table last joined.
/// </summary>
public sealed class OnlinePreferences(KeyValueStore store)
{
    public const string NameKey = "onlineName";
    public const string ServerKey = "onlineServer";
    public const string PortKey = "onlinePort";
    public const string JoinKey = "onlineJoin";

    public string Name
    {
        get => store.GetString(NameKey);
        set => Keep(NameKey, value);
    }

    /// <summary>The server a table is hosted on; empty: one started on this machine.</summary>
    public string HostServer
    {
        get => store.GetString(ServerKey);
        set => Keep(ServerKey, value);
    }

    /// <summary>The port of the server started on this machine, as typed.</summary>
    public string HostPort
    {
        get => store.GetString(PortKey, ServerAddress.DefaultPort.ToString(CultureInfo.InvariantCulture));
        set => Keep(PortKey, value);
    }

    public string JoinAddress
    {
        get => store.GetString(JoinKey);
        set => Keep(JoinKey, value);
    }

    private void Keep(string key, string value)
    {
        if (store.GetString(key, "\u0000") == value) return;
        store.SetString(key, value);
        store.Save();
    }
}
