using System.Numerics;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Game.Tests.Tracks;

public sealed class RoadsideTests
{
    [Theory]
    [MemberData(nameof(RouteDrivingTests.EveryRoute), MemberType = typeof(RouteDrivingTests))]
    public void Nothing_solid_stands_on_a_road_or_its_run_off(int environment, int route)
    {
        // Barriers, lamps and fences on the run-off stopped the cars the pack pushed wide: they stood
        // nose against them until they backed out or were put back on the road.
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var description = TrackEnvironments.All[environment];
        host.LoadScene(scene =>
        {
            var built = TrackBuilder.Build(scene, description);
            built.Root.SetActive(true);
            built.Routes[route].SetActive(true);
        });
        var layout = TrackLayout.Of(description).Routes[route];
        var clear = layout.Description.Width * 0.5f + TrackLayout.RunOff;
        var intruders = host.Runtime.FindObjectsOfType<BoxCollider>()
            .Where(box => !box.IsTrigger && box.GameObject.ActiveInHierarchy && box.GameObject.Name != "EdgeWall")
            .Select(box => (box.GameObject.Name, Position: box.Transform.Position, Gap: Gap(box, layout.Centre) - clear))
            .Where(b => b.Gap < 0f)
            .Select(b => $"{b.Name} at ({b.Position.X:F0}, {b.Position.Z:F0}) {-b.Gap:F1} m in");
        Assert.Empty(intruders);
    }

    /// <summary>
    /// Level metres from the route's centre line to the nearest corner or side middle of the box
    /// that stands where a car on the road would meet it: a bridge's parapets high over the road
    /// below, and the abutment under the deck, are out of the way.
    /// </summary>
    private static float Gap(BoxCollider box, Vector3[] centre)
    {
        var half = box.Size * 0.5f;
        var middle = box.Transform.TransformPoint(box.Center);
        var nearest = float.MaxValue;
        foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 0f), (-1f, 1f), (0f, -1f), (0f, 1f), (1f, -1f), (1f, 0f), (1f, 1f) })
        {
            var corner = box.Transform.TransformPoint(box.Center + new Vector3(half.X * x, 0f, half.Z * z));
            var at = new Vector2(corner.X, corner.Z);
            var road = centre.MinBy(p => Vector2.Distance(new Vector2(p.X, p.Z), at));
            if (middle.Y - half.Y >= road.Y + BridgeLayout.Headroom || middle.Y + half.Y <= road.Y - 0.3f)
                continue;
            nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(road.X, road.Z), at));
        }
        return nearest;
    }
}
