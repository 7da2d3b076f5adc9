using System.Numerics;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Game.Scenes;

/// <summary>The start structures a place can have over its start line.</summary>
internal enum StartKind
{
    /// <summary>Two timber posts and a beam carrying a cloth banner.</summary>
    TimberArch,

    /// <summary>A steel truss on lattice legs with a row of start lights.</summary>
    SteelGantry,

    /// <summary>An arch of bulbs round a banner that shines by itself at night.</summary>
    LitBanner,

    /// <summary>Stone pillars, a wooden lintel and flags on poles above it.</summary>
    StoneArch,

    /// <summary>A slim gantry over the line and a timing tower with its clock beside the grid.</summary>
    TimingTower,
}

/// <summary>The landmarks a place can have.</summary>
internal enum LandmarkKind
{
    WindTurbine,
    CityTower,
    Stadium,
    Lighthouse,
    RockArch,
    Mesa,
    WaterTower,
}

/// <summary>
/// One kind of landmark of a place: how many (a wind farm has several), aimed where within the
/// routes' bounds (-1 to 1 on each axis from their middle), metres apart and turned how.
/// </summary>
internal sealed record LandmarkRule(LandmarkKind Kind, int Count, Vector2 Offset, float Spacing = 30f, float Yaw = 0f);

/// <summary>What belongs to a place: its start structure and its landmarks.</summary>
internal sealed record PlaceTheme(StartKind Start, IReadOnlyList<LandmarkRule> Landmarks);

/// <summary>
/// Each place's theme, by the environment's name. Kept beside the builders that read it rather
/// than in the environments' descriptions, so that the layouts and the look of a place change apart.
/// </summary>
internal static class PlaceThemes
{
    private static readonly PlaceTheme Plain = new(StartKind.SteelGantry, []);

    private static readonly Dictionary<string, PlaceTheme> Themes = new()
    {
        ["Hills"] = new(StartKind.TimberArch, [new(LandmarkKind.WindTurbine, 3, new Vector2(0.3f, 0.4f), Spacing: 26f)]),
        ["Modern"] = new(StartKind.SteelGantry, [new(LandmarkKind.CityTower, 1, Vector2.Zero), new(LandmarkKind.Stadium, 1, new Vector2(-0.6f, 0.6f), Yaw: 90f)]),
        ["ClassicNight"] = new(StartKind.LitBanner, [new(LandmarkKind.Lighthouse, 1, new Vector2(0.2f, 0.5f))]),
        ["Desert"] = new(StartKind.StoneArch, [new(LandmarkKind.RockArch, 1, Vector2.Zero, Yaw: 30f), new(LandmarkKind.Mesa, 1, new Vector2(-0.7f, 0.8f))]),
        ["Classic"] = new(StartKind.TimingTower, [new(LandmarkKind.WaterTower, 1, new Vector2(0.1f, 0.3f))]),
    };

    /// <summary>The theme of a place; a place without one gets a plain gantry and no landmarks.</summary>
    public static PlaceTheme Of(TrackEnvironment environment) => Themes.GetValueOrDefault(environment.Name, Plain);
}
