/*
 * Loads a route of three waypoints with a RouteGizmos component, runs one frame and reads back the
 * lines it left in the render world, with gizmos shown and hidden.
 */
using System.Numerics;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Platform.Tests.Vehicles;

public sealed class RouteGizmosTests
{
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void TheRouteIsDrawnAsALoopOnlyWhenGizmosAreShown(bool shown, int expectedLines)
    {
        using var host = new HeadlessHost();
        host.Runtime.Require<RenderWorld>().GizmosShown = shown;
        host.LoadScene(scene =>
        {
            var routeObject = scene.CreateObject("Route");
            var route = routeObject.AddComponent<WaypointRoute>();
            foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10) })
            {
                var waypoint = scene.CreateObject("Waypoint", routeObject.Transform);
                waypoint.Transform.Position = p;
                route.Add(waypoint.Transform);
            }
            routeObject.AddComponent<RouteGizmos>();
        });
        host.Step();

        var lines = host.Runtime.Require<RenderWorld>().Lines;
        Assert.Equal(expectedLines, lines.Count);
        // Three waypoints need three lines because the last closes the loop. It starts at the
        // third waypoint, (10, 0, 10), raised by 0.5.
        if (shown)
            Assert.Equal(new Vector3(10, 0.5f, 10), lines[2].From);
    }
}
