using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Race;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// What comes off the cars of a race, the player's and the opponents' alike: dust behind wheels on
/// dirt, gravel and sand in the ground's colour (a little on grass and verges, none on asphalt),
/// marks on the ground (skids where a wheel slides on a hard road, tracks wherever it rolls on sand
/// or dirt), spray where a wheel runs through the route's water, a flame at the exhaust while the
/// nitro burns and sparks where a car hits something.
/// Only the cars nearest the camera make any, so eight cars cost little more than a few.
/// </summary>
public sealed class WheelEffects : Behaviour
{
    /// <summary>Cars farther than this from the camera (metres) make nothing.</summary>
    public const float EffectsDistance = 90f;

    /// <summary>At most this many cars, the nearest, make effects at once.</summary>
    public const int NearestCars = 5;

    /// <summary>Hits closing slower than this (m/s) throw no sparks.</summary>
    public const float SparkingHit = 3f;

    // Sideways speed (m/s) at which a wheel starts to leave a skid on a hard road, and where a slide is full.
    private const float SkidFrom = 2.5f, SkidSpan = 5f;

    private const float MarkWidth = 0.3f;

    private static readonly Color SkidColor = new(0.03f, 0.03f, 0.035f, 0.8f);

    // Dust is the ground's colour lifted towards the light, so that a plume still reads against the ground it rises from.
    private static readonly ParticleStyle Dust = new(Life: 1.8f, StartSize: 0.8f, EndSize: 3.8f,
        new Color(1.25f, 1.2f, 1.15f, 0.55f), new Color(1.4f, 1.35f, 1.3f, 0f), Spread: 1.2f, Gravity: new Vector3(0f, 0.6f, 0f), Drag: 1.8f);

    // Spray is thrown up and falls back within a second, pale blue going white as it thins.
    private static readonly ParticleStyle Spray = new(Life: 0.7f, StartSize: 0.3f, EndSize: 1.3f,
        new Color(0.78f, 0.88f, 1f, 0.8f), new Color(0.95f, 0.98f, 1f, 0f), Spread: 1.4f, Gravity: new Vector3(0f, -9.8f, 0f), Drag: 1.2f);

    private static readonly ParticleStyle Flame = new(Life: 0.22f, StartSize: 0.55f, EndSize: 0.15f,
        new Color(1f, 0.8f, 0.45f, 1f), new Color(1f, 0.25f, 0.05f, 0f), Spread: 0.5f, LifeVariation: 0.4f);

    private static readonly ParticleStyle Spark = new(Life: 0.45f, StartSize: 0.16f, EndSize: 0.05f,
        new Color(1f, 0.9f, 0.55f, 1f), new Color(1f, 0.4f, 0.1f, 0f), Spread: 5f, Gravity: new Vector3(0f, -9.8f, 0f), Drag: 0.5f);

    private readonly ParticleSystem _dust = new("Dust", 1600, ParticleBlend.Alpha, seed: 11);
    private readonly ParticleSystem _spray = new("Spray", 900, ParticleBlend.Alpha, seed: 17);
    private readonly ParticleSystem _fire = new("Fire", 600, ParticleBlend.Additive, seed: 13);
    private readonly SkidMarks _marks = new("Marks", 4000, holdSeconds: 6f, fadeSeconds: 4f);
    private readonly List<CarState> _cars = [];
    private readonly CarState?[] _nearest = new CarState?[NearestCars];
    private int _environmentIndex;
    // An array, walked by index: a loop over the list's interface would allocate an enumerator for every wheel every frame.
    private WaterSheet[] _water = [];
    private TrackLayout _layout = null!;
    private RenderWorld _render = null!;

    /// <summary>The dust pool, the spray pool, the flame and spark pool and the marks' ring, for the race's own checks.</summary>
    public ParticleSystem DustPool => _dust;

    public ParticleSystem SprayPool => _spray;

    public ParticleSystem FirePool => _fire;

    public SkidMarks Marks => _marks;

    /// <summary>The effects of a race in <paramref name="environment"/> laid out as <paramref name="layout"/>, with the raced route's <paramref name="water"/>.</summary>
    public static WheelEffects Build(Scene scene, int environment, TrackLayout layout, IReadOnlyList<WaterSheet> water)
    {
        var effects = scene.CreateObject("WheelEffects").AddComponent<WheelEffects>();
        effects._environmentIndex = environment;
        effects._layout = layout;
        effects._water = [.. water];
        return effects;
    }

    /// <summary>Sparks and a puff of grey where a car hit something at <paramref name="closingSpeed"/> m/s.</summary>
    public void Hit(Vector3 point, Vector3 normal, Vector3 carVelocity, float closingSpeed)
    {
        if (closingSpeed < SparkingHit)
            return;
        var strength = MathF.Min(1f, closingSpeed / CarImpacts.HardestHit);
        var sparks = (int)(8 + 30 * strength);
        for (var i = 0; i < sparks; i++)
            _fire.Emit(Spark, point, carVelocity * 0.5f + normal * 3f + Vector3.UnitY * 2f, Color.White);
        for (var i = 0; i < 3 + (int)(5 * strength); i++)
            _dust.Emit(Dust, point, normal + Vector3.UnitY, new Color(0.6f, 0.6f, 0.6f), 0.8f);
    }

    protected override void OnWake()
    {
        _render = Runtime.Require<RenderWorld>();
    }

    protected override void OnEnabled()
    {
        var particles = Runtime.Require<RenderWorld>().Particles;
        particles.Add(_marks);
        particles.Add(_dust);
        particles.Add(_spray);
        particles.Add(_fire);
    }

    protected override void OnDisabled()
    {
        var particles = Runtime.Require<RenderWorld>().Particles;
        particles.Remove(_marks);
        particles.Remove(_dust);
        particles.Remove(_spray);
        particles.Remove(_fire);
    }

    /// <summary>The player's cars and the opponents are all in the scene by the first frame; the hidden ones are skipped as they stay hidden.</summary>
    protected override void OnStart()
    {
        foreach (var tag in (string[])["Player", RaceProgress.OpponentTag])
            foreach (var found in Runtime.FindObjectsWithTag(tag))
                if (found.GetComponent<CarPhysics>() is { } car)
                {
                    _cars.Add(new CarState(car, this));
                    found.AddComponent<CarHitSparks>().Effects = this;
                }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || CameraPosition() is not { } eye)
            return;
        PickNearest(eye);
        foreach (var state in _nearest)
            if (state is not null)
                Run(state, dt);
    }

    /// <summary>Where the view on the screen stands: the screen camera drawn last.</summary>
    private Vector3? CameraPosition()
    {
        var cameras = _render.Cameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
            if (cameras[i].Target is null)
                return cameras[i].Transform.DrawPosition;
        return null;
    }

    /// <summary>The shown cars within reach of the camera, nearest first, at most <see cref="NearestCars"/>; the others' trails are broken.</summary>
    private void PickNearest(Vector3 eye)
    {
        Array.Clear(_nearest);
        var reach = EffectsDistance * EffectsDistance;
        foreach (var state in _cars)
        {
            state.Distance = state.Car.GameObject.ActiveInHierarchy ? Vector3.DistanceSquared(state.Car.Transform.Position, eye) : float.MaxValue;
            if (state.Distance > reach)
            {
                state.Break();
                continue;
            }
            var at = _nearest.Length - 1;
            if (_nearest[at] is { } last && last.Distance <= state.Distance)
            {
                state.Break();
                continue;
            }
            _nearest[at]?.Break();
            while (at > 0 && (_nearest[at - 1] is null || _nearest[at - 1]!.Distance > state.Distance))
            {
                _nearest[at] = _nearest[at - 1];
                at--;
            }
            _nearest[at] = state;
        }
    }

    private void Run(CarState state, float dt)
    {
        var car = state.Car;
        var velocity = car.Body?.Velocity ?? Vector3.Zero;
        var speed = velocity.Length();
        var ground = GroundUnder(_layout, _environmentIndex, car.Transform.Position);
        var side = car.Transform.Right;
        var sideways = MathF.Abs(Vector3.Dot(velocity, side));
        var slide = Math.Clamp((sideways - SkidFrom) / SkidSpan, 0f, 1f);
        var roll = Math.Clamp((speed - 2f) / 18f, 0f, 1f);
        var wheels = car.Wheels;
        for (var w = 0; w < wheels.Count && w < CarState.MaximumWheels; w++)
        {
            var wheel = wheels[w];
            var emitter = state.Dust[w];
            if (!wheel.Grounded)
            {
                state.Trails[w] = default;
                emitter.Stop();
                state.Spray[w].Stop();
                continue;
            }
            var contact = wheel.ContactPoint;
            if (InWater(contact))
            {
                // A wheel in the water throws spray and leaves neither dust nor marks.
                state.Trails[w] = default;
                emitter.Stop();
                var thrown = velocity * 0.5f + side * (Vector3.Dot(contact - car.Transform.Position, side) >= 0f ? 2.5f : -2.5f) + Vector3.UnitY * 3.5f;
                state.Spray[w].Run(dt, roll, state.LastContacts[w] ?? contact, contact, thrown, Color.White);
                state.LastContacts[w] = contact;
                continue;
            }
            state.Spray[w].Stop();
            var wheelSlide = wheel.Slipping ? MathF.Max(slide, 0.5f) : slide;
            var dust = ground.Dust * MathF.Min(1f, roll + wheelSlide);
            var from = state.LastContacts[w] ?? contact;
            emitter.Run(dt, dust, from + Vector3.UnitY * 0.15f, contact + Vector3.UnitY * 0.15f, velocity * 0.3f + Vector3.UnitY * 0.8f, ground.Colour);
            state.LastContacts[w] = contact;

            var marked = ground.Tracks ? roll > 0f && (!wheel.Steers || wheelSlide > 0f) : ground.Skids && wheelSlide > 0f;
            if (marked)
                _marks.Extend(ref state.Trails[w], contact + Vector3.UnitY * ground.SurfaceLift, wheel.ContactNormal, side, MarkWidth,
                    ground.Tracks ? ground.TrackColour : SkidColor.WithAlpha(SkidColor.A * MathF.Max(wheelSlide, 0.6f)));
            else
                state.Trails[w] = default;
        }
        RunFlame(state, dt, velocity);
    }

    private void RunFlame(CarState state, float dt, Vector3 velocity)
    {
        var car = state.Car;
        var exhaust = car.Transform.TransformPoint(new Vector3(0.55f, 0.5f - car.WheelRadius, -2.2f));
        var back = -car.Transform.Forward;
        state.Flame.Run(dt, car.TorqueBoost > 0f ? 1f : 0f, state.LastExhaust ?? exhaust, exhaust, velocity + back * 7f, Color.White);
        state.LastExhaust = exhaust;
    }

    private bool InWater(Vector3 point)
    {
        for (var i = 0; i < _water.Length; i++)
            if (_water[i].Covers(point))
                return true;
        return false;
    }

    /// <summary>What the ground under a point throws up and shows: its dust (how much and its colour) and whether it takes tracks or skids.</summary>
    internal static Ground GroundUnder(TrackLayout layout, int environment, Vector3 point)
    {
        var (zone, route, surface) = TyreSurfaces.GroundAt(layout, point);
        var colours = layout.Environment.Ground;
        if (zone == GroundZone.Verge)
            return new Ground(0.25f, colours.Verge, Tracks: false, Skids: false, default, 0f);
        if (zone == GroundZone.Land)
            return TyreSurfaces.LandOf(environment) == TyreSurface.Sand
                ? new Ground(1f, colours.Low, Tracks: true, Skids: false, Darker(colours.Low), 0f)
                : new Ground(0.12f, Color.Lerp(colours.Low, colours.Verge, 0.6f), Tracks: false, Skids: false, default, 0f);
        // Marks on a road lie on its drawn surface, which floats over the ground the wheels touch.
        var road = RoadLooks.StyleOf(layout.Environment, surface).Surface;
        var lift = TrackLayout.RoadLift(route);
        return surface switch
        {
            RoadSurface.Asphalt => new Ground(0f, road, Tracks: false, Skids: true, default, lift),
            RoadSurface.Gravel => new Ground(0.8f, road, Tracks: false, Skids: true, default, lift),
            _ => new Ground(1f, road, Tracks: true, Skids: false, Darker(road), lift),
        };
    }

    private static Color Darker(Color ground) => new(ground.R * 0.7f, ground.G * 0.7f, ground.B * 0.7f, 0.45f);

    internal readonly record struct Ground(float Dust, Color Colour, bool Tracks, bool Skids, Color TrackColour, float SurfaceLift);

    /// <summary>One car's running effects: a dust source and a mark trail per wheel, its flame, where each was last.</summary>
    private sealed class CarState
    {
        public const int MaximumWheels = 4;

        public CarState(CarPhysics car, WheelEffects effects)
        {
            Car = car;
            for (var w = 0; w < MaximumWheels; w++)
            {
                Dust[w] = new ParticleEmitter(effects._dust, WheelEffects.Dust, rate: 20f);
                Spray[w] = new ParticleEmitter(effects._spray, WheelEffects.Spray, rate: 90f);
            }
            Flame = new ParticleEmitter(effects._fire, WheelEffects.Flame, rate: 140f);
        }

        public CarPhysics Car { get; }

        public float Distance { get; set; }

        public ParticleEmitter[] Dust { get; } = new ParticleEmitter[MaximumWheels];

        public ParticleEmitter[] Spray { get; } = new ParticleEmitter[MaximumWheels];

        public SkidTrail[] Trails { get; } = new SkidTrail[MaximumWheels];

        public Vector3?[] LastContacts { get; } = new Vector3?[MaximumWheels];

        public ParticleEmitter Flame { get; }

        public Vector3? LastExhaust { get; set; }

        /// <summary>Out of reach: the marks stop, and the next ones start where the car is then.</summary>
        public void Break()
        {
            Array.Clear(Trails);
            Array.Clear(LastContacts);
            LastExhaust = null;
        }
    }
}

/// <summary>Tells the race's effects where its car hit a wall or another car.</summary>
public sealed class CarHitSparks : Behaviour
{
    public WheelEffects? Effects { get; set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Effects is null || collision.Collider is TerrainCollider)
            return;
        var closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        var velocity = GetComponent<CarPhysics>()?.Body?.Velocity ?? Vector3.Zero;
        Effects.Hit(collision.Point, collision.Normal, velocity, closing);
    }
}
