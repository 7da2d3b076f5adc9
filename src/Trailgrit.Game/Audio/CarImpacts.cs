using Trailgrit.Game.Content;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Audio;

/// <summary>What a car hit, as the ear tells it apart.</summary>
public enum ImpactKind
{
    Wall,
    Car,
    Landing,
}

/// <summary>
/// The knocks of the car it rides on: a crash into a wall, a clang against another car, a thud
/// landing after a jump, each as loud as the hit was hard (the speed at which the two met, along
/// the contact), on a few pooled one-shot voices taken in turn.
/// </summary>
public sealed class CarImpacts : Behaviour
{
    /// <summary>Hits closing slower than this (m/s) are the ordinary nudges of driving and stay silent.</summary>
    public const float QuietestHit = 1.5f;

    /// <summary>A hit closing at this speed (m/s) or faster plays at full volume.</summary>
    public const float HardestHit = 14f;

    /// <summary>Only a fall of at least this long is a jump that lands.</summary>
    public const float JumpSeconds = 0.35f;

    private const int Voices = 3;

    // Glancing touches in a scrape come one after another: they are one sound, not a rattle.
    private const float RepeatSeconds = 0.12f;

    private static readonly float[] PitchSpread = [1f, 0.92f, 1.07f];

    private readonly AudioSource[] _voices = new AudioSource[Voices];

    // One a kind, in the kinds' order, made with the component: the race's first crash, often minutes in, would make its clip mid-frame.
    private readonly AudioClip[] _clips = [Sounds.Crash, Sounds.Clang, Sounds.Thud];
    private CarPhysics? _car;
    private int _next;
    private float _sinceLast = RepeatSeconds;
    private float _airborne;
    private float _fallSpeed;

    /// <summary>The last hit heard: what, and at what volume 0…1; for the race's own checks.</summary>
    public (ImpactKind Kind, float Volume)? LastHit { get; private set; }

    /// <summary>Puts impact voices on a car, playing through <paramref name="group"/>.</summary>
    public static CarImpacts AddTo(CarPhysics car, AudioMixerGroup? group)
    {
        var impacts = car.GameObject.AddComponent<CarImpacts>();
        for (var v = 0; v < Voices; v++)
        {
            var source = car.GameObject.Scene.CreateObject($"Impact{v + 1}", car.Transform).AddComponent<AudioSource>();
            source.OutputGroup = group;
            impacts._voices[v] = source;
        }
        return impacts;
    }

    /// <summary>Volume 0…1 of a hit closing at <paramref name="closingSpeed"/> m/s: silent below the quietest, rising with the square root to full at the hardest.</summary>
    public static float VolumeOf(float closingSpeed) =>
        closingSpeed < QuietestHit ? 0f : MathF.Sqrt(MathF.Min(1f, (closingSpeed - QuietestHit) / (HardestHit - QuietestHit)));

    /// <summary>Plays a hit of a kind at a closing speed.</summary>
    public void Hit(ImpactKind kind, float closingSpeed)
    {
        var volume = VolumeOf(closingSpeed);
        if (volume <= 0f || _sinceLast < RepeatSeconds)
            return;
        _sinceLast = 0f;
        var voice = _voices[_next];
        voice.Clip = _clips[(int)kind];
        voice.Volume = volume;
        voice.Pitch = PitchSpread[_next];
        voice.Play();
        _next = (_next + 1) % Voices;
        LastHit = (kind, volume);
    }

    protected override void OnStart() => _car = GetComponent<CarPhysics>();

    protected override void OnCollisionEnter(Collision collision)
    {
        var closing = MathF.Abs(System.Numerics.Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (collision.Collider is TerrainCollider)
            Hit(ImpactKind.Landing, closing);
        else
            Hit(collision.Collider.GetComponentInParent<CarPhysics>() is null ? ImpactKind.Wall : ImpactKind.Car, closing);
    }

    /// <summary>A landing is the wheels finding the ground after a fall: as hard as the car was falling.</summary>
    protected override void OnPhysicsStep()
    {
        var dt = Time.DeltaTime;
        _sinceLast += dt;
        if (_car?.Body is not { } body)
            return;
        if (!_car.IsGrounded)
        {
            _airborne += dt;
            _fallSpeed = MathF.Max(0f, -body.Velocity.Y);
            return;
        }
        if (_airborne >= JumpSeconds)
            Hit(ImpactKind.Landing, _fallSpeed);
        _airborne = 0f;
    }
}
