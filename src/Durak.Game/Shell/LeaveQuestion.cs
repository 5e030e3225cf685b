using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// "Leave this game?" at the table: the menu button and Esc ask it (Leave / Stay) while a game is going on, so a
/// slip does not end a game; once the game is over they leave at once. Esc while it is asked means Stay. N (or
/// Ctrl+N) asks the same of a new game ("Start a new game?", New game / Stay): the game left counts as left.
/// </summary>
public sealed class LeaveQuestion : Component
{
    public GameObject? Window;
    public ChangeScene? Scenes;

    /// <summary>The window's title, text and leave button, which say what leaving leads to.</summary>
    public LocalizedText? Title;
    public LocalizedText? Text;
    public LocalizedText? YesLabel;

    /// <summary>The result window: once the game is over, N under it starts the next game at once.</summary>
    public GameObject? Result;

    private bool _newGame;

    /// <summary>What leaving the game in progress means, said under the title (an online table's own).</summary>
    public string LeaveTerm = "LEAVE_TEXT";

    /// <summary>Where a new game is begun instead of at this table's (an online table's: Play online).</summary>
    public Action? NewGame;

    /// <summary>The table whose game it asks about.</summary>
    public Table? Table;

    /// <summary>The question is on screen (the table then takes no keys).</summary>
    public bool IsAsked => IsAlive(this) && Window is { ActiveSelf: true };

    protected override void Awake() => Window?.SetActive(false);

    protected override void Update()
    {
        var escape = Input.GetKeyDown(Key.Escape);
        var newGame = Input.GetKeyDown(Key.N);
        if (!escape && !newGame) return;
        // Another window over the table (the keys, the result) answers its own keys; N goes on from the result.
        if (EngineRuntime.Current.Events.TopScope() is { Modal: true } top && top.GameObject != Window && !(newGame && top.GameObject == Result))
            return;
        if (IsAsked && escape) Stay();
        else if (!IsAsked && escape) Ask();
        else if (!IsAsked) AskNewGame();
    }

    /// <summary>The menu button and Esc: asks while the game goes on, leaves once it is over.</summary>
    public void Ask() => AskFor(newGame: false);

    /// <summary>N: asks while the game goes on whether to start a new one, starts it at once once the game is over.</summary>
    public void AskNewGame() => AskFor(newGame: true);

    private void AskFor(bool newGame)
    {
        _newGame = newGame;
        if (Table is not { IsFinished: false })
        {
            Leave();
            return;
        }
        if (Title != null) Title.Term = newGame ? "NEW_GAME_TITLE" : "LEAVE_TITLE";
        if (Text != null) Text.Term = newGame ? "NEW_GAME_TEXT" : LeaveTerm;
        if (YesLabel != null) YesLabel.Term = newGame ? "NEW_GAME_YES" : "LEAVE_YES";
        Log.Info(newGame ? "Asked whether to start a new game" : "Asked whether to leave the game");
        Window?.SetActive(true);
    }

    public void Leave()
    {
        Window?.SetActive(false);
        if (!_newGame)
        {
            Scenes?.OnClick_MainMenu();
            return;
        }
        // The game under way counts as left, as leaving it for the menu does.
        if (IsAlive(Table)) Table!.StopGame();
        Log.Info("A new game");
        if (NewGame != null) NewGame();
        else Scenes?.OnClick_GamePlay();
    }

    public void Stay()
    {
        Log.Info("Stayed at the table");
        Window?.SetActive(false);
    }
}

/// <summary>Esc goes back to the main menu (the settings, statistics and last games screens), unless it closes an advertisement or a dialog first.</summary>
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
