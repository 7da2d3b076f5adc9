using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Content;

/// <summary>How a road is laid: each finish has its own grain, wear and marks.</summary>
public enum RoadFinish
{
    Asphalt,
    Dirt,
    Gravel,
    Sand,
}

/// <summary>The fine grain over the land, under the colours the land blends by height and slope.</summary>
public enum GroundFinish
{
    Grass,
    Sand,
}

/// <summary>
/// The images of roads, ground and walls, drawn from noise when first asked for (no image files)
/// and shared for the rest of the run. Every image tiles seamlessly and asks the window for
/// mipmaps, so that detail too fine for the distance blends into its average instead of shimmering.
/// </summary>
/// <remarks>
/// A road image spans the road's whole width across (u from the left edge, 0, to the right, 1) and
/// <see cref="RoadRepeat"/> metres along it, so its lines and wheel paths follow the road. Ground and
/// wall images are detail: bright, near grey, averaging <see cref="DetailMean"/>, multiplied into the
/// colours of the vertices under them.
/// </remarks>
public static class SurfaceTextures
{
    /// <summary>Metres of road one road image covers along the road.</summary>
    public const float RoadRepeat = 16f;

    /// <summary>Metres of land one ground image covers each way.</summary>
    public const float GroundRepeat = 8f;

    /// <summary>Metres of wall one wall image covers each way.</summary>
    public const float WallRepeat = 4f;

    /// <summary>The average of a detail image; a material brightened by its inverse keeps the vertices' colours on average.</summary>
    public const float DetailMean = 0.88f;

    /// <summary>The colour of a material drawn with a detail image: the vertices' colours come through on average.</summary>
    public static readonly Color DetailTint = new(1f / DetailMean, 1f / DetailMean, 1f / DetailMean);

    public static Texture Road(RoadFinish finish, Color surface, Color worn, Color edge, bool centreDashes) =>
        Cached((finish, surface, worn, edge, centreDashes), () => RoadImage(finish, surface, worn, edge, centreDashes));

    public static Texture Ground(GroundFinish finish) => Cached(finish, () => finish == GroundFinish.Sand ? SandDetail() : GrassDetail());

    /// <summary>Cast concrete: pores, stains and the faint lines of its formwork.</summary>
    public static Texture Concrete() => Cached("Concrete", ConcreteDetail);

    /// <summary>Courses of brick in a running bond, each brick its own shade, in pale mortar.</summary>
    public static Texture Brick() => Cached("Brick", BrickDetail);

    // --- Details ------------------------------------------------------------------------------------------

    private const int RoadWidth = 128;
    private const int RoadLength = 256;
    private const int DetailSize = 256;

    private static readonly Dictionary<object, Texture> Made = new();
    private static readonly Lock MadeLock = new();

    private static Texture Cached(object key, Func<Texture> make)
    {
        lock (MadeLock)
        {
            if (!Made.TryGetValue(key, out var texture))
                Made[key] = texture = make();
            return texture;
        }
    }

    private static Texture RoadImage(RoadFinish finish, Color surface, Color worn, Color edge, bool centreDashes)
    {
        var painted = finish is RoadFinish.Asphalt or RoadFinish.Gravel;
        return Paint(RoadWidth, RoadLength, (u, v) =>
        {
            var metres = v * RoadRepeat;
            var patches = Noise.Fractal(u * 3f, v * 8f, 3, 8, 3);
            var grain = Noise.Fractal(u * 48f, v * 192f, 48, 192, 2) - 0.5f;
            var paths = WheelPaths(u, v, finish);
            var colour = finish switch
            {
                RoadFinish.Asphalt => Asphalt(surface, worn, u, v, patches, grain, paths),
                RoadFinish.Gravel => Gravel(surface, worn, u, v, patches, paths),
                RoadFinish.Dirt => Dirt(surface, worn, patches, grain, paths),
                _ => Sand(surface, worn, u, v, grain, paths),
            };
            var fromEdge = MathF.Min(u, 1f - u);
            if (painted)
            {
                // Paint wears through where the noise is low: the lines stay crisp but not new.
                var wear = Noise.Fractal(u * 64f, v * 128f, 64, 128, 2);
                var line = Band(fromEdge, 0.035f, 0.06f) * (0.6f + 0.4f * wear);
                if (centreDashes && metres % 8f < 3f)
                    line = MathF.Max(line, Band(MathF.Abs(u - 0.5f), -1f, 0.012f) * (0.6f + 0.4f * wear));
                colour = Color.Lerp(colour, edge, line);
                colour = Color.Lerp(colour, worn.Shaded(0.9f + grain * 0.3f), Band(fromEdge, -1f, 0.03f) * 0.8f);
            }
            else
            {
                colour = Color.Lerp(colour, edge.Shaded(1f + grain * 0.4f), MathUtil.SmoothStep(0.1f, 0.01f, fromEdge));
            }
            return colour;
        });
    }

    private static Color Asphalt(Color surface, Color worn, float u, float v, float patches, float grain, float paths)
    {
        var colour = Color.Lerp(surface, worn, patches * 0.7f);
        colour = colour.Shaded(1f + grain * 0.35f);
        // Stones of the aggregate catch the light.
        if (Noise.Hash((int)(u * RoadWidth), (int)(v * RoadLength), 11) > 0.9f)
            colour = colour.Shaded(1.25f);
        // Tyres polish the wheel paths a shade darker and smoother.
        return Color.Lerp(colour, surface.Shaded(0.78f), paths * 0.45f);
    }

    private static Color Gravel(Color surface, Color worn, float u, float v, float patches, float paths)
    {
        // Rounded stones a hand across, light and dark, over a finer grit; smooth noise, not single
        // pixels, so that close up they stay stones instead of squares.
        var stone = Noise.Fractal(u * 40f, v * 80f, 40, 80, 2);
        var fine = Noise.Fractal(u * 96f, v * 192f, 96, 192, 1);
        var colour = Color.Lerp(surface, worn, patches);
        colour = colour.Shaded(0.8f + 0.34f * MathUtil.SmoothStep(0.3f, 0.7f, stone) + 0.12f * fine);
        // The wheels push the loose stones aside: packed, darker ruts.
        return Color.Lerp(colour, worn.Shaded(0.82f + 0.08f * fine), paths * 0.7f);
    }

    private static Color Dirt(Color surface, Color worn, float patches, float grain, float paths)
    {
        var colour = Color.Lerp(surface, worn, MathUtil.SmoothStep(0.35f, 0.7f, patches));
        colour = colour.Shaded(1f + grain * 0.3f);
        return Color.Lerp(colour, worn.Shaded(0.8f + grain * 0.2f), paths * 0.75f);
    }

    private static Color Sand(Color surface, Color worn, float u, float v, float grain, float paths)
    {
        // Wind ripples across the road, bent by the noise; whole waves per image so it tiles.
        var warp = Noise.Fractal(u * 4f, v * 8f, 4, 8, 2);
        var ripple = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (v * 24f + u * 3f + warp * 1.5f));
        var colour = surface.Shaded(0.92f + 0.12f * ripple + grain * 0.12f);
        // Tyres flatten the ripples into smooth, darker tracks.
        return Color.Lerp(colour, worn.Shaded(0.95f + grain * 0.1f), paths * 0.8f);
    }

    /// <summary>How much of a wheel path covers (u, v): the tracks of both lanes, wandering a little along the road.</summary>
    private static float WheelPaths(float u, float v, RoadFinish finish)
    {
        var wander = 0.012f * MathF.Sin(MathF.Tau * v) + 0.008f * MathF.Sin(MathF.Tau * 3f * v + 1f);
        var width = finish == RoadFinish.Asphalt ? 0.04f : 0.03f;
        var cover = 0f;
        foreach (var centre in (ReadOnlySpan<float>)[0.17f, 0.35f, 0.65f, 0.83f])
        {
            var d = (u - centre - wander) / width;
            cover = MathF.Max(cover, MathF.Exp(-d * d));
        }
        return cover;
    }

    private static Texture GrassDetail() => Paint(DetailSize, DetailSize, (u, v) =>
    {
        // Clumps a metre or two across, blades a few centimetres, dry tips here and there.
        var clumps = Noise.Fractal(u * 5f, v * 5f, 5, 5, 3);
        var blades = Noise.Fractal(u * 96f, v * 96f, 96, 96, 2);
        var dry = MathUtil.SmoothStep(0.6f, 0.8f, Noise.Fractal(u * 9f + 3f, v * 9f, 9, 9, 2));
        var value = Detail(clumps * 0.6f + blades * 0.4f, 0.2f);
        return new Color(value * (1f + 0.06f * dry), value * (1f - 0.02f * dry), value * (1f - 0.08f * dry));
    });

    private static Texture SandDetail() => Paint(DetailSize, DetailSize, (u, v) =>
    {
        var warp = Noise.Fractal(u * 3f, v * 3f, 3, 3, 2);
        var ripple = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (v * 12f + u * 2f + warp * 2f));
        var grain = Noise.Fractal(u * 128f, v * 128f, 128, 128, 1);
        var value = Detail(ripple * 0.7f + grain * 0.3f, 0.16f);
        return new Color(value, value, value);
    });

    private static Texture ConcreteDetail() => Paint(DetailSize, DetailSize, (u, v) =>
    {
        var stains = Noise.Fractal(u * 4f, v * 4f, 4, 4, 3);
        var pores = Noise.Hash((int)(u * DetailSize), (int)(v * DetailSize), 3) > 0.94f ? 0f : 1f;
        var joint = Band(MathF.Abs(v * 3f - MathF.Round(v * 3f)), -1f, 0.008f);
        var value = Detail(stains * 0.8f + pores * 0.2f, 0.1f) * (1f - 0.12f * joint);
        return new Color(value, value, value);
    });

    private static Texture BrickDetail() => Paint(DetailSize, DetailSize, (u, v) =>
    {
        // 16 courses of 8 bricks per image, every other course shifted by half a brick.
        const int courses = 16;
        const int perCourse = 8;
        var row = (int)(v * courses);
        var along = u * perCourse + (row % 2) * 0.5f;
        var brick = (int)along % perCourse;
        var inBrickU = along - MathF.Floor(along);
        var inBrickV = v * courses - row;
        var mortar = inBrickU < 0.05f || inBrickV < 0.12f;
        var grain = Noise.Fractal(u * 64f, v * 64f, 64, 64, 2);
        if (mortar)
            return new Color(0.82f, 0.8f, 0.76f).Shaded(0.9f + 0.1f * grain);
        var shade = 0.8f + 0.3f * Noise.Hash(brick, row, 9);
        return new Color(0.66f, 0.3f, 0.22f).Shaded(shade * (0.9f + 0.15f * grain));
    });

    /// <summary>A detail value around <see cref="DetailMean"/> from a noise value around one half.</summary>
    private static float Detail(float noise, float depth) => Math.Clamp(DetailMean + (noise - 0.5f) * 2f * depth, 0f, 1f);

    /// <summary>1 inside (from, to] with soft sides a hundredth wide, 0 outside.</summary>
    private static float Band(float x, float from, float to) =>
        MathUtil.SmoothStep(from - 0.005f, from + 0.005f, x) * MathUtil.SmoothStep(to + 0.005f, to - 0.005f, x);

    /// <summary>An image whose pixels are <paramref name="colour"/> at their centres, as fractions (u, v) of the image.</summary>
    private static Texture Paint(int width, int height, Func<float, float, Color> colour)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = colour((x + 0.5f) / width, (y + 0.5f) / height);
                var i = (y * width + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = 255;
            }
        }
        return new Texture(width, height, pixels) { Mipmaps = true };
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
