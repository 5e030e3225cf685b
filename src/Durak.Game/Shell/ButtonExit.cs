using Durak.Engine;

namespace Durak.Game;

/// <summary>Quits the app; hidden on iPhone, where apps do not quit themselves.</summary>
public sealed class ButtonExit : MenuButton
{
    protected override void OnAwake()
    {
        base.OnAwake();
        if (App.Platform == RuntimePlatform.IPhone) GameObject.SetActive(false);
    }

    protected override void OnClick() => App.Quit();
}
