using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop;

/// <summary>
/// Gives the graphics-card texture of a platform texture, uploading it on first use. Render
/// textures are stored bottom-up by OpenGL, so drawing one needs flipping vertically.
/// </summary>
internal interface ITextureSource
{
    bool TryGetTexture(Texture texture, out Raylib_cs.Texture2D gpuTexture, out bool flipY);
}
