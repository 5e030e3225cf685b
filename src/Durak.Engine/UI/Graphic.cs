using System.Numerics;

namespace Durak.Engine;

/// <summary>Something drawn in its object's rectangle; with <see cref="RaycastTarget"/> it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set { _color = value; Runtime.MarkChanged(); }
    }

    /// <summary>A multiplier applied on top of <see cref="Color"/> (buttons tint through it).</summary>
    public Color Tint
    {
        get => _tint;
        set { if (_tint == value) return; _tint = value; Runtime.MarkChanged(); }
    }

    private Color _tint = Color.White;

    /// <summary>Whether the pointer hits this graphic; a change counts as one, for the hover.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget == value) return; _raycastTarget = value; EngineRuntime.TryGetCurrent()?.MarkChanged(); }
    }

    private bool _raycastTarget = true;

    internal abstract void Draw(IGraphicsBackend g, Vector2 center, Vector2 size, float rotation);

    /// <summary>Where a graphic is drawn: its centre, size and turn on the canvas.</summary>
    internal readonly record struct Placement(Vector2 Center, Vector2 Size, float Rotation);

    /// <summary>Where the renderer last drew this graphic, and in which of its frames.</summary>
    internal Placement Placed;
    internal int PlacedFrame = -1;
}

/// <summary>A sprite, or a plain (optionally rounded) rectangle of <see cref="Graphic.Color"/> without one.</summary>
public sealed class Image : Graphic
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; Runtime.MarkChanged(); }
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2f;

    internal override void Draw(IGraphicsBackend g, Vector2 center, Vector2 size, float rotation)
    {
        var color = Color * Tint;
        if (color.A == 0 && Outline == null) return;
        if (_sprite?.Texture is { } texture)
        {
            if (PreserveAspect && _sprite.Height > 0 && size.Y > 0)
            {
                var aspect = _sprite.Width / (float)_sprite.Height;
                size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            }
            g.DrawTexture(texture, center, size, rotation, color);
        }
        else if (_sprite == null && color.A > 0)
        {
            g.DrawRect(center, size, rotation, color, CornerRadius);
        }
        if (Outline is { } outline)
            g.DrawRectOutline(center, size, rotation, outline * Tint, CornerRadius, OutlineWidth);
    }
}
