using Durak.Engine;

namespace Durak.Game;

/// <summary>A checked menu button: at its start-up it adds its click action to the button on its object.</summary>
[RequireComponent(typeof(Button))]
public abstract class MenuButton : CheckedComponent
{
    protected override void OnAwake()
    {
        if (GetRequiredComponent(typeof(Button)) is Button button) button.OnClick.AddListener(OnClick);
    }

    protected abstract void OnClick();
}
