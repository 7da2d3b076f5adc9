using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.UI;

/// <summary>
/// Something the interface draws in its rectangle: an image or a label. A graphic that is a raycast
/// target takes the pointer for itself and its parents; one that is not lets it through.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    private RectTransform? _rect;

    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>Whether the pointer stops at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawn; pressable controls set it for their pressed and disabled looks.</summary>
    public UiColor Tint { get; set; } = UiColor.White;

    /// <summary>The colour to draw with: <see cref="Color"/> under <see cref="Tint"/>.</summary>
    public UiColor DrawColor => Color * Tint;

    /// <summary>The object's rectangle, added when missing.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
