using Durak.Engine;

namespace Durak.Game;

/// <summary>Opens the privacy policy (a page shipped with the game, so it opens offline).</summary>
[RequireComponent(typeof(Button))]
public sealed class ButtonPrivacyPolicy : CheckedComponent
{
    protected override void OnAwake()
    {
        if (GetRequiredComponent(typeof(Button)) is Button button) button.OnClick.AddListener(OnClick);
    }

    private static void OnClick() => OutsideLinks.Open(LinkSettings.Current.PrivacyPolicy, "the privacy policy");
}
