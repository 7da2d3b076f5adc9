using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Camera = Trailgrit.Platform.Rendering.Camera;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: each frame, before the cameras draw, the depth of every opaque caster near
/// the player's view as the sun sees it, one square per cascade side by side in one depth texture.
/// The lit shader's SHADOWED variants read it with the values <see cref="SetUniforms"/> sends.
/// </summary>
/// <remarks>
/// The texture compares depths itself (its compare mode) and filters the results bilinearly, so
/// each of the shader's four reads weighs a 2×2 block: soft edges for few reads, which is what a
/// software rasteriser pays for per pixel.
/// </remarks>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>How far above the view, along the light, casters are still drawn: tall buildings and trees beside the road.</summary>
    private const float CasterReach = 80f;

    /// <summary>The near cascade's share of the shadow distance, when there are two.</summary>
    private const float NearCascadeShare = 0.3f;

    /// <summary>The shadows fade out over the last part of their distance instead of stopping at an edge.</summary>
    private const float FadeShare = 0.2f;

    /// <summary>
    /// Receivers are looked up up to this many texels out along their normal (for a surface edge-on to
    /// the sun; less as it turns to face it), clear of their own surface's depth steps.
    /// </summary>
    private const float NormalOffsetTexels = 3f;

    /// <summary>And compared this many texels nearer the sun.</summary>
    private const float DepthBiasTexels = 0.5f;

    private const int GlTexture2D = 0x0DE1, GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E, GlLessOrEqual = 0x0203, GlLinear = 0x2601;
    private const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameter =
        (delegate* unmanaged<int, int, int, void>)GlEntryPoint.Find("glTexParameteri");

    private readonly RenderWorld _world;
    private readonly Shader _depthShader;
    private readonly int _depthMvp;
    private readonly ShadowBox[] _boxes = new ShadowBox[2];
    private readonly Vector3[] _scales = new Vector3[2], _offsets = new Vector3[2];
    private readonly Vector2[] _bias = new Vector2[2];
    private RenderTexture2D _target;
    private int _cascades;
    private float _distance;

    public ShadowPass(Log log, string shaderFolder, RenderWorld world)
    {
        _world = world;
        _depthShader = LoadDepthShader(log, shaderFolder);
        _depthMvp = Raylib.GetShaderLocation(_depthShader, "mvp");
        if (TexParameter == null)
            log.Write("the driver has no glTexParameteri; drawing without shadows");
    }

    /// <summary>Whether this frame has a shadow map, so the lit surfaces read it.</summary>
    public bool Active { get; private set; }

    /// <summary>The CPU time the last frame's shadow pass took, in milliseconds.</summary>
    public double Milliseconds { get; private set; }

    /// <summary>Metres from the view camera the last frame's shadows reach; nothing farther is shaded.</summary>
    public float Distance => _distance;

    /// <summary>Triangles drawn into the last frame's map, after culling to its box.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>
    /// Draws the map for the first camera that draws onto the screen, or turns shadows off for the
    /// frame when the quality, the sun or the driver gives none. Call before any camera draws.
    /// </summary>
    public void Draw(GpuMeshCache meshes, long frame, int screenWidth, int screenHeight)
    {
        var start = Stopwatch.GetTimestamp();
        TrianglesDrawn = 0;
        var quality = _world.Quality;
        Active = false;
        if (quality.ShadowMapSize > 0 && _world.Sun is { } && TexParameter != null && FindViewCamera() is { } camera && Prepare(quality))
        {
            Active = true;
            var size = _target.Depth.Height;
            Fit(camera, screenWidth, screenHeight, size);
            Raylib.BeginTextureMode(_target);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableShader(_depthShader.Id);
            for (var c = 0; c < _cascades; c++)
            {
                Rlgl.Viewport(c * size, 0, size, size);
                DrawCasters(meshes, frame, _boxes[c], camera.Transform.DrawPosition);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
        }
        Milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Binds the map to texture slot 1, where the SHADOWED shaders read it; slot 0 is left active.</summary>
    public void BindMap()
    {
        if (!Active)
            return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>A SHADOWED shader's uniform locations, found once.</summary>
    public static Locations Locate(Shader shader) => new(
        Raylib.GetShaderLocation(shader, "shadowMap"),
        Raylib.GetShaderLocation(shader, "shadowMatrix"),
        Raylib.GetShaderLocation(shader, "shadowScale"),
        Raylib.GetShaderLocation(shader, "shadowOffset"),
        Raylib.GetShaderLocation(shader, "shadowBias"),
        Raylib.GetShaderLocation(shader, "shadowCascades"),
        Raylib.GetShaderLocation(shader, "shadowTexel"),
        Raylib.GetShaderLocation(shader, "shadowFade"));

    /// <summary>This frame's map, for a SHADOWED shader.</summary>
    public void SetUniforms(Shader shader, in Locations at)
    {
        Raylib.SetShaderValue(shader, at.Map, 1, ShaderUniformDataType.Int);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(at.Matrix, Matrix4x4.Transpose(_boxes[0].WorldToMap));
        Raylib.SetShaderValueV(shader, at.Scale, _scales, ShaderUniformDataType.Vec3, _cascades);
        Raylib.SetShaderValueV(shader, at.Offset, _offsets, ShaderUniformDataType.Vec3, _cascades);
        Raylib.SetShaderValueV(shader, at.Bias, _bias, ShaderUniformDataType.Vec2, _cascades);
        Raylib.SetShaderValue(shader, at.Cascades, _cascades, ShaderUniformDataType.Int);
        var size = _target.Depth.Height;
        Raylib.SetShaderValue(shader, at.Texel, new Vector2(1f / (size * _cascades), 1f / size), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, at.Fade, new Vector2(_distance * (1f - FadeShare), _distance), ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_depthShader);
    }

    /// <summary>The first enabled camera drawing onto the screen: the player's view, which the map is fitted around.</summary>
    private Camera? FindViewCamera()
    {
        var cameras = _world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].Target is null)
                return cameras[i];
        return null;
    }

    /// <summary>Makes the depth texture the quality asks for, if it is not the one there; false if the driver refuses it.</summary>
    private bool Prepare(RenderQuality quality)
    {
        var size = quality.ShadowMapSize;
        var cascades = quality.ShadowCascades;
        if (_target.Id != 0 && _target.Depth.Height == size && _cascades == cascades)
            return true;
        Release();
        var width = size * cascades;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(width, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // BeginTextureMode takes its viewport from the colour texture's size; there is no colour to draw.
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = width, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = width, Height = size, Mipmaps = 1 },
        };
        _cascades = cascades;
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Release();
            return false;
        }
        Rlgl.EnableTexture(depth);
        TexParameter(GlTexture2D, GlTextureMinFilter, GlLinear);
        TexParameter(GlTexture2D, GlTextureMagFilter, GlLinear);
        TexParameter(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        TexParameter(GlTexture2D, GlTextureCompareFunc, GlLessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    private void Release()
    {
        if (_target.Id == 0)
            return;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        _target = default;
    }

    /// <summary>The cascades' boxes around the camera's view, and how the shader finds each one's coordinates from the first's.</summary>
    private void Fit(Camera camera, int screenWidth, int screenHeight, int size)
    {
        var quality = _world.Quality;
        var aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        var near = Math.Max(camera.NearClip, 0.01f);
        _distance = Math.Min(quality.ShadowDistance, Math.Min(camera.FarClip, quality.DrawDistance));
        var transform = camera.Transform;
        var viewToWorld = Matrix4x4.CreateFromQuaternion(transform.DrawRotation) * Matrix4x4.CreateTranslation(transform.DrawPosition);
        var sun = _world.Sun!.Direction;
        for (var c = 0; c < _cascades; c++)
        {
            var far = c == _cascades - 1 ? _distance : _distance * NearCascadeShare;
            _boxes[c] = ShadowFit.Fit(sun, viewToWorld, camera.FieldOfView, aspect, near, far, size, CasterReach);
            (_scales[c], _offsets[c]) = _boxes[c].FromMapOf(_boxes[0]);
            var box = _boxes[c];
            _bias[c] = new Vector2(NormalOffsetTexels * box.TexelSize, DepthBiasTexels * box.TexelSize / (box.FarDepth - box.NearDepth));
        }
    }

    /// <summary>Every opaque caster reaching into the box, piece by piece, with the depth shader bound.</summary>
    private void DrawCasters(GpuMeshCache meshes, long frame, in ShadowBox box, Vector3 eye)
    {
        var reach = _world.Quality.DetailReach;
        var worldToClip = box.WorldToClip;
        var volume = new BoxVolume(box);
        var renderers = _world.Renderers;
        uint boundVertexArray = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.CastsShadows || renderer.Mesh is not { } full || renderer.Material is not { } material)
                continue;
            if (material.IsTransparent || material.Color.A <= 0f)
                continue;
            var placement = new Placement(renderer);
            if (!placement.In(volume, full.BoundsCenter, full.BoundsRadius))
                continue;
            // A caster's shadow is drawn in the detail the camera sees it in: the lighter mesh, or none.
            if (placement.MeshSeenFrom(renderer, eye, reach) is not { } mesh)
                continue;
            Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(placement.World * worldToClip));
            TrianglesDrawn += placement.DrawPieces(meshes.Get(mesh, frame).Pieces, volume, ref boundVertexArray);
        }
    }

    private static Shader LoadDepthShader(Log log, string folder)
    {
        try
        {
            return Raylib.LoadShaderFromMemory(File.ReadAllText(Path.Combine(folder, "depth.vs")), File.ReadAllText(Path.Combine(folder, "depth.fs")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"depth shader not found in {folder} ({e.Message}); shadows are drawn with the default shader");
            return Raylib.LoadShaderFromMemory((string?)null, (string?)null);
        }
    }

    private readonly struct BoxVolume(ShadowBox box) : ISphereTest
    {
        public bool Sees(Vector3 worldCentre, float radius) => box.Touches(worldCentre, radius);
    }

    /// <summary>Where a SHADOWED shader takes the map's values (-1 where it lacks one).</summary>
    internal readonly record struct Locations(int Map, int Matrix, int Scale, int Offset, int Bias, int Cascades, int Texel, int Fade);
}
