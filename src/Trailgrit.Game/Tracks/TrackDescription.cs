using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tracks;

/// <summary>
/// One environment of the race scene as plain data: the land, its colours and light, its routes
/// and what stands about. <see cref="Scenes.TrackBuilder"/> turns any of them into scene objects, so a new
/// place is a new description, not new builder code.
/// </summary>
/// <remarks>
/// Every route of an environment starts on the same start straight (<see cref="Start"/>, along
/// <see cref="StartHeading"/>): the start line, the grid and the opponents' placements are the
/// environment's, and each route leaves the straight its own way.
/// </remarks>
public sealed record TrackEnvironment(
    string Name,
    string Title,
    EnvironmentLook Look,
    TerrainShape Terrain,
    GroundColours Ground,
    RoadStyle Road,
    Vector2 Start,
    float StartHeading,
    IReadOnlyList<RouteDescription> Routes,
    IReadOnlyList<PropScatter> Scatter,
    IReadOnlyList<PropPlacement> Landmarks,
    bool Night = false);

/// <summary>
/// The land: a square from (0, 0) to (Size, Size) of gentle waves around a base height. Waves of
/// at least <see cref="RoadWavelength"/> metres shape the roads too; shorter ones only the land beside them.
/// </summary>
public sealed record TerrainShape(float Size, float CellSize, float BaseHeight, IReadOnlyList<TerrainWave> Waves, float VergeRoughness)
{
    /// <summary>Roads follow only the long swells of the land, so that a road climbs and dips without bucking.</summary>
    public const float RoadWavelength = 85f;
}

/// <summary>A swell of the land: amplitude in metres and wavelengths along x and z in metres (0 leaves that axis out).</summary>
public sealed record TerrainWave(float Amplitude, float WavelengthX, float WavelengthZ, float Phase = 0f);

/// <summary>The ground's colours: low and high land, and the verge between road and land.</summary>
public sealed record GroundColours(Color Low, Color High, Color Verge);

/// <summary>The road's surface: its two colours (worn in patches), its edge lines and whether it carries centre dashes.</summary>
public sealed record RoadStyle(Color Surface, Color Worn, Color Edge, bool CentreDashes);

/// <summary>
/// One route: a closed road through <see cref="Points"/> (after the start straight), <see cref="Width"/>
/// metres wide. Marks along it are fractions of its length from the start line: humps pressed into
/// the road (a negative height is a dip), chevron arrows before bends, nitro bottles and the
/// speed-setter zones of the opponents. The road is <see cref="Surface"/> but where one of
/// <see cref="Stretches"/> says otherwise; <see cref="Features"/> are what stands along it.
/// </summary>
public sealed record RouteDescription(
    string Name,
    IReadOnlyList<Vector2> Points,
    float Width,
    IReadOnlyList<Hump> Humps,
    IReadOnlyList<float> NitroBottles,
    IReadOnlyList<float> SpeedZones,
    IReadOnlyList<float> Arrows,
    RoadSurface Surface = RoadSurface.Asphalt,
    IReadOnlyList<SurfaceStretch>? Stretches = null,
    IReadOnlyList<RouteFeature>? Features = null)
{
    /// <summary>Metres beside the road's edge a car may put its wheels before it is off the road.</summary>
    public const float VergeAllowance = 2f;

    /// <summary>Metres from the route's centre line beyond which a car is off the road.</summary>
    public float OffRoadBeyond => Width * 0.5f + VergeAllowance;

    /// <summary>What the road is made of at a fraction of the lap from the start line.</summary>
    public RoadSurface SurfaceAt(float fraction)
    {
        var f = fraction - MathF.Floor(fraction);
        // By index: asked for every wheel of every car each frame, where an enumerator would be made each time.
        var stretches = Stretches ?? [];
        for (var i = 0; i < stretches.Count; i++)
            if (f >= stretches[i].From && f < stretches[i].To)
                return stretches[i].Surface;
        return Surface;
    }
}

/// <summary>What a road is made of.</summary>
public enum RoadSurface
{
    Asphalt,
    Dirt,
    Gravel,
    Sand,
}

/// <summary>A part of a route, from one fraction of the lap to another, of another surface than the rest.</summary>
public sealed record SurfaceStretch(float From, float To, RoadSurface Surface);

/// <summary>What a place builds along a part of a route, from one fraction of the lap to another.</summary>
public sealed record RouteFeature(float From, float To, FeatureKind Kind);

/// <summary>The things a route can have along it.</summary>
public enum FeatureKind
{
    /// <summary>Walls of rock either side beyond the run-off: a canyon.</summary>
    RockWalls,

    /// <summary>Shallow water lying across the road in a dip.</summary>
    WaterSplash,

    /// <summary>Hedgerows either side beyond the run-off, with field gates in them.</summary>
    Hedges,

    /// <summary>Red and white kerbs on both edges wherever the road bends sharply.</summary>
    Kerbs,

    /// <summary>A town square with a roundabout the stretch sweeps round: a round island with a fountain and a statue at the bend's centre.</summary>
    Square,

    /// <summary>Ramps up to a deck over the other route that crosses the stretch, and down again: the other road passes under.</summary>
    Bridge,
}

/// <summary>A hump across the road at a fraction of the route: height and length in metres.</summary>
public sealed record Hump(float At, float Height, float Length);

/// <summary>What can stand in an environment.</summary>
public enum PropKind
{
    Tree,
    Pine,
    Bush,
    Rock,
    Cactus,
    Building,
    Warehouse,
    Barrier,
    StreetLamp,
    Bench,
    Grandstand,
    Barn,
    HayBale,
    CrateStack,
    Billboard,
    Tank,
}

/// <summary>
/// Props of one kind strewn about: <see cref="Count"/> of them, each between <see cref="Near"/> and
/// <see cref="Far"/> metres from the nearest road, sized between the two scales. Placed from a seed,
/// so an environment looks the same every time.
/// </summary>
public sealed record PropScatter(PropKind Kind, int Count, float Near, float Far, float MinScale = 1f, float MaxScale = 1f);

/// <summary>A prop placed by hand: a landmark, a grandstand by the start, a stack of crates.</summary>
public sealed record PropPlacement(PropKind Kind, Vector2 Position, float Yaw, float Scale = 1f);
