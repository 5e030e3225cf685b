using Durak.Engine;

namespace Durak.Game;

/// <summary>An invisible area shown during a drag that tells the human's input whether the pointer is over the table.</summary>
public sealed class PointerZone : Component, IPointerEnterHandler, IPointerExitHandler
{
    public HumanInput? Input;

    /// <summary>The area over the table (only a drop inside it can be taken); else the one over the hand.</summary>
    public bool IsTable;

    protected override void Awake() => GameObject.SetActive(false);

    public void OnPointerEnter(PointerEventData e)
    {
        if (IsTable && Input != null) Input.IsOverTable = true;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (IsTable && Input != null) Input.IsOverTable = false;
    }
}
