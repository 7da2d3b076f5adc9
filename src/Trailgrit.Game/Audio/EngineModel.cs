namespace Trailgrit.Game.Audio;

/// <summary>
/// The engine as the ear follows it: revs from the road speed through a five-speed gearbox, a
/// clutch that slips in first so a car on the grid revs with the pedal, upshifts near the red
/// line and downshifts when the revs sag, each shift a short cut of the throttle the ear hears as
/// a dip; the load is the pedal, glided. Cheap enough to run for every car each frame.
/// </summary>
public sealed class EngineModel
{
    public const float IdleRpm = 850f;
    public const float RedlineRpm = 6800f;
    public const float ShiftUpRpm = 6200f;
    public const float ShiftDownRpm = 2600f;

    /// <summary>How far the pedal revs the engine above idle with the clutch slipping in first.</summary>
    public const float ClutchRevRpm = 2200f;

    /// <summary>The throttle is off this long in an upshift; a downshift is quicker.</summary>
    public const float ShiftSeconds = 0.22f;

    /// <summary>Each gear's road speed at the red line, as a share of the car's top speed; the top gear just reaches it.</summary>
    public static readonly float[] GearTop = [0.24f, 0.42f, 0.61f, 0.81f, 1.02f];

    // The crank's inertia and the pedal's travel: how quickly revs and load follow what is asked.
    private const float RpmSeconds = 0.07f;
    private const float LoadSeconds = 0.05f;

    private float _shiftLeft;

    /// <summary>1 (first) to <see cref="GearTop"/>.Length; reversing is heard in first.</summary>
    public int Gear { get; private set; } = 1;

    public float Rpm { get; private set; } = IdleRpm;

    /// <summary>0 (coasting) to 1 (flat out); near 0 through a shift.</summary>
    public float Load { get; private set; }

    public bool Shifting => _shiftLeft > 0f;

    /// <summary>Moves the engine on by <paramref name="seconds"/> at a road speed (km/h, either way), the car's top speed and the pedal 0…1.</summary>
    public void Update(float seconds, float speedKmh, float topSpeedKmh, float throttle)
    {
        var speed = MathF.Abs(speedKmh);
        var top = MathF.Max(topSpeedKmh, 1f);
        throttle = Math.Clamp(throttle, 0f, 1f);
        if (_shiftLeft > 0f)
            _shiftLeft -= seconds;
        else if (Gear < GearTop.Length && GearRpm(Gear, speed, top) > ShiftUpRpm)
        {
            Gear++;
            _shiftLeft = ShiftSeconds;
        }
        else if (Gear > 1 && GearRpm(Gear, speed, top) < ShiftDownRpm)
        {
            Gear--;
            _shiftLeft = ShiftSeconds * 0.5f;
        }
        var target = GearRpm(Gear, speed, top);
        if (Gear == 1)
            target = MathF.Max(target, IdleRpm + throttle * ClutchRevRpm);
        target = Math.Clamp(target, IdleRpm, RedlineRpm);
        Rpm += (target - Rpm) * Follow(seconds, RpmSeconds);
        var asked = Shifting ? 0.1f * throttle : throttle;
        Load += (asked - Load) * Follow(seconds, LoadSeconds);
    }

    /// <summary>The revs the road speed gives in a gear, before idle and the red line hold them.</summary>
    public static float GearRpm(int gear, float speedKmh, float topSpeedKmh) =>
        speedKmh / (GearTop[gear - 1] * topSpeedKmh) * RedlineRpm;

    private static float Follow(float seconds, float timeConstant) =>
        seconds <= 0f ? 0f : 1f - MathF.Exp(-seconds / timeConstant);
}
