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

/// <summary>Which surface a point of an environment is: its roads' own as each route lays them, the verge at their edges, its land beyond.</summary>
public static class TyreSurfaces
{
    /// <summary>The land off the roads: sand in the desert, loose dirt everywhere else.</summary>
    public static TyreSurface LandOf(int environment) =>
        environment == TrackEnvironments.Desert ? TyreSurface.Sand : TyreSurface.Dirt;

    public static TyreSurface At(TrackLayout layout, int environment, Vector3 point)
    {
        var ground = GroundAt(layout, point);
        return ground.Zone switch
        {
            GroundZone.Road => Of(ground.Road),
            GroundZone.Verge => TyreSurface.Verge,
            _ => LandOf(environment),
        };
    }

    /// <summary>Whether a point is on a road, on the verge at its edge, or on the land beyond, and the nearest road's route.</summary>
    public static (GroundZone Zone, int Route) ZoneAt(TrackLayout layout, Vector3 point)
    {
        var ground = GroundAt(layout, point);
        return (ground.Zone, ground.Route);
    }

    /// <summary>A point's band across the road it is on (by height where a bridge crosses another), that road's route, and what the route says the road is made of there.</summary>
    public static (GroundZone Zone, int Route, RoadSurface Road) GroundAt(TrackLayout layout, Vector3 point)
    {
        var road = layout.RoadAt(point.X, point.Y, point.Z);
        if ((uint)road.Route >= (uint)layout.Routes.Count)
            return (GroundZone.Land, road.Route, default);
        var description = layout.Routes[road.Route].Description;
        var half = description.Width * 0.5f;
        var zone = road.Distance <= half ? GroundZone.Road
            : road.Distance <= half + TrackLayout.RunOff ? GroundZone.Verge
            : GroundZone.Land;
        return (zone, road.Route, description.SurfaceAt(road.Fraction));
    }

    /// <summary>What a road made of this sounds like under the tyres.</summary>
    public static TyreSurface Of(RoadSurface road) => road switch
    {
        RoadSurface.Asphalt => TyreSurface.Asphalt,
        RoadSurface.Gravel => TyreSurface.Gravel,
        RoadSurface.Sand => TyreSurface.Sand,
        _ => TyreSurface.Dirt,
    };
}

/// <summary>The three bands of ground across a road: the road, its verge, the land.</summary>
public enum GroundZone
{
    Road,
    Verge,
    Land,
}
