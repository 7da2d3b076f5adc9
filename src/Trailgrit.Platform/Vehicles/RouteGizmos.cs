using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// With <c>--gizmos</c>, draws a route's waypoints joined in order and, for every computer driver on
/// it, a line to the waypoint it is steering at: the first thing to look at when a driver misbehaves.
/// </summary>
public sealed class RouteGizmos : Behaviour
{
    private static readonly Color RouteColor = new(1f, 0.85f, 0.2f);
    private static readonly Color TargetColor = new(0.2f, 0.9f, 1f);
    private static readonly System.Numerics.Vector3 Lift = new(0f, 0.5f, 0f);

    private readonly List<OpponentDriver> _drivers = new();

    protected internal override void OnStart()
    {
        foreach (var driver in Runtime.FindObjectsOfType<OpponentDriver>())
            if (driver.Route == GetComponent<WaypointRoute>())
                _drivers.Add(driver);
    }

    protected internal override void OnAfterFrame()
    {
        var world = Runtime.Require<RenderWorld>();
        var route = GetComponent<WaypointRoute>();
        if (!world.GizmosShown || route is null || route.Count == 0)
            return;
        for (var i = 0; i < route.Count; i++)
            world.DrawLine(route[i].Position + Lift, route[route.Next(i)].Position + Lift, RouteColor);
        foreach (var driver in _drivers)
            if (driver.IsActiveAndEnabled)
                world.DrawLine(driver.Transform.Position + Lift, route[driver.CurrentWaypoint].Position + Lift, TargetColor);
    }
}
