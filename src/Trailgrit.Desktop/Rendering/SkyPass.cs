using System.Numerics;
using Raylib_cs;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Camera = Trailgrit.Platform.Rendering.Camera;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Paints a camera's sky (gradient, sun or moon, clouds, stars) after the opaque world, as one quad
/// at the far plane: the depth test keeps it to the pixels nothing covers, so on a software
/// rasteriser the sky costs only what shows of it.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _forward, _right, _up, _top, _horizon, _lightDirection, _lightColor, _detail;

    public SkyPass(Log log, string shaderFolder)
    {
        _shader = ShaderFiles.Load(log, shaderFolder, "sky");
        _forward = Raylib.GetShaderLocation(_shader, "viewForward");
        _right = Raylib.GetShaderLocation(_shader, "viewRight");
        _up = Raylib.GetShaderLocation(_shader, "viewUp");
        _top = Raylib.GetShaderLocation(_shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(_shader, "skyHorizon");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _detail = Raylib.GetShaderLocation(_shader, "skyDetail");
    }

    /// <summary>Draws the sky of a camera whose view is set up and whose opaque meshes are drawn; call inside 3D mode.</summary>
    public void Draw(Camera camera, Light? sun, float aspect)
    {
        var halfHeight = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var rotation = camera.Transform.DrawRotation;
        SetVec3(_forward, Vector3.Transform(Vector3.UnitZ, rotation));
        SetVec3(_right, Vector3.Transform(Vector3.UnitX, rotation) * halfHeight * aspect);
        SetVec3(_up, Vector3.Transform(Vector3.UnitY, rotation) * halfHeight);
        SetVec3(_top, Rgb(camera.SkyTop));
        SetVec3(_horizon, Rgb(camera.SkyBottom));
        // Without a light the disc sits straight below, where nobody looks.
        SetVec3(_lightDirection, sun is null ? Vector3.UnitY : Vector3.Normalize(sun.Direction));
        SetVec3(_lightColor, sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity);
        var detail = camera.SkyDetail;
        SetVec3(_detail, new Vector3(Math.Clamp(detail.Clouds, 0f, 1f), Math.Clamp(detail.Stars, 0f, 1f), detail.Moon ? 1f : 0f));

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Platform.Rendering.Color c) => new(c.R, c.G, c.B);
}
