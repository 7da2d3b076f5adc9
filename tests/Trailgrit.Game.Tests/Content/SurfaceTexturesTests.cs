/*
 * Checks the road, ground and wall images by reading their pixels, four bytes each with the colour
 * in the first three. Images maps a name to a function that fetches the texture, and its keys feed
 * the seam test. Step and Seam both rest on Difference, which compares neighbouring lines of
 * pixels either inside the image or across its wrap. The tests of paint and wheel paths probe
 * single points through Brightness, with u across the road and v along it.
 */
using Trailgrit.Game.Content;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Content;

public sealed class SurfaceTexturesTests
{
    /// <summary>
    /// Averaged over the three channels, Tar is about 0.21, Worn 0.26 and Paint 0.91, so the limits
    /// of 0.4 and 0.7 used below fall clearly between road and paint.
    /// </summary>
    private static readonly Color Tar = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Worn = new(0.25f, 0.25f, 0.27f);
    private static readonly Color Paint = new(0.92f, 0.92f, 0.88f);

    /// <summary>
    /// Must stay a computed property: Images is initialised further down the class, so a static
    /// field set here would read it while it is still null.
    /// </summary>
    public static TheoryData<string> EveryImage => new(Images.Keys);

    [Theory]
    [MemberData(nameof(EveryImage))]
    public void Every_image_tiles_without_a_seam_and_asks_for_mipmaps(string name)
    {
        // A seam shows as a line every few metres down the road or across the land; without
        // mipmaps the grain shimmers in the distance.
        var image = Images[name]();
        Assert.True(image.Mipmaps);
        var along = Step(image, 0, 1);
        // The seam may exceed the largest inner step by a fifth plus one unit of 255. With rows
        // differing by up to 10, a seam of 13 passes; the extra unit keeps a nearly flat image
        // from failing on rounding.
        Assert.True(Seam(image, 0, 1) <= along * 1.2f + 1f, $"{name}: the seam from the last row to the first differs by {Seam(image, 0, 1):F1}, rows by up to {along:F1}");
        // The key's prefix decides this, so a new road image needs a key starting with "Road" or
        // its two edges will be compared as if they met.
        if (name.StartsWith("Road", StringComparison.Ordinal))
            return; // a road image spans the road's width once: nothing lies beside its edges.
        var across = Step(image, 1, 0);
        Assert.True(Seam(image, 1, 0) <= across * 1.2f + 1f, $"{name}: the seam from the last column to the first differs by {Seam(image, 1, 0):F1}, columns by up to {across:F1}");
    }

    [Theory]
    [InlineData(nameof(GroundFinish.Grass))]
    [InlineData(nameof(GroundFinish.Sand))]
    [InlineData("Concrete")]
    public void A_detail_image_averages_its_stated_mean(string name)
    {
        // The material brightens the detail by the inverse of that mean: a darker image darkens the whole land.
        var image = name switch
        {
            "Concrete" => SurfaceTextures.Concrete(),
            _ => SurfaceTextures.Ground(Enum.Parse<GroundFinish>(name)),
        };
        var pixels = image.Pixels!;
        var sum = 0.0;
        // Steps one pixel at a time and leaves the fourth byte out of the mean.
        for (var i = 0; i < pixels.Length; i += 4)
            sum += (pixels[i] + pixels[i + 1] + pixels[i + 2]) / 3.0;
        // The tolerance of 0.03 is about 7.7 steps on the 0–255 scale.
        Assert.Equal(SurfaceTextures.DetailMean, (float)(sum / (pixels.Length / 4) / 255.0), 0.03f);
    }

    [Theory]
    [InlineData(RoadFinish.Asphalt, true)]
    [InlineData(RoadFinish.Asphalt, false)]
    [InlineData(RoadFinish.Gravel, false)]
    public void Painted_lines_run_along_both_edges_and_dashes_only_where_asked(RoadFinish finish, bool dashes)
    {
        var image = SurfaceTextures.Road(finish, Tar, Worn, Paint, dashes);
        // The edge lines lie 4–6 % of the width in from each edge, the dashes 3 m of every 8 down the middle.
        Assert.True(Brightness(image, 0.048f, 0.5f) > 0.7f, "no line along the left edge");
        Assert.True(Brightness(image, 0.952f, 0.5f) > 0.7f, "no line along the right edge");
        // Dividing metres by RoadRepeat gives v. A dash covers 0 to 3 m and the gap 3 to 8 m, so
        // 5.5 m is the middle of the gap and 1.5 m, probed next, the middle of the dash.
        Assert.True(Brightness(image, 0.5f, 5.5f / SurfaceTextures.RoadRepeat) < 0.4f, "paint between the dashes");
        // One assertion serves both cases: with dashes the spot must be brighter than 0.7, without
        // them it must not be.
        Assert.Equal(dashes, Brightness(image, 0.5f, 1.5f / SurfaceTextures.RoadRepeat) > 0.7f);
    }

    [Fact]
    public void The_wheel_paths_of_a_dirt_road_are_darker_than_its_crown()
    {
        var image = SurfaceTextures.Road(RoadFinish.Dirt, new Color(0.56f, 0.43f, 0.29f), new Color(0.47f, 0.37f, 0.26f), Worn, false);
        // Averages a whole column so that grain in single pixels cannot decide the result. The
        // half added to y aims at the pixel's centre, so truncation in Brightness lands on row y.
        float Across(float u) => Enumerable.Range(0, image.Height).Average(y => Brightness(image, u, (y + 0.5f) / image.Height));
        // The two colours passed in average about 0.43 and 0.37, so the 0.03 asked for is half the
        // gap between them; the wheel paths need not reach the full worn colour.
        Assert.True(Across(0.35f) < Across(0.5f) - 0.03f);
        Assert.True(Across(0.65f) < Across(0.5f) - 0.03f);
    }

    [Fact]
    public void An_image_is_made_once_and_shared()
    {
        // Equal arguments must give the same instance, while a change of finish alone must give
        // another.
        Assert.Same(SurfaceTextures.Road(RoadFinish.Sand, Tar, Worn, Paint, false), SurfaceTextures.Road(RoadFinish.Sand, Tar, Worn, Paint, false));
        Assert.NotSame(SurfaceTextures.Road(RoadFinish.Sand, Tar, Worn, Paint, false), SurfaceTextures.Road(RoadFinish.Dirt, Tar, Worn, Paint, false));
    }

    /// <summary>
    /// Holds functions rather than textures, so an image is requested only when a test case calls
    /// its entry.
    /// </summary>
    private static readonly Dictionary<string, Func<Texture>> Images = new()
    {
        ["RoadAsphalt"] = () => SurfaceTextures.Road(RoadFinish.Asphalt, Tar, Worn, Paint, true),
        ["RoadDirt"] = () => SurfaceTextures.Road(RoadFinish.Dirt, Tar, Worn, Paint, false),
        ["RoadGravel"] = () => SurfaceTextures.Road(RoadFinish.Gravel, Tar, Worn, Paint, false),
        ["RoadSand"] = () => SurfaceTextures.Road(RoadFinish.Sand, Tar, Worn, Paint, false),
        ["Grass"] = () => SurfaceTextures.Ground(GroundFinish.Grass),
        ["Sand"] = () => SurfaceTextures.Ground(GroundFinish.Sand),
        ["Concrete"] = SurfaceTextures.Concrete,
        ["Brick"] = SurfaceTextures.Brick,
    };

    /// <summary>The largest mean difference (0–255 a channel) between two neighbouring rows (dy = 1) or columns (dx = 1), seam excluded: a pattern's own edges (a course of mortar) count.</summary>
    private static float Step(Texture image, int dx, int dy) => Difference(image, dx, dy, seam: false);

    /// <summary>The mean difference across the wrap: last row to first, or last column to first.</summary>
    private static float Seam(Texture image, int dx, int dy) => Difference(image, dx, dy, seam: true);

    /// <summary>
    /// Takes the mean channel difference of each pair of neighbouring lines and returns the
    /// largest. Lines are rows when dy is 1 and columns otherwise; dx itself is not read.
    /// </summary>
    private static float Difference(Texture image, int dx, int dy, bool seam)
    {
        var pixels = image.Pixels!;
        var largest = 0f;
        var lines = dy == 1 ? image.Height : image.Width;
        var length = dy == 1 ? image.Width : image.Height;
        for (var line = 0; line < lines; line++)
        {
            var next = line + 1;
            // Keeps either the inner pairs or the wrapping one. With 4 lines, next runs from 1 to
            // 4: an inner run skips 4, a seam run skips 1 to 3, so its maximum is that single
            // pair's mean.
            if (seam != (next == lines))
                continue;
            var sum = 0.0;
            for (var i = 0; i < length; i++)
            {
                var (x0, y0, x1, y1) = dy == 1 ? (i, line, i, next % lines) : (line, i, next % lines, i);
                for (var c = 0; c < 3; c++)
                    sum += Math.Abs(pixels[(y0 * image.Width + x0) * 4 + c] - pixels[(y1 * image.Width + x1) * 4 + c]);
            }
            largest = MathF.Max(largest, (float)(sum / (length * 3)));
        }
        return largest;
    }

    /// <summary>
    /// Returns the mean of the three colour channels as 0 to 1 at the pixel under (u, v).
    /// Truncation picks the pixel, and the clamp keeps u or v of 1, which would land one past the
    /// end, on the last one.
    /// </summary>
    private static float Brightness(Texture image, float u, float v)
    {
        var x = Math.Clamp((int)(u * image.Width), 0, image.Width - 1);
        var y = Math.Clamp((int)(v * image.Height), 0, image.Height - 1);
        var i = (y * image.Width + x) * 4;
        return (image.Pixels![i] + image.Pixels[i + 1] + image.Pixels[i + 2]) / (3f * 255f);
    }
}
