using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The human's input: dragging hand cards onto the table and the pass button, turned into answers for the
/// human seat. (The drag and the questions come with the human seat; this holds what the table reads.)
/// </summary>
public sealed class PlayerController : Component
{
    public static PlayerController? Instance;

    public Card? DraggedCard;
    public Button? PassButton;
    public Text? textPassButton;
    public bool PassButtonPushed;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void OnPointerDown(Card card) { }

    public void OnPointerUp(Card card) { }

    public void HidePassButton() => PassButton?.GameObject.SetActive(false);
}
