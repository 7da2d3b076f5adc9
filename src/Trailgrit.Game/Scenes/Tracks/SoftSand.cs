using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The desert's land beyond its roads is soft sand: a car that runs wide digs in, grips less and
/// slows, so cutting across the dunes costs more than the road's way round. The road's run-off is
/// half as soft, so a wheel dropped over the edge is felt before the car is in the sand.
/// </summary>
public sealed class SoftSand : IGroundFeel
{
    /// <summary>Deep sand: under two thirds of the tyre's grip, and a tenth of the car's weight dragging at it.</summary>
    public static readonly GroundFeel Deep = new(0.65f, 0.1f);

    /// <summary>The run-off beside the road: between firm and deep.</summary>
    public static readonly GroundFeel RunOff = new(0.85f, 0.04f);

    private const float CellSize = 1f;
    private const sbyte Unknown = -1;

    private readonly TrackLayout _layout;
    private readonly int _cells;
    // The zone of each square metre, worked out the first time a tyre touches it.
    private readonly sbyte[] _zones;

    private SoftSand(TrackLayout layout)
    {
        _layout = layout;
        _cells = (int)MathF.Ceiling(layout.Environment.Terrain.Size / CellSize);
        _zones = new sbyte[_cells * _cells];
        Array.Fill(_zones, Unknown);
    }

    /// <summary>The ground's feel for an environment whose land is sand; none where it is firm.</summary>
    public static SoftSand? Of(int environment, TrackLayout layout) =>
        TyreSurfaces.LandOf(environment) == TyreSurface.Sand ? new SoftSand(layout) : null;

    /// <summary>Gives every car the environment's ground, or leaves them on firm ground where it has no sand.</summary>
    public static void Lay(int environment, TrackLayout layout, IEnumerable<GameObject> cars)
    {
        if (Of(environment, layout) is not { } sand)
            return;
        foreach (var car in cars)
            if (car.GetComponent<CarPhysics>() is { } physics)
                physics.Ground = sand;
    }

    public GroundFeel At(Vector3 point)
    {
        var (i, j) = ((int)MathF.Floor(point.X / CellSize), (int)MathF.Floor(point.Z / CellSize));
        if ((uint)i >= (uint)_cells || (uint)j >= (uint)_cells)
            return Deep;
        ref var zone = ref _zones[j * _cells + i];
        if (zone == Unknown)
            zone = (sbyte)TyreSurfaces.ZoneAt(_layout, new Vector3((i + 0.5f) * CellSize, 0f, (j + 0.5f) * CellSize)).Zone;
        return (GroundZone)zone switch
        {
            GroundZone.Road => GroundFeel.Firm,
            GroundZone.Verge => RunOff,
            _ => Deep,
        };
    }
}
