using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>What a camera paints before its meshes.</summary>
public enum CameraBackground
{
    /// <summary>A vertical gradient from <see cref="Camera.SkyTop"/> to <see cref="Camera.SkyBottom"/>.</summary>
    SkyGradient,

    /// <summary>One flat <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// What a <see cref="CameraBackground.SkyGradient"/> sky shows over its gradient. The scene's
/// directional light shows where it comes from, as a sun disc with its glow, or as a pale moon.
/// </summary>
/// <param name="Clouds">How much of the sky clouds cover, 0 (clear) to 1 (overcast).</param>
/// <param name="Stars">How bright the stars shine, 0 (none, as by day) to 1.</param>
/// <param name="Moon">True when the scene's light is the moon's.</param>
public readonly record struct SkyDetail(float Clouds, float Stars, bool Moon);

/// <summary>
/// A view of the scene from its object, looking along the transform's forward (+Z) with up (+Y)
/// up. Enabled cameras draw in order of <see cref="Depth"/>, lowest first; a camera with a
/// <see cref="Target"/> draws into that texture instead of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _depth;

    /// <summary>Vertical field of view in degrees; 60 by default.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, in metres; 0.3 by default.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Farthest distance drawn, in metres; 1000 by default (the quality's draw distance may cut it shorter).</summary>
    public float FarClip { get; set; } = 1000f;

    public CameraBackground Background { get; set; } = CameraBackground.SkyGradient;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Sky colour at the top of the view.</summary>
    public Color SkyTop { get; set; } = new(0.25f, 0.45f, 0.8f);

    /// <summary>Sky colour at the bottom of the view; a colour close to the fog's blends the horizon.</summary>
    public Color SkyBottom { get; set; } = new(0.75f, 0.83f, 0.9f);

    /// <summary>What the sky holds besides its gradient: clouds, stars, and whether the scene's light shows as a sun or a moon.</summary>
    public SkyDetail SkyDetail { get; set; }

    /// <summary>Draw order among cameras: lower first, so a higher one paints over it.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (IsActiveAndEnabled)
                Runtime.Require<RenderWorld>().CameraOrderChanged();
        }
    }

    /// <summary>The layers this camera draws, one bit per layer; every layer unless set.</summary>
    public uint CullingMask { get; set; } = RenderLayers.Everything;

    /// <summary>True when the renderer's layer is one this camera draws.</summary>
    public bool Draws(MeshRenderer renderer) => (CullingMask & (1u << renderer.Layer)) != 0;

    /// <summary>A texture to draw into (a mini map); null draws to the screen.</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>
    /// From world space into the camera's own, at its drawn pose (a camera riding on a moving body
    /// moves with the body as drawn): +X right, +Y up, +Z ahead; scale ignored.
    /// </summary>
    public Matrix4x4 WorldToView =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.DrawRotation) * Matrix4x4.CreateTranslation(Transform.DrawPosition), out var m)
            ? m
            : Matrix4x4.Identity;

    /// <summary>
    /// The ray from the camera's position through a screen point (pixels from the top-left corner) of
    /// a screen of the given size: what a tap or click on that point is aimed at. The direction is a unit vector.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        var width = Math.Max(1, screenWidth);
        var height = Math.Max(1, screenHeight);
        var halfHeight = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var x = (2f * screenPoint.X / width - 1f) * halfHeight * width / height;
        var y = (1f - 2f * screenPoint.Y / height) * halfHeight;
        var direction = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1f)));
        return (Transform.Position, direction);
    }

    protected internal override void OnEnabled() => Runtime.Require<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Runtime.Require<RenderWorld>().Remove(this);
}
