using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// One playing card: suit and rank, face or back, and its own glide toward <see cref="TargetPosition"/>.
/// It forwards pointer presses on it to the human input controller.
/// </summary>
[RequireComponent(typeof(Image))]
public sealed class Card : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ILateUpdate
{
    public Suit Suit;
    public Rank Rank;
    public bool IsFront;
    public Vector3 TargetPosition;
    public bool IsHand;
    private Image? _cardImage;
    private Sprite? _frontSprite;
    private Sprite? _backSprite;
    public bool IsBlockDrag;

    // Drawn position easing after jumps (deal, re-parenting, hand re-spacing); logic never sees it.
    private Vector2 _shown;
    private float _shownRotation;
    private bool _hasShown;
    private float _holdSeconds;
    private float _liftShown;

    /// <summary>Drawn this many units higher (a hovered hand card); the card itself stays put.</summary>
    public float Lift;

    /// <summary>The pointer is over the card (it is the topmost thing there).</summary>
    public bool IsPointerOver { get; private set; }

    /// <summary>Seconds over which a jump of the card is eased on screen at the normal pace (0: no easing).</summary>
    public static float EaseSeconds { get; set; } = DefaultEaseSeconds;

    public const float DefaultEaseSeconds = 0.09f;

    protected override void Awake() => _cardImage = GetComponent<Image>();

    public void Init(Suit suit, Rank rank)
    {
        Suit = suit;
        Rank = rank;
        // Shown where it was made (the stock) until it eases to wherever the deal puts it.
        var p = Transform.Position;
        (_shown, _shownRotation, _hasShown) = (new Vector2(p.X, p.Y), Transform.Rotation, true);
        _backSprite = CardsetsLoader.GetCardBackSprite();
        _frontSprite = CardsetsLoader.GetCardSprite(Suit, Rank);
    }

    public void UpdateView()
    {
        if (_cardImage != null) _cardImage.Sprite = IsFront ? _frontSprite : _backSprite;
    }

    protected override void Update()
    {
        var controller = PlayerController.Instance;
        if (controller != null && controller.DraggedCard == this)
        {
            Transform.Position = new Vector3(Input.PointerPosition, 0);
            return;
        }
        if (TargetPosition == Vector3.Zero || IsHand) return;
        var position = Transform.Position;
        var distance = Vector3.Distance(position, TargetPosition);
        if (distance <= 0.05f) return;
        var step = Pacing.Speed(LevelManager.Instance!.MoveCardSpeed) * Time.DeltaTime;
        if (distance <= step)
        {
            Transform.Position = TargetPosition;
            Sounds.Instance?.PlayCardPlaceSound();
        }
        else
        {
            Transform.Position = position + (TargetPosition - position) / distance * step;
        }
    }

    /// <summary>Puts the card where it is going, and draws it there, at once (a resumed game's cards after its replay).</summary>
    public void Settle()
    {
        if (!IsHand && TargetPosition != Vector3.Zero) Transform.Position = TargetPosition;
        _hasShown = false;
        _holdSeconds = 0;
        _liftShown = Lift;
    }

    /// <summary>Keeps the card drawn where it was for a while before it eases to where it is (a dealt card).</summary>
    public void HoldShownPlace(float seconds) => _holdSeconds = seconds;

    public void LateUpdate()
    {
        var p = Transform.Position;
        var actual = new Vector2(p.X, p.Y);
        var rotation = Transform.Rotation;
        var dragged = PlayerController.Instance?.DraggedCard == this;
        var ease = Pacing.Seconds(EaseSeconds);
        if (!_hasShown || dragged || ease <= 0)
        {
            (_shown, _shownRotation, _hasShown) = (actual, rotation, true);
        }
        else if (_holdSeconds > 0)
        {
            _holdSeconds -= Time.DeltaTime;
            Time.RequestFrame();
        }
        else
        {
            var k = 1f - MathF.Exp(-Time.DeltaTime / ease);
            _shown = Vector2.Lerp(_shown, actual, k);
            var turn = ((rotation - _shownRotation) % 360 + 540) % 360 - 180;
            _shownRotation += turn * k;
            if (Vector2.DistanceSquared(_shown, actual) < 0.25f && MathF.Abs(turn) < 0.5f)
                (_shown, _shownRotation) = (actual, rotation);
        }
        if (dragged || ease <= 0 || MathF.Abs(Lift - _liftShown) < 0.2f)
            _liftShown = Lift;
        else
            _liftShown += (Lift - _liftShown) * (1f - MathF.Exp(-Time.DeltaTime / ease));
        var offset = _shown - actual + new Vector2(0, _liftShown);
        var extra = _shownRotation - rotation;
        Transform.DrawOffset = offset;
        Transform.DrawRotation = extra;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsBlockDrag) PlayerController.Instance?.OnPointerDown(this);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A drag that began ends, even if the card was blocked meanwhile.
        var controller = PlayerController.Instance;
        if (!IsBlockDrag || controller?.DraggedCard == this) controller?.OnPointerUp(this);
    }

    public void OnPointerEnter(PointerEventData e) => IsPointerOver = true;

    public void OnPointerExit(PointerEventData e) => IsPointerOver = false;

    /// <summary>The card as the rules see it.</summary>
    public Durak.Rules.Card Value => new(Suit, Rank);

    /// <summary>Rank then suit letter: "10H", "QS", "6D".</summary>
    public string Code => Value.Code;

    public override string ToString() => Code;
}
