using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Ghosts;

/// <summary>
/// A lap kept to race against: the car's pose at every physics step from the line to the line, the
/// first taken as the lap's clock read 0, and the lap's time. The pose between two steps is blended.
/// </summary>
public sealed class GhostLap
{
    /// <summary>Seconds between two poses: one physics step.</summary>
    public const float SampleSeconds = GameTime.FixedDeltaTime;

    /// <summary>Poses a ghost holds at most: five minutes of lap. A slower lap is not kept.</summary>
    public const int MaximumSamples = 5 * 60 * 50;

    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;

    /// <summary>A lap of <paramref name="lapSeconds"/> from its poses, which it keeps (not copied); at least two, as many rotations as positions.</summary>
    public GhostLap(float lapSeconds, Vector3[] positions, Quaternion[] rotations)
    {
        if (positions.Length < 2 || positions.Length != rotations.Length)
            throw new ArgumentException("a ghost lap needs two poses or more, a rotation for each position");
        LapSeconds = lapSeconds;
        _positions = positions;
        _rotations = rotations;
    }

    /// <summary>The lap's time, seconds, as its lap timer read it at the line.</summary>
    public float LapSeconds { get; }

    /// <summary>Poses in the lap.</summary>
    public int Count => _positions.Length;

    /// <summary>Seconds from the first pose to the last.</summary>
    public float Duration => (Count - 1) * SampleSeconds;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Quaternion> Rotations => _rotations;

    /// <summary>The pose <paramref name="seconds"/> into the lap, between the two poses around it; held at the ends outside the lap.</summary>
    public (Vector3 Position, Quaternion Rotation) At(float seconds)
    {
        var steps = Math.Clamp(seconds / SampleSeconds, 0f, Count - 1);
        var index = Math.Min((int)steps, Count - 2);
        var blend = steps - index;
        return (Vector3.Lerp(_positions[index], _positions[index + 1], blend),
            Quaternion.Slerp(_rotations[index], _rotations[index + 1], blend));
    }
}
