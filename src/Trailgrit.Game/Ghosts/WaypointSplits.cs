using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Ghosts;

/// <summary>
/// The moments a car passes a route's waypoints in a lap: each waypoint after the first is passed,
/// once and in order, when the car's distance along the route goes over the waypoint's, forwards
/// and not by wrapping round the line. The moment is taken between the two steps around it. The
/// first waypoint is the line, where the lap timer ends the lap.
/// </summary>
public sealed class WaypointSplits
{
    private readonly float[] _marks;
    private readonly float _length;
    private int _next = 1;
    private float _lastAlong = float.NaN;
    private float _lastSeconds;

    /// <summary>Splits of <paramref name="route"/>, whose waypoints stand where they are now.</summary>
    public WaypointSplits(WaypointRoute route)
    {
        _marks = new float[route.Count];
        for (var i = 0; i < route.Count; i++)
            _marks[i] = RouteLine.Locate(route, route[i].Position).Along;
        _length = RouteLine.Locate(route, route[0].Position).Length;
    }

    /// <summary>Waypoints on the route, the line among them.</summary>
    public int Count => _marks.Length;

    /// <summary>
    /// The car is <paramref name="along"/> metres along the route <paramref name="seconds"/> into the
    /// lap: returns the waypoint it passed since the last call, the last one if several, with the
    /// moment it passed it; -1 when none.
    /// </summary>
    public int Advance(float along, float seconds, out float passedAt)
    {
        var passed = -1;
        passedAt = 0f;
        var from = _lastAlong;
        var fromSeconds = _lastSeconds;
        _lastAlong = along;
        _lastSeconds = seconds;
        var moved = along - from;
        if (!(moved > 0f && moved < _length * 0.5f))
            return passed;
        while (_next < _marks.Length && from < _marks[_next] && _marks[_next] <= along)
        {
            passed = _next++;
            passedAt = fromSeconds + (seconds - fromSeconds) * ((_marks[passed] - from) / moved);
        }
        return passed;
    }

    /// <summary>A new lap: the waypoints are to be passed again from the first after the line.</summary>
    public void NewLap() => _next = 1;

    /// <summary>The moment the ghost's lap passed each waypoint, seconds into it; NaN for the line and for any it did not pass.</summary>
    public static float[] Of(GhostLap lap, WaypointRoute route)
    {
        var splits = new WaypointSplits(route);
        var times = new float[splits.Count];
        Array.Fill(times, float.NaN);
        var positions = lap.Positions;
        for (var i = 0; i < positions.Length; i++)
            if (splits.Advance(RouteLine.Locate(route, positions[i]).Along, i * GhostLap.SampleSeconds, out var at) is >= 0 and var passed)
                times[passed] = at;
        return times;
    }
}
