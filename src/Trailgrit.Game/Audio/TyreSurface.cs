using System.Numerics;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Game.Audio;

/// <summary>What the tyres are on, as the ear tells it apart.</summary>
public enum TyreSurface
{
    Asphalt,
    Dirt,
    Gravel,
    Sand,

    /// <summary>The kerb and the rough verge just past the road's edge.</summary>
    Verge,
}

/// <summary>Which surface a point of an environment is: its roads' own, the verge at their edges, its land beyond.</summary>
public static class TyreSurfaces
{
    /// <summary>The roads of each environment: dirt in the hills, asphalt in the city and the town, sand in the desert, gravel at the circuit.</summary>
    public static TyreSurface RoadOf(int environment) => environment switch
    {
        TrackEnvironments.Modern or TrackEnvironments.ClassicNight => TyreSurface.Asphalt,
        TrackEnvironments.Desert => TyreSurface.Sand,
        TrackEnvironments.Classic => TyreSurface.Gravel,
        _ => TyreSurface.Dirt,
    };

    /// <summary>The land off the roads: sand in the desert, loose dirt everywhere else.</summary>
    public static TyreSurface LandOf(int environment) =>
        environment == TrackEnvironments.Desert ? TyreSurface.Sand : TyreSurface.Dirt;

    public static TyreSurface At(TrackLayout layout, int environment, Vector3 point) => ZoneAt(layout, point).Zone switch
    {
        GroundZone.Road => RoadOf(environment),
        GroundZone.Verge => TyreSurface.Verge,
        _ => LandOf(environment),
    };

    /// <summary>Whether a point is on a road, on the verge at its edge, or on the land beyond, and the nearest road's route.</summary>
    public static (GroundZone Zone, int Route) ZoneAt(TrackLayout layout, Vector3 point)
    {
        var (distance, route) = layout.NearestRoad(point.X, point.Z);
        if ((uint)route >= (uint)layout.Routes.Count)
            return (GroundZone.Land, route);
        var half = layout.Routes[route].Description.Width * 0.5f;
        if (distance <= half)
            return (GroundZone.Road, route);
        return (distance <= half + TrackLayout.RunOff ? GroundZone.Verge : GroundZone.Land, route);
    }
}

/// <summary>The three bands of ground across a road: the road, its verge, the land.</summary>
public enum GroundZone
{
    Road,
    Verge,
    Land,
}
