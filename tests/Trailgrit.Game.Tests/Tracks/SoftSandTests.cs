/*
 * Checks which ground the tracks put under the cars, at three levels: whether SoftSand.Of yields
 * sand for an environment, whether the cars of a loaded race carry it, and what the desert's sand
 * answers at points across its roads. The first and last need the track layout alone, while the
 * middle one runs a race scene in a headless host. Sharing a collection with the time-trial tests
 * keeps xUnit from running them at the same time.
 */
using System.Numerics;
using Trailgrit.Game.Config;
using Trailgrit.Game.Race;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.RaceUi;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Tracks;

// A time trial's scene sets the screen's shared instances, which the time-trial tests read.
[Collection(TimeTrialScreenCollection.Name)]
public sealed class SoftSandTests
{
    [Theory]
    [InlineData(TrackEnvironments.Hills, false)]
    [InlineData(TrackEnvironments.Modern, false)]
    [InlineData(TrackEnvironments.ClassicNight, false)]
    [InlineData(TrackEnvironments.Desert, true)]
    [InlineData(TrackEnvironments.Classic, false)]
    public void Only_the_desert_has_soft_sand_off_its_roads(int environment, bool soft)
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[environment]);
        // Null stands for an environment without sand, so a caller has to check before asking for
        // the feel at a point.
        Assert.Equal(soft, SoftSand.Of(environment, layout) is not null);
    }

    [Theory]
    [InlineData(TrackEnvironments.Desert, RaceMode.Race)]
    [InlineData(TrackEnvironments.Desert, RaceMode.TimeTrial)]
    [InlineData(TrackEnvironments.Hills, RaceMode.Race)]
    public void Every_car_of_a_race_drives_on_its_place_s_ground(int environment, RaceMode mode)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02, install: runtime => GameServices.Install(runtime, AppSettings.Defaults));
        host.Store.SetInt(SaveKeys.NoOfAICars, 3);
        // The hand-off is filled before the scene loads, because the race is set up during the
        // load.
        host.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Mode = mode, Environment = environment, Route = 1, Opponents = 3 };
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions());
        host.LoadScene(GameScenes.Race);
        host.Step();

        var cars = host.Runtime.FindObjectOfType<RaceSession>()!.Cars;
        // Three opponents and the player make 4; a time trial has the player alone, although the
        // setup still asks for 3.
        Assert.Equal(mode == RaceMode.Race ? 4 : 1, cars.Count);
        var sandy = environment == TrackEnvironments.Desert;
        Assert.All(cars, c => Assert.Equal(sandy, c.Car.Ground is SoftSand));
    }

    [Fact]
    public void The_desert_roads_are_firm_their_run_off_half_soft_and_the_dunes_beyond_deep()
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[TrackEnvironments.Desert]);
        var sand = SoftSand.Of(TrackEnvironments.Desert, layout)!;
        var centres = layout.Routes.SelectMany(r => r.Centre).Select(c => new Vector2(c.X, c.Z)).ToArray();
        var wrong = new List<string>();
        foreach (var route in layout.Routes)
        {
            // Offsets are metres from the centre line: a road 12 m wide has its edge sampled at
            // 4.5 m and the dunes 20 m past the run-off.
            var half = route.Description.Width * 0.5f;
            (float Offset, GroundFeel Feel, string What)[] bands =
                [(0f, GroundFeel.Firm, "road"), (half - 1.5f, GroundFeel.Firm, "road's edge"),
                 (half + TrackLayout.RunOff * 0.5f, SoftSand.RunOff, "run-off"), (half + TrackLayout.RunOff + 20f, SoftSand.Deep, "dunes")];
            for (var f = 0f; f < 1f; f += 0.01f)
            {
                var (centre, left) = (route.PointAt(f), route.LeftAt(f));
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    foreach (var (offset, feel, what) in bands)
                    {
                        var p = centre + left * side * offset;
                        // Where another road, or another stretch of this one, runs nearer, the point is in its bands.
                        var nearest = centres.Min(c => Vector2.Distance(c, new Vector2(p.X, p.Z)));
                        // At an offset of 4.5 m the point is skipped once a centre point lies
                        // within 3 m. At offset 0 the limit is negative, so the road's middle is
                        // tested at every step.
                        if (nearest < offset - 1.5f)
                            continue;
                        if (sand.At(p) != feel)
                            wrong.Add($"{route.Description.Name}: the {what} at ({p.X:F0}, {p.Z:F0}) feels {sand.At(p)}");
                    }
            }
        }
        // Mismatches are collected over all routes first, so one failure shows up to five places.
        Assert.True(wrong.Count == 0, string.Join("; ", wrong.Take(5)));
    }
}
