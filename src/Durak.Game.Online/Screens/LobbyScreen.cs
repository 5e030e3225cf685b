/*
 * Builds the lobby's object tree and hands its controls to the Lobby component, which does the
 * work from then on. Build places the heading, the two copy rows, the panels for seats and
 * settings, the status line and the buttons, assigning each control Lobby needs to its field.
 * Positions are offsets from the parent's centre with y upward, so moving a panel moves its
 * contents. The order of the settings' rows is a contract with Lobby, which knows them by index.
 */
using System.Numerics;

namespace Durak.Game.Online;

/// <summary>
/// An online table's lobby: its join code and the address to give friends (each with a button that copies
/// it), the seats and who sat down, and the table's settings (the host's to change: seats, deck, variant,
/// house rules, the computers' level for the empty seats, the pace); Start for the host, Leave for all.
/// </summary>
public static class LobbyScreen
{
    /// <summary>
    /// Rows are 37 apart, so a height of 34 leaves 3 units between neighbouring buttons.
    /// </summary>
    private static readonly Vector2 RowButton = new(250, 34);

    public static void Build()
    {
        PersistentServices.Add();
        var root = UiKit.ScreenRoot("OnlineLobby");
        var r = root.Transform;
        UiKit.Backdrop(r, MainMenuScreen.BackgroundSprite);
        // Added before its controls exist; its fields have to be filled by the time its Start
        // runs.
        var lobby = root.AddComponent<Lobby>();

        UiKit.Label("Title", r, new Vector2(0, 318), new Vector2(900, 56), "LOBBY_TITLE", 48f, UiKit.Gold, bold: true).Shadow = UiKit.Shadow;
        // Ends at -60 + 380 = 320, which leaves 20 units before the copy button, whose left edge
        // is at 420 - 80 = 340.
        lobby.CodeText = UiKit.Label("Code", r, new Vector2(-60, 250), new Vector2(760, 50), fontSize: 36f, color: UiKit.Cream, bold: true);
        lobby.CodeText.Shadow = UiKit.Shadow;
        lobby.CopyCode = UiKit.Button("ButtonCopyCode", r, new Vector2(420, 250), new Vector2(160, 44), "LOBBY_COPY", 22f);
        lobby.AddressText = UiKit.Label("Address", r, new Vector2(-60, 200), new Vector2(760, 40), fontSize: 24f, color: UiKit.Cream);
        lobby.AddressText.Shadow = UiKit.Shadow;
        lobby.AddressText.ShrinkToFit = true;
        lobby.CopyAddress = UiKit.Button("ButtonCopyAddress", r, new Vector2(420, 200), new Vector2(160, 40), "LOBBY_COPY", 22f);

        var seats = Panel("Seats", r, new Vector2(-345, -16), new Vector2(500, 356), "LOBBY_SEATS");
        // Six lines from y 100 down to -130 in steps of 46. Lobby hides those the table has no
        // seats for, so they are built once whatever the settings.
        lobby.SeatLines = [.. Enumerable.Range(0, 6).Select(i =>
        {
            var line = UiKit.Label($"Seat {i}", seats, new Vector2(0, 100 - i * 46), new Vector2(460, 40), fontSize: 24f);
            line.Align = TextAlign.Left;
            line.ShrinkToFit = true;
            return line;
        })];

        var table = Panel("TableSettings", r, new Vector2(285, -16), new Vector2(660, 356), "LOBBY_SETTINGS");
        // The index here is the row number passed to Lobby.Change and the place in ShowSettings'
        // values; reordering these alone would make buttons change the wrong setting.
        var rows = new (string Name, string Term)[]
        {
            ("Players", "SETTINGS_PLAYERS"), ("Deck", "SETTINGS_DECK"), ("Transfer", "SETTINGS_TRANSFER"),
            ("FirstBout", "SETTINGS_FIRST_BOUT"), ("Neighbours", "SETTINGS_NEIGHBOURS"), ("ShowTrump", "SETTINGS_SHOW_TRUMP"),
            ("Level", "SETTINGS_LEVEL"), ("Pace", "SETTINGS_PACE"),
        };
        lobby.Choices = [.. rows.Select((row, i) =>
        {
            // The eighth row lies at 102 - 7 * 37 = -157; its label reaches down to -176, just
            // inside the panel's edge at -178.
            var y = 102 - i * 37f;
            var label = UiKit.Label(row.Name + "Label", table, new Vector2(-150, y), new Vector2(340, 38), row.Term, 21f);
            label.Align = TextAlign.Left;
            label.ShrinkToFit = true;
            // No caption term: Lobby writes the setting's current value into the button's text.
            return UiKit.Button("Button" + row.Name, table, new Vector2(185, y), RowButton, null, 20f);
        })];

        lobby.Status = UiKit.Label("Status", r, new Vector2(0, -214), new Vector2(1180, 34), fontSize: 23, color: UiKit.Cream);
        lobby.Status.Shadow = UiKit.Shadow;
        lobby.Status.ShrinkToFit = true;
        // Start is the host's only: the row centres whatever it shows.
        var buttons = UiKit.Row("Buttons", r, new Vector2(0, -260), new Vector2(600, 54), 40).Transform;
        // Both are given a zero position, as the row lays them out; side by side they fill it
        // exactly: 280 + 40 + 280 = 600.
        lobby.StartButton = UiKit.Button("ButtonStart", buttons, Vector2.Zero, new Vector2(280, 54), "LOBBY_START", 28f, primary: true);
        lobby.LeaveButton = UiKit.Button("ButtonLeave", buttons, Vector2.Zero, new Vector2(280, 54), "LOBBY_LEAVE", 28f);
        root.AddComponent<FocusScope>().First = lobby.StartButton;
    }

    /// <summary>
    /// Makes a titled box and returns its transform as the parent for the contents. For a height of
    /// 356 the title sits at 178 - 28 = 150 and reaches down to 131, above the first seat line's
    /// top at 120.
    /// </summary>
    private static Transform Panel(string name, Transform parent, Vector2 at, Vector2 size, string title)
    {
        var panel = UiKit.Panel(name, parent, at, size, UiKit.FeltDark.WithAlpha(0.8f), 24f);
        panel.Outline = UiKit.Gold.WithAlpha(0.35f);
        panel.RaycastTarget = false;
        UiKit.Label("Title", panel.Transform, new Vector2(0, size.Y / 2 - 28), new Vector2(size.X - 40, 38), title, 27f, UiKit.Gold, bold: true);
        return panel.Transform;
    }
}
