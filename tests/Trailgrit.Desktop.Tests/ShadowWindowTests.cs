using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The sun's shadows in the window: the shadow probe's box casts onto the ground from its foot
/// outwards at the levels with shadows, the sunlit ground stays exactly as bright as without them
/// (no stripes of a surface shadowing itself), and the lightest level draws no shadow.
/// </summary>
public sealed class ShadowWindowTests(ShadowWindowTests.ShadowProbeRuns runs) : IClassFixture<ShadowWindowTests.ShadowProbeRuns>
{
    // In a 1280 × 720 window: the box's right face meets the ground at x 709 near the bottom of
    // the box (row 498); its shadow runs along the ground to the right, 2 m out.
    private const int FootX = 711, FootY = 486, FootWidth = 50, FootHeight = 10;

    /// <summary>Sunlit ground: left of the box, in the foreground, and far right.</summary>
    private static readonly (int X, int Y)[] SunlitGround = [(520, 490), (640, 600), (1000, 450), (300, 680)];

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void The_box_casts_onto_the_ground_from_its_foot_and_the_sunlit_ground_keeps_its_brightness(int level)
    {
        var shot = runs.At(level);
        var unshadowed = runs.At(1);
        var lit = unshadowed.AverageAround(640, 600).R;

        var foot = shot.Average(FootX, FootY, FootWidth, FootHeight);
        Assert.True(foot.R < lit * 0.5, $"the ground by the box's foot is {foot} at level {level}, lit ground {lit}");
        foreach (var (x, y) in SunlitGround)
        {
            var ground = shot.AverageAround(x, y, 8);
            Assert.True(ground.IsNear(Rounded(unshadowed.AverageAround(x, y, 8)), 2), $"sunlit ground at ({x}, {y}) is {ground} at level {level}");
        }
    }

    [Fact]
    public void The_lightest_level_draws_no_shadow()
    {
        var shot = runs.At(1);
        var foot = shot.Average(FootX, FootY, FootWidth, FootHeight);

        Assert.True(foot.IsNear(Rounded(shot.AverageAround(640, 600)), 2), $"the ground by the box's foot is {foot} at level 1");
    }

    private static (int R, int G, int B) Rounded((double R, double G, double B) c) => ((int)Math.Round(c.R), (int)Math.Round(c.G), (int)Math.Round(c.B));

    /// <summary>The shadow probe at levels 1, 3 and 5.</summary>
    public sealed class ShadowProbeRuns : IDisposable
    {
        private readonly Dictionary<int, (GameProcess Game, Png Shot)> _runs = new();

        public ShadowProbeRuns()
        {
            foreach (var level in new[] { 1, 3, 5 })
            {
                var game = new GameProcess();
                using (var log = Log.InMemory())
                using (var store = SaveStore.Open(game.SavePath, log))
                    store.SetInt(SaveKeys.QualitySetting, level);
                _runs[level] = (game, GameWindow.Screenshot(game, "shadow-probe", frames: 3));
            }
        }

        internal Png At(int level) => _runs[level].Shot;

        public void Dispose()
        {
            foreach (var (game, _) in _runs.Values)
                game.Dispose();
        }
    }
}
