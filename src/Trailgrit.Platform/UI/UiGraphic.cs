using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.UI;

/// <summary>
/// Something the interface draws in its rectangle: an image or a label. A graphic that is a raycast
/// target takes the pointer for itself and its parents; one that is not lets it through.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> when drawn; pressable controls set it for their pressed and disabled looks.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> under <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The object's rectangle, added when missing.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
