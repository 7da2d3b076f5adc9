using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Vehicles;

/// <summary>The three places a <see cref="FollowCamera"/> films its target from.</summary>
public enum FollowView
{
    /// <summary>Behind and above, at <see cref="FollowCamera.Distance"/> and <see cref="FollowCamera.Height"/>.</summary>
    Chase,

    /// <summary>Closer and lower behind: more car, less road.</summary>
    NearChase,

    /// <summary>On the bonnet, looking where the car points.</summary>
    Bonnet,
}

/// <summary>
/// Keeps its object behind and above a target and looks a little ahead of it along the way it is
/// going. The view widens with the target's speed, from <see cref="RestFieldOfView"/> at a
/// standstill to <see cref="MaximumFieldOfView"/> at <see cref="WideningSpeed"/>, and is handed to
/// the <see cref="Camera"/> on the same object, if any; the nitro opens the maximum wider.
/// </summary>
/// <remarks>
/// The camera swings round behind the target's path, not its nose: in a slide the car shows its
/// flank a little while the road it is heading along stays in the middle of the view, and it
/// follows a bend within about three <see cref="TurnTime"/>s. The ground and anything solid that
/// stands between it and the target (walls, trees, buildings: static colliders; other cars pass)
/// pull it in at once, and it eases back out when the way is clear; it never goes under the ground.
/// </remarks>
public sealed class FollowCamera : Behaviour
{
    /// <summary>Metres the aim point is kept above the target's origin.</summary>
    private const float AimHeight = 1f;

    /// <summary>Below this speed, m/s, the car's nose says where it is going; above it, its path.</summary>
    private const float PathSpeed = 4f;

    /// <summary>How high above the camera the ground probe starts, metres.</summary>
    private const float GroundProbe = 3f;

    public Transform? Target { get; set; }

    /// <summary>Metres behind the target in the chase view.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Metres above the target in the chase view.</summary>
    public float Height { get; set; } = 2.6f;

    /// <summary>How quickly the camera closes on its height and distance, per second; higher is stiffer.</summary>
    public float Smoothing { get; set; } = 5f;

    /// <summary>Seconds over which the camera's heading closes about two thirds of the way on the target's path.</summary>
    public float TurnTime { get; set; } = 0.1f;

    /// <summary>Seconds of travel ahead of the target that the camera aims at: the faster, the further it looks.</summary>
    public float LookAheadTime { get; set; } = 0.3f;

    /// <summary>The furthest the aim point goes ahead of the target, metres.</summary>
    public float MaximumLookAhead { get; set; } = 9f;

    /// <summary>Metres kept between the camera and the ground below it, and in front of whatever blocks its view.</summary>
    public float Clearance { get; set; } = 0.5f;

    /// <summary>The nearest the camera comes to the target when something stands in the way, metres.</summary>
    public float MinimumDistance { get; set; } = 1.5f;

    public FollowView View { get; private set; } = FollowView.Chase;

    /// <summary>Vertical field of view in degrees; never above <see cref="MaximumFieldOfView"/>.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, MaximumFieldOfView);
    }

    public float MaximumFieldOfView
    {
        get => _maximumFieldOfView;
        set
        {
            _maximumFieldOfView = Math.Clamp(value, 1f, 179f);
            _fieldOfView = MathF.Min(_fieldOfView, _maximumFieldOfView);
        }
    }

    /// <summary>Field of view at a standstill, degrees.</summary>
    public float RestFieldOfView { get; set; } = 60f;

    /// <summary>Speed in km/h at which the view is as wide as <see cref="MaximumFieldOfView"/> allows.</summary>
    public float WideningSpeed { get; set; } = 140f;

    private static readonly Vector3 BonnetSeat = new(0f, 1.55f, 0.5f);

    private float _fieldOfView = 60f;
    private Camera? _camera;
    private Rigidbody? _targetBody;
    private CarPhysics? _targetCar;
    private PhysicsWorld? _physics;
    private float _maximumFieldOfView = 80f;
    private float _stepDegrees, _stepBound, _stepSeconds, _stepClock;
    private Vector3 _heading = Vector3.UnitZ;
    private float _height;
    private float _distance;

    /// <summary>Follows a new target, jumping straight to it.</summary>
    public void Follow(Transform target)
    {
        Target = target;
        SnapToTarget();
    }

    public void SnapToTarget()
    {
        if (Target is null)
            return;
        _heading = Path(Target, out _);
        _height = Target.DrawPosition.Y;
        _distance = ViewDistance;
        Place(Target, 1f, 1f);
    }

    /// <summary>
    /// Moves <see cref="MaximumFieldOfView"/> by <paramref name="step"/> degrees every
    /// <paramref name="seconds"/> of race time for as long as it is short of <paramref name="bound"/>
    /// (below it for a widening step, above it for a narrowing one); a new call takes over from the
    /// last. Stepped in the camera's own frame, since the nitro widens and narrows it many times a race.
    /// </summary>
    public void StepMaximumFieldOfView(float step, float bound, float seconds)
    {
        (_stepDegrees, _stepBound, _stepSeconds, _stepClock) = (step, bound, seconds, 0f);
    }

    /// <summary>Chase, near chase, bonnet, and round again; the new view starts in place.</summary>
    public void CycleView()
    {
        View = View == FollowView.Bonnet ? FollowView.Chase : View + 1;
        SnapToTarget();
    }

    protected internal override void OnWake()
    {
        _camera = GetComponent<Camera>();
        _physics = Runtime.Require<PhysicsWorld>();
    }

    protected internal override void OnAfterFrame()
    {
        var dt = Time.DeltaTime;
        StepFieldOfView(dt);
        if (Target is null || Target.IsDestroyed)
            return;
        var blend = 1f - MathF.Exp(-Smoothing * dt);
        Place(Target, 1f - MathF.Exp(-dt / MathF.Max(1e-3f, TurnTime)), blend);
        Widen(blend);
    }

    private float ViewDistance => View == FollowView.NearChase ? Distance * 0.65f : Distance;

    private float ViewHeight => View == FollowView.NearChase ? Height * 0.7f : Height;

    private void StepFieldOfView(float dt)
    {
        var stillShort = _stepDegrees > 0f ? MaximumFieldOfView < _stepBound : MaximumFieldOfView > _stepBound;
        if (_stepDegrees == 0f || !stillShort)
        {
            _stepDegrees = 0f;
            return;
        }
        _stepClock += dt;
        if (_stepClock < _stepSeconds)
            return;
        _stepClock = 0f;
        MaximumFieldOfView += _stepDegrees;
    }

    /// <summary>
    /// Puts the camera where it should be, from the target as it is drawn: chasing the physics pose,
    /// which moves in steps that do not line up with frames, the whole view would judder.
    /// </summary>
    private void Place(Transform target, float turn, float blend)
    {
        var position = target.DrawPosition;
        if (View == FollowView.Bonnet)
        {
            Transform.Position = position + Vector3.Transform(BonnetSeat, target.DrawRotation);
            Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, target.DrawRotation) * 10f);
            return;
        }
        var path = Path(target, out var speed);
        _heading = Turn(_heading, path, turn);
        // The height eases, so a bump or a landing does not shake the view; the heading does not,
        // so the car never swings out of the picture in a bend.
        _height = MathUtil.Lerp(_height, position.Y, blend);
        var pivot = position with { Y = _height + AimHeight };
        var back = -_heading * ViewDistance + Vector3.UnitY * (ViewHeight - AimHeight);
        var reach = back.Length();
        var allowed = Unblocked(pivot, back / reach, reach, target.Root);
        _distance = allowed < _distance ? allowed : MathUtil.Lerp(_distance, allowed, blend);
        var camera = AboveGround(pivot + back / reach * _distance, target.Root);
        Transform.Position = camera;
        var ahead = MathF.Min(MaximumLookAhead, speed * LookAheadTime);
        Transform.LookAt(position + _heading * ahead + Vector3.UnitY * AimHeight);
    }

    /// <summary>
    /// Level unit direction the target is going: its path once it moves at pace, else its nose. A
    /// car sliding sideways or spinning is still filmed along its path.
    /// A car backing up under its own power is filmed from behind its nose.
    /// </summary>
    private Vector3 Path(Transform target, out float speed)
    {
        if (_targetBody?.Transform != target)
        {
            _targetBody = target.GameObject.GetComponent<Rigidbody>();
            _targetCar = target.GameObject.GetComponent<CarPhysics>();
        }
        var nose = Level(Vector3.Transform(Vector3.UnitZ, target.DrawRotation), Vector3.UnitZ);
        var velocity = (_targetBody?.Velocity ?? Vector3.Zero) with { Y = 0f };
        speed = velocity.Length();
        if (speed < 1e-3f || (_targetCar?.Throttle < 0f && Vector3.Dot(velocity, nose) < 0f))
            return nose;
        var share = MathF.Min(1f, speed / PathSpeed);
        return Level(Vector3.Lerp(nose, velocity / speed, share), nose);
    }

    /// <summary>How far the camera may be along the ray from the pivot before something solid is in the way.</summary>
    private float Unblocked(Vector3 pivot, Vector3 direction, float reach, Transform ignore)
    {
        if (_physics is null || !_physics.RayCast(pivot, direction, out var hit, reach + Clearance, ignore: ignore, staticOnly: true))
            return reach;
        return Math.Clamp(hit.Distance - Clearance, MathF.Min(MinimumDistance, reach), reach);
    }

    private Vector3 AboveGround(Vector3 camera, Transform ignore)
    {
        var from = camera + Vector3.UnitY * GroundProbe;
        if (_physics is null || !_physics.RayCast(from, -Vector3.UnitY, out var hit, GroundProbe + Clearance, ignore: ignore, staticOnly: true) || hit.Distance <= 0f)
            return camera;
        return camera with { Y = MathF.Max(camera.Y, hit.Point.Y + Clearance) };
    }

    private static Vector3 Turn(Vector3 from, Vector3 to, float share)
    {
        var angle = MathF.Atan2(Vector3.Cross(from, to).Y, Vector3.Dot(from, to));
        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * share));
    }

    private static Vector3 Level(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }

    private void Widen(float blend)
    {
        var speed = (_targetBody?.Velocity.Length() ?? 0f) * 3.6f;
        var wanted = MathUtil.Lerp(RestFieldOfView, MaximumFieldOfView, speed / MathF.Max(1f, WideningSpeed));
        FieldOfView = MathUtil.Lerp(_fieldOfView, wanted, blend);
        if (_camera is not null)
            _camera.FieldOfView = _fieldOfView;
    }
}
