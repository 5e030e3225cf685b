using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// One playing card as the table draws it: face or back, its own glide toward <see cref="TargetPosition"/>, and
/// the easing of its drawn place after jumps. It passes pointer presses on it to the human's input.
/// </summary>
[RequireComponent(typeof(Image))]
public sealed class CardView : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ILateUpdate
{
    public bool IsFront;
    public Vector3 TargetPosition;
    public bool IsHand;
    public bool IsBlockDrag;
    private Image? _image;
    private Sprite? _frontSprite;
    private Sprite? _backSprite;

    // Drawn position easing after jumps (deal, re-parenting, hand re-spacing); logic never sees it.
    private Vector2 _shown;
    private float _shownRotation;
    private bool _hasShown;
    private float _holdSeconds;
    private float _liftShown;

    /// <summary>The table that shows the card (its glide speed, its sounds, the human's drag).</summary>
    public TableView? Table { get; private set; }

    /// <summary>The card as the rules know it.</summary>
    public Card Value { get; private set; }

    public Suit Suit => Value.Suit;
    public Rank Rank => Value.Rank;

    /// <summary>Drawn this many units higher (a hovered hand card); the card itself stays put.</summary>
    public float Lift;

    /// <summary>The pointer is over the card (it is the topmost thing there).</summary>
    public bool IsPointerOver { get; private set; }

    protected override void Awake() => _image = GetComponent<Image>();

    /// <summary>The image the card is drawn with.</summary>
    public Image? Picture => _image ??= GetComponent<Image>();

    public void Init(TableView table, Card value, CardFaces faces)
    {
        Table = table;
        Value = value;
        // Shown where it was made (the stock) until it eases to wherever the deal puts it.
        var p = Transform.Position;
        (_shown, _shownRotation, _hasShown) = (new Vector2(p.X, p.Y), Transform.Rotation, true);
        _backSprite = faces.Back();
        _frontSprite = faces.Face(value);
    }

    /// <summary>Takes the other card's value and faces, and gives it its own (two unseen cards set right).</summary>
    public void Swap(CardView other)
    {
        (Value, other.Value) = (other.Value, Value);
        (_frontSprite, other._frontSprite) = (other._frontSprite, _frontSprite);
        GameObject.Name = $"Card {Code}";
        other.GameObject.Name = $"Card {other.Code}";
        UpdateView();
        other.UpdateView();
    }

    public void UpdateView()
    {
        if (_image != null) _image.Sprite = IsFront ? _frontSprite : _backSprite;
    }

    private bool IsDragged => Table?.Input?.DraggedCard == this;

    protected override void Update()
    {
        if (IsDragged)
        {
            Transform.Position = new Vector3(Input.PointerPosition, 0);
            return;
        }
        if (TargetPosition == Vector3.Zero || IsHand) return;
        var position = Transform.Position;
        var distance = Vector3.Distance(position, TargetPosition);
        if (distance <= 0.05f) return;
        var step = Pacing.Speed(Table?.MoveCardSpeed ?? TableView.DefaultCardSpeed) * Time.DeltaTime;
        if (distance <= step)
        {
            Transform.Position = TargetPosition;
            Table?.Sounds?.PlayCardPlaceSound();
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
        // Nothing eased (the simulator's table): drawn where it is, lifted as asked, with no position worked out.
        // (No pace makes a glide of no time longer: the preference is not looked up then.)
        var easing = Table?.EaseSeconds ?? TableView.DefaultEaseSeconds;
        if ((easing <= 0 || Pacing.Seconds(easing) <= 0) && !IsDragged)
        {
            (_hasShown, _liftShown) = (false, Lift);
            Transform.DrawOffset = new Vector2(0, Lift);
            Transform.DrawRotation = 0;
            return;
        }
        var p = Transform.Position;
        var actual = new Vector2(p.X, p.Y);
        var rotation = Transform.Rotation;
        var dragged = IsDragged;
        var ease = Pacing.Seconds(Table?.EaseSeconds ?? TableView.DefaultEaseSeconds);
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
        if (!IsBlockDrag) Table?.Input?.OnPointerDown(this);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A drag that began ends, even if the card was blocked meanwhile.
        if (!IsBlockDrag || IsDragged) Table?.Input?.OnPointerUp(this);
    }

    public void OnPointerEnter(PointerEventData e) => IsPointerOver = true;

    public void OnPointerExit(PointerEventData e) => IsPointerOver = false;

    /// <summary>Rank then suit letter: "10H", "QS", "6D".</summary>
    public string Code => Value.Code;

    public override string ToString() => Code;
}
