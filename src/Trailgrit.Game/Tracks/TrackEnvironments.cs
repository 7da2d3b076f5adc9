/*
 * Builds the catalogue of race places as plain records, with hand-tuned numbers for land, colours,
 * routes and props. The list is filled once, when the type is initialised, by one private builder
 * per place, and each builder passes flat coordinate runs through a small helper to get its route
 * points. TrackLayout then works out heights, waypoints and the grid from a record, so an edit
 * here moves the ground as well as the road. Route order matters there: the first route supplies
 * the start line, and later routes follow the heights of earlier ones. Marks and stretches are
 * fractions of a lap, so changing a route's points shifts them all along the road.
 */
using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Rendering;
using V2 = System.Numerics.Vector2;

namespace Trailgrit.Game.Tracks;

/// <summary>
/// The five places to race, by the index the garage chooses them with: 0 hills, 1 modern,
/// 2 classic night, 3 desert, 4 classic. Each has two routes, numbered 1 and 2 on the route panel.
/// </summary>
public static class TrackEnvironments
{
    /// <summary>
    /// These values are positions in both lists below, so a new or moved place needs the constant,
    /// the builder call and the short name changed together; otherwise an index picks one place and
    /// the name of another.
    /// </summary>
    public const int Hills = 0;
    public const int Modern = 1;
    public const int ClassicNight = 2;
    public const int Desert = 3;
    public const int Classic = 4;

    /// <summary>
    /// Built once and then handed out as the same instances. TrackLayout caches by environment, and
    /// record equality compares the lists inside by reference, so a getter that rebuilt them on
    /// each read would miss that cache and work out the whole terrain again.
    /// </summary>
    public static IReadOnlyList<TrackEnvironment> All { get; } = [BuildHills(), BuildModern(), BuildNight(), BuildDesert(), BuildClassic()];

    /// <summary>The short names the command line takes, by index.</summary>
    public static IReadOnlyList<string> ShortNames { get; } = ["hills", "modern", "night", "desert", "classic"];

    /// <summary>
    /// Pairs up a flat run of x, z values in metres on the level plane: P(390, 137, 381, 263) gives
    /// (390, 137) and (381, 263). The order of the pairs is the order in which the road visits
    /// them.
    /// </summary>
    private static V2[] P(params float[] xz)
    {
        // Integer division sets the count, so an odd value at the end is dropped without an error,
        // and a value missing in the middle shifts every later pair. No values give an empty
        // array.
        var points = new V2[xz.Length / 2];
        for (var i = 0; i < points.Length; i++)
            points[i] = new V2(xz[2 * i], xz[2 * i + 1]);
        return points;
    }

    /// <summary>
    /// Heading 90 points along +x, so the shared straight runs from (210, 110), 90 m behind the
    /// start, to (360, 110), 60 m ahead. Both routes therefore begin beyond x 360 and end at (175,
    /// 110), in line with it. Roads follow only the first two waves; the other two have a shortest
    /// wavelength of 70 and 33 m, under the 85 m limit, and shape just the land. Ridge Run's water
    /// stretch, 0.745 to 0.765, has to keep covering the dip at 0.75.
    /// </summary>
    private static TrackEnvironment BuildHills() => new(
        "Hills", "GREEN HILLS",
        new EnvironmentLook(
            new SkyMaterial("HillsSky", new Color(0.26f, 0.5f, 0.86f), new Color(0.78f, 0.86f, 0.92f), Clouds: 0.45f),
            new Vector3(-0.45f, -0.65f, 0.6f), new Color(1f, 0.95f, 0.84f), 1.1f,
            new Color(0.4f, 0.43f, 0.48f), FogStart: 90f, FogEnd: 520f),
        new TerrainShape(640f, 4f, 12f,
            [new(8f, 300f, 260f), new(5f, 180f, 150f, 1.3f), new(3f, 70f, 90f, 0.4f), new(1.2f, 33f, 41f, 2f)], VergeRoughness: 0.22f),
        new GroundColours(new Color(0.3f, 0.5f, 0.2f), new Color(0.5f, 0.58f, 0.28f), new Color(0.42f, 0.45f, 0.24f)),
        new RoadStyle(new Color(0.56f, 0.43f, 0.29f), new Color(0.47f, 0.37f, 0.26f), new Color(0.42f, 0.34f, 0.24f), CentreDashes: false),
        new V2(300f, 110f), 90f,
        [
            new("Ridge Run", P(390, 137, 381, 263, 480, 362, 448, 402, 340, 335, 300, 528, 232, 528, 255, 326, 237, 254, 174, 236, 156, 173, 175, 110), 12f,
                [new(0.3f, 2.2f, 80f), new(0.75f, -0.6f, 30f)], [0.2f, 0.5f, 0.8f], [0.55f, 0.85f], [0.36f], RoadSurface.Dirt,
                Features: [new(0.745f, 0.765f, FeatureKind.WaterSplash)]),
            new("Woodland Esses", P(390, 137, 381, 263, 480, 362, 448, 402, 340, 335, 318, 443, 516, 448, 520, 510, 300, 528, 232, 528, 255, 326, 237, 254, 174, 236, 156, 173, 175, 110), 11f,
                [], [0.25f, 0.6f, 0.85f], [0.55f, 0.85f], [0.3f], RoadSurface.Dirt),
        ],
        [
            new(PropKind.Tree, 330, 6f, 160f, 0.8f, 1.5f),
            new(PropKind.Pine, 110, 10f, 200f, 0.9f, 1.6f),
            new(PropKind.Bush, 220, 3f, 60f, 0.7f, 1.3f),
            new(PropKind.Rock, 40, 4f, 120f, 0.6f, 1.8f),
            new(PropKind.HayBale, 24, 5f, 40f),
        ],
        [
            new(PropKind.Barn, new V2(250f, 60f), 90f),
            new(PropKind.CrateStack, new V2(330f, 84f), 20f),
            new(PropKind.Billboard, new V2(380f, 88f), 180f),
        ]);

    /// <summary>
    /// The two routes cross near (470, 388). Tower Mile carries the bridge stretch, 0.225 to 0.33,
    /// so it is the upper road, and Block Run has its 2 m dip at 0.387, about where it passes
    /// beneath. Moving points on either route means working out these fractions again. Both waves
    /// are longer than 85 m, so the roads follow the full swell of this land.
    /// </summary>
    private static TrackEnvironment BuildModern() => new(
        "Modern", "CITY PARK",
        new EnvironmentLook(
            new SkyMaterial("ModernSky", new Color(0.36f, 0.55f, 0.84f), new Color(0.82f, 0.85f, 0.88f), Clouds: 0.35f),
            new Vector3(0.5f, -0.7f, 0.45f), new Color(1f, 0.97f, 0.92f), 1.05f,
            new Color(0.42f, 0.44f, 0.48f), FogStart: 80f, FogEnd: 480f),
        new TerrainShape(640f, 4f, 8f, [new(4f, 320f, 280f), new(1.5f, 130f, 160f, 0.8f)], VergeRoughness: 0.12f),
        new GroundColours(new Color(0.38f, 0.46f, 0.32f), new Color(0.46f, 0.5f, 0.4f), new Color(0.58f, 0.57f, 0.54f)),
        new RoadStyle(new Color(0.2f, 0.2f, 0.22f), new Color(0.25f, 0.25f, 0.27f), new Color(0.92f, 0.92f, 0.88f), CentreDashes: true),
        new V2(320f, 100f), 90f,
        [
            new("Block Run", P(461, 96, 470, 170, 364, 179, 364, 346, 470, 351, 470, 426, 197, 430, 192, 351, 311, 346, 311, 179, 197, 170, 175, 125), 13f,
                [new(0.387f, -2f, 90f)], [0.22f, 0.48f, 0.78f], [0.55f, 0.85f], [0.3f], Features: [new(0f, 1f, FeatureKind.Kerbs)]),
            new("Tower Mile", P(434, 104, 368, 153, 364, 206, 364, 346, 364, 388, 596, 388, 618, 420, 596, 452, 470, 428, 197, 430, 122, 432, 119, 353, 192, 351, 311, 346, 311, 179, 223, 175, 188, 135, 195, 100), 12f,
                [], [0.2f, 0.5f, 0.8f], [0.55f, 0.85f], [0.25f], Features: [new(0f, 1f, FeatureKind.Kerbs), new(0.225f, 0.33f, FeatureKind.Bridge)]),
        ],
        [
            new(PropKind.Building, 46, 14f, 90f, 0.8f, 1.6f),
            new(PropKind.Warehouse, 14, 20f, 120f, 0.9f, 1.3f),
            new(PropKind.Tank, 8, 20f, 100f, 0.8f, 1.2f),
            new(PropKind.Tree, 70, 5f, 40f, 0.7f, 1.1f),
            new(PropKind.Bench, 20, 6f, 9f),
            new(PropKind.StreetLamp, 40, 4.5f, 5.5f),
            new(PropKind.Barrier, 60, 5f, 6f),
        ],
        [
            new(PropKind.Billboard, new V2(400f, 80f), 180f, 1.2f),
            new(PropKind.Grandstand, new V2(280f, 75f), 180f),
        ]);

    /// <summary>
    /// Both routes share their points up to (363, 360), including the loop round the square: (492,
    /// 215), (554, 277) and (492, 339) all lie 62 m from a centre at (492, 277). The square's 0.09
    /// to 0.31 is a fraction of each route's own length, so lengthening only the later part of one
    /// route slides its square off the loop. The start is at z 120 here, and so is the last point
    /// of each route.
    /// </summary>
    private static TrackEnvironment BuildNight() => new(
        "ClassicNight", "MIDNIGHT TOWN",
        new EnvironmentLook(
            new SkyMaterial("NightSky", new Color(0.01f, 0.02f, 0.06f), new Color(0.07f, 0.09f, 0.17f), Stars: 1f, Moon: true),
            new Vector3(0.3f, -0.6f, -0.7f), new Color(0.55f, 0.65f, 0.9f), 0.42f,
            new Color(0.12f, 0.14f, 0.22f), FogStart: 50f, FogEnd: 330f, Bloom: 1f),
        new TerrainShape(640f, 4f, 10f, [new(7f, 280f, 240f), new(3f, 150f, 130f, 0.9f), new(1f, 45f, 37f, 1.7f)], VergeRoughness: 0.2f),
        new GroundColours(new Color(0.2f, 0.32f, 0.18f), new Color(0.3f, 0.36f, 0.22f), new Color(0.36f, 0.34f, 0.3f)),
        new RoadStyle(new Color(0.22f, 0.22f, 0.24f), new Color(0.27f, 0.27f, 0.28f), new Color(0.9f, 0.86f, 0.6f), CentreDashes: true),
        new V2(300f, 120f), 90f,
        [
            new("Lantern Streets", P(363, 134, 363, 190, 392, 232, 420, 241, 448, 233, 492, 215, 536, 233, 554, 277, 536, 321, 492, 339, 448, 321, 420, 313, 392, 322, 363, 360, 363, 520, 255, 520, 255, 381, 93, 376, 93, 291, 246, 291, 246, 246, 174, 237, 156, 183, 175, 120), 10f,
                [], [0.2f, 0.5f, 0.8f], [0.55f, 0.85f], [0.33f], Features: [new(0.09f, 0.31f, FeatureKind.Square)]),
            new("Harbour Run", P(363, 134, 363, 190, 392, 232, 420, 241, 448, 233, 492, 215, 536, 233, 554, 277, 536, 321, 492, 339, 448, 321, 420, 313, 392, 322, 363, 360, 363, 460, 320, 530, 200, 548, 90, 530, 60, 470, 110, 440, 255, 430, 280, 380, 262, 300, 246, 246, 174, 237, 156, 183, 175, 120), 11f,
                [], [0.22f, 0.5f, 0.8f], [0.55f, 0.85f], [0.2f], Features: [new(0.09f, 0.31f, FeatureKind.Square)]),
        ],
        [
            new(PropKind.StreetLamp, 110, 4.5f, 5.5f),
            new(PropKind.Building, 30, 16f, 80f, 0.8f, 1.4f),
            new(PropKind.Tree, 110, 8f, 150f, 0.8f, 1.4f),
            new(PropKind.Pine, 60, 12f, 180f, 0.9f, 1.5f),
            new(PropKind.Bench, 12, 6f, 9f),
        ],
        [
            new(PropKind.Grandstand, new V2(280f, 85f), 180f),
            new(PropKind.Billboard, new V2(360f, 92f), 180f),
        ],
        Night: true);

    /// <summary>
    /// The second wave has no z wavelength, so its height changes only with x and makes long ridges
    /// along z; the phase still scales it, by cos(0.6 * 0.7), to about 3.2 m. At 95 m it is long
    /// enough for roads to climb, while the 55 m and 23 m waves are not. Sand stretches include
    /// their start but not their end: on Dune Highway 0.25 is sand and 0.6 is dirt again.
    /// </summary>
    private static TrackEnvironment BuildDesert() => new(
        "Desert", "SUNBAKED DUNES",
        new EnvironmentLook(
            new SkyMaterial("DesertSky", new Color(0.4f, 0.58f, 0.86f), new Color(0.94f, 0.82f, 0.64f), Clouds: 0.12f),
            new Vector3(0.55f, -0.27f, 0.6f), new Color(1f, 0.88f, 0.7f), 1.2f,
            new Color(0.5f, 0.44f, 0.38f), FogStart: 50f, FogEnd: 380f),
        new TerrainShape(640f, 4f, 14f,
            [new(6f, 260f, 300f), new(3.5f, 95f, 0f, 0.6f), new(3f, 55f, 140f, 1.9f), new(0.8f, 23f, 29f)], VergeRoughness: 0.3f),
        new GroundColours(new Color(0.86f, 0.7f, 0.46f), new Color(0.93f, 0.8f, 0.56f), new Color(0.78f, 0.62f, 0.4f)),
        new RoadStyle(new Color(0.7f, 0.55f, 0.36f), new Color(0.64f, 0.49f, 0.32f), new Color(0.6f, 0.46f, 0.3f), CentreDashes: false),
        new V2(320f, 110f), 90f,
        [
            new("Dune Highway", P(455, 114, 464, 389, 401, 394, 392, 236, 338, 236, 329, 389, 266, 394, 257, 236, 203, 236, 194, 389, 131, 394, 126, 146, 195, 110), 14f,
                [new(0.3f, 0.8f, 20f)], [0.2f, 0.45f, 0.75f], [0.55f, 0.85f], [0.4f], RoadSurface.Dirt, [new(0.25f, 0.6f, RoadSurface.Sand)]),
            new("Canyon Cut", P(455, 114, 405, 251, 555, 490, 511, 521, 383, 435, 393, 298, 325, 301, 327, 437, 262, 460, 238, 405, 283, 360, 280, 307, 126, 146, 195, 110), 12f,
                [], [0.2f, 0.5f, 0.8f], [0.55f, 0.85f], [0.28f], RoadSurface.Dirt, [new(0.1f, 0.3f, RoadSurface.Sand), new(0.6f, 0.85f, RoadSurface.Sand)],
                [new(0.14f, 0.31f, FeatureKind.RockWalls)]),
        ],
        [
            new(PropKind.Rock, 90, 4f, 200f, 0.7f, 2.6f),
            new(PropKind.Cactus, 120, 3f, 150f, 0.7f, 1.4f),
            new(PropKind.Bush, 50, 3f, 80f, 0.5f, 0.9f),
            new(PropKind.Tank, 4, 25f, 60f),
        ],
        [
            new(PropKind.Warehouse, new V2(260f, 70f), 90f, 0.9f),
            new(PropKind.CrateStack, new V2(350f, 90f), 35f),
        ]);

    /// <summary>
    /// Farm Lane is dirt only where no stretch covers it: asphalt to 0.115, dirt to 0.3, gravel to
    /// 0.34, dirt to 0.41, then asphalt to the line. A fraction of 1 wraps to 0 and finds the first
    /// asphalt stretch, so the surface doesn't change at the start line. The lookup takes the first
    /// match, so if stretches overlapped, their order would decide. The hedges, 0.13 to 0.4, are
    /// set separately and don't move with the surfaces.
    /// </summary>
    private static TrackEnvironment BuildClassic() => new(
        "Classic", "COUNTRY CIRCUIT",
        new EnvironmentLook(
            new SkyMaterial("ClassicSky", new Color(0.3f, 0.52f, 0.82f), new Color(0.86f, 0.88f, 0.9f), Clouds: 0.55f),
            new Vector3(-0.55f, -0.7f, -0.4f), new Color(1f, 0.96f, 0.88f), 1.05f,
            new Color(0.42f, 0.44f, 0.48f), FogStart: 80f, FogEnd: 480f),
        new TerrainShape(640f, 4f, 10f, [new(7f, 290f, 330f), new(4f, 160f, 140f, 1.1f), new(1.6f, 60f, 50f, 0.3f)], VergeRoughness: 0.25f),
        new GroundColours(new Color(0.36f, 0.54f, 0.24f), new Color(0.55f, 0.6f, 0.3f), new Color(0.55f, 0.53f, 0.47f)),
        new RoadStyle(new Color(0.24f, 0.24f, 0.25f), new Color(0.3f, 0.3f, 0.31f), new Color(0.95f, 0.95f, 0.93f), CentreDashes: false),
        new V2(300f, 110f), 90f,
        [
            new("Country Circuit", P(498, 110, 507, 191, 300, 200, 296, 515, 210, 520, 192, 416, 183, 281, 170, 140), 13f,
                [], [0.2f, 0.5f, 0.8f], [0.55f, 0.85f], [0.3f], Features: [new(0f, 1f, FeatureKind.Kerbs)]),
            new("Farm Lane", P(498, 110, 507, 191, 507, 461, 399, 466, 390, 286, 300, 286, 296, 515, 210, 520, 192, 416, 183, 281, 170, 140), 10f,
                [new(0.6f, 0.9f, 14f)], [0.22f, 0.5f, 0.8f], [0.55f, 0.85f], [0.24f], RoadSurface.Dirt, [new(0f, 0.115f, RoadSurface.Asphalt), new(0.3f, 0.34f, RoadSurface.Gravel), new(0.41f, 1f, RoadSurface.Asphalt)],
                [new(0.13f, 0.4f, FeatureKind.Hedges)]),
        ],
        [
            new(PropKind.Tree, 150, 8f, 170f, 0.9f, 1.6f),
            new(PropKind.HayBale, 40, 5f, 60f),
            new(PropKind.Bush, 80, 4f, 60f),
            new(PropKind.Barn, 5, 30f, 90f),
            new(PropKind.Barrier, 50, 5f, 6f),
        ],
        [
            new(PropKind.Grandstand, new V2(290f, 78f), 180f, 1.2f),
            new(PropKind.Barn, new V2(200f, 55f), 75f),
            new(PropKind.CrateStack, new V2(360f, 88f), 10f),
        ]);
}
