using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>The first screen: the title and a button (the full menu comes with the menu work).</summary>
public static class MainMenuScreen
{
    public static void Build()
    {
        PersistentServices.Add();
        var root = new GameObject("MainMenu");
        root.Transform.Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight);
        root.Transform.LocalPosition = new Vector3(Screen.CanvasWidth / 2f, Screen.CanvasHeight / 2f, 0);
        var background = root.AddComponent<Image>();
        background.Color = Color.Hex("#1d5a3a");
        background.RaycastTarget = false;

        var title = new GameObject("Title", root.Transform);
        title.Transform.Size = new Vector2(900, 120);
        title.Transform.LocalPosition = new Vector3(0, 170, 0);
        var text = title.AddComponent<Text>();
        text.Value = "Durak";
        text.FontSize = 96;
        text.Bold = true;
        text.Color = Color.Hex("#e8c66a");
        text.Shadow = new Color(0, 0, 0, 140);

        var play = new GameObject("ButtonPlay", root.Transform);
        play.Transform.Size = new Vector2(320, 84);
        play.Transform.LocalPosition = new Vector3(0, -40, 0);
        var image = play.AddComponent<Image>();
        image.Color = Color.Hex("#e8c66a");
        image.CornerRadius = 18;
        var button = play.AddComponent<Button>();
        var label = new GameObject("Label", play.Transform);
        label.Transform.Size = play.Transform.Size;
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Play";
        labelText.FontSize = 40;
        labelText.Color = Color.Hex("#173d28");
        button.OnClick.AddListener(() => Log.Info("Play pressed"));
    }
}
