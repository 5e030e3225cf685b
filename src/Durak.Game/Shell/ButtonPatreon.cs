using Durak.Engine;

namespace Durak.Game;

/// <summary>Opens the publisher's Patreon page.</summary>
[RequireComponent(typeof(Button))]
public sealed class ButtonPatreon : CheckedComponent
{
    protected override void OnAwake()
    {
        if (GetRequiredComponent(typeof(Button)) is Button button) button.OnClick.AddListener(OnClick);
    }

    private static void OnClick() => OutsideLinks.Open(LinkSettings.Current.Patreon, "the Patreon page");
}
