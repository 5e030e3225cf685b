using Durak.Engine;

namespace Durak.Game;

/// <summary>The invisible area over the table, shown during a drag: only a drop inside it can be taken.</summary>
public sealed class PlayingZone : Component, IPointerEnterHandler, IPointerExitHandler
{
    protected override void Awake() => GameObject.SetActive(false);

    public void OnPointerEnter(PointerEventData e)
    {
        if (PlayerController.Instance is { } controller) controller.IsPlayingZone = true;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (PlayerController.Instance is { } controller) controller.IsPlayingZone = false;
    }
}
