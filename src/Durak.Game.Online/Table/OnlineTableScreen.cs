using System.Numerics;

namespace Durak.Game.Online;

/// <summary>
/// An online table: the table screen of its seat count, played by <see cref="OnlinePlay"/> on the session's
/// game at the host's pace, keeping no saved game, no statistics and no record of its own (the server keeps
/// the game's record); the plates name the players, a banner says when the connection is in trouble, and
/// the result's "New table" (and N, a new game) goes back to "Play online".
/// </summary>
public static class OnlineTableScreen
{
    public static void Build()
    {
        var runtime = EngineRuntime.Current;
        if (OnlineSession.Of(runtime) is not { Lobby: { } lobby, Answers.Start.Players: { } players } session)
        {
            Redirect("no table has begun");
            return;
        }
        var parts = TableScreen.BuildOnline(players);
        var play = parts.Root.GameObject.AddComponent<OnlinePlay>();
        (play.Session, play.Table) = (session, parts.Table);
        if (!play.Deal(out var problem))
        {
            Log.Error($"The online table cannot be dealt: {problem}");
            session.Close();
            Redirect(problem!);
            return;
        }
        var services = GameServices.Of(runtime);
        parts.Table.Setup = new TableSetup
        {
            Players = players,
            Rules = play.Dealt.Rules,
            // The server's computers play the empty seats; the table's own are never asked.
            Level = Level.Easy,
            Deals = services.Deals,
            Saves = new SavedGameFile(services.Saves.FilePath, keep: false),
            Statistics = services.Statistics,
            Faces = services.Faces,
            Settings = services.Settings,
            Dealer = play,
            Pace = lobby.Settings.Pace switch { "fast" => Pace.Fast, "instant" => Pace.Instant, _ => Pace.Normal },
        };

        var again = parts.PlayAgain!;
        again.OnClick.RemoveAllListeners();
        again.OnClick.AddListener(() => runtime.Scenes.Load(OnlineScreens.Menu));
        if (again.GameObject.GetComponentInChildren<LocalizedText>() is { } label) label.Term = "ONLINE_NEW_TABLE";
        // Leaving gives the seat to the server's computer; a table this machine runs ends with it for everyone.
        var leave = parts.Leave!;
        leave.LeaveTerm = session.Server != null ? "ONLINE_LEAVE_HOST_TEXT" : "ONLINE_LEAVE_TEXT";
        leave.NewGame = () => runtime.Scenes.Load(OnlineScreens.Menu);

        var root = parts.Root.GameObject;
        var banner = UiKit.Panel("ConnectionBanner", parts.Root, new Vector2(0, 318), new Vector2(760, 44), UiKit.Danger.WithAlpha(0.92f), 20);
        banner.RaycastTarget = false;
        banner.GameObject.DrawOnTop = true;
        var plates = root.AddComponent<OnlinePlates>();
        (plates.Session, plates.Play, plates.Table, plates.Banner) = (session, play, parts.Table, banner.GameObject);
        plates.BannerText = UiKit.Label("Text", banner.Transform, Vector2.Zero, new Vector2(740, 38), fontSize: 22, color: UiKit.Cream, bold: true);
        plates.BannerText.ShrinkToFit = true;
        banner.GameObject.SetActive(false);
        plates.Refresh();
    }

    private static void Redirect(string why)
    {
        Log.Info($"No online table to show ({why}); back to Play online");
        UiKit.ScreenRoot("OnlineTable").AddComponent<GoTo>().Scene = OnlineScreens.Menu;
    }

    /// <summary>Goes on to another screen at once (a screen that has nothing to show).</summary>
    private sealed class GoTo : Component
    {
        public string Scene = "";

        protected override void Start() => EngineRuntime.Current.Scenes.Load(Scene);
    }
}
