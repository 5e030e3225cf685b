/*
 * Draws a string inside its object's rectangle through the graphics backend. Draw picks the font,
 * asks Layout for the lines, shrinks the size if asked, then places each line by the two
 * alignments, with y growing upward. Layout keeps its last result in fields keyed by text, width
 * and font size, so it need not measure for breaks again while these stay the same. The fonts are
 * held by the current engine's services and set through the static properties.
 */
using System.Numerics;

namespace Durak.Engine;

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>Text in its object's rectangle, optionally wrapped at word boundaries; never rotated.</summary>
public sealed class Text : Graphic
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
    private string _text = "";
    private readonly List<string> _lines = [];
    /// <summary>
    /// Null until the first Layout; the text itself is never null, so that first comparison fails
    /// and the lines get built.
    /// </summary>
    private string? _linesFor;
    private float _linesWidth;
    private float _linesSize;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            // An equal value returns before the change mark, so a caller may assign the same text
            // again and again without marking a change.
            if (_text == value) return;
            _text = value;
            Runtime.MarkChanged();
        }
    }

    public float FontSize { get; set; } = 28f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>A line wider than the rectangle is drawn smaller until it fits (for labels on buttons).</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A drop shadow one and a half units down-right, for text on busy backgrounds.</summary>
    public Color? Shadow { get; set; }

    // The running engine's fonts: each engine loads its own.
    private sealed class Fonts
    {
        public FontAsset? Regular;
        public FontAsset? Bold;
    }

    private static Fonts Loaded => EngineRuntime.Current.Services.Get(() => new Fonts());

    /// <summary>The running engine's font for texts, and for bold ones.</summary>
    public static FontAsset? DefaultFont
    {
        get => Loaded.Regular;
        set => Loaded.Regular = value;
    }

    public static FontAsset? DefaultBoldFont
    {
        get => Loaded.Bold;
        set => Loaded.Bold = value;
    }

    /// <summary>
    /// Bold text falls back to the regular font when no bold one is set; with neither, the backend
    /// is handed null.
    /// </summary>
    private IFont? Font => (Bold ? DefaultBoldFont ?? DefaultFont : DefaultFont)?.Font;

    internal override void Draw(IGraphicsBackend g, Vector2 center, Vector2 size, float rotation)
    {
        var color = Color * Tint;
        if (color.A == 0 || _text.Length == 0) return;
        var font = Font;
        var lines = Layout(g, font, size.X);
        var fontSize = FontSize;
        if (ShrinkToFit && size.X > 0)
        {
            // Layout gives at least one line, so Max has something to work on. The breaks were
            // chosen at the full size and stay: a widest line of 250 in a rectangle of 200 turns
            // size 28 into 22.4.
            var widest = lines.Max(l => g.MeasureText(font, l, fontSize).X);
            if (widest > size.X) fontSize *= size.X / widest;
        }
        var lineHeight = fontSize * LineSpacing;
        // The last line counts its font size, not a full line height: three lines at size 28 with
        // spacing 1.2 take 2 * 33.6 + 28 = 95.2, so Middle starts them 47.6 above the centre.
        var total = lineHeight * (lines.Count - 1) + fontSize;
        var top = VerticalAlign switch
        {
            VerticalAlign.Top => center.Y + size.Y / 2,
            VerticalAlign.Bottom => center.Y - size.Y / 2 + total,
            _ => center.Y + total / 2,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var width = g.MeasureText(font, line, fontSize).X;
            var x = Align switch
            {
                TextAlign.Left => center.X - size.X / 2,
                TextAlign.Right => center.X + size.X / 2 - width,
                _ => center.X - width / 2,
            };
            var pos = new Vector2(x, top - i * lineHeight);
            // Drawn before the text so that it lies beneath; it fades with Tint but does not take
            // on Color.
            if (Shadow is { } shadow)
                g.DrawText(font, line, pos + new Vector2(1.5f, -1.5f), fontSize, shadow * Tint);
            g.DrawText(font, line, pos, fontSize, color);
        }
    }

    /// <summary>The text broken into lines that fit <paramref name="width"/> (cached until something changes).</summary>
    public IReadOnlyList<string> Layout(IGraphicsBackend g, IFont? font, float width)
    {
        if (_linesFor == _text && _linesWidth == width && _linesSize == FontSize) return _lines;
        _lines.Clear();
        foreach (var paragraph in _text.Split('\n'))
        {
            if (!Wrap || width <= 0)
            {
                _lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // The first word of a line is taken unmeasured, so a word wider than the rectangle
                // gets its own line with no empty line before it.
                if (line.Length > 0 && g.MeasureText(font, candidate, FontSize).X > width)
                {
                    _lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            _lines.Add(line);
        }
        (_linesFor, _linesWidth, _linesSize) = (_text, width, FontSize);
        // This is the cached list itself, refilled in place by a later layout; copy it to keep it.
        return _lines;
    }
}
