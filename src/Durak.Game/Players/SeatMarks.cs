using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Says on a seat's plate whose turn it is: a gold glow round the plate while the seat has the question (or is
/// next to be asked), and a tag once the seat has passed, or as the attacker ended its attack, in this attack.
/// The attacker and defender signs stay as they are.
/// </summary>
public sealed class SeatMarks : Component
{
    private static readonly (float Grow, float Alpha, float Width)[] Rings = [(4, 0.95f, 3), (11, 0.45f, 4), (20, 0.18f, 6)];

    public SeatPlace? Seat;
    public Table? Table;
    public RectTransform? Plate;
    public float PlateRadius = 20;

    /// <summary>How far out of the plate the glow may reach; its outer rings stay off where they would go further.</summary>
    public float GlowRoom = float.MaxValue;

    /// <summary>The tag's panel and its text.</summary>
    public GameObject? Tag;
    public Text? TagText;

    private readonly List<Image> _rings = [];
    private bool? _glowing;
    private SeatSaid? _said;

    protected override void Awake()
    {
        if (Plate == null) return;
        foreach (var (grow, alpha, width) in Rings)
        {
            if (grow + width / 2 > GlowRoom) continue;
            var ring = UiKit.Panel("Glow", Plate, Vector2.Zero, Plate.Size, Color.Clear, PlateRadius);
            ring.Outline = UiKit.Gold.WithAlpha(alpha);
            ring.OutlineWidth = width;
            ring.RaycastTarget = false;
            ring.Transform.SetAsFirstSibling();
            _rings.Add(ring);
        }
        LocalizationService.Current.LanguageChanged += ShowTag;
    }

    protected override void OnDestroy() => LocalizationService.Current.LanguageChanged -= ShowTag;

    /// <summary>True while this seat's question is open or comes next.</summary>
    public bool IsGlowing => _glowing == true;

    protected override void Update()
    {
        if (Seat == null || Table is not { } table || table.Round == null) return;
        var playing = !table.IsFinished && table.Game.IsPlaying((int)Seat.Id);
        var asked = playing && (table.Round.Asked?.Seat == Seat.Id ||
                                (table.Input is { IsQuestionOpen: true } input && input.Seat == Seat));
        if (asked != _glowing)
        {
            _glowing = asked;
            // Switched on and off, not shown and hidden: the tree keeps its shape through every question.
            foreach (var ring in _rings) ring.Enabled = asked;
        }
        if (asked && Plate != null)
            for (var i = 0; i < _rings.Count; i++)
                if (_rings[i].Transform.Size != Plate.Size + new Vector2(Rings[i].Grow * 2))
                {
                    _rings[i].Transform.Size = Plate.Size + new Vector2(Rings[i].Grow * 2);
                    _rings[i].CornerRadius = PlateRadius + Rings[i].Grow;
                }
        var said = playing ? table.Round.Said(Seat.Id) : SeatSaid.Nothing;
        if (said != _said)
        {
            _said = said;
            Tag?.SetActive(said != SeatSaid.Nothing);
            ShowTag();
        }
    }

    private void ShowTag()
    {
        if (TagText != null && _said is SeatSaid.Passed or SeatSaid.Done)
            TagText.Value = LocalizationService.T(_said == SeatSaid.Done ? "SEAT_DONE" : "SEAT_PASSED");
    }
}
