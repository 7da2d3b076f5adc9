using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trailgrit.Platform.Rendering;
using Mesh = Raylib_cs.Mesh;
using PColor = Trailgrit.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Draws the render world's particle pools and ground marks: each pool or ring as one dynamic mesh
/// of quads, rebuilt in place every frame and drawn in one call, marks first (on the ground, under
/// the dust) and then the pools, with the depth test on and depth writes off. Particles face the
/// camera; marks lie as laid, nudged towards the camera in depth so the ground never shows through.
/// Its CPU time (moving the particles on and building the quads) is kept per frame for the benchmark.
/// </summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    /// <summary>Marks sit this far nearer in normalised depth than the ground they lie on, on top of their lift.</summary>
    private const float MarkDepthBias = 0.00002f;

    private readonly RenderWorld _world;
    private readonly Shader _shader;
    private readonly int _mvp, _cameraPosition, _depthBias, _fogColor, _fogParams, _additive;
    private readonly Texture2D _dot;
    private readonly Dictionary<object, QuadBatch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly Stopwatch _clock = new();
    private long _frame;

    public ParticlePass(RenderWorld world)
    {
        _world = world;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _cameraPosition = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _depthBias = Raylib.GetShaderLocation(_shader, "depthBias");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _additive = Raylib.GetShaderLocation(_shader, "additive");
        // A soft round puff: opaque at the centre, clear at the rim.
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>CPU milliseconds the particles cost in the last frame drawn: moving them on and building their quads.</summary>
    public double Milliseconds { get; private set; }

    /// <summary>Pools and rings with a mesh on the card.</summary>
    public int Batches => _batches.Count;

    /// <summary>Moves every pool and ring on by a frame's game time; once a frame, before the cameras draw.</summary>
    public void BeginFrame(float seconds)
    {
        _frame++;
        _clock.Restart();
        _world.Particles.Advance(seconds);
        _clock.Stop();
        Milliseconds = _clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Draws the marks and pools as one camera sees them; call inside its 3D mode, after the meshes.</summary>
    public void Draw(Quaternion cameraRotation, Vector3 cameraPosition, Matrix4x4 viewProjection, float far)
    {
        var particles = _world.Particles;
        if (particles.Systems.Count == 0 && particles.Marks.Count == 0)
            return;
        _clock.Restart();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(viewProjection));
        SetVec3(_cameraPosition, cameraPosition);
        SetFog(far);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);

        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        SetFloat(_depthBias, MarkDepthBias);
        SetFloat(_additive, 0f);
        // Indexed loops: a foreach over the read-only lists would box an enumerator every frame.
        for (var i = 0; i < particles.Marks.Count; i++)
        {
            var marks = particles.Marks[i];
            var batch = BatchOf(marks, marks.Capacity);
            batch.Draw(BuildMarks(batch, marks));
        }

        Rlgl.EnableTexture(_dot.Id);
        SetFloat(_depthBias, 0f);
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        for (var i = 0; i < particles.Systems.Count; i++)
        {
            var system = particles.Systems[i];
            var additive = system.Blend == ParticleBlend.Additive;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            SetFloat(_additive, additive ? 1f : 0f);
            var batch = BatchOf(system, system.Capacity);
            batch.Draw(BuildParticles(batch, system, right, up));
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _clock.Stop();
        Milliseconds += _clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Unloads the meshes of pools and rings no frame drew in the last <paramref name="frames"/>:
    /// those of a scene left behind, which every race would otherwise add to the card and keep.
    /// </summary>
    public void Sweep(int frames)
    {
        // A dictionary lets its enumeration go on past removals, so no list of the stale is made.
        foreach (var (owner, batch) in _batches)
        {
            if (_frame - batch.LastUsedFrame < frames)
                continue;
            _batches.Remove(owner);
            batch.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values)
            batch.Dispose();
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadShader(_shader);
    }

    private QuadBatch BatchOf(object owner, int capacity)
    {
        if (!_batches.TryGetValue(owner, out var batch))
        {
            batch = new QuadBatch(capacity);
            _batches.Add(owner, batch);
        }
        batch.LastUsedFrame = _frame;
        return batch;
    }

    /// <summary>Fills the batch with a square per living particle, facing the camera; returns how many.</summary>
    private static int BuildParticles(QuadBatch batch, ParticleSystem system, Vector3 right, Vector3 up)
    {
        var positions = batch.Positions;
        var colors = batch.Colors;
        for (var i = 0; i < system.Count; i++)
        {
            var centre = system.PositionOf(i);
            var half = system.SizeOf(i) * 0.5f;
            var across = right * half;
            var rise = up * half;
            positions[i * 4] = centre - across - rise;
            positions[i * 4 + 1] = centre + across - rise;
            positions[i * 4 + 2] = centre + across + rise;
            positions[i * 4 + 3] = centre - across + rise;
            colors.Slice(i * 4, 4).Fill(ToRl(system.ColorOf(i)));
        }
        return system.Count;
    }

    /// <summary>Fills the batch with the ring's marks that have not faded out yet; returns how many.</summary>
    private static int BuildMarks(QuadBatch batch, SkidMarks marks)
    {
        var positions = batch.Positions;
        var colors = batch.Colors;
        var quads = 0;
        for (var slot = 0; slot < marks.Count; slot++)
        {
            var color = marks.ColorOf(slot);
            if (color.A <= 0f)
                continue;
            for (var corner = 0; corner < 4; corner++)
                positions[quads * 4 + corner] = marks.CornerOf(slot, corner);
            colors.Slice(quads * 4, 4).Fill(ToRl(color));
            quads++;
        }
        return quads;
    }

    /// <summary>The scene's fog as the lit shader has it, pulled in with a short draw distance.</summary>
    private void SetFog(float far)
    {
        var lighting = _world.Lighting;
        var fogEnd = Math.Min(lighting.FogEnd, far);
        var fogStart = Math.Min(lighting.FogStart, fogEnd * 0.5f);
        SetVec3(_fogColor, new Vector3(lighting.FogColor.R, lighting.FogColor.G, lighting.FogColor.B));
        SetVec3(_fogParams, new Vector3(fogStart, fogEnd, lighting.FogEnabled ? 1f : 0f));
    }

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private void SetFloat(int location, float value) => Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Float);

    private static RlColor ToRl(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp(channel * 255f + 0.5f, 0f, 255f);

    /// <summary>
    /// One dynamic mesh of quads on the card, made once at its capacity: the corners' texture
    /// coordinates and the indices never change, so a frame sends only the positions and colours of
    /// the quads it draws.
    /// </summary>
    private sealed class QuadBatch : IDisposable
    {
        /// <summary>Indices are 16-bit: a mesh holds at most 65,536 corners.</summary>
        public const int MaximumQuads = 16384;

        private Mesh _mesh;

        public QuadBatch(int capacity)
        {
            var quads = Math.Min(capacity, MaximumQuads);
            _mesh = new Mesh(quads * 4, quads * 2);
            _mesh.AllocVertices();
            _mesh.AllocTexCoords();
            _mesh.AllocColors();
            _mesh.AllocIndices();
            var uvs = _mesh.TexCoordsAs<Vector2>();
            var indices = _mesh.IndicesAs<ushort>();
            for (var q = 0; q < quads; q++)
            {
                uvs[q * 4] = new Vector2(0f, 1f);
                uvs[q * 4 + 1] = new Vector2(1f, 1f);
                uvs[q * 4 + 2] = new Vector2(1f, 0f);
                uvs[q * 4 + 3] = new Vector2(0f, 0f);
                var first = (ushort)(q * 4);
                indices[q * 6] = first;
                indices[q * 6 + 1] = (ushort)(first + 1);
                indices[q * 6 + 2] = (ushort)(first + 2);
                indices[q * 6 + 3] = first;
                indices[q * 6 + 4] = (ushort)(first + 2);
                indices[q * 6 + 5] = (ushort)(first + 3);
            }
            Raylib.UploadMesh(ref _mesh, true);
        }

        public int Capacity => _mesh.VertexCount / 4;

        public long LastUsedFrame;

        public Span<Vector3> Positions => _mesh.VerticesAs<Vector3>();

        public Span<RlColor> Colors => _mesh.ColorsAs<RlColor>();

        /// <summary>Sends the first <paramref name="quads"/> quads' corners and draws them.</summary>
        public void Draw(int quads)
        {
            quads = Math.Min(quads, Capacity);
            if (quads == 0)
                return;
            // Buffers 0 and 3 are the mesh's positions and colours.
            Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, quads * 4 * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, quads * 4 * sizeof(RlColor), 0);
            Rlgl.EnableVertexArray(_mesh.VaoId);
            Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        }

        public void Dispose() => Raylib.UnloadMesh(_mesh);
    }

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 cameraPosition;
        uniform float depthBias;
        out vec4 tint;
        out vec2 uv;
        out float viewDistance;
        void main()
        {
            tint = vertexColor;
            uv = vertexTexCoord;
            viewDistance = distance(vertexPosition, cameraPosition);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z -= depthBias * gl_Position.w;
        }
        """;

    // Fog hides dust as it hides the ground; a flame's added light fades to nothing instead.
    private const string FragmentSource = """
        #version 330
        in vec4 tint;
        in vec2 uv;
        in float viewDistance;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 colour = texture(texture0, uv) * tint;
            float fog = fogParams.z * clamp((viewDistance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            colour.rgb = additive > 0.5 ? colour.rgb * (1.0 - fog) : mix(colour.rgb, fogColor, fog);
            finalColor = colour;
        }
        """;
}
