using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The graphics levels change the picture: the lightest draws the 3D view at a reduced resolution,
/// scaled up, and pulls the fog in to its short draw distance; the richest draws every pixel and
/// reaches far. The distance probe photographed once at level 1 and once at level 5, the level
/// stored in the save before the game starts, as the settings screen leaves it.
/// </summary>
public sealed class QualityLevelTests(QualityLevelTests.DistanceProbeRuns runs) : IClassFixture<QualityLevelTests.DistanceProbeRuns>
{
    // In a 1280 × 720 window: the red box (about 195 m away) centres near (443, 262), the green one
    // (about 380 m) near (837, 262); the white box's corner sits on the centre of the view.
    private const int RedX = 443, GreenX = 837, BoxesY = 262;

    [Fact]
    public void The_richest_level_draws_far_boxes_clear_of_fog()
    {
        var red = runs.Richest.AverageAround(RedX, BoxesY);
        var green = runs.Richest.AverageAround(GreenX, BoxesY);

        Assert.True(red.IsNear((255, 0, 0)), $"red box at level 5 is {red}");
        Assert.True(green.IsNear((0, 255, 0)), $"green box at level 5 is {green}");
    }

    [Fact]
    public void The_lightest_level_fogs_what_nears_its_draw_distance_and_leaves_out_what_lies_beyond()
    {
        var red = runs.Lightest.AverageAround(RedX, BoxesY);
        var green = runs.Lightest.AverageAround(GreenX, BoxesY);

        // The draw distance is 260 m: the fog runs from 130 m to there, so the red box is about half gone.
        Assert.InRange(red.R, 60, 190);
        Assert.True(green.IsNear((0, 0, 0), 4), $"green box beyond the draw distance shows as {green}");
    }

    [Fact]
    public void Edges_lying_on_pixel_boundaries_stay_sharp_at_full_resolution_and_soften_when_scaled_up()
    {
        // The white box's left edge runs between columns 639 and 640, its top edge between rows 359 and 360.
        Assert.Equal(0, SoftPixels(runs.Richest));
        Assert.True(SoftPixels(runs.Lightest) >= EdgeLength, $"only {SoftPixels(runs.Lightest)} soft pixels along the edges at level 1");
    }

    [Fact]
    public void A_view_scaled_up_keeps_its_borders_to_themselves()
    {
        // The white box reaches the bottom of the view under black sky: the top row must stay black
        // and the bottom row white, not blend in the opposite border's pixels.
        var top = runs.Lightest.Average(700, 0, 300, 1);
        var bottom = runs.Lightest.Average(700, runs.Lightest.Height - 1, 300, 1);

        Assert.True(top.IsNear((0, 0, 0), 4), $"top row above the box is {top}");
        Assert.True(bottom.IsNear((255, 255, 255), 4), $"bottom row of the box is {bottom}");
    }

    private const int EdgeLength = 200;

    /// <summary>Pixels neither black nor white across 6 pixels around both edges of the white box.</summary>
    private static int SoftPixels(Png png)
    {
        static bool Soft((byte R, byte G, byte B) p) => p.R is > 8 and < 247;
        return png.Count(637, 420, 6, EdgeLength, Soft) + png.Count(700, 357, EdgeLength, 6, Soft);
    }

    /// <summary>The distance probe at the lightest and at the richest graphics level.</summary>
    public sealed class DistanceProbeRuns : IDisposable
    {
        private readonly GameProcess _lightest = new();
        private readonly GameProcess _richest = new();

        public DistanceProbeRuns()
        {
            Lightest = Photograph(_lightest, 1);
            Richest = Photograph(_richest, 5);
        }

        internal Png Lightest { get; }

        internal Png Richest { get; }

        public void Dispose()
        {
            _lightest.Dispose();
            _richest.Dispose();
        }

        private static Png Photograph(GameProcess game, int level)
        {
            using (var log = Log.InMemory())
            using (var store = SaveStore.Open(game.SavePath, log))
                store.SetInt(SaveKeys.QualitySetting, level);
            return GameWindow.Screenshot(game, "distance-probe", frames: 3);
        }
    }
}
