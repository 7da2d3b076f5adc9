/*
 * Pins down how loud a car's tyres, wind and impacts are, and which surface lies under a point of
 * a track. The tyre and wind tests load a scene with one TyreVoice through Layers, call Set once
 * and read the source volumes straight back, with no host step between. The collision test builds
 * a small physics scene and runs the host until CarImpacts has recorded a hit. The surface and
 * loudness-curve tests call static functions and do not use the host.
 */
using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Audio;

public sealed class CarSoundTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each theory row, so each row has its own host
    /// and no scene carries over. A frame lasts exactly one fixed time step.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: GameTime.FixedDeltaTime);

    public void Dispose() => _host.Dispose();

    /// <summary>Which tyre layer is loud, by surface, speed, slide and contact; the wind by speed alone.</summary>
    [Theory]
    [InlineData(TyreSurface.Asphalt, 80f, 1f, true, "Skid", 0.8f)]
    [InlineData(TyreSurface.Asphalt, 80f, 0f, true, "", 0f)]          // rolling straight on asphalt: no tyre layer
    [InlineData(TyreSurface.Dirt, 90f, 0f, true, "Gravel", 0.3f)]
    [InlineData(TyreSurface.Gravel, 90f, 1f, true, "Gravel", 0.8f)]
    [InlineData(TyreSurface.Sand, 45f, 0f, true, "Sand", 0.175f)]
    [InlineData(TyreSurface.Verge, 90f, 0f, true, "Rumble", 0.7f)]
    [InlineData(TyreSurface.Asphalt, 80f, 1f, false, "", 0f)]         // in the air: the tyres are quiet
    [InlineData(TyreSurface.Dirt, 0f, 0f, true, "", 0f)]
    public void The_tyres_are_heard_by_surface_speed_and_slide(TyreSurface surface, float speed, float slip, bool grounded, string loud, float volume)
    {
        var layers = Layers(out var tyres);

        tyres.Set(surface, speed, slip, grounded);

        // An empty name matches no layer, so those rows require silence from each tyre layer. Wind
        // is skipped because it still blows at 80 km/h, whatever the tyres do.
        foreach (var (name, source) in layers)
            if (name != "Wind")
                Assert.Equal(name == loud ? volume : 0f, source.Volume, 3);
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(90f, 0.1375f)]    // halfway from 30 to 150 km/h: 0.55 × 0.5²
    [InlineData(150f, 0.55f)]
    [InlineData(-150f, 0.55f)]
    public void The_wind_rises_with_the_square_of_the_speed(float speed, float volume)
    {
        var layers = Layers(out var tyres);

        // Off the ground the tyres are quiet, yet the wind must still reach its volume. The −150
        // row shows that reversing counts by the size of the speed.
        tyres.Set(TyreSurface.Dirt, speed, 0f, grounded: false);

        Assert.Equal(volume, layers["Wind"].Volume, 3);
    }

    [Theory]
    [InlineData(TrackEnvironments.Hills, TyreSurface.Dirt, TyreSurface.Dirt)]
    [InlineData(TrackEnvironments.Modern, TyreSurface.Asphalt, TyreSurface.Dirt)]
    [InlineData(TrackEnvironments.ClassicNight, TyreSurface.Asphalt, TyreSurface.Dirt)]
    [InlineData(TrackEnvironments.Desert, TyreSurface.Sand, TyreSurface.Sand)]
    [InlineData(TrackEnvironments.Classic, TyreSurface.Asphalt, TyreSurface.Dirt)]
    public void Each_environment_has_its_road_its_verge_and_its_land(int environment, TyreSurface road, TyreSurface land)
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[environment]);
        // The search below tries fractions 0.30 to 0.89 and takes the first lying over 40 from
        // each centre point of the other routes, height ignored. With a single route 0.30 passes
        // at once; if none passes, First throws.
        var route = layout.Routes[0];
        // Where the route has the land to itself: beside another route's road its verge is that road.
        var fraction = Enumerable.Range(30, 60).Select(p => p / 100f).First(f => layout.Routes.Where(r => r != route)
            .All(r => r.Centre.All(c => Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(route.PointAt(f).X, route.PointAt(f).Z)) > 40f)));
        var centre = route.PointAt(fraction);
        var left = route.LeftAt(fraction);
        // Half the width reaches the road's edge, so adding 3 lands on the verge: 8 from the
        // centre line of a road 10 wide.
        var half = route.Description.Width * 0.5f;

        Assert.Equal(road, TyreSurfaces.At(layout, environment, centre));
        Assert.Equal(TyreSurface.Verge, TyreSurfaces.At(layout, environment, centre + left * (half + 3f)));
        Assert.Equal(land, TyreSurfaces.At(layout, environment, new Vector3(5000f, 0f, 5000f)));
    }

    /// <summary>
    /// For 4.375 the root is taken of 2.875 / 12.5 = 0.23. The row at 1 would put a negative number
    /// under the root, so it checks for silence instead of NaN; 40 checks the cap at full volume.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(4.375f, 0.4796f)]   // √((4.375 − 1.5) / 12.5)
    [InlineData(14f, 1f)]
    [InlineData(40f, 1f)]
    public void A_hit_is_as_loud_as_it_was_hard(float closing, float volume) =>
        Assert.Equal(volume, CarImpacts.VolumeOf(closing), 3);

    /// <summary>A car driven into a wall crashes, into another car clangs, dropped from a height thuds down; each loud for a hard hit.</summary>
    [Theory]
    [InlineData(ImpactKind.Wall)]
    [InlineData(ImpactKind.Car)]
    [InlineData(ImpactKind.Landing)]
    public void A_car_is_heard_hitting_what_it_hits(ImpactKind kind)
    {
        CarImpacts impacts = null!;
        _host.LoadScene(scene =>
        {
            // One thick and centred at −0.5, the floor has its top at height 0, where the cars are
            // placed.
            var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(400f, 1f, 400f);
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var car = RaceCars.Create(scene, "Car", 0, new Material(Color.White), new Vector3(0f, kind == ImpactKind.Landing ? 5f : 0f, 0f), Quaternion.Identity);
            impacts = CarImpacts.AddTo(car, group: null);
            if (kind == ImpactKind.Wall)
            {
                // The wall's near face is at z 11.5, across the car's path along +Z.
                var wall = scene.CreateObject("Wall").AddComponent<BoxCollider>();
                wall.Size = new Vector3(20f, 4f, 1f);
                wall.Transform.Position = new Vector3(0f, 1f, 12f);
            }
            if (kind == ImpactKind.Car)
                RaceCars.Create(scene, "Other", 1, new Material(Color.White), new Vector3(0f, 0f, 14f), Quaternion.Identity);
        });
        _host.Step();
        // At 16 the car covers the distance to the wall in under a second, well inside the 3
        // second limit. The landing case gets no push and simply falls from its height of 5.
        if (kind != ImpactKind.Landing)
            impacts.GetComponent<Rigidbody>()!.Velocity = Vector3.UnitZ * 16f;

        // The wait ends at the first recorded hit, so a car merely standing on the floor must not
        // count as landing before it reaches the wall or the other car.
        _host.RunUntil(() => impacts.LastHit is not null, 3.0);

        Assert.Equal(kind, impacts.LastHit?.Kind);
        // On the curve tested above, 0.5 needs a closing speed of 1.5 + 12.5 × 0.25 = 4.625.
        Assert.InRange(impacts.LastHit!.Value.Volume, 0.5f, 1f);
    }

    /// <summary>
    /// Sources are keyed by object name, and ToDictionary throws on a repeated name, so no two in
    /// the scene may share one.
    /// </summary>
    private Dictionary<string, AudioSource> Layers(out TyreVoice tyres)
    {
        TyreVoice? made = null;
        _host.LoadScene(scene => made = new TyreVoice(scene, null, null));
        tyres = made!;
        return _host.Runtime.FindObjectsOfType<AudioSource>().ToDictionary(s => s.GameObject.Name);
    }
}
