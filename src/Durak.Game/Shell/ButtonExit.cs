using Durak.Engine;

namespace Durak.Game;

/// <summary>Quits the app; hidden on iPhone, where apps do not quit themselves.</summary>
[RequireComponent(typeof(Button))]
public sealed class ButtonExit : CheckedComponent
{
    protected override void OnAwake()
    {
        if (GetRequiredComponent(typeof(Button)) is Button button) button.OnClick.AddListener(OnClick);
        if (App.Platform == RuntimePlatform.IPhone) GameObject.SetActive(false);
    }

    private static void OnClick() => App.Quit();
}
