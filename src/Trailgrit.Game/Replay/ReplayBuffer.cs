using System.Numerics;
using System.Runtime.CompilerServices;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Replay;

/// <summary>
/// Every car's pose of every physics step of a race, oldest first: a ring of samples allocated once
/// when the race loads and written over from its oldest step should a race run longer than it was
/// sized for. Playing back reads it at any moment between two steps.
/// </summary>
public sealed class ReplayBuffer
{
    /// <summary>The most laps a race can have; the buffer holds that many of its longest lap.</summary>
    public const int MaxLaps = 4;

    /// <summary>The player and seven opponents.</summary>
    public const int MaxCars = 8;

    /// <summary>
    /// The pace the buffer is sized for, metres a second over a whole race: a car stuck, rescued and
    /// trailing the field still finishes within it, with the grid's wait and the drive after the line.
    /// </summary>
    public const float SlowestPace = 9f;

    /// <summary>The countdown before the release and the seconds of driving on after the finish.</summary>
    public const float ExtraSeconds = 60f;

    private readonly CarSample[] _samples;
    private long _written;

    public ReplayBuffer(int steps, int cars = MaxCars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(cars, 1);
        Capacity = steps;
        Cars = cars;
        _samples = new CarSample[steps * cars];
    }

    /// <summary>Physics steps the ring holds.</summary>
    public int Capacity { get; }

    /// <summary>Cars each step holds a sample for.</summary>
    public int Cars { get; }

    /// <summary>Steps held now: every step recorded, up to the capacity.</summary>
    public int Count => (int)Math.Min(_written, Capacity);

    /// <summary>Seconds from the oldest step held to the newest.</summary>
    public float Duration => Math.Max(0, Count - 1) * GameTime.FixedDeltaTime;

    /// <summary>The memory the samples take, bytes.</summary>
    public long Bytes => (long)_samples.Length * Unsafe.SizeOf<CarSample>();

    /// <summary>A buffer for the longest race on routes whose longest lap is <paramref name="longestLap"/> metres.</summary>
    public static ReplayBuffer ForLongestLap(float longestLap) => new(StepsFor(longestLap));

    /// <summary>Physics steps of <see cref="MaxLaps"/> laps of <paramref name="longestLap"/> metres at <see cref="SlowestPace"/>, and the extra seconds.</summary>
    public static int StepsFor(float longestLap)
    {
        var seconds = MaxLaps * MathF.Max(0f, longestLap) / SlowestPace + ExtraSeconds;
        return (int)MathF.Ceiling(seconds / GameTime.FixedDeltaTime);
    }

    /// <summary>The next step's samples, one per car, written over the oldest step once the ring is full.</summary>
    public Span<CarSample> NextStep()
    {
        var slot = (int)(_written % Capacity);
        _written++;
        return _samples.AsSpan(slot * Cars, Cars);
    }

    /// <summary>Car <paramref name="car"/>'s sample of held step <paramref name="step"/>, 0 the oldest.</summary>
    public ref readonly CarSample At(int step, int car)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)step, (uint)Count, nameof(step));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)car, (uint)Cars, nameof(car));
        var slot = (int)((_written - Count + step) % Capacity);
        return ref _samples[slot * Cars + car];
    }

    /// <summary>
    /// Car <paramref name="car"/> at <paramref name="seconds"/> after the oldest step held (clamped to
    /// what is held): between its two nearest steps, its lights as the nearer of them had them.
    /// </summary>
    public CarSample Sample(float seconds, int car)
    {
        if (Count < 2)
            return Count == 0 ? default : At(0, car);
        var at = Math.Clamp(seconds / GameTime.FixedDeltaTime, 0f, Count - 1);
        var step = Math.Min((int)at, Count - 2);
        return CarSample.Between(At(step, car), At(step + 1, car), at - step);
    }

    /// <summary>Forgets every step: the next race starts from an empty ring.</summary>
    public void Clear() => _written = 0;
}

/// <summary>Lights a sample records.</summary>
[Flags]
public enum CarLights : byte
{
    None = 0,
    Braking = 1,
    Nitro = 2,

    /// <summary>The car had left the race (fallen out of the world): playback hides it.</summary>
    Gone = 4,
}

/// <summary>Four numbers, one per wheel, in the car's wheel order.</summary>
[InlineArray(CarSample.Wheels)]
public struct WheelValues
{
    private float _first;
}

/// <summary>One car at one physics step: where it stood, how its wheels turned and sprang, which lights it showed.</summary>
public struct CarSample
{
    /// <summary>A jeep's wheels; a car with more records its first four.</summary>
    public const int Wheels = 4;

    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>The steered wheels' angle, degrees.</summary>
    public float Steer;

    /// <summary>Each wheel's turn about its axle, degrees, 0 to 360.</summary>
    public WheelValues Spin;

    /// <summary>Each wheel's rise on its spring, metres.</summary>
    public WheelValues Compression;

    public CarLights Lights;

    /// <summary>The pose <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>; spins turn the short way round.</summary>
    public static CarSample Between(in CarSample a, in CarSample b, float t)
    {
        var s = new CarSample
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Steer = a.Steer + (b.Steer - a.Steer) * t,
            Lights = t < 0.5f ? a.Lights : b.Lights,
        };
        for (var w = 0; w < Wheels; w++)
        {
            s.Spin[w] = MathUtil.Wrap360(a.Spin[w] + MathUtil.Wrap180(b.Spin[w] - a.Spin[w]) * t);
            s.Compression[w] = a.Compression[w] + (b.Compression[w] - a.Compression[w]) * t;
        }
        return s;
    }
}
