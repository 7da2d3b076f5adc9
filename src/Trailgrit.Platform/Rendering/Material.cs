using System.Numerics;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// How a surface looks. A material is shared: every renderer that holds it shows a change at once
/// (the paint shop recolours a car this way, and the colour lasts while the game runs).
/// </summary>
public sealed class Material
{
    public Material(Color color, Texture? texture = null, string name = "Material")
    {
        Color = color;
        Texture = texture;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Multiplies the mesh's vertex colours and the texture; alpha below 1 blends, 0 hides.</summary>
    public Color Color { get; set; }

    /// <summary>Optional image, sampled at the mesh's UVs (scaled, then offset).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting and before fog; black by default.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shows colour and texture as they are, ignoring the lights (screens, signs); fog still applies.</summary>
    public bool Unlit { get; set; }

    /// <summary>Added to the UVs, in texture lengths; scrolling signs move this.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Multiplies the UVs: 2 repeats the texture twice.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>True when the material lets what is behind it show through.</summary>
    public bool IsTransparent => Color.A < 1f;

    /// <summary>A copy of this material that lets <c>1 - opacity</c> of what is behind it through, for a surface shown see-through for a while.</summary>
    public Material Faded(float opacity) => new(Color.WithAlpha(Color.A * Math.Clamp(opacity, 0f, 1f)), Texture, Name + " (faded)")
    {
        Emission = Emission,
        Unlit = Unlit,
        TextureOffset = TextureOffset,
        TextureScale = TextureScale,
    };

    public override string ToString() => Name;
}
