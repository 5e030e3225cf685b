using Durak.Engine;

namespace Durak.Game;

/// <summary>Opens the app's store page to rate it; only phones have one, so it hides itself elsewhere.</summary>
[RequireComponent(typeof(Button))]
public sealed class ButtonRateGame : CheckedComponent
{
    protected override void OnAwake()
    {
        if (GetRequiredComponent(typeof(Button)) is Button button) button.OnClick.AddListener(OnClick);
        if (App.Platform is not (RuntimePlatform.Android or RuntimePlatform.IPhone)) GameObject.SetActive(false);
    }

    private static void OnClick()
    {
        if (App.Platform == RuntimePlatform.Android)
        {
            var id = LinkSettings.Current.StoreAppId;
            OutsideLinks.Open(id.Length > 0 ? OutsideLinks.StorePageFor(id) : null, "the store page");
        }
        else
        {
            Log.Info($"No store page to rate the game on {App.Platform}");
        }
    }
}
