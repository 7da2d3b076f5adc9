namespace Trailgrit.Platform.Rendering;

/// <summary>
/// How hard the renderer works, set by the settings screen; lives with the runtime, so it lasts
/// across scene loads.
/// </summary>
public sealed class RenderQuality
{
    private float _renderScale = 1f;
    private float _drawDistance = 1000f;

    /// <summary>Share of the window's resolution the 3D view is drawn at, then scaled up; 0.25 to 1.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>Nothing farther than this many metres is drawn, whatever a camera's far clip; at least 10.</summary>
    public float DrawDistance
    {
        get => _drawDistance;
        set => _drawDistance = float.IsFinite(value) ? Math.Max(value, 10f) : 1000f;
    }

    /// <summary>
    /// Smooths edges with 4× multisampling; read when the window opens, so a change applies from the
    /// next start. Off unless asked for: on a software renderer it nearly doubles the frame time.
    /// </summary>
    public bool Msaa { get; set; }

    /// <summary>Lets bright lights glow into their surroundings (a post pass over the drawn view).</summary>
    public bool Bloom { get; set; }

    /// <summary>
    /// Texels along each side of the sun's shadow map, 0 for no shadows; otherwise 256 to 8192,
    /// rounded down to a power of two (the map snaps to its texels).
    /// </summary>
    public int ShadowMapSize
    {
        get => _shadowMapSize;
        set => _shadowMapSize = value <= 0 ? 0 : 1 << (int)Math.Log2(Math.Clamp(value, 256, 8192));
    }

    /// <summary>Shadow maps of rising reach, 1 or 2: the second shades the distance more coarsely.</summary>
    public int ShadowCascades
    {
        get => _shadowCascades;
        set => _shadowCascades = Math.Clamp(value, 1, 2);
    }

    /// <summary>How far from the camera shadows reach, in metres (they fade out before); at least 10.</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = float.IsFinite(value) ? Math.Max(value, 10f) : 60f;
    }

    /// <summary>Stretches the distances at which meshes switch to lighter ones (see <see cref="MeshRenderer.Lods"/>); 0.25 to 4.</summary>
    public float DetailReach
    {
        get => _detailReach;
        set => _detailReach = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    private float _detailReach = 1f;
    private int _shadowMapSize;
    private int _shadowCascades = 1;
    private float _shadowDistance = 60f;
}
