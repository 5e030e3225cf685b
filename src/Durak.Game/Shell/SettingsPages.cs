using Durak.Engine;

namespace Durak.Game;

/// <summary>The settings screen's pages: one shown at a time, its tab in the gold look.</summary>
public sealed class SettingsPages : Component
{
    public (Button Tab, GameObject Page)[] Pages = [];

    public int Shown { get; private set; }

    protected override void Awake() => Show(0);

    public void Show(int index)
    {
        if (index < 0 || index >= Pages.Length) return;
        Shown = index;
        for (var i = 0; i < Pages.Length; i++)
        {
            Pages[i].Page.SetActive(i == index);
            UiKit.Style(Pages[i].Tab, primary: i == index);
        }
    }
}
