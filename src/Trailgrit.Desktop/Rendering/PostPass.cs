using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trailgrit.Platform.Core;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Light bloom: what is brighter than nearly white (lamps, headlights) is picked out of the drawn
/// view at a quarter of its size, blurred there, and added over the screen, so lights glow into
/// their surroundings. Working at a quarter size keeps it to a sixteenth of the view's pixels
/// but the last, additive one.
/// </summary>
internal sealed class PostPass : IDisposable
{
    private const int Downscale = 4;
    private const float GlowStartsAt = 0.82f;
    private const float GlowStrength = 0.9f;

    private readonly Shader _bright, _blur;
    private readonly int _sourceTexel, _bloomShape, _blurStep;
    private RenderTexture2D? _small, _smallBlurred;

    public PostPass(Log log, string shaderFolder)
    {
        _bright = ShaderFiles.Load(log, shaderFolder, "bloom_bright", ownVertexStage: false);
        _blur = ShaderFiles.Load(log, shaderFolder, "bloom_blur", ownVertexStage: false);
        _sourceTexel = Raylib.GetShaderLocation(_bright, "sourceTexel");
        _bloomShape = Raylib.GetShaderLocation(_bright, "bloomShape");
        _blurStep = Raylib.GetShaderLocation(_blur, "blurStep");
    }

    /// <summary>Time this thread spent on the post pass in the last frame, in milliseconds; 0 in a frame without one.</summary>
    public double Milliseconds { get; private set; }

    /// <summary>Call once a frame before <see cref="AddBloom"/> would run, so a frame without bloom reads 0.</summary>
    public void BeginFrame() => Milliseconds = 0;

    /// <summary>
    /// Adds the bloom of <paramref name="view"/> (a render texture's colour, stored bottom-up) over
    /// the screen, which already shows the view; <paramref name="strength"/> (0 to 1) is the scene's.
    /// </summary>
    public void AddBloom(Texture2D view, int screenWidth, int screenHeight, float strength)
    {
        var started = Stopwatch.GetTimestamp();
        var width = Math.Max(1, view.Width / Downscale);
        var height = Math.Max(1, view.Height / Downscale);
        var small = Target(ref _small, width, height);
        var blurred = Target(ref _smallBlurred, width, height);

        Raylib.SetShaderValue(_bright, _sourceTexel, new Vector2(1f / view.Width, 1f / view.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_bright, _bloomShape, new Vector2(GlowStartsAt, GlowStrength * strength), ShaderUniformDataType.Vec2);
        Pass(view, small, _bright);
        Raylib.SetShaderValue(_blur, _blurStep, new Vector2(1f / width, 0f), ShaderUniformDataType.Vec2);
        Pass(small.Texture, blurred, _blur);
        Raylib.SetShaderValue(_blur, _blurStep, new Vector2(0f, 1f / height), ShaderUniformDataType.Vec2);
        Pass(blurred.Texture, small, _blur);

        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawTexturePro(small.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        if (_small is { } small)
            Raylib.UnloadRenderTexture(small);
        if (_smallBlurred is { } blurred)
            Raylib.UnloadRenderTexture(blurred);
    }

    /// <summary>Draws the whole of a render texture's colour into another through a shader.</summary>
    private static void Pass(Texture2D source, RenderTexture2D into, Shader shader)
    {
        Raylib.BeginTextureMode(into);
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up: a negative source height keeps every hop upright.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static RenderTexture2D Target(ref RenderTexture2D? slot, int width, int height)
    {
        if (slot is { } existing && existing.Texture.Width == width && existing.Texture.Height == height)
            return existing;
        if (slot is { } old)
            Raylib.UnloadRenderTexture(old);
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        slot = target;
        return target;
    }
}
