using Durak.Engine;

namespace Durak.Game;

/// <summary>A menu button: at its start-up it adds its click action to the button on its object.</summary>
[RequireComponent(typeof(Button))]
public abstract class MenuButton : Component
{
    protected override void Awake() => GetComponent<Button>()!.OnClick.AddListener(OnClick);

    protected abstract void OnClick();
}
