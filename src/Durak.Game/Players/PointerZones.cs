using Durak.Engine;

namespace Durak.Game;

/// <summary>An invisible area shown during a drag that tells the controller whether the pointer is in it.</summary>
public abstract class PointerZone : Component, IPointerEnterHandler, IPointerExitHandler
{
    protected override void Awake() => GameObject.SetActive(false);

    public void OnPointerEnter(PointerEventData e)
    {
        if (PlayerController.Instance is { } controller) Report(controller, inside: true);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (PlayerController.Instance is { } controller) Report(controller, inside: false);
    }

    protected abstract void Report(PlayerController controller, bool inside);
}

/// <summary>The area over the human's hand.</summary>
public sealed class PlayerCardZone : PointerZone
{
    protected override void Report(PlayerController controller, bool inside) => controller.IsPlayerZone = inside;
}

/// <summary>The area over the table: only a drop inside it can be taken.</summary>
public sealed class PlayingZone : PointerZone
{
    protected override void Report(PlayerController controller, bool inside) => controller.IsPlayingZone = inside;
}
