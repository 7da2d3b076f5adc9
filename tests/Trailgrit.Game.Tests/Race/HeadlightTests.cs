/*
 * Builds showroom jeeps in a headless scene and measures where their headlights point. The spots
 * on the road are worked out from the heading and the body length, then each light's angle and
 * distance to them are compared with its own cone and range. AngleTo supplies those angles in
 * degrees. A second test covers a car created without asking for headlights.
 */
using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Race;

public class HeadlightTests
{
    public static TheoryData<int, float> CarsAndHeadings()
    {
        var data = new TheoryData<int, float>();
        // Gives each design its own heading, 75° apart: design 0 faces 0°, design 2 faces 150°.
        for (var car = 0; car < ShowroomJeeps.All.Count; car++)
            data.Add(car, car * 75f);
        return data;
    }

    /// <summary>
    /// Whatever way a jeep faces, both its headlights light the road some 10 m ahead of its nose at
    /// full strength and leave the road behind it dark.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarsAndHeadings))]
    public void Headlights_light_the_road_ahead_and_not_behind(int design, float heading)
    {
        using var host = new HeadlessHost();
        var facing = MathUtil.Euler(0f, heading, 0f);
        Transform car = null!;
        host.LoadScene(scene => car = RaceCars.Create(scene, "Jeep", design, new Material(Color.White), Vector3.Zero, facing, headlights: true).Transform);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var nose = car.Position + forward * ShowroomJeeps.All[design].Shape.Length * 0.5f;
        // Both spots lie on the ground at y = 0, so the angles measured to them include the dip
        // from the lamp's height.
        var ahead = new Vector3(nose.X, 0f, nose.Z) + forward * 10f;
        var behind = new Vector3(car.Position.X, 0f, car.Position.Z) - forward * 6f;

        var lights = car.GameObject.GetComponentsInChildren<Light>();

        Assert.Equal(2, lights.Count(l => l.Kind == LightKind.Spot));
        // Goes through every light under the car, not just the two spot lights counted above.
        foreach (var light in lights)
        {
            Assert.True(AngleTo(light, ahead) < light.InnerConeAngle, $"the road ahead is {AngleTo(light, ahead):F1}° off the beam");
            Assert.True(Vector3.Distance(light.Transform.Position, ahead) < light.Range * 0.6f);
            Assert.True(AngleTo(light, behind) > light.OuterConeAngle);
        }
    }

    [Fact]
    public void Cars_without_headlights_carry_no_lights()
    {
        using var host = new HeadlessHost();
        Transform car = null!;
        host.LoadScene(scene => car = RaceCars.Create(scene, "Jeep", 0, new Material(Color.White), Vector3.Zero, Quaternion.Identity).Transform);

        Assert.Empty(car.GameObject.GetComponentsInChildren<Light>());
    }

    private static float AngleTo(Light light, Vector3 point)
    {
        // Rounding can lift the dot product just above 1, where Acos gives NaN and any comparison
        // with it is false; hence the clamp below.
        var to = Vector3.Normalize(point - light.Transform.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, light.Direction), -1f, 1f)) * MathUtil.Rad2Deg;
    }
}
