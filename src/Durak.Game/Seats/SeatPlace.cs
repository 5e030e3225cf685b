using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Where a seat sits at the table and what shows it: the hand area with its cards (in the order they came),
/// the name plate, the role sign and the "takes" panel. It shows the seat; it decides nothing.
/// </summary>
public sealed class SeatPlace : Component
{
    public PlayerType Id;

    /// <summary>The hand area the cards are laid out in.</summary>
    public GameObject? Hand;

    /// <summary>The angle of every card in the hand.</summary>
    public float Rotate;

    public Text? NamePlate;
    public Image? RoleSign;
    public Sprite? AttackerSign;
    public Sprite? DefenderSign;
    public GameObject? TakesPanel;

    /// <summary>Cards held face up and dragged (the human's), or face down and still (a computer's, unless shown to the developer).</summary>
    public bool FaceUp;

    private readonly List<CardView> _cards = [];

    /// <summary>The seat's cards in the order they came.</summary>
    public IReadOnlyList<CardView> Cards => _cards;

    /// <summary>The player's own name (a player at another machine); none: the seat's name in the current language.</summary>
    public string? PlayerName { get; private set; }

    private string? _status;

    public string DisplayedName => PlayerName ?? Id.ToDisplayedName();

    protected override void Start() => ShowName();

    /// <summary>Names the seat after its player, with a word on how it is played now ("away"), or as the seat it is.</summary>
    public void Rename(string? name, string? status = null)
    {
        (PlayerName, _status) = (name, status);
        ShowName();
    }

    public void ShowName()
    {
        if (NamePlate != null) NamePlate.Value = _status == null ? DisplayedName : $"{DisplayedName} ({_status})";
    }

    /// <summary>Takes the card into the hand: re-parented into the hand area, turned to the seat's angle, at its origin.</summary>
    public void Receive(CardView card)
    {
        _cards.Add(card);
        var t = card.Transform;
        if (Hand != null) t.SetParent(Hand.Transform, worldPositionStays: true);
        // Cards take the size of the hand they join (computer hands are drawn smaller).
        t.LocalScale = 1f;
        t.Rotation = Rotate;
        t.LocalPosition = Vector3.Zero;
        card.IsHand = true;
        card.IsFront = FaceUp || ShowsFaces;
        card.IsBlockDrag = !FaceUp;
        card.UpdateView();
        SpaceHand(card);
    }

    /// <summary>The card leaves the hand; one still in the hand area goes under <paramref name="loose"/>, where the layout leaves it be.</summary>
    public void Release(CardView card, Transform? loose)
    {
        _cards.Remove(card);
        Lift(card, loose);
    }

    /// <summary>The card is lifted out of the hand area (on its way to the board) while the seat still holds it.</summary>
    public void Lift(CardView card, Transform? loose)
    {
        if (loose != null && Hand != null && card.Transform.Parent == Hand.Transform)
        {
            card.Transform.Rotation = 0f;
            card.Transform.SetParent(loose, worldPositionStays: true);
        }
        SpaceHand(card);
    }

    public void Clear() => _cards.Clear();

    /// <summary>Spaces a hand whose cards must all fit its area: they overlap once they must (the human's; computer hands fan by themselves).</summary>
    public void SpaceHand(CardView card)
    {
        if (Hand is not { } hand || hand.GetComponent<HorizontalLayout>() is not { } layout || hand.GetComponent<HandFan>() != null) return;
        var room = hand.Transform.Width;
        var count = hand.Transform.ChildCount;
        var width = card.Transform.Width;
        layout.Spacing = count > 1 && width * count > room ? (room - width * count) / (count - 1) : 0;
    }

    public void ShowRole(bool attacker)
    {
        if (RoleSign == null) return;
        RoleSign.GameObject.SetActive(true);
        RoleSign.Sprite = attacker ? AttackerSign : DefenderSign;
    }

    public void HideRole() => RoleSign?.GameObject.SetActive(false);

    public void ShowTakes() => TakesPanel?.SetActive(true);

    // The computer seats sit along the top edge: down is towards the table.
    private const float ShownTrumpLift = -70f;

    /// <summary>A face-down hand turns a shown trump face up and draws it out of the fan, towards the table, for a while.</summary>
    public void RevealShownTrump(CardView card, Func<int, Task> wait)
    {
        if (FaceUp) return;
        card.IsFront = true;
        card.Lift = ShownTrumpLift;
        card.GameObject.DrawOnTop = true;
        card.UpdateView();
        _ = HideShownTrumpLater(card, wait);
    }

    /// <summary>Cards of a face-down hand are shown to the developer.</summary>
    public bool ShowsFaces { get; set; }

    /// <summary>Turns a face-down hand's cards face up, or face down again (a replay's viewer chooses).</summary>
    public void ShowFaces(bool shown)
    {
        ShowsFaces = shown;
        foreach (var card in _cards)
        {
            card.IsFront = FaceUp || shown;
            card.UpdateView();
        }
    }

    private async Task HideShownTrumpLater(CardView card, Func<int, Task> wait)
    {
        try
        {
            await wait(TablePace.ShownTrump);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        card.Lift = 0;
        card.GameObject.DrawOnTop = false;
        // It may have left the hand since (laid, or the game ended); a card still held shows its back again.
        if (!_cards.Contains(card)) return;
        card.IsFront = ShowsFaces;
        card.UpdateView();
    }

    public override string ToString() => Id.ToString();
}
