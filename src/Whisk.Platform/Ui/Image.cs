using System.Numerics;

namespace Whisk.Platform.Ui;

/// <summary>
/// A rectangle drawn by the renderer: a procedural sprite chosen by <see cref="SpriteName"/> (none: a plain,
/// optionally rounded, rectangle), tinted by the colour, optionally filled partially, outlined and shadowed.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    /// <summary>Name of the procedural drawing; null or empty draws a plain rectangle.</summary>
    public string? SpriteName { get; set; }

    public ImageType ImageType { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Which edge (or, radially, which side) the fill grows from; see <see cref="FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = Math.Clamp(value, 0, 3);
    }

    /// <summary>Radial fills go clockwise from their origin unless this is off.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fraction drawn when <see cref="ImageType"/> is <see cref="ImageType.Filled"/>, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in reference pixels; a radius of half the shorter side makes a pill or a circle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's drawing square (fitted inside the rectangle) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public float OutlineWidth { get; set; } = 4f;

    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = Color.FromHex("#00000022");

    /// <summary>Shadow displacement in canvas space (y up: a negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -6f);
}
