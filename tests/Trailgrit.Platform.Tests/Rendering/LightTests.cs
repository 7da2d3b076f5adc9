/*
 * Checks how the render world picks lights: which one counts as the sun, and which spot lights it
 * hands out, in what order, for a viewpoint. Each test loads a scene into its own host, then
 * queries the RenderWorld directly without advancing a frame.
 */
using System.Numerics;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.Rendering;

public class LightTests
{
    [Fact]
    public void The_sun_is_the_first_directional_light_even_when_spot_lights_came_first()
    {
        using var host = new HeadlessHost();
        Light sun = null!;
        host.LoadScene(scene =>
        {
            scene.CreateObject("Headlight").AddComponent<Light>().Kind = LightKind.Spot;
            // Kind is left at its default, which has to count as directional for this light to be
            // found.
            sun = scene.CreateObject("Sun").AddComponent<Light>();
        });
        var world = host.Runtime.Require<RenderWorld>();
        Assert.Same(sun, world.Sun);

        sun.Enabled = false;
        // With the sun disabled the spot light is still there, but it must not be taken in its
        // place.
        Assert.Null(world.Sun);
    }

    // Lights at x = 0, 10, 20, 30, 40 (range 5 each, except where given) seen from x = 12.
    [Theory]
    [InlineData(12f, 8, "10,20,0,30,40")]
    [InlineData(12f, 3, "10,20,0")]
    [InlineData(41f, 2, "40,30")]
    [InlineData(12f, 0, "")]
    public void Spot_lights_come_nearest_first_up_to_the_cap(float from, int cap, string expected)
    {
        using var host = new HeadlessHost();
        host.LoadScene(scene =>
        {
            // Enabled out of order, so that the enabling order cannot pass for nearness.
            foreach (var x in new[] { 30f, 0f, 40f, 10f, 20f })
                Spot(scene, x, 5f);
            // The sun must not appear in the result: a cap of 8 still yields only the five spot
            // lights.
            scene.CreateObject("Sun").AddComponent<Light>();
        });
        var world = host.Runtime.Require<RenderWorld>();
        var into = new Light[cap];

        var count = world.NearestSpotLights(new Vector3(from, 0f, 0f), into);

        // Only the first count entries are filled; with a cap of 8 the last three stay null and
        // would fail in the Select. From x = 12 the distances to 10, 20, 0, 30 and 40 are 2, 8,
        // 12, 18 and 28.
        Assert.Equal(expected, string.Join(",", into.Take(count).Select(l => l.Transform.Position.X)));
    }

    [Fact]
    public void A_long_reaching_light_counts_as_near()
    {
        using var host = new HeadlessHost();
        Light far = null!;
        host.LoadScene(scene =>
        {
            Spot(scene, 10f, 2f);
            // Less their ranges, the distances from the origin are 30 - 25 = 5 here and 10 - 2 = 8
            // for the other, so the farther light must win the single place.
            far = Spot(scene, 30f, 25f);
        });
        var into = new Light[1];

        host.Runtime.Require<RenderWorld>().NearestSpotLights(Vector3.Zero, into);

        Assert.Same(far, into[0]);
    }

    private static Light Spot(Platform.Core.Scene scene, float x, float range)
    {
        var light = scene.CreateObject($"Spot{x}").AddComponent<Light>();
        light.Kind = LightKind.Spot;
        light.Range = range;
        light.Transform.Position = new Vector3(x, 0f, 0f);
        return light;
    }
}
