using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>The first start's measurement, with frame times the test makes up for each level.</summary>
[Collection(GarageCollection.Name)]
public sealed class QualityAutoPickTests
{
    /// <summary>Frame times by level: <c>frame(level, n)</c> is the n-th frame shown at that level.</summary>
    private sealed class FakeTimer(FakeQuality quality, Func<int, int, double> frame) : IFrameTimer
    {
        private int _level;
        private int _n;

        public double LastFrameMilliseconds => frame(_level, _n - 1);

        /// <summary>Shows one frame at the level the quality is at now.</summary>
        public void Show()
        {
            if (quality.Level != _level)
                (_level, _n) = (quality.Level, 0);
            _n++;
        }
    }

    private static (int? Picked, List<int> Tried, IReadOnlyList<double> Measured) Measure(Func<int, int, double> frame, bool smoothingMissing = false, Action<FakeQuality, int>? player = null)
    {
        var quality = new FakeQuality();
        var timer = new FakeTimer(quality, frame);
        var pick = new QualityAutoPick(timer, quality, smoothingMissing);
        var tried = new List<int>();
        for (var shown = 0; shown < 1000; shown++)
        {
            if (tried.Count == 0 || tried[^1] != quality.Level)
                tried.Add(quality.Level);
            timer.Show();
            player?.Invoke(quality, shown);
            if (pick.FrameShown())
            {
                Assert.True(pick.Picked is null || quality.Level == pick.Picked, "the pick is the level left drawing");
                return (pick.Picked, tried, pick.MeasuredMilliseconds);
            }
        }
        throw new InvalidOperationException("the measurement never ended");
    }

    [Theory]
    [InlineData(new[] { 4.0, 5.0, 6.0, 7.0, 8.0 }, false, 5, 5)]
    [InlineData(new[] { 4.0, 6.0, 8.0, 9.0, 20.0 }, false, 3, 4)] // 8 ms fits half of 16.7 ms, 9 does not
    [InlineData(new[] { 6.0, 14.0, 4.0, 4.0, 4.0 }, false, 1, 2)] // a missed level ends the climb even where a heavier one measures faster
    [InlineData(new[] { 25.0, 30.0, 35.0, 40.0, 45.0 }, false, 1, 1)] // nothing fits: the lightest
    [InlineData(new[] { 4.0, 5.0, 6.0, 7.0, 8.0 }, true, 3, 4)] // without smoothing in the window, its cost counts against the smoothed levels
    [InlineData(new[] { 3.0, 3.0, 4.0, 4.0, 4.0 }, true, 5, 5)]
    public void Picks_the_highest_level_that_keeps_60_fps_with_room_to_spare(double[] millisecondsByLevel, bool smoothingMissing, int level, int highestTried)
    {
        var (picked, tried, measured) = Measure((l, _) => millisecondsByLevel[l - 1], smoothingMissing);
        Assert.Equal(level, picked);
        Assert.Equal(Enumerable.Range(1, highestTried), tried);
        // What the log line gives: each level tried, charged as it was judged.
        Assert.Equal(tried.Select(l => smoothingMissing && QualityPresets.Smooths(l) ? millisecondsByLevel[l - 1] * QualityAutoPick.SmoothingCost : millisecondsByLevel[l - 1]), measured);
        // The benchmark marks its default level by the same rule, from frame times it measured itself.
        Assert.Equal(level, QualityAutoPick.Choose(millisecondsByLevel, smoothingMissing));
    }

    [Theory]
    [InlineData(1, 5)] // one stray slow frame in a level's eight does not decide
    [InlineData(3, 2)] // three do: level 3 misses
    public void Warm_up_frames_after_each_change_do_not_count_and_stray_frames_do_not_decide(int slowFramesAtLevel3, int level)
    {
        double Frame(int l, int n)
        {
            if (n < QualityAutoPick.WarmUpFrames)
                return 200.0;
            return l == 3 && n - QualityAutoPick.WarmUpFrames < slowFramesAtLevel3 ? 30.0 : 5.0;
        }
        Assert.Equal(level, Measure(Frame).Picked);
    }

    [Fact]
    public void A_level_the_player_chooses_while_it_measures_wins()
    {
        var (picked, _, _) = Measure((_, _) => 4.0, player: (quality, shown) =>
        {
            if (shown == 15)
                quality.Level = 4;
        });
        Assert.Null(picked);
    }

    [Fact]
    public void The_pick_is_stored_under_the_settings_key_and_marked_on_the_settings_screen()
    {
        using var game = new GarageFixture();
        game.Store.DeleteKey(SaveKeys.QualitySetting);
        Keep(game.Host.Runtime, game.Quality);
        Assert.Equal((2, 2), (game.Quality.Level, game.Store.GetInt(SaveKeys.QualitySetting)));
        Assert.False(game.Settings.QualityButton[1].Interactable, "level 2's button shows it is the current one");
        Assert.True(game.Settings.QualityButton[0].Interactable);
    }

    [Fact]
    public void Without_a_settings_screen_in_the_scene_the_pick_is_stored_all_the_same()
    {
        using var host = new HeadlessHost();
        var quality = new FakeQuality();
        Keep(host.Runtime, quality);
        Assert.Equal((2, 2), (quality.Level, host.Store.GetInt(SaveKeys.QualitySetting)));
    }

    /// <summary>Measures level 2 as the last that fits and keeps the pick.</summary>
    private static void Keep(Runtime runtime, FakeQuality quality)
    {
        var timer = new FakeTimer(quality, (l, _) => l <= 2 ? 5.0 : 15.0);
        var pick = new QualityAutoPick(timer, quality, smoothingMissing: false);
        do
            timer.Show();
        while (!pick.FrameShown());
        pick.Keep(runtime);
    }
}
