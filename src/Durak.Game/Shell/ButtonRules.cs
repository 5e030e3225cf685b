using Durak.Engine;

namespace Durak.Game;

/// <summary>Opens the rules in the current language: the address is the translation of "RULES_URL".</summary>
[RequireComponent(typeof(Button))]
public sealed class ButtonRules : Component
{
    public const string RulesTerm = "RULES_URL";

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClick);
        else Log.Error($"ButtonRules on object {GameObject.Name} has no button to listen to");
    }

    private static void OnClick() => OutsideLinks.Open(LocalizationService.T(RulesTerm), "the rules");
}
