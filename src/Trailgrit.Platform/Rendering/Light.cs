using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// A directional light, like the sun: it shines along its transform's forward everywhere in the
/// scene. The renderer uses the first enabled light; others wait their turn.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the colour; 1 by default.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => Runtime.Require<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Runtime.Require<RenderWorld>().Remove(this);
}
