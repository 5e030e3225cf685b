namespace Durak.Game.Online;

/// <summary>
/// What an online table shows of the players beyond the game: each seat's plate names its player (a seat of
/// the server's computers by its number, the same at every window) and says whether the player is
/// away or a computer plays for them; a line at the top says when the connection dropped or is lost.
/// </summary>
public sealed class OnlinePlates : Component
{
    public OnlineSession Session = null!;
    public OnlinePlay Play = null!;
    public Table Table = null!;
    public GameObject Banner = null!;
    public Text BannerText = null!;

    protected override void Start()
    {
        Session.Changed += Refresh;
        // What changed between the screen's building and its first frame.
        Refresh();
    }

    protected override void OnDestroy() => Session.Changed -= Refresh;

    /// <summary>Names the plates and shows the banner as the session stands (first before the deal, which the log tells by the plates' names).</summary>
    public void Refresh()
    {
        if (!IsAlive(this) || Session.Lobby is not { } lobby) return;
        var seats = Table.View.Seats;
        for (var local = 1; local < seats.Count; local++)
        {
            var seat = Play.ToTable(local);
            if (seat >= lobby.Seats.Count) continue;
            var plate = lobby.Seats[seat];
            var status = plate.Name == null ? null
                : plate.Computer ? T("ONLINE_COMPUTER_PLAYS")
                : !plate.Connected ? T("ONLINE_AWAY")
                : null;
            seats[local].Rename(plate.Name ?? ComputerName(seat), status);
        }
        var trouble = Session.State switch
        {
            Connection.Reconnecting => T("ONLINE_RECONNECTING"),
            // Above the result window too when the loss stopped the game.
            Connection.Lost when !Table.IsFinished || Table.ShowsStopped => T("ONLINE_LOST"),
            _ => null,
        };
        Banner.SetActive(trouble != null);
        if (trouble != null) BannerText.Value = trouble;
    }

    /// <summary>A computer's seat is named by its number at the table, as the lobby numbers it: every window names it alike.</summary>
    public static string ComputerName(int tableSeat) =>
        T("ONLINE_COMPUTER_NAME").Replace("$SEAT", (tableSeat + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string T(string term) => OnlineTexts.T(term);
}
