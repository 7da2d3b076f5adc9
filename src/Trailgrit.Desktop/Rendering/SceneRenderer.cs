using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Camera = Trailgrit.Platform.Rendering.Camera;
using Material = Trailgrit.Platform.Rendering.Material;
using PColor = Trailgrit.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Draws the render world with our lit, fogged shader: every enabled camera in depth order, those
/// with a target texture into it, the others onto the screen (at the quality's render scale).
/// Created after the window opens, disposed before it closes; it unloads everything it loaded.
/// </summary>
/// <remarks>
/// Our frame is left-handed (+Z ahead) and OpenGL's is right-handed (−Z ahead), so the view matrix
/// mirrors Z on the way out and meshes go up with their winding flipped: +X stays on the right of
/// the screen and front faces stay front faces. System.Numerics matrices are transposed for raylib,
/// which multiplies column vectors.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Meshes and textures no frame used for this many frames are unloaded.</summary>
    private const int UnusedFramesBeforeUnload = 600;


    internal static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Runtime _runtime;
    private readonly RenderWorld _world;
    private readonly bool _gizmos;
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures;
    /// <summary>The lit shader's variants, indexed by <see cref="Variant"/>.</summary>
    private readonly LitShader[] _shaders;
    private readonly Texture2D _white;
    private readonly ParticlePass _particles;
    private readonly ShadowPass _shadows;
    private readonly SkyPass _sky;
    private readonly SpotLightSet _spots = new();
    private readonly OpaqueQueue _opaque = new();
    private readonly PostPass _post;
    private RenderTexture2D? _scaled;
    private int _trianglesSinceFlush;
    private Matrix4x4 _view, _projection;
    // What the card has bound, so that a draw changes only what differs from the last one.
    private LitShader? _boundShader;
    private uint _boundTexture, _boundVertexArray;

    public SceneRenderer(Runtime runtime, string shaderFolder, bool gizmos)
    {
        _runtime = runtime;
        _world = runtime.Require<RenderWorld>();
        _gizmos = gizmos;
        _textures = new GpuTextureCache(() => _runtime.Time.FrameCount);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _shaders = new LitShader[16];
        for (var i = 0; i < _shaders.Length; i++)
            _shaders[i] = new LitShader(runtime.Log, shaderFolder, textured: (i & 2) != 0, tinted: (i & 1) != 0, shadowed: (i & 4) != 0, spots: (i & 8) != 0);
        _particles = new ParticlePass(_world);
        _shadows = new ShadowPass(runtime.Log, shaderFolder, _world);
        _sky = new SkyPass(runtime.Log, shaderFolder);
        _post = new PostPass(runtime.Log, shaderFolder);
    }

    /// <summary>Render textures and uploaded images, for the layers drawn on top.</summary>
    public ITextureSource Textures => _textures;

    /// <summary>Meshes uploaded so far, re-uploads included (the cache's tests and the benchmark read it).</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Images uploaded so far, re-uploads included.</summary>
    public int TextureUploads => _textures.Uploads;

    /// <summary>Meshes on the card now, and the pieces they went up in.</summary>
    public (int Meshes, int Pieces) LiveMeshes => _meshes.Live;

    /// <summary>Images and frame buffers on the card now.</summary>
    public int LiveTextures => _textures.Live;

    /// <summary>Particle pools and ground-mark rings with a mesh on the card now.</summary>
    public int LiveParticleBatches => _particles.Batches;

    /// <summary>
    /// A pass may be handed to the driver in pieces of this many triangles, so that a software
    /// rasteriser fills the first pieces while we still send the rest (see <see cref="DriverFlush"/>).
    /// Measured in the city race taking turns (the flush benchmark), each hand-over cost more than
    /// it overlapped: 20.8 ms a frame flushing every 3,000 triangles, 17.9 every 12,000, 14.7 never;
    /// so a pass goes whole unless the benchmark asks otherwise.
    /// </summary>
    public int TrianglesPerFlush { get; set; } = int.MaxValue;

    /// <summary>Triangles sent to the card in the last frame, after culling.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>CPU milliseconds the particles and ground marks cost in the last frame.</summary>
    public double ParticleMilliseconds => _particles.Milliseconds;

    /// <summary>The CPU time of the last frame's shadow pass, in milliseconds (0 with shadows off).</summary>
    public double ShadowMilliseconds => _shadows.Milliseconds;

    /// <summary>This thread's time on the post pass (bloom) in the last frame, in milliseconds; 0 with bloom off.</summary>
    public double PostMilliseconds => _post.Milliseconds;

    /// <summary>Draws every camera; call between BeginDrawing and EndDrawing, before the 2D layers.</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        TrianglesDrawn = 0;
        _post.BeginFrame();
        var uploadStart = Stopwatch.GetTimestamp();
        LoadShownPieces(_runtime.Time.FrameCount);
        _runtime.Scenes.LastLoad?.AddUpload(Stopwatch.GetElapsedTime(uploadStart).TotalMilliseconds);
        _particles.BeginFrame(_runtime.Time.FrameDeltaTime);
        _shadows.Draw(_meshes, _runtime.Time.FrameCount, screenWidth, screenHeight);
        var cameras = _world.Cameras;
        var screenCameras = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.Target is not { } target)
            {
                screenCameras++;
                continue;
            }
            var buffer = _textures.GetTarget(target);
            Raylib.BeginTextureMode(buffer);
            DrawCamera(camera, target.Width, target.Height, gizmos: false);
            Raylib.EndTextureMode();
            DriverFlush.Flush();
        }

        if (screenCameras == 0)
            Raylib.ClearBackground(RlColor.Black);
        // Bloom reads the drawn view, so with it the view goes through a texture even at full scale.
        else if (_world.Quality.RenderScale < 0.999f || Blooms)
            DrawScaled(cameras, screenWidth, screenHeight);
        else
            DrawScreenCameras(cameras, screenWidth, screenHeight);

        var frame = _runtime.Time.FrameCount;
        if (frame % UnusedFramesBeforeUnload == 0)
        {
            _meshes.Sweep(frame - UnusedFramesBeforeUnload);
            _textures.Sweep(frame - UnusedFramesBeforeUnload);
            _particles.Sweep(UnusedFramesBeforeUnload);
        }
    }

    /// <summary>Unloads every mesh and image the last frame did not use, so that what stays is what the scene shows.</summary>
    public void UnloadUnused()
    {
        var frame = _runtime.Time.FrameCount;
        _meshes.Sweep(frame);
        _textures.Sweep(frame);
        _particles.Sweep(1);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _particles.Dispose();
        if (_scaled is { } scaled)
            Raylib.UnloadRenderTexture(scaled);
        foreach (var shader in _shaders)
            shader.Dispose();
        _shadows.Dispose();
        _sky.Dispose();
        _post.Dispose();
    }

    /// <summary>
    /// Every mesh a shown renderer may draw and its material's image, and those of the renderers the
    /// scene will show later, go up to the card as the renderer is shown (or the scene loads) and stay
    /// there: a prop square's near look or a jeep's far one, first uploaded when the camera came near
    /// or went far, a wall's image first turned to, either unseen for a while and unloaded, or a finish
    /// line first shown in the last lap, would each time cost a hitch and garbage.
    /// </summary>
    private void LoadShownPieces(long frame)
    {
        LoadPieces(_world.Renderers, frame);
        LoadPieces(_world.ShownLater, frame);
    }

    private void LoadPieces(IReadOnlyList<MeshRenderer> renderers, long frame)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is { } mesh)
                _meshes.Get(mesh, frame);
            if (renderer.Material?.Texture is { } texture)
                _textures.TryGetTexture(texture, out _, out _);
            var lods = renderer.Lods;
            for (var l = 0; l < lods.Count; l++)
                if (lods[l].Mesh is { } lighter)
                    _meshes.Get(lighter, frame);
        }
    }

    private void DrawScaled(IReadOnlyList<Camera> cameras, int screenWidth, int screenHeight)
    {
        var scale = _world.Quality.RenderScale;
        var width = Math.Max(1, (int)(screenWidth * scale));
        var height = Math.Max(1, (int)(screenHeight * scale));
        if (_scaled is not { } buffer || buffer.Texture.Width != width || buffer.Texture.Height != height)
        {
            if (_scaled is { } old)
                Raylib.UnloadRenderTexture(old);
            buffer = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(buffer.Texture, TextureFilter.Bilinear);
            // Repeat, raylib's default, would blend the view's opposite border into its edge rows.
            Raylib.SetTextureWrap(buffer.Texture, TextureWrap.Clamp);
            _scaled = buffer;
        }
        Raylib.BeginTextureMode(buffer);
        DrawScreenCameras(cameras, width, height);
        Raylib.EndTextureMode();
        // Render textures are stored bottom-up: a negative source height flips them right.
        Raylib.DrawTexturePro(buffer.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, RlColor.White);
        if (Blooms)
            _post.AddBloom(buffer.Texture, screenWidth, screenHeight, _world.Lighting.Bloom);
    }

    private bool Blooms => _world.Quality.Bloom && _world.Lighting.Bloom > 0f;

    private void DrawScreenCameras(IReadOnlyList<Camera> cameras, int width, int height)
    {
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].Target is null)
                DrawCamera(cameras[i], width, height, _gizmos);
    }

    private void DrawCamera(Camera camera, int width, int height, bool gizmos)
    {
        Raylib.ClearBackground(camera.Background == CameraBackground.SolidColor ? ToRl(camera.ClearColor) : ToRl(camera.SkyBottom));

        var aspect = height > 0 ? (float)width / height : 1f;
        var near = Math.Max(camera.NearClip, 0.01f);
        var far = Math.Max(Math.Min(camera.FarClip, _world.Quality.DrawDistance), near + 0.01f);
        var worldToView = camera.WorldToView;
        var frustum = new Frustum(worldToView, camera.FieldOfView, aspect, near, far);

        // BeginMode3D saves raylib's 2D projection; our own matrices then replace its camera's.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        _projection = Perspective(camera.FieldOfView, aspect, near, far);
        _view = worldToView * MirrorZ;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        _spots.Gather(_world, camera.Transform.DrawPosition);
        // Only the variants of this camera's spot family can be bound for its draws.
        var family = Variant(textured: false, tinted: false, shadowed: false, spots: _spots.Count > 0);
        for (var i = family; i < family + SpotFamilySize; i++)
            _shaders[i].SetFrameUniforms(_world, camera.Transform.DrawPosition, far, _shadows, _spots);

        // Sampling a texture a camera drew this frame makes the driver finish everything queued
        // first, so the surfaces showing one come last, when the least work is still waiting.
        DrawRenderers(camera, frustum, Pass.Opaque);
        DrawRenderers(camera, frustum, Pass.OpaqueShowingTargets);
        // After the opaque world, so that the sky fills only what it left, and before what shows through.
        if (camera.Background == CameraBackground.SkyGradient)
            _sky.Draw(camera, _world.Sun, aspect);
        Rlgl.DisableDepthMask();
        DrawRenderers(camera, frustum, Pass.Transparent);
        Rlgl.EnableDepthMask();
        if (camera.Target is null)
            _particles.Draw(camera.Transform.DrawRotation, camera.Transform.DrawPosition, _view * _projection, far);

        if (gizmos)
        {
            var lines = _world.Lines;
            for (var i = 0; i < lines.Count; i++)
                Raylib.DrawLine3D(lines[i].From, lines[i].To, ToRl(lines[i].Color));
        }
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws one pass straight through rlgl rather than raylib's DrawMesh, which binds and unbinds the
    /// shader, every texture slot and the vertex array around each call: the driver then re-checks
    /// its whole state per draw. Here the shader, texture and vertex array stay bound while they stay
    /// the same, and each draw sends only its three matrices. The opaque passes go nearest first (see
    /// <see cref="OpaqueQueue"/>); what shows through is drawn in the world's order, as it blends.
    /// </summary>
    private void DrawRenderers(Camera camera, in Frustum frustum, Pass pass)
    {
        // raylib's own batch (the sky, gizmo lines) must reach the card before our draws.
        Rlgl.DrawRenderBatchActive();
        ForgetBindings();
        var transparent = pass == Pass.Transparent;
        var showingTargets = pass == Pass.OpaqueShowingTargets;
        var frame = _runtime.Time.FrameCount;
        var eye = camera.Transform.DrawPosition;
        var reach = _world.Quality.DetailReach;
        var renderers = _world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } full || renderer.Material is not { } material || !camera.Draws(renderer))
                continue;
            if (material.IsTransparent != transparent || material.Color.A <= 0f)
                continue;
            if (!transparent && (material.Texture is RenderTexture) != showingTargets)
                continue;
            var placement = new Placement(renderer);
            if (!placement.In(frustum, full.BoundsCenter, full.BoundsRadius))
                continue;
            var distance = placement.Distance(eye, full);
            if (renderer.MeshAt(distance, reach) is not { } mesh)
                continue;
            var gpuMesh = _meshes.Get(mesh, frame);
            var tinted = !gpuMesh.AllWhite;
            // Wholly beyond the shadows' reach, where they have faded out, the map need not be read.
            var shadowed = _shadows.Active && distance < _shadows.Distance;
            if (!transparent)
            {
                _opaque.Add(placement, gpuMesh.Pieces, frustum, eye, material, tinted, shadowed);
                continue;
            }
            var shader = Bind(material, tinted, shadowed);
            shader.SetMatrices(placement.World, _view, _projection);
            Counted(placement.DrawPieces(gpuMesh.Pieces, frustum, ref _boundVertexArray));
        }
        if (!transparent)
            DrawOpaqueQueue(nearestFirst: camera.Target is null);
        // Leave the card as raylib expects it between its own draws.
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The queued opaque pieces, nearest first or in the world's order, unblended; the queue is empty after. A
    /// camera drawing into a texture (the mini map) shows a few flat shapes on one level, where the
    /// one drawn last covers the others: the world's order keeps which one that is.
    /// </summary>
    private unsafe void DrawOpaqueQueue(bool nearestFirst)
    {
        if (nearestFirst)
            _opaque.SortNearestFirst();
        // Opaque materials are whole (transparency is a material's alpha, drawn in its own pass): with
        // nothing to blend, the rasteriser writes each pixel without reading the one beneath.
        Rlgl.DisableColorBlend();
        LitShader? matricesFor = null;
        var matrices = default(Matrix4x4);
        for (var i = 0; i < _opaque.Count; i++)
        {
            ref readonly var item = ref _opaque[i];
            var shader = Bind(item.Material, item.Tinted, item.Shadowed);
            // Pieces of one mesh mostly sort side by side: their matrices go up once.
            if (shader != matricesFor || item.World != matrices)
            {
                shader.SetMatrices(item.World, _view, _projection);
                matricesFor = shader;
                matrices = item.World;
            }
            var part = item.Piece.Mesh;
            if (part.VaoId != _boundVertexArray)
            {
                Rlgl.EnableVertexArray(part.VaoId);
                _boundVertexArray = part.VaoId;
            }
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            Counted(part.TriangleCount);
        }
        _opaque.Clear();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Counts triangles sent, and flushes the driver every <see cref="TrianglesPerFlush"/>.</summary>
    private void Counted(int triangles)
    {
        TrianglesDrawn += triangles;
        _trianglesSinceFlush += triangles;
        if (_trianglesSinceFlush < TrianglesPerFlush)
            return;
        _trianglesSinceFlush = 0;
        DriverFlush.Flush();
        // The flush draws raylib's batch first, which binds its own shader and arrays (uniforms stay with our programs).
        ForgetBindings();
    }

    /// <summary>After raylib drew its batch, which binds its own shader, arrays and textures (slot 1's too).</summary>
    private void ForgetBindings()
    {
        _boundShader = null;
        _boundTexture = _boundVertexArray = 0;
        _shadows.BindMap();
    }

    /// <summary>Binds the shader variant and texture the material and mesh need, sets the material's values, and returns the shader.</summary>
    private LitShader Bind(Material material, bool tinted, bool shadowed)
    {
        var texture = _white;
        var flipY = false;
        var textured = material.Texture is { } t && _textures.TryGetTexture(t, out texture, out flipY);
        var shader = _shaders[Variant(textured, tinted, shadowed, _spots.Count > 0)];
        if (shader != _boundShader)
        {
            Rlgl.EnableShader(shader.Id);
            _boundShader = shader;
        }
        var textureId = textured ? texture.Id : _white.Id;
        if (textureId != _boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
            _boundTexture = textureId;
        }
        shader.SetMaterial(material, flipY);
        return shader;
    }

    /// <summary>Variants with spot lights or without: the textured, tinted and shadowed choices of each.</summary>
    private const int SpotFamilySize = 8;

    private static int Variant(bool textured, bool tinted, bool shadowed, bool spots) =>
        (spots ? 8 : 0) | (shadowed ? 4 : 0) | (textured ? 2 : 0) | (tinted ? 1 : 0);

    /// <summary>OpenGL's perspective projection (view space looking along −Z, depth to [−1, 1]), as a System.Numerics matrix.</summary>
    internal static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    private enum Pass
    {
        Opaque,
        OpaqueShowingTargets,
        Transparent,
    }

    /// <summary>
    /// One variant of the lit shader with its uniform locations (-1, ignored, where the variant lacks
    /// one). The untextured variants skip the texture and its coordinates, the untinted ones (meshes
    /// whose vertices are all white) the vertex colour, the unshadowed ones (shadows off) the shadow
    /// map: values the software rasteriser pays for per triangle and per pixel; the variants with spot
    /// lights are used only while some shine. Those with neither shadows nor spot lights light their
    /// vertices, not their pixels, as nothing else varies across a face. Material values go up only when they differ from the last ones, since
    /// neighbouring renderers mostly share them.
    /// </summary>
    private sealed class LitShader : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _mvp, _model, _normal;
        private readonly int _baseColor, _emission, _unlit, _uvTransform;
        private readonly int _lightDirection, _lightColor, _ambient, _fogColor, _fogParams, _cameraPosition;
        private readonly ShadowPass.Locations? _shadowLocations;
        private readonly int _spotCount, _spotPosition, _spotDirection, _spotColor, _spotShape;
        private Vector4 _lastColor, _lastUv;
        private Vector3 _lastEmission;
        private float _lastUnlit;

        public LitShader(Log log, string folder, bool textured, bool tinted, bool shadowed, bool spots)
        {
            _shader = Load(log, folder, textured, tinted, shadowed, spots);
            _shadowLocations = shadowed ? ShadowPass.Locate(_shader) : null;
            _mvp = Raylib.GetShaderLocation(_shader, "mvp");
            _model = Raylib.GetShaderLocation(_shader, "matModel");
            _normal = Raylib.GetShaderLocation(_shader, "matNormal");
            _baseColor = Raylib.GetShaderLocation(_shader, "baseColor");
            _emission = Raylib.GetShaderLocation(_shader, "emission");
            _unlit = Raylib.GetShaderLocation(_shader, "unlit");
            _uvTransform = Raylib.GetShaderLocation(_shader, "uvTransform");
            _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
            _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(_shader, "ambientColor");
            _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _fogParams = Raylib.GetShaderLocation(_shader, "fogParams");
            _cameraPosition = Raylib.GetShaderLocation(_shader, "cameraPosition");
            _spotCount = Raylib.GetShaderLocation(_shader, "spotCount");
            _spotPosition = Raylib.GetShaderLocation(_shader, "spotPosition");
            _spotDirection = Raylib.GetShaderLocation(_shader, "spotDirection");
            _spotColor = Raylib.GetShaderLocation(_shader, "spotColor");
            _spotShape = Raylib.GetShaderLocation(_shader, "spotShape");
            // NaN equals nothing, so the first material sets every value.
            _lastColor = _lastUv = new Vector4(float.NaN);
            _lastEmission = new Vector3(float.NaN);
            _lastUnlit = float.NaN;
        }

        public void SetFrameUniforms(RenderWorld world, Vector3 cameraPosition, float far, ShadowPass shadows, SpotLightSet spots)
        {
            var lighting = world.Lighting;
            var sun = world.Sun;
            var lightColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
            var lightDirection = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction);
            SetVec3(_lightDirection, lightDirection);
            SetVec3(_lightColor, lightColor);
            SetVec3(_ambient, Rgb(lighting.Ambient));
            SetVec3(_fogColor, Rgb(lighting.FogColor));
            // A draw distance shorter than the fog pulls the fog in with it, so that the world fades out
            // before it ends instead of stopping at a hard edge.
            var fogEnd = Math.Min(lighting.FogEnd, far);
            var fogStart = Math.Min(lighting.FogStart, fogEnd * 0.5f);
            SetVec3(_fogParams, new Vector3(fogStart, fogEnd, lighting.FogEnabled ? 1f : 0f));
            SetVec3(_cameraPosition, cameraPosition);
            if (_shadowLocations is { } locations && shadows.Active)
                shadows.SetUniforms(_shader, locations);
            if (_spotCount < 0 || spots.Count == 0)
                return;
            Raylib.SetShaderValue(_shader, _spotCount, spots.Count, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(_shader, _spotPosition, spots.Positions, ShaderUniformDataType.Vec3, spots.Count);
            Raylib.SetShaderValueV(_shader, _spotDirection, spots.Directions, ShaderUniformDataType.Vec3, spots.Count);
            Raylib.SetShaderValueV(_shader, _spotColor, spots.Colors, ShaderUniformDataType.Vec3, spots.Count);
            Raylib.SetShaderValueV(_shader, _spotShape, spots.Shapes, ShaderUniformDataType.Vec3, spots.Count);
        }

        public uint Id => _shader.Id;

        /// <summary>
        /// The object's matrices, transposed for rlgl, which multiplies column vectors. Normals take
        /// the inverse transpose of the model matrix, which transposed back is the plain inverse.
        /// </summary>
        public void SetMatrices(Matrix4x4 world, Matrix4x4 view, Matrix4x4 projection)
        {
            // In raylib's order (model and view first), so that vertices land exactly where DrawMesh put them.
            Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * view * projection));
            Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(world));
            Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        }

        /// <summary>The material's values; call with this shader bound.</summary>
        public void SetMaterial(Material material, bool flipY)
        {
            var color = material.Color.ToVector4();
            if (color != _lastColor)
            {
                Raylib.SetShaderValue(_shader, _baseColor, color, ShaderUniformDataType.Vec4);
                _lastColor = color;
            }
            var emission = Rgb(material.Emission);
            if (emission != _lastEmission)
            {
                SetVec3(_emission, emission);
                _lastEmission = emission;
            }
            var unlit = material.Unlit ? 1f : 0f;
            if (unlit != _lastUnlit)
            {
                Raylib.SetShaderValue(_shader, _unlit, unlit, ShaderUniformDataType.Float);
                _lastUnlit = unlit;
            }
            var scale = material.TextureScale;
            var offset = material.TextureOffset;
            // A render texture is stored bottom-up: v becomes 1 − v, folded into the UV transform.
            var uv = flipY
                ? new Vector4(scale.X, -scale.Y, offset.X, 1f - offset.Y)
                : new Vector4(scale.X, scale.Y, offset.X, offset.Y);
            if (uv != _lastUv)
            {
                Raylib.SetShaderValue(_shader, _uvTransform, uv, ShaderUniformDataType.Vec4);
                _lastUv = uv;
            }
        }

        // raylib leaves its default shader alone, which stands in when ours did not compile.
        public void Dispose() => Raylib.UnloadShader(_shader);

        private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

        private static Shader Load(Log log, string folder, bool textured, bool tinted, bool shadowed, bool spots)
        {
            string vertex, fragment;
            try
            {
                vertex = File.ReadAllText(Path.Combine(folder, "lit.vs"));
                fragment = File.ReadAllText(Path.Combine(folder, "lit.fs"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"lit shader not found in {folder} ({e.Message}); drawing unlit");
                return Raylib.LoadShaderFromMemory((string?)null, (string?)null);
            }
            if (textured)
            {
                vertex = Define(vertex, "TEXTURED");
                fragment = Define(fragment, "TEXTURED");
            }
            if (!tinted)
            {
                vertex = Define(vertex, "UNTINTED");
                fragment = Define(fragment, "UNTINTED");
            }
            if (shadowed)
            {
                vertex = Define(vertex, "SHADOWED");
                fragment = Define(fragment, "SHADOWED");
            }
            if (spots)
            {
                vertex = Define(vertex, "SPOTS");
                fragment = Define(fragment, "SPOTS");
            }
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (shader.Id == Rlgl.GetShaderIdDefault())
                log.Write($"lit shader ({(textured ? "textured" : "untextured")}, {(tinted ? "tinted" : "untinted")}, {(shadowed ? "shadowed" : "unshadowed")}{(spots ? ", spot lights" : "")}) did not compile; drawing unlit");
            return shader;
        }

        /// <summary>The source with a #define right after its #version line, which must stay first.</summary>
        private static string Define(string source, string name)
        {
            var lineEnd = source.StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') : -1;
            return lineEnd < 0
                ? $"#define {name}\n{source}"
                : $"{source[..(lineEnd + 1)]}#define {name}\n{source[(lineEnd + 1)..]}";
        }
    }

    /// <summary>The view volume in the camera's own space, for skipping meshes it cannot see.</summary>
    private readonly struct Frustum : ISphereTest
    {
        private readonly Matrix4x4 _worldToView;
        private readonly float _near, _far, _tanX, _tanY, _normX, _normY;

        public Frustum(Matrix4x4 worldToView, float fieldOfViewDegrees, float aspect, float near, float far)
        {
            _worldToView = worldToView;
            _near = near;
            _far = far;
            _tanY = MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
            _tanX = _tanY * aspect;
            _normX = MathF.Sqrt(1f + _tanX * _tanX);
            _normY = MathF.Sqrt(1f + _tanY * _tanY);
        }

        public bool Sees(Vector3 worldCenter, float radius)
        {
            var p = Vector3.Transform(worldCenter, _worldToView);
            if (p.Z + radius < _near || p.Z - radius > _far)
                return false;
            if ((MathF.Abs(p.X) - p.Z * _tanX) / _normX > radius)
                return false;
            return (MathF.Abs(p.Y) - p.Z * _tanY) / _normY <= radius;
        }
    }
}
