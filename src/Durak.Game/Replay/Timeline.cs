using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The replay's timeline: the game from its deal (left) to its end (right), a tick where each attack begins,
/// the part played so far and a knob where the table stands; a click or a drag shows that position. While the
/// analysis runs, a bar along its foot fills; once it is done, a curve shows the human's chance of not being the
/// fool before and after each decision, and a red mark stands over each costly one. It changes what it draws
/// only when the position or the analysis does.
/// </summary>
public sealed class Timeline : Component, IPointerDownHandler
{
    private const float KnobWidth = 4;
    private const float ProgressHeight = 3;
    private static readonly Vector2 MarkSize = new(6, 10);

    public Playback? Playback;
    public ReplayAnalysis? Analysis;
    public Transform? Bouts;
    public Image? Played;
    public Image? Knob;
    public Polyline? Curve;
    public Transform? Marks;
    public Image? Progress;

    private bool _dragging;
    private int _shown = -1;
    private bool _drawnAnalysis;

    /// <summary>The costly decisions' positions, as marked.</summary>
    public IReadOnlyList<int> Marked { get; private set; } = [];

    protected override void Awake()
    {
        if (Playback != null) Playback.Changed += ShowPosition;
        if (Analysis != null) Analysis.Changed += ShowAnalysis;
        DrawBouts();
        ShowPosition();
        ShowAnalysis();
    }

    protected override void OnDestroy()
    {
        if (Playback != null) Playback.Changed -= ShowPosition;
        if (Analysis != null) Analysis.Changed -= ShowAnalysis;
    }

    public void OnPointerDown(PointerEventData e)
    {
        _dragging = true;
        Seek(e.Position.X);
    }

    protected override void Update()
    {
        if (!_dragging) return;
        if (!Input.IsPointerHeld) _dragging = false;
        else Seek(Input.PointerPosition.X);
    }

    /// <summary>The position under canvas x; a click close to a mark lands on its decision.</summary>
    public int PositionAt(float x)
    {
        if (Playback is not { } playback) return 0;
        var width = Transform.Width * Transform.LossyScale;
        var left = Transform.Position.X - width / 2;
        foreach (var marked in Marked)
            if (MathF.Abs(left + ShareOf(marked) * width - x) <= MarkSize.X) return marked;
        var share = Math.Clamp((x - left) / width, 0, 1);
        return playback.First + (int)MathF.Round(share * (playback.Last - playback.First));
    }

    /// <summary>Where a position lies across the bar, from 0 to 1.</summary>
    public float ShareOf(int position) =>
        Playback is { } playback && playback.Last > playback.First ? (position - playback.First) / (float)(playback.Last - playback.First) : 0;

    private void Seek(float x)
    {
        if (Playback is not { } playback) return;
        var position = PositionAt(x);
        if (position != playback.Shown) playback.JumpTo(position);
    }

    private void DrawBouts()
    {
        if (Bouts == null || Playback is not { } playback) return;
        foreach (var start in playback.Replay.BoutStarts.Skip(1))
            Bar("Bout", Bouts, start, 1, Transform.Height * 0.5f, UiKit.Cream.WithAlpha(0.35f), 0);
    }

    private void ShowPosition()
    {
        if (Playback is not { } playback || playback.Shown == _shown) return;
        _shown = playback.Shown;
        var width = Transform.Width;
        var x = -width / 2 + ShareOf(_shown) * width;
        if (Played != null)
        {
            Played.Transform.Size = new Vector2(x + width / 2, Transform.Height);
            Played.Transform.LocalPosition = new Vector3((x - width / 2) / 2, 0, 0);
        }
        if (Knob != null)
        {
            Knob.Transform.Size = new Vector2(KnobWidth, Transform.Height + 8);
            Knob.Transform.LocalPosition = new Vector3(x, 0, 0);
        }
    }

    private void ShowAnalysis()
    {
        if (Analysis is not { } analysis) return;
        var running = analysis.Result == null && !analysis.Failed;
        if (Progress != null)
        {
            Progress.GameObject.SetActive(running);
            var width = Transform.Width * (float)analysis.Progress;
            Progress.Transform.Size = new Vector2(width, ProgressHeight);
            Progress.Transform.LocalPosition = new Vector3((width - Transform.Width) / 2, (ProgressHeight - Transform.Height) / 2, 0);
        }
        if (analysis.Result is { } result && !_drawnAnalysis)
        {
            _drawnAnalysis = true;
            DrawCurve(result);
        }
    }

    // Each decision drops the curve from the chance before it to the chance after the move played.
    private void DrawCurve(GameAnalysis result)
    {
        var points = new List<Vector2>();
        var marked = new List<int>();
        foreach (var decision in result.Decisions)
        {
            var x = ShareOf(decision.Position);
            points.Add(new Vector2(x, Height(decision.Before)));
            points.Add(new Vector2(x, Height(decision.After)));
            if (!ReplayLine.IsCostly(decision) || marked.Contains(decision.Position)) continue;
            marked.Add(decision.Position);
            if (Marks != null)
                Bar("Mark", Marks, decision.Position, MarkSize.X, MarkSize.Y, UiKit.Danger, Transform.Height / 2 - MarkSize.Y / 2);
        }
        if (Curve != null) Curve.Points = points;
        Marked = marked;

        static float Height(double chance) => 0.12f + 0.76f * (float)chance;
    }

    private void Bar(string name, Transform parent, int position, float width, float height, Color color, float y)
    {
        var x = -Transform.Width / 2 + ShareOf(position) * Transform.Width;
        UiKit.Panel(name, parent, new Vector2(x, y), new Vector2(width, height), color, 0).RaycastTarget = false;
    }
}
