using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// "Leave this game?" at the table: the menu button and Esc ask it (Leave / Stay) while a game is going on, so a
/// slip does not end a game; once the game is over they leave at once. Esc while it is asked means Stay.
/// </summary>
public sealed class LeaveQuestion : Component
{
    public GameObject? Window;
    public ChangeScene? Scenes;

    /// <summary>The table whose game it asks about.</summary>
    public Table? Table;

    /// <summary>The question is on screen (the table then takes no keys).</summary>
    public bool IsAsked => IsAlive(this) && Window is { ActiveSelf: true };

    protected override void Awake() => Window?.SetActive(false);

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        // Another window over the table (the keys) answers its own Esc.
        if (EngineRuntime.Current.Events.TopScope() is { Modal: true } top && top.GameObject != Window) return;
        if (IsAsked) Stay();
        else Ask();
    }

    /// <summary>The menu button and Esc: asks while the game goes on, leaves once it is over.</summary>
    public void Ask()
    {
        if (Table is not { IsFinished: false })
        {
            Leave();
            return;
        }
        Log.Info("Asked whether to leave the game");
        Window?.SetActive(true);
    }

    public void Leave()
    {
        Window?.SetActive(false);
        Scenes?.OnClick_MainMenu();
    }

    public void Stay()
    {
        Log.Info("Stayed at the table");
        Window?.SetActive(false);
    }
}

/// <summary>Esc goes back to the main menu (the settings and statistics screens), unless it closes an advertisement or a dialog first.</summary>
public sealed class BackOnEscape : Component
{
    public ChangeScene? Scenes;

    // The advertisement takes its own Esc, in this frame or (if it went first) the frame before.
    private bool _adWasUp;

    protected override void Update()
    {
        var adUp = AdMobAds.Current?.Interstitial is { IsShowing: true };
        var dialog = EngineRuntime.Current.Events.TopScope() is { Modal: true };
        if (Input.GetKeyDown(Key.Escape) && !adUp && !_adWasUp && !dialog) Scenes?.OnClick_Back();
        _adWasUp = adUp;
    }
}
