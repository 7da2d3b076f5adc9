using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tracks;

/// <summary>How a road of each surface looks in an environment: its colours, edge lines and centre dashes.</summary>
public static class RoadLooks
{
    /// <summary>
    /// An environment's <see cref="TrackEnvironment.Road"/> style is that of its main road, the first
    /// route's own surface; a stretch of another surface looks as that surface usually does, so a
    /// dirt lane off an asphalt circuit is brown, not asphalt grey.
    /// </summary>
    public static RoadStyle StyleOf(TrackEnvironment environment, RoadSurface surface) =>
        environment.Routes.Count > 0 && environment.Routes[0].Surface == surface ? environment.Road : Usual(surface);

    // Made once: the wheels' dust and marks ask for a stretch's look every frame.
    private static readonly RoadStyle UsualAsphalt = new(new Color(0.21f, 0.21f, 0.23f), new Color(0.26f, 0.26f, 0.28f), new Color(0.92f, 0.92f, 0.88f), CentreDashes: true);

    // Gravel's edge paint is its own colour a shade darker: a yard has no painted lines.
    private static readonly RoadStyle UsualGravel = new(new Color(0.6f, 0.57f, 0.5f), new Color(0.52f, 0.5f, 0.44f), new Color(0.5f, 0.47f, 0.41f), CentreDashes: false);

    private static readonly RoadStyle UsualSand = new(new Color(0.8f, 0.66f, 0.45f), new Color(0.74f, 0.6f, 0.4f), new Color(0.7f, 0.56f, 0.38f), CentreDashes: false);

    private static readonly RoadStyle UsualDirt = new(new Color(0.56f, 0.43f, 0.29f), new Color(0.47f, 0.37f, 0.26f), new Color(0.42f, 0.34f, 0.24f), CentreDashes: false);

    private static RoadStyle Usual(RoadSurface surface) => surface switch
    {
        RoadSurface.Asphalt => UsualAsphalt,
        RoadSurface.Gravel => UsualGravel,
        RoadSurface.Sand => UsualSand,
        _ => UsualDirt,
    };
}
