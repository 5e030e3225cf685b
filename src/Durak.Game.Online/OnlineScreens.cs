namespace Durak.Game.Online;

/// <summary>The online screens: "Play online", the lobby of a table, and the table itself.</summary>
public static class OnlineScreens
{
    public const string Menu = GameScreens.Online;
    public const string Lobby = "OnlineLobby";
    public const string Table = "OnlineTable";

    /// <summary>Registers the online screens; <paramref name="options"/> says how a table server starts on this machine.</summary>
    public static void Register(EngineRuntime runtime, OnlineOptions options)
    {
        runtime.Services.Set(options);
        runtime.Scenes.Register(Menu, OnlineMenuScreen.Build);
        runtime.Scenes.Register(Lobby, LobbyScreen.Build);
        runtime.Scenes.Register(Table, OnlineTableScreen.Build);
    }
}
