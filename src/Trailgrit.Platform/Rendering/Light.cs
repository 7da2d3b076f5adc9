using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>How a light spreads from where it is.</summary>
public enum LightKind
{
    /// <summary>Like the sun: it shines along its transform's forward everywhere in the scene.</summary>
    Directional,

    /// <summary>Like a headlight: a cone along its transform's forward from its position, fading out by <see cref="Light.Range"/>.</summary>
    Spot,
}

/// <summary>
/// A light. The renderer lights the scene with the first enabled directional light (others wait
/// their turn) and with the spot lights nearest the camera, up to a handful a frame.
/// </summary>
public sealed class Light : Behaviour
{
    private float _innerAngle = 12f, _outerAngle = 25f;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the colour; 1 by default.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>A spot light's reach in metres: its light fades smoothly to nothing there.</summary>
    public float Range { get; set; } = 20f;

    /// <summary>Half-angle in degrees of a spot light's full-strength core; never wider than the outer angle.</summary>
    public float InnerConeAngle
    {
        get => Math.Min(_innerAngle, _outerAngle);
        set => _innerAngle = Math.Clamp(value, 0f, 89f);
    }

    /// <summary>Half-angle in degrees where a spot light's cone has faded to nothing.</summary>
    public float OuterConeAngle
    {
        get => _outerAngle;
        set => _outerAngle = Math.Clamp(value, 0.5f, 89f);
    }

    protected internal override void OnEnabled() => Runtime.Require<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Runtime.Require<RenderWorld>().Remove(this);
}
