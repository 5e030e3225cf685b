using Durak.Engine;

namespace Durak.Game;

/// <summary>The invisible area over the human's hand, shown during a drag: tells the controller the pointer is in it.</summary>
public sealed class PlayerCardZone : Component, IPointerEnterHandler, IPointerExitHandler
{
    protected override void Awake() => GameObject.SetActive(false);

    public void OnPointerEnter(PointerEventData e)
    {
        if (PlayerController.Instance is { } controller) controller.IsPlayerZone = true;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (PlayerController.Instance is { } controller) controller.IsPlayerZone = false;
    }
}
