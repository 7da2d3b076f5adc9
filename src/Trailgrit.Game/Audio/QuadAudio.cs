using Trailgrit.Game.Content;
using Trailgrit.Game.Rider;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using WheelsSystem;

namespace Trailgrit.Game.Audio;

/// <summary>
/// A quad bike as it is heard: its small engine on the same model and loops as a car's, pitched up
/// for its size, from its speed and the rider's gas, placed around the camera like the race's
/// engines; and its rider's thud when a thrown rider hits the ground.
/// </summary>
public sealed class QuadAudio : Behaviour
{
    /// <summary>A single cylinder revving high: the car loops played this much higher.</summary>
    public const float EnginePitch = 1.35f;

    public const float EngineGain = 0.5f;

    public const float NearDistance = 5f, FarDistance = 120f;

    /// <summary>The hips stopping this much faster (m/s) within one step is the body meeting the ground.</summary>
    public const float ThudStop = 2f;

    // A body bounces and rolls: one thud for the fall, not one for each roll.
    private const double ThudRepeatSeconds = 0.4;

    private readonly EngineModel _engine = new();
    private EngineVoice _voice = null!;
    private AudioSource _thud = null!;
    private Rigidbody? _hips;
    private float _hipsFall;
    private double _thudAt = double.NegativeInfinity;
    private Vehicle? _vehicle;
    private VehicleUserController? _controller;
    private RenderWorld _render = null!;

    /// <summary>The engine as the sound follows it.</summary>
    public EngineModel Engine => _engine;

    /// <summary>How many times the thrown rider was heard hitting the ground.</summary>
    public int Thuds { get; private set; }

    /// <summary>Gives a bike its engine and its rider a thud.</summary>
    public static QuadAudio AddTo(GameObject bike) => bike.AddComponent<QuadAudio>();

    protected override void OnWake()
    {
        _render = Runtime.Require<RenderWorld>();
        var (_, sfx, _) = Sounds.SetUpMixer(Runtime.Require<AudioSystem>().Mixer);
        _voice = new EngineVoice(GameObject.Scene, Transform, "QuadEngine", sfx);
        _vehicle = GetComponent<Vehicle>();
        _controller = GetComponent<VehicleUserController>();
        _hips = GetComponentInChildren<DriverPhysics>(includeInactive: true)?.rootBody;
        _thud = GameObject.Scene.CreateObject("RiderThud", Transform).AddComponent<AudioSource>();
        _thud.Clip = Sounds.Thud;
        _thud.Pitch = 1.3f;
        _thud.OutputGroup = sfx;
    }

    /// <summary>
    /// The ragdoll's bodies hit the ground limb by limb, so the thud is heard from the hips' fall
    /// instead: a thrown rider's hips falling fast and stopped short within a step have landed.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (_hips is null || _hips.IsKinematic)
        {
            _hipsFall = 0f;
            return;
        }
        var fall = MathF.Max(0f, -_hips.Velocity.Y);
        var stopped = _hipsFall - fall;
        if (stopped >= ThudStop && Time.Time - _thudAt >= ThudRepeatSeconds)
        {
            _thudAt = Time.Time;
            _thud.Volume = CarImpacts.VolumeOf(_hipsFall);
            _thud.Play();
            Thuds++;
        }
        _hipsFall = fall;
    }

    protected override void OnFrame()
    {
        if (_vehicle is null)
            return;
        var top = _vehicle.parameters.maxVelocityMPS * 3.6f;
        _engine.Update(Time.DeltaTime, _vehicle.velocityMPS * 3.6f, top, MathF.Abs(_controller?.vertical ?? 0f));
        var cameras = _render.Cameras;
        if (cameras.Count == 0)
            return;
        var listener = cameras[^1].Transform;
        var place = SoundSpace.Place(listener.Position, listener.Right, System.Numerics.Vector3.Zero, Transform.Position,
            _vehicle.body?.Velocity ?? System.Numerics.Vector3.Zero, NearDistance, FarDistance);
        _voice.Set(_engine.Rpm, _engine.Load, EngineGain * place.Gain, place.Pan, place.Pitch * EnginePitch);
    }
}
