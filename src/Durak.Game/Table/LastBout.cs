using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The last bout as it lay on the table before it went to the discard pile or to the taker: shown over the
/// board while B is held, or from a click on the discard pile until the next click. It follows the table's
/// events (the cards laid and beaten since the board was last cleared) and decides nothing.
/// </summary>
public sealed class LastBout : Component
{
    public Table? Table;
    public CardFaces? Faces;
    public ITranslator? Texts;

    /// <summary>What is shown over the board: a backdrop, its caption and a picture for each card a bout can hold.</summary>
    public GameObject? Overlay;
    public Text? Caption;
    public List<Image> Pictures = [];

    private static readonly Vector3 BeatOffset = new(20, -20, 0);

    private readonly List<(Card Attacking, Card Beating)> _board = [];
    private readonly List<(Card Attacking, Card Beating)> _last = [];
    private PlayerType? _taker;
    private bool _ended;
    private bool _clicked;

    /// <summary>True while the last bout is shown.</summary>
    public bool IsShown => Overlay is { ActiveSelf: true };

    /// <summary>The last bout's pairs in laying order (the beating card none where the pair stayed open).</summary>
    public IReadOnlyList<(Card Attacking, Card Beating)> Pairs => _last;

    protected override void Awake()
    {
        if (Table != null) Table.Shown += OnShown;
        Overlay?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Table != null) Table.Shown -= OnShown;
    }

    /// <summary>The discard pile's click: shows the last bout, or hides it again.</summary>
    public void Toggle()
    {
        _clicked = !_clicked;
        Log.Info(_clicked ? "The last bout is shown" : "The last bout is hidden");
    }

    protected override void Update()
    {
        var wanted = (_clicked || Input.GetKey(Key.B)) && EngineRuntime.Current.Events.TopScope() is not { Modal: true };
        if (Overlay == null || wanted == Overlay.ActiveSelf) return;
        if (wanted) Fill();
        Overlay.SetActive(wanted);
    }

    private void OnShown(TableEvent e)
    {
        switch (e)
        {
            case GameStarted:
                (_ended, _taker, _clicked) = (false, null, false);
                _board.Clear();
                _last.Clear();
                break;
            case CardLaid laid:
                _board.Add((laid.Card, Card.None));
                break;
            case CardBeaten beaten:
                var pair = _board.FindIndex(p => p.Attacking == beaten.On);
                if (pair >= 0) _board[pair] = (beaten.On, beaten.Card);
                break;
            case BoardTaken taken:
                End(taken.Seat);
                break;
            case BoardDiscarded:
                End(null);
                break;
            case PositionLoaded loaded:
                _board.Clear();
                _board.AddRange(loaded.Board);
                break;
            case MoveTakenBack when Table != null:
                // A move taken back never reaches back past the board's end: the board is as the rules hold it.
                _board.Clear();
                for (var i = 0; i < Table.Game.Pairs; i++) _board.Add((Table.Game.AttackCard(i), Table.Game.BeatCard(i)));
                break;
        }
    }

    private void End(PlayerType? taker)
    {
        _last.Clear();
        _last.AddRange(_board);
        _board.Clear();
        (_ended, _taker) = (true, taker);
        if (IsShown) Fill();
    }

    private void Fill()
    {
        if (Caption != null && Texts != null)
            Caption.Value = !_ended ? Texts.Translate("LAST_BOUT_NONE")
                : _taker is not { } taker ? Texts.Translate("LAST_BOUT_BEATEN")
                : taker == PlayerType.LocalPlayer ? Texts.Translate("LAST_BOUT_TAKEN_YOU")
                : Phrase.Fill(Texts, "LAST_BOUT_TAKEN", ("SEAT", Table?.View.PlayerNameOf((int)taker) ?? Texts.Translate(PlayText.SeatTerm((int)taker))));
        var slots = Table?.View.Layout.Slots ?? [];
        var next = 0;
        for (var i = 0; i < _last.Count && i < slots.Count; i++)
        {
            Place(ref next, _last[i].Attacking, slots[i].Position);
            if (!_last[i].Beating.IsNone) Place(ref next, _last[i].Beating, slots[i].Position + BeatOffset);
        }
        for (var i = next; i < Pictures.Count; i++) Pictures[i].GameObject.SetActive(false);
    }

    private void Place(ref int next, Card card, Vector3 at)
    {
        if (next >= Pictures.Count) return;
        var picture = Pictures[next++];
        picture.Sprite = Faces?.Face(card);
        picture.Transform.Position = at;
        picture.GameObject.SetActive(true);
    }
}
