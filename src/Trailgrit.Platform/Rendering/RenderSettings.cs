using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// A scene's ambient light and fog, placed on one object of the scene. The most recently enabled
/// one applies; with none, <see cref="RenderWorld.DefaultLighting"/> does.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.42f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.75f, 0.83f, 0.9f);

    /// <summary>Distance in metres where fog begins.</summary>
    public float FogStart { get; set; } = 50f;

    /// <summary>Distance in metres where fog hides everything.</summary>
    public float FogEnd { get; set; } = 300f;

    /// <summary>
    /// How strongly bright lights glow into their surroundings where the quality allows bloom, 0 to
    /// 1; 0 (none) by default. A night's lamps want it; a sunlit scene's near-white ground would
    /// glow all over.
    /// </summary>
    public float Bloom { get; set; }

    public SceneLighting Lighting => new(AmbientColor, FogEnabled, FogColor, FogStart, FogEnd, Math.Clamp(Bloom, 0f, 1f));

    protected internal override void OnEnabled() => Runtime.Require<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Runtime.Require<RenderWorld>().Remove(this);
}
