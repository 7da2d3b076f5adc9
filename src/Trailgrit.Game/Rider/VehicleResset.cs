using System.Collections;
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using WheelsSystem;

namespace Trailgrit.Game.Rider;

/// <summary>
/// Puts an upturned bike back. Every 3 seconds it measures how upright the bike stands (u, the dot of
/// its up with world up): above 0.5 it remembers the pose; below 0.2 it looks again 2 seconds later
/// and, still upturned, sets the bike 2 units above the last remembered pose and lets every rider
/// recover. Between 0.2 and 0.5 (on its side but not over) nothing happens.
/// </summary>
public sealed class VehicleResset : Behaviour
{
    /// <summary>Every crash sensor of the scene.</summary>
    public CrashChecker[] crashCheckers = [];

    /// <summary>The position of the last remembered upright pose.</summary>
    public Vector3 checkPosition;

    /// <summary>The rotation of the last remembered upright pose; all four components 0 until one is remembered.</summary>
    public Quaternion checkRotation = default;

    private readonly List<Collider> _switchedOff = new();

    // The waits are made once: the check loop runs for the whole ride and must not feed the collector.
    private static readonly Wait CheckInterval = Wait.Seconds(3f);
    private static readonly Wait Confirmation = Wait.Seconds(2f);

    /// <summary>
    /// The reset: colliders off, the bike lifted 2 units above the remembered pose and brought to
    /// rest, colliders on, and every rider's recovery started (run by this object, so that disabling
    /// it stops them too). Before any upright pose was remembered the bike is set upright where it
    /// lies, facing its way.
    /// </summary>
    public void Resset()
    {
        TriggerColliders(false);
        var (position, rotation) = checkRotation == default
            ? (Transform.Position, Heading(Transform.Forward))
            : (checkPosition, checkRotation);
        Transform.SetPositionAndRotation(position + 2f * Vector3.UnitY, rotation);
        BringToRest();
        // Back on before the riders recover: a rider put back switches its own ragdoll's colliders off.
        TriggerColliders(true);
        foreach (var sensor in crashCheckers)
            StartRoutine(sensor.Resset());
    }

    /// <summary>Switches the bike's colliders off, or back on: only those that the switch-off found on.</summary>
    public void TriggerColliders(bool isOn)
    {
        if (!isOn)
        {
            _switchedOff.Clear();
            foreach (var collider in GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (!collider.Enabled)
                    continue;
                collider.Enabled = false;
                _switchedOff.Add(collider);
            }
            return;
        }
        foreach (var collider in _switchedOff)
            collider.Enabled = true;
        _switchedOff.Clear();
    }

    /// <summary>Every 3 seconds while enabled: upturned bikes are checked again, upright ones remembered.</summary>
    public IEnumerator StartCheck()
    {
        while (true)
        {
            yield return CheckInterval;
            var u = Uprightness();
            if (u < 0.2f)
            {
                yield return Check();
            }
            else if (u > 0.5f)
            {
                checkPosition = Transform.Position;
                checkRotation = Transform.Rotation;
            }
        }
    }

    /// <summary>A bike still upturned 2 seconds after it was found so is reset.</summary>
    public IEnumerator Check()
    {
        yield return Confirmation;
        if (Uprightness() < 0.2f)
            Resset();
    }

    // Wake: the scene's crash sensors.
    protected override void OnWake() => crashCheckers = [.. FindObjectsOfType<CrashChecker>()];

    // Each time it is enabled, a fresh check loop.
    protected override void OnEnabled() => StartRoutine(nameof(StartCheck));

    // Disabled, the loop stops, and with it the recoveries it runs.
    protected override void OnDisabled() => StopAllRoutines();

    private float Uprightness() => Vector3.Dot(Transform.Up, Vector3.UnitY);

    // The pose is new, so is the motion: a bike reset at speed would otherwise land and ride on
    // with it, its wheels still geared to the old speed.
    private void BringToRest()
    {
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        GetComponent<VehicleUserController>()?.StopControl();
    }

    private static Quaternion Heading(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() < 1e-6f ? Quaternion.Identity : MathUtil.LookRotation(flat, Vector3.UnitY);
    }
}
