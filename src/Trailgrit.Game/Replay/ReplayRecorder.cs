using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Replay;

/// <summary>
/// Writes every car of the race into the replay buffer at each physics step, from the first step of
/// the scene to the moment the replay plays: the pose, the wheels, the brake lights and the nitro.
/// Nothing is allocated once the race runs: the buffer and the lamp look-ups are made before it.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    private readonly BrakeLights?[] _lamps = new BrakeLights?[ReplayBuffer.MaxCars];
    private int _lampsFound;
    private RaceSession? _session;

    /// <summary>The ring the race is recorded into, made when the scene loads.</summary>
    public ReplayBuffer? Buffer { get; set; }

    /// <summary>The race whose cars are recorded.</summary>
    public RaceSession? Session
    {
        get => _session;
        set
        {
            if (_session is not null)
                _session.Finished -= KeepTheField;
            _session = value;
            if (value is not null)
                value.Finished += KeepTheField;
        }
    }

    /// <summary>False while the replay plays: the race stands still and its pictures are being watched, not made.</summary>
    public bool Recording { get; set; } = true;

    protected override void OnPhysicsStep() => RecordStep();

    /// <summary>Every car of the race as it stands now, as the next step of the buffer; nothing while not recording.</summary>
    public void RecordStep()
    {
        if (!Recording || Buffer is null || Session is null)
            return;
        var cars = Session.Cars;
        var count = Math.Min(cars.Count, Buffer.Cars);
        // Opponents join the grid as the scene starts; their lamps are looked up once each.
        for (; _lampsFound < count; _lampsFound++)
            _lamps[_lampsFound] = cars[_lampsFound].Car.GetComponent<BrakeLights>();
        var step = Buffer.NextStep();
        for (var i = 0; i < count; i++)
            Capture(cars[i].Car, _lamps[i], ref step[i]);
    }

    /// <summary>
    /// At the player's finish the opponents' start area goes away with every opponent in it; the
    /// replay still has their race to show, so they step out of it first and leave the road only
    /// switched off, as the race sees them.
    /// </summary>
    private void KeepTheField(RaceCar finished)
    {
        if (!finished.IsPlayer || Session is null)
            return;
        var cars = Session.Cars;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i].Car.GameObject;
            if (cars[i].IsPlayer || car.IsDestroyed)
                continue;
            car.Transform.SetParent(null);
            car.SetActive(false);
        }
    }

    /// <summary>Car <paramref name="car"/> as it stands now into <paramref name="sample"/>.</summary>
    public static void Capture(CarPhysics car, BrakeLights? lamps, ref CarSample sample)
    {
        if (car.GameObject.IsDestroyed || !car.GameObject.ActiveInHierarchy)
        {
            sample.Lights = CarLights.Gone;
            return;
        }
        sample.Position = car.Transform.Position;
        sample.Rotation = car.Transform.Rotation;
        sample.Steer = car.CurrentSteerAngle;
        var wheels = car.Wheels;
        var count = Math.Min(wheels.Count, CarSample.Wheels);
        for (var w = 0; w < count; w++)
        {
            sample.Spin[w] = wheels[w].SpinAngle;
            sample.Compression[w] = wheels[w].Compression;
        }
        sample.Lights = (lamps is { IsBraking: true } ? CarLights.Braking : CarLights.None)
            | (car.TorqueBoost > 0f ? CarLights.Nitro : CarLights.None);
    }
}
