using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// A car just put back on the road, for its first second there: it passes through the other cars
/// (and they through it, wheels included) and is drawn see-through, so that it never lands on or
/// inside one and the player sees why. It stays so past the second while another car still
/// overlaps it: making the two solid inside each other would fling them apart.
/// </summary>
public sealed class RescueGhost : Behaviour
{
    /// <summary>Seconds the car stays a ghost at least.</summary>
    public const float Seconds = 1f;

    /// <summary>How much of the car is seen while it is a ghost: the rest is what lies behind it.</summary>
    public const float Opacity = 0.4f;

    /// <summary>Two cars' centres nearer than this on the level may overlap: a jeep's length and a little.</summary>
    public const float ClearDistance = 4.6f;

    private readonly List<(Collider Own, Collider Other)> _ignored = new();
    private readonly List<(MeshRenderer Renderer, Material Material)> _painted = new();
    private readonly List<CarPhysics> _cars = new();
    // Sized as the race starts and kept from one rescue to the next, so that no rescue mid-race allocates.
    private readonly List<Collider> _own = new(), _theirs = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly Dictionary<Material, Material> _faded = new();
    private float _left;

    /// <summary>True while the car passes through other cars and is drawn see-through.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Makes the car a ghost for <see cref="Seconds"/> from now; again while one lasts starts the second over.</summary>
    public void Begin()
    {
        _left = Seconds;
        if (IsActive)
            return;
        IsActive = true;
        var world = Runtime.Require<PhysicsWorld>();
        GameObject.GetComponentsInChildren(_own);
        Runtime.FindObjectsOfType(_cars);
        foreach (var car in _cars)
        {
            if (car.GameObject == GameObject)
                continue;
            car.GameObject.GetComponentsInChildren(_theirs);
            foreach (var mine in _own)
                foreach (var theirs in _theirs)
                {
                    world.IgnoreCollision(mine, theirs);
                    _ignored.Add((mine, theirs));
                }
        }
        GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var renderer in _renderers)
        {
            if (renderer.Material is not { } material)
                continue;
            _painted.Add((renderer, material));
            renderer.Material = FadedOf(material);
        }
    }

    /// <summary>Solid and opaque again at once.</summary>
    public void End()
    {
        if (!IsActive)
            return;
        IsActive = false;
        var world = Runtime.Require<PhysicsWorld>();
        foreach (var (own, other) in _ignored)
            world.IgnoreCollision(own, other, ignore: false);
        _ignored.Clear();
        foreach (var (renderer, material) in _painted)
            renderer.Material = material;
        _painted.Clear();
    }

    /// <summary>What a rescue reaches is made ready with the race: room for every pair of colliders and the see-through paint.</summary>
    protected override void OnStart()
    {
        GameObject.GetComponentsInChildren(_own);
        Runtime.FindObjectsOfType(_cars);
        var pairs = 0;
        foreach (var car in _cars)
        {
            if (car.GameObject == GameObject)
                continue;
            car.GameObject.GetComponentsInChildren(_theirs);
            pairs += _own.Count * _theirs.Count;
        }
        _ignored.EnsureCapacity(pairs);
        Runtime.Require<PhysicsWorld>().ReserveIgnoredPairs(2 * pairs);
        GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        _painted.EnsureCapacity(_renderers.Count);
        foreach (var renderer in _renderers)
            if (renderer.Material is { } material)
                FadedOf(material);
    }

    protected override void OnPhysicsStep()
    {
        if (!IsActive)
            return;
        _left -= Time.DeltaTime;
        if (_left <= 0f && ClearOfOthers())
            End();
    }

    protected override void OnDestroyed() => End();

    private Material FadedOf(Material material)
    {
        if (!_faded.TryGetValue(material, out var faded))
            _faded[material] = faded = material.Faded(Opacity);
        return faded;
    }

    private bool ClearOfOthers()
    {
        Runtime.FindObjectsOfType(_cars);
        foreach (var car in _cars)
        {
            if (car.GameObject == GameObject)
                continue;
            var apart = car.Transform.Position - Transform.Position;
            if ((apart with { Y = 0f }).Length() < ClearDistance && MathF.Abs(apart.Y) < 2.5f)
                return false;
        }
        return true;
    }
}
