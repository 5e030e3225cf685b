/*
 * Builds the menu's whole object tree in one pass and leaves the behaviour to the OnlineMenu
 * component on its root. Build gives that component its preferences, options and settings, then
 * stores each field, button and the status line on it as they are made, and Restore runs once they
 * are all set. Panel and Field are the layout helpers: Panel returns a transform, and the rows and
 * buttons placed under it use coordinates relative to that panel.
 */
using System.Numerics;

namespace Durak.Game.Online;

/// <summary>
/// "Play online": the player's name above two panels, "Host a table" (on a server's address, or on this
/// computer at a port) and "Join a table" (an address and a code), a line that says what is going on, and
/// the way back. The bottom strip stays free for the banner.
/// </summary>
public static class OnlineMenuScreen
{
    /// <summary>
    /// With centres at x = -310 and 310, a width of 580 spans -600 to -20 and 20 to 600, leaving a
    /// gap of 40 between the panels.
    /// </summary>
    private static readonly Vector2 PanelSize = new(580, 360);
    private static readonly Vector2 FieldSize = new(330, 54);
    /// <summary>
    /// Offsets from the panel's centre: a label 190 wide spans -270 to -80 and a field 330 wide -65
    /// to 265, both inside the panel's half width of 290.
    /// </summary>
    private const float LabelX = -175f;
    private const float FieldX = 100f;

    public static void Build()
    {
        PersistentServices.Add();
        var runtime = EngineRuntime.Current;
        var root = UiKit.ScreenRoot("OnlineMenu");
        var r = root.Transform;
        UiKit.Backdrop(r, MainMenuScreen.BackgroundSprite);
        // Escape and the back button share this one component, so both leave the same way.
        var nav = root.AddComponent<ChangeScene>();
        root.AddComponent<BackOnEscape>().Scenes = nav;
        var menu = root.AddComponent<OnlineMenu>();
        (menu.Preferences, menu.Options, menu.Settings) =
            (new OnlinePreferences(runtime.Store), OnlineOptions.Of(runtime), GameServices.Of(runtime).Settings);

        UiKit.Label("Title", r, new Vector2(0, 306), new Vector2(900, 64), "ONLINE_TITLE", 54f, UiKit.Gold, bold: true).Shadow = UiKit.Shadow;
        UiKit.Label("NameLabel", r, new Vector2(-190, 228), new Vector2(260, 50), "ONLINE_NAME", 28f).Align = TextAlign.Right;
        menu.NameField = UiKit.TextField("FieldName", r, new Vector2(110, 228), FieldSize, "ONLINE_NAME_HINT");
        menu.NameField.MaxLength = Durak.Online.PlayerName.MaxLength;

        var host = Panel("HostPanel", r, new Vector2(-310, 0), "ONLINE_HOST_TITLE", "ONLINE_HOST_TEXT");
        menu.ServerField = Field(host, "FieldServer", 40, "ONLINE_SERVER", "ONLINE_SERVER_HINT");
        menu.ServerField.MaxLength = Durak.Online.ServerAddress.MaxLength;
        // The port counts only when the server field is empty, which means a server started on
        // this machine.
        menu.PortField = Field(host, "FieldPort", -30, "ONLINE_PORT", null);
        // Five digits hold the highest port, 65535, but also 99999, so this limit does not bound
        // the value.
        menu.PortField.MaxLength = 5;
        menu.PortField.Accepts = char.IsAsciiDigit;
        menu.HostButton = UiKit.Button("ButtonHost", host, new Vector2(0, -120), new Vector2(340, 64), "ONLINE_HOST", 28f, primary: true);
        menu.HostButton.OnClick.AddListener(menu.Host);

        var join = Panel("JoinPanel", r, new Vector2(310, 0), "ONLINE_JOIN_TITLE", "ONLINE_JOIN_TEXT");
        menu.AddressField = Field(join, "FieldAddress", 40, "ONLINE_ADDRESS", "ONLINE_ADDRESS_HINT");
        menu.AddressField.MaxLength = Durak.Online.ServerAddress.MaxLength;
        menu.CodeField = Field(join, "FieldCode", -30, "ONLINE_CODE", "ONLINE_CODE_HINT");
        menu.CodeField.MaxLength = 32;
        // Hyphens and spaces pass too, so a code typed in groups, such as AB-12 or AB 12, can be
        // entered as it is.
        menu.CodeField.Accepts = c => char.IsAsciiLetterOrDigit(c) || c is '-' or ' ';
        menu.JoinButton = UiKit.Button("ButtonJoin", join, new Vector2(0, -120), new Vector2(340, 64), "ONLINE_JOIN", 28f, primary: true);
        menu.JoinButton.OnClick.AddListener(menu.Join);
        menu.CodeField.OnSubmit.AddListener(_ => menu.Join());

        menu.Status = UiKit.Label("Status", r, new Vector2(0, -212), new Vector2(1180, 40), fontSize: 24, color: UiKit.Cream);
        menu.Status.Shadow = UiKit.Shadow;
        menu.Status.ShrinkToFit = true;
        var back = UiKit.Button("ButtonBack", r, new Vector2(0, -268), new Vector2(280, 60), "SETTINGS_BACK", 28f);
        back.OnClick.AddListener(nav.OnClick_Back);
        // Must stay after the assignments above, since the menu's fields are null until then.
        menu.Restore();
        // The keyboard begins in the name, which everything else needs.
        root.AddComponent<FocusScope>().First = menu.NameField;
    }

    private static Transform Panel(string name, Transform parent, Vector2 at, string title, string text)
    {
        var panel = UiKit.Panel(name, parent, at, PanelSize, UiKit.FeltDark.WithAlpha(0.78f), 24f);
        panel.Outline = UiKit.Gold.WithAlpha(0.35f);
        panel.RaycastTarget = false;
        UiKit.Label("Title", panel.Transform, new Vector2(0, 146), new Vector2(540, 44), title, 32f, UiKit.Gold, bold: true);
        UiKit.Label("Text", panel.Transform, new Vector2(0, 104), new Vector2(540, 34), text, 21f).ShrinkToFit = true;
        return panel.Transform;
    }

    /// <summary>
    /// Rows sit at y = 40 and -30, so fields 54 high stay 16 apart.
    /// </summary>
    private static TextField Field(Transform panel, string name, float y, string label, string? placeholder)
    {
        UiKit.Label(name + "Label", panel, new Vector2(LabelX, y), new Vector2(190, 50), label, 24f).Align = TextAlign.Left;
        return UiKit.TextField(name, panel, new Vector2(FieldX, y), FieldSize, placeholder, 24f);
    }
}
