using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.UI;

/// <summary>How a partly filled image grows as its fill amount rises.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (from the right when reversed).</summary>
    Horizontal,

    /// <summary>From the bottom edge (from the top when reversed).</summary>
    Vertical,

    /// <summary>Round the centre, starting at the top and going clockwise (anticlockwise when reversed).</summary>
    Radial,
}

/// <summary>
/// A coloured rectangle, optionally with rounded corners, a texture (a render texture shows what a
/// camera drew into it) and a fill amount for bars, gauges and meters.
/// </summary>
public sealed class Image : UiGraphic
{
    private float _fillAmount = 1f;

    /// <summary>Drawn stretched over the rectangle, multiplied by the colour; null draws the colour alone.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Corner radius in reference pixels; 0 for square corners. Rounding applies to untextured images.</summary>
    public float CornerRadius { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public bool FillReversed { get; set; }

    /// <summary>How much of the image shows, 0 to 1; 1 (the default) shows all of it whatever the fill method.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Turns the image about its centre, in degrees clockwise on screen (the drift meter's needle turns this way).</summary>
    public float Rotation { get; set; }
}
