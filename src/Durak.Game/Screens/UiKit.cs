using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>The game's colours and the few widget shapes every screen builds from.</summary>
public static class UiKit
{
    public static readonly Color Felt = Color.Hex("#1d5a3a");
    public static readonly Color FeltDark = Color.Hex("#12402a");
    public static readonly Color Gold = Color.Hex("#e8c66a");
    public static readonly Color GoldDark = Color.Hex("#b8963e");
    public static readonly Color Cream = Color.Hex("#f4ecd8");
    public static readonly Color Ink = Color.Hex("#173d28");
    public static readonly Color Wood = Color.Hex("#3b2616");
    public static readonly Color Danger = Color.Hex("#b8322a");
    public static readonly Color Shadow = new(0, 0, 0, 140);
    public static readonly Color SuitRed = Color.Hex("#e0655a");

    /// <summary>Height of the strip along the bottom edge that the banner takes.</summary>
    public const float BannerHeight = 60f;

    /// <summary>A full-canvas root object for a screen, centred on the canvas.</summary>
    public static GameObject ScreenRoot(string name)
    {
        var root = new GameObject(name);
        root.Transform.Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight);
        root.Transform.LocalPosition = new Vector3(Screen.CanvasWidth / 2f, Screen.CanvasHeight / 2f, 0);
        return root;
    }

    /// <summary>
    /// A full-size picture behind a screen; without the image (one error line from the loader) the plain felt
    /// colour shows instead.
    /// </summary>
    public static Image Backdrop(Transform parent, string spritePath)
    {
        var image = Node("Background", parent, Vector2.Zero, new Vector2(Screen.CanvasWidth, Screen.CanvasHeight))
            .AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = Assets.LoadSprite(spritePath);
        image.Color = image.Sprite != null ? Color.White : Felt;
        return image;
    }

    /// <summary>A child object with a rectangle at <paramref name="position"/> (from the parent's centre).</summary>
    public static GameObject Node(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.Size = size;
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go;
    }

    /// <summary>The frame of a screen of rows (statistics, last games): the backdrop, the title and the panel the rows go in.</summary>
    public static Image RowsScreen(Transform parent, string titleKey, string panelName, Vector2 panelSize)
    {
        Backdrop(parent, MainMenuScreen.BackgroundSprite);
        Label("Title", parent, new Vector2(0, 298), new Vector2(900, 80), titleKey, 60f, Gold, bold: true).Shadow = Shadow;
        var panel = Panel(panelName, parent, new Vector2(0, 20), panelSize, FeltDark.WithAlpha(0.72f), 24f);
        panel.Outline = Gold.WithAlpha(0.35f);
        panel.RaycastTarget = false;
        return panel;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color, float radius = 16f)
    {
        var image = Node(name, parent, position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Image Picture(string name, Transform parent, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var image = Node(name, parent, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text label; with a term it is translated and follows language changes.</summary>
    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string? term = null,
        float fontSize = 28f, Color? color = null, bool bold = false)
    {
        var go = Node(name, parent, position, size);
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color ?? Cream;
        text.Bold = bold;
        if (term != null) go.AddComponent<LocalizedText>().Term = term;
        return text;
    }

    /// <summary>A rounded button with a centred label (its object's first child).</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, string? term,
        float fontSize = 30f, bool primary = false)
    {
        var go = Node(name, parent, position, size);
        var image = go.AddComponent<Image>();
        image.CornerRadius = Math.Min(size.Y / 2.5f, 22f);
        image.OutlineWidth = 2f;
        var button = go.AddComponent<Button>();
        // Translations differ in length: a label that would overflow its button is drawn smaller.
        Label("Label", go.Transform, Vector2.Zero, size - new Vector2(24, 8), term, fontSize).ShrinkToFit = true;
        Style(button, primary);
        return button;
    }

    /// <summary>A one-line box to type into, its text left-aligned; <paramref name="placeholder"/> (a term) shows while it is empty.</summary>
    public static TextField TextField(string name, Transform parent, Vector2 position, Vector2 size, string? placeholder = null,
        float fontSize = 26f)
    {
        var go = Node(name, parent, position, size);
        var box = go.AddComponent<Image>();
        box.Color = Ink.WithAlpha(0.9f);
        box.CornerRadius = Math.Min(size.Y / 2.5f, 14f);
        box.OutlineWidth = 2f;
        var field = go.AddComponent<TextField>();
        (field.TypingOutline, field.IdleOutline) = (Gold, Gold.WithAlpha(0.45f));
        var inner = size - new Vector2(28, 8);
        field.Label = Label("Text", go.Transform, Vector2.Zero, inner, fontSize: fontSize, color: Cream);
        field.Label.Align = TextAlign.Left;
        field.Label.ShrinkToFit = true;
        if (placeholder != null)
        {
            field.Placeholder = Label("Placeholder", go.Transform, Vector2.Zero, inner, placeholder, fontSize, Cream.WithAlpha(0.45f));
            field.Placeholder.Align = TextAlign.Left;
            field.Placeholder.ShrinkToFit = true;
        }
        return field;
    }

    /// <summary>Gives a button built by <see cref="Button"/> the gold (primary) or the dark look.</summary>
    public static void Style(Button button, bool primary)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = primary ? Gold : FeltDark.WithAlpha(0.92f);
            image.Outline = primary ? GoldDark : Gold.WithAlpha(0.7f);
        }
        if (button.Transform.ChildCount > 0 && button.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } text)
        {
            text.Color = primary ? Ink : Cream;
            text.Bold = primary;
        }
    }

    /// <summary>
    /// Makes a window a dialog for the keyboard: while shown it takes the keys, its focus starting on
    /// <paramref name="first"/>; Esc presses <paramref name="escape"/> (the "no"), if given.
    /// </summary>
    public static void Dialog(GameObject window, Button first, Action? escape = null)
    {
        var scope = window.AddComponent<FocusScope>();
        scope.Modal = true;
        scope.First = first;
        scope.OnEscape = escape;
    }

    /// <summary>An invisible row that centres its active children side by side.</summary>
    public static HorizontalLayout Row(string name, Transform parent, Vector2 position, Vector2 size, float spacing)
    {
        var layout = Node(name, parent, position, size).AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        return layout;
    }
}
