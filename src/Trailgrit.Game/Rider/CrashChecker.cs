using System.Collections;
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using WheelsSystem;

namespace Trailgrit.Game.Rider;

/// <summary>
/// The crash sensor: a collider on a body of its own inside the bike's hierarchy, around the
/// rider, blind to the bike's own colliders. When it touches anything else the rider is thrown off
/// as a ragdoll and the player's control is cut; once the bike stands again (after 3 seconds, or
/// when the bike is reset) the rider is put back and control returns, and 3 seconds later the sensor
/// is armed again. While disarmed it ignores what it touches. A bike put away stops its routines;
/// shown again, it takes its recovery up where that stood.
/// </summary>
public sealed class CrashChecker : Behaviour
{
    /// <summary>The sensor collider on this object.</summary>
    public Collider? checker;

    /// <summary>The sensor is armed.</summary>
    public bool isActive;

    /// <summary>Every renderer under the bike's root.</summary>
    public List<MeshRenderer> renders = new();

    public Driver? driver;

    public Vehicle? vehicle;

    public DriverPhysics? driverPhysics;

    private Rigidbody? _body;
    private PhysicsJoint? _mount;

    // Thrown and not yet put back.
    private bool _thrown;

    /// <summary>
    /// The recovery of this rider: waits until the bike stands (u ≥ 0.2), then gives control back,
    /// switches the sensor on, puts the rider back on the bike and arms the sensor 3 seconds later.
    /// The rider of a bike that is put away waits for it to be shown again.
    /// </summary>
    public IEnumerator Resset()
    {
        if (isActive)
            yield break;
        while (Uprightness() < 0.2f && GameObject.ActiveInHierarchy)
            yield return null;
        if (!GameObject.ActiveInHierarchy)
            yield break;
        StopRoutine(nameof(WaitAndActivate));
        StartRoutine(nameof(WaitAndActivate));
        if (driver?.vehicleController is { } controller)
        {
            controller.StopControl();
            controller.Enabled = true;
        }
        SwitchSensor(true);
        driverPhysics?.SetActive(false);
        _thrown = false;
    }

    /// <summary>3 seconds after a crash, the recovery, unless the sensor was armed again meanwhile.</summary>
    public IEnumerator WaitAndResset()
    {
        yield return Wait.Seconds(3f);
        if (isActive)
            yield break;
        yield return Resset();
    }

    /// <summary>Arms the sensor 3 seconds after the rider is back.</summary>
    public IEnumerator WaitAndActivate()
    {
        yield return Wait.Seconds(3f);
        isActive = true;
    }

    /// <summary>
    /// Shows (true) or hides (false) every renderer of the bike by the alpha of its shared material;
    /// every object that shares a material changes with it.
    /// </summary>
    public void MakeTransparent(bool value)
    {
        foreach (var renderer in renders)
        {
            if (renderer.Material is not { } material)
                continue;
            var c = material.Color;
            material.Color = new Color(c.R, c.G, c.B, value ? 1f : 0f);
        }
    }

    // Wake: the sensor ignores everything of its own bike and is armed.
    protected override void OnWake()
    {
        checker = GetComponent<Collider>();
        _body = GetComponent<Rigidbody>();
        _mount = GetComponent<PhysicsJoint>();
        var root = Transform.Root.GameObject;
        if (checker is not null)
        {
            var world = Runtime.Require<PhysicsWorld>();
            foreach (var other in root.GetComponentsInChildren<Collider>(includeInactive: true))
                if (other != checker)
                    world.IgnoreCollision(checker, other);
        }
        isActive = true;
        renders = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        driver = root.GetComponentInChildren<Driver>(includeInactive: true);
        vehicle = root.GetComponentInChildren<Vehicle>(includeInactive: true);
        driverPhysics = root.GetComponentInChildren<DriverPhysics>(includeInactive: true);
    }

    // Shown again after it was put away, which ended its routines: a thrown rider gets back on as
    // soon as the bike stands (the ragdoll was put back in its built shape on the bike meanwhile, so
    // there is no fall left to watch), and a rider already back has the sensor armed 3 seconds later.
    protected override void OnEnabled()
    {
        if (isActive)
            return;
        if (_thrown)
            StartRoutine(Resset());
        else
            StartRoutine(nameof(WaitAndActivate));
    }

    // A touch while armed is a crash: control is cut, the sensor goes off and the rider is thrown.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isActive)
            return;
        isActive = false;
        if (driver?.vehicleController is not { } controller)
        {
            Enabled = false;
            return;
        }
        controller.StopControl();
        controller.Enabled = false;
        StopRoutine(nameof(WaitAndResset));
        StartRoutine(nameof(WaitAndResset));
        SwitchSensor(false);
        _thrown = true;
        driver.ActivatePhysics(collision.Point);
    }

    private float Uprightness() => vehicle is null ? 1f : Vector3.Dot(vehicle.Transform.Up, Vector3.UnitY);

    // The sensor rides on the frame by a joint while it is a moving body; made kinematic it follows
    // its place on the bike instead, and the joint must let go or it would drag the frame along.
    private void SwitchSensor(bool on)
    {
        if (checker is not null)
            checker.Enabled = on;
        if (_body is not null)
            _body.IsKinematic = !on;
        if (_mount is not null)
            _mount.Enabled = on;
    }
}
