using Durak.Engine;

namespace Durak.Game;

/// <summary>Opens the app's store page to rate it; only phones have one, so it hides itself elsewhere.</summary>
public sealed class ButtonRateGame : MenuButton
{
    protected override void OnAwake()
    {
        base.OnAwake();
        if (App.Platform is not (RuntimePlatform.Android or RuntimePlatform.IPhone)) GameObject.SetActive(false);
    }

    protected override void OnClick()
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
