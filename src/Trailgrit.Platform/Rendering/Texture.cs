namespace Trailgrit.Platform.Rendering;

/// <summary>
/// An image the renderer and the interface can draw: pixels we made or decoded (RGBA, 8 bits a
/// channel, rows top to bottom). Bump <see cref="Version"/> after changing the pixels so that the
/// window uploads them again.
/// </summary>
public class Texture
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA pixels, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA pixels; null for a render texture, whose pixels live on the graphics card.</summary>
    public byte[]? Pixels { get; }

    public int Version { get; set; }

    /// <summary>
    /// For surfaces seen at a slant and from afar (roads, ground, walls): the window keeps smaller
    /// copies and blends between them, so detail finer than a pixel fades instead of shimmering.
    /// Off for pictures shown at their own size, such as the interface's.
    /// </summary>
    public bool Mipmaps { get; init; }
}

/// <summary>A texture that a camera draws into (the race's mini map is one).</summary>
public sealed class RenderTexture(int width, int height) : Texture(width, height);
