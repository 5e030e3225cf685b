using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The computer opponents' level on the settings screen: three buttons side by side, the chosen one in the
/// gold look; a click stores the level for the next table.
/// </summary>
public sealed class LevelChoice : Component
{
    /// <summary>The buttons of Easy, Normal and Expert, in that order.</summary>
    public Button[] Buttons = [];

    public GameSettings? Settings;

    protected override void Awake()
    {
        if (Buttons.Length != Enum.GetValues<Level>().Length)
            Log.Error($"{this} has {Buttons.Length} buttons for {Enum.GetValues<Level>().Length} levels; the level cannot be chosen");
        for (var i = 0; i < Buttons.Length; i++)
        {
            var level = (Level)i;
            Buttons[i].OnClick.AddListener(() => Choose(level));
        }
        Show();
    }

    public void Choose(Level level)
    {
        Settings?.SetLevel(level);
        Show();
    }

    public static string TermOf(Level level) => "LEVEL_" + level.ToString().ToUpperInvariant();

    private void Show()
    {
        var chosen = Settings?.Level ?? Level.Normal;
        for (var i = 0; i < Buttons.Length; i++) UiKit.Style(Buttons[i], primary: (Level)i == chosen);
    }
}
