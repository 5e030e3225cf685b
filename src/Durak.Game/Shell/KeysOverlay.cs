using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// F1 (or ?) on any screen: a window listing every key of the current screen in the current language.
/// F1, ?, Esc or its Close button close it; while it is open it takes the keys (the table's too). One lives
/// across screens.
/// </summary>
public sealed class KeysOverlay : Component
{
    public GameObject? Window;
    public Text? List;

    public bool IsShown => Window is { ActiveSelf: true };

    /// <summary>The overlay's object, made once a run and kept across screens.</summary>
    public static void Add(EngineRuntime runtime)
    {
        if (runtime.Scenes.FindObjectOfType<KeysOverlay>() != null) return;
        var root = new GameObject("KeysOverlay");
        root.Transform.Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight);
        root.Transform.LocalPosition = new Vector3(Screen.CanvasWidth / 2f, Screen.CanvasHeight / 2f, 0);
        var backdrop = UiKit.Panel("KeysWindow", root.Transform, Vector2.Zero, new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), new Color(0, 0, 0, 150), 0);
        backdrop.GameObject.DrawOnTop = true;
        var window = UiKit.Panel("Window", backdrop.Transform, Vector2.Zero, new Vector2(820, 600), UiKit.FeltDark, 28);
        window.Outline = UiKit.Gold;
        window.OutlineWidth = 3;
        UiKit.Label("Title", window.Transform, new Vector2(0, 254), new Vector2(760, 50), "KEYS_TITLE", 36, UiKit.Gold, bold: true);
        // Room for the table's fifteen lines in German and Russian, where two of them wrap.
        var list = UiKit.Label("List", window.Transform, new Vector2(0, 10), new Vector2(760, 420), fontSize: 23);
        list.Wrap = true;
        var overlay = root.AddComponent<KeysOverlay>();
        var close = UiKit.Button("ButtonCloseKeys", window.Transform, new Vector2(0, -252), new Vector2(240, 60), "KEYS_CLOSE", 26, primary: true);
        close.OnClick.AddListener(overlay.Close);
        UiKit.Dialog(backdrop.GameObject, close, overlay.Close);
        (overlay.Window, overlay.List) = (backdrop.GameObject, list);
        GameObject.DontDestroyOnLoad(root);
        backdrop.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.F1) && !Input.GetKeyDown(Key.Question)) return;
        if (IsShown) Close();
        else Open();
    }

    public void Open()
    {
        if (List != null) List.Value = KeysOf(EngineRuntime.Current.Scenes.Active.Name);
        Window?.SetActive(true);
        Log.Info("Keys shown");
    }

    public void Close() => Window?.SetActive(false);

    /// <summary>The keys of a screen, in the current language: its own, then those of every screen.</summary>
    public static string KeysOf(string screen)
    {
        string T(string term) => LocalizationService.T(term);
        var own = screen switch
        {
            GameScreens.MainMenu => [T("KEYS_NAVIGATION"), T("KEYS_MENU")],
            GameScreens.Settings => [T("KEYS_NAVIGATION"), T("KEYS_SETTINGS")],
            GameScreens.Statistics => [T("KEYS_NAVIGATION"), T("KEYS_STATISTICS")],
            GameScreens.Game2Players or GameScreens.Game3Players or GameScreens.Game4to6Players => [T("KEYS_TABLE")],
            GameScreens.Replay => [T("KEYS_REPLAY")],
            _ => new[] { T("KEYS_NAVIGATION") },
        };
        return string.Join("\n", own.Append(T("KEYS_COMMON")));
    }
}
