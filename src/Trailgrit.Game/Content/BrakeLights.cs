using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Content;

/// <summary>
/// One car's tail lamps: a dim red glow while it drives or stands, bright while its driver brakes,
/// the player and the opponents alike. A car that nobody drives (an exhibit, the grid before the
/// start) holds its brakes without anyone pressing them, so its lamps stay dim.
/// </summary>
public sealed class BrakeLights : Behaviour
{
    /// <summary>A light touch of the pedal already shows, as it does on a real car.</summary>
    public const float PressedAt = 0.05f;

    public static readonly Color Glow = new(0.22f, 0.015f, 0.01f);
    public static readonly Color Braking = new(1f, 0.1f, 0.05f);

    /// <summary>The car's own tail-lamp material, made by <see cref="NewLamps"/>.</summary>
    public Material? Lamps;

    private CarPhysics? _car;

    /// <summary>A tail-lamp material for one car, glowing dim; a dark red, so that the sun on it does not already make it look lit.</summary>
    public static Material NewLamps(string car) => new(new Color(0.3f, 0.03f, 0.02f), name: car + "TailLamps") { Emission = Glow };

    /// <summary>True while the car's driver presses the brake.</summary>
    public bool IsBraking => _car is { CanControl: true } car && car.Brake >= PressedAt;

    protected override void OnWake() => _car = GetComponent<CarPhysics>();

    protected override void OnFrame()
    {
        if (Lamps is not null)
            Lamps.Emission = IsBraking ? Braking : Glow;
    }
}
