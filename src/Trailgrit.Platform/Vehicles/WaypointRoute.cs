using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Vehicles;

/// <summary>The ordered waypoints of a closed route; after the last comes the first again.</summary>
public sealed class WaypointRoute : Component
{
    private readonly List<Transform> _waypoints = new();

    public IReadOnlyList<Transform> Waypoints => _waypoints;

    public int Count => _waypoints.Count;

    public Transform this[int index] => _waypoints[index];

    public void Add(Transform waypoint) => _waypoints.Add(waypoint);

    /// <summary>Makes the route the object's children, in order.</summary>
    public void UseChildren()
    {
        _waypoints.Clear();
        foreach (var child in Transform.Children)
            _waypoints.Add(child);
    }

    /// <summary>The index after <paramref name="index"/>, wrapping round.</summary>
    public int Next(int index) => _waypoints.Count == 0 ? 0 : (index + 1) % _waypoints.Count;

    /// <summary>The index before <paramref name="index"/>, wrapping round.</summary>
    public int Previous(int index) => _waypoints.Count == 0 ? 0 : (index - 1 + _waypoints.Count) % _waypoints.Count;
}
