using System.Numerics;
using Trailgrit.Platform.Animation;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Rider;

/// <summary>
/// The quad-bike rider: a figure of sixteen bones (pelvis, spine, chest, head, and upper and lower
/// arms, hands, thighs, shins and feet) drawn in riding gear — jersey, trousers, gloves, boots and a
/// full-face helmet. It is built standing, facing +Z with its arms at its sides and every bone's
/// local rotation zero; its origin is the middle of the hips, about 0.95 m above its soles. The same
/// figure built twice makes the animated rider and its ragdoll, whose hierarchies match bone for bone.
/// </summary>
public static class RiderFigure
{
    /// <summary>The bones in hierarchy order, parent before child.</summary>
    public static IReadOnlyList<BonePlan> Bones { get; } =
    [
        new("Pelvis", null, Vector3.Zero, 12f, HumanBone.Hips),
        new("Spine", "Pelvis", new(0f, 0.1f, 0f), 8f, HumanBone.Spine),
        new("Chest", "Spine", new(0f, 0.2f, 0f), 14f, HumanBone.Chest),
        new("Head", "Chest", new(0f, 0.34f, 0f), 5f, HumanBone.Head),
        new("UpperArm.L", "Chest", new(-0.21f, 0.27f, 0f), 2.5f, HumanBone.LeftUpperArm),
        new("LowerArm.L", "UpperArm.L", new(0f, -UpperArm, 0f), 1.8f, HumanBone.LeftLowerArm),
        new("Hand.L", "LowerArm.L", new(0f, -LowerArm, 0f), 0.8f, HumanBone.LeftHand),
        new("UpperArm.R", "Chest", new(0.21f, 0.27f, 0f), 2.5f, HumanBone.RightUpperArm),
        new("LowerArm.R", "UpperArm.R", new(0f, -UpperArm, 0f), 1.8f, HumanBone.RightLowerArm),
        new("Hand.R", "LowerArm.R", new(0f, -LowerArm, 0f), 0.8f, HumanBone.RightHand),
        new("Thigh.L", "Pelvis", new(-0.1f, -0.04f, 0f), 8f, HumanBone.LeftUpperLeg),
        new("Shin.L", "Thigh.L", new(0f, -Thigh, 0f), 4f, HumanBone.LeftLowerLeg),
        new("Foot.L", "Shin.L", new(0f, -Shin, 0f), 1.2f, HumanBone.LeftFoot),
        new("Thigh.R", "Pelvis", new(0.1f, -0.04f, 0f), 8f, HumanBone.RightUpperLeg),
        new("Shin.R", "Thigh.R", new(0f, -Thigh, 0f), 4f, HumanBone.RightLowerLeg),
        new("Foot.R", "Shin.R", new(0f, -Shin, 0f), 1.2f, HumanBone.RightFoot),
    ];

    public const float UpperArm = 0.3f;
    public const float LowerArm = 0.27f;
    public const float Thigh = 0.42f;
    public const float Shin = 0.43f;

    /// <summary>
    /// Builds the figure under <paramref name="parent"/>: an object named <paramref name="name"/> whose
    /// children are the bones, each drawing its own piece of the figure.
    /// </summary>
    public static Transform Build(Scene scene, Transform parent, string name, RiderGear gear)
    {
        var root = scene.CreateObject(name, parent).Transform;
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var material = gear.Material;
        foreach (var bone in Bones)
        {
            var t = scene.CreateObject(bone.Name, bone.Parent is null ? root : made[bone.Parent]).Transform;
            t.LocalPosition = bone.Offset;
            made[bone.Name] = t;
            var renderer = t.GameObject.AddComponent<MeshRenderer>();
            renderer.Mesh = gear.MeshOf(bone.Name);
            renderer.Material = material;
        }
        return root;
    }

    /// <summary>The bone of that name under a figure's root, searched through the whole figure.</summary>
    public static Transform? Find(Transform root, string bone)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == bone)
                return child;
            if (Find(child, bone) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Tells an animator on a figure's root which bone plays which part.</summary>
    public static void BindBones(Animator animator, Transform root)
    {
        foreach (var bone in Bones)
            if (Find(root, bone.Name) is { } t)
                animator.SetBone(bone.Role, t);
    }

    /// <summary>
    /// Makes a built figure a ragdoll: a body, a collider and a joint on every bone, built while the
    /// figure stands in its built pose, which is the pose every joint's limits count from. Elbows and
    /// knees are hinges that bend one way only; the rest are ball joints with swing cones and twist
    /// ranges a body allows. Bones that touch through their joint, or share one, never collide.
    /// The bodies start kinematic with their colliders off (the rider sits on the bike).
    /// </summary>
    public static void MakeRagdoll(Transform root)
    {
        var bodies = new Dictionary<string, Rigidbody>(StringComparer.Ordinal);
        var ragdoll = root.GameObject.AddComponent<Ragdoll>();
        foreach (var bone in Bones)
        {
            var t = Find(root, bone.Name)!;
            var body = t.GameObject.AddComponent<Rigidbody>();
            body.Mass = bone.Mass;
            body.IsKinematic = true;
            body.MaxAngularVelocity = 25f;
            body.AngularDrag = 0.5f;
            body.Drag = 0.02f;
            bodies[bone.Name] = body;
            var collider = AddCollider(t.GameObject, bone.Name);
            collider.Friction = 0.8f;
            collider.Enabled = false;
            ragdoll.Limbs[bone.Name] = collider;
            if (bone.Parent is not null)
                AddJoint(t.GameObject, bone.Name, bodies[bone.Parent]);
        }
    }

    /// <summary>Whether two bones' pieces overlap in the figure's poses, so that their colliders must not meet.</summary>
    internal static bool Near(BonePlan a, BonePlan b)
    {
        // Arms hang against the hips and thighs, and reach past the knees on the bars.
        if (IsArm(a.Name) != IsArm(b.Name) && (IsLeg(a.Name) || IsLeg(b.Name) || a.Name is "Pelvis" or "Spine" || b.Name is "Pelvis" or "Spine"))
            return true;
        // Neighbours overlap at their joints: parent and child, grandparent and grandchild, siblings.
        var pa = a.Parent;
        var pb = b.Parent;
        if (pa == b.Name || pb == a.Name || (pa is not null && pa == pb))
            return true;
        return (pa is not null && Parent(pa) == b.Name) || (pb is not null && Parent(pb) == a.Name);
    }

    // --- Details -----------------------------------------------------------------------------------------

    private static Collider AddCollider(GameObject bone, string name)
    {
        switch (name)
        {
            case "Pelvis":
                var hips = bone.AddComponent<BoxCollider>();
                hips.Size = new Vector3(0.34f, 0.2f, 0.22f);
                return hips;
            case "Spine":
                var belly = bone.AddComponent<BoxCollider>();
                belly.Size = new Vector3(0.3f, 0.2f, 0.2f);
                belly.Center = new Vector3(0f, 0.1f, 0f);
                return belly;
            case "Chest":
                var chest = bone.AddComponent<BoxCollider>();
                chest.Size = new Vector3(0.4f, 0.3f, 0.24f);
                chest.Center = new Vector3(0f, 0.15f, 0f);
                return chest;
            case "Head":
                var head = bone.AddComponent<SphereCollider>();
                head.Radius = 0.15f;
                head.Center = new Vector3(0f, 0.13f, 0f);
                return head;
            case "Hand.L" or "Hand.R":
                var hand = bone.AddComponent<SphereCollider>();
                hand.Radius = 0.05f;
                hand.Center = new Vector3(0f, -0.06f, 0f);
                return hand;
            case "Foot.L" or "Foot.R":
                var foot = bone.AddComponent<BoxCollider>();
                foot.Size = new Vector3(0.11f, 0.1f, 0.27f);
                foot.Center = new Vector3(0f, -0.04f, 0.06f);
                return foot;
            default:
                var length = name.StartsWith("UpperArm") ? UpperArm : name.StartsWith("LowerArm") ? LowerArm : name.StartsWith("Thigh") ? Thigh : Shin;
                var radius = name.StartsWith("Thigh") ? 0.085f : name.StartsWith("Shin") ? 0.065f : 0.055f;
                // A limb's capsule runs from its joint to the next, its caps reaching half way into each.
                var capsule = bone.AddComponent<CapsuleCollider>();
                capsule.Radius = radius;
                capsule.Height = length + radius;
                capsule.Center = new Vector3(0f, -length * 0.5f, 0f);
                return capsule;
        }
    }

    private static void AddJoint(GameObject bone, string name, Rigidbody parent)
    {
        if (name.StartsWith("LowerArm") || name.StartsWith("Shin"))
        {
            var hinge = bone.AddComponent<HingeJoint>();
            hinge.ConnectedBody = parent;
            // An elbow folds the forearm forwards, a knee folds the shin backwards; neither the other way.
            hinge.Axis = name.StartsWith("LowerArm") ? -Vector3.UnitX : Vector3.UnitX;
            hinge.Limits = new JointLimits(0f, 145f);
            hinge.UseLimits = true;
            return;
        }
        var ball = bone.AddComponent<BallJoint>();
        ball.ConnectedBody = parent;
        var (axis, swing, twist) = name switch
        {
            "Spine" => (Vector3.UnitY, 35f, 25f),
            "Chest" => (Vector3.UnitY, 30f, 25f),
            "Head" => (Vector3.UnitY, 45f, 60f),
            "UpperArm.L" or "UpperArm.R" => (-Vector3.UnitY, 120f, 70f),
            "Thigh.L" or "Thigh.R" => (-Vector3.UnitY, 100f, 35f),
            "Hand.L" or "Hand.R" => (-Vector3.UnitY, 70f, 50f),
            _ => (-Vector3.UnitY, 35f, 15f),
        };
        ball.Axis = axis;
        ball.SwingLimit = swing;
        ball.TwistMin = -twist;
        ball.TwistMax = twist;
    }

    private static bool IsArm(string bone) => bone.Contains("Arm") || bone.StartsWith("Hand");

    private static bool IsLeg(string bone) => bone.StartsWith("Thigh") || bone.StartsWith("Shin") || bone.StartsWith("Foot");

    private static string? Parent(string bone)
    {
        foreach (var plan in Bones)
            if (plan.Name == bone)
                return plan.Parent;
        return null;
    }
}

/// <param name="Name">The bone's object name, the same in the animated rider and the ragdoll.</param>
/// <param name="Parent">The parent bone's name; null for the pelvis, which hangs from the figure's root.</param>
/// <param name="Offset">Where the bone's joint sits in its parent, metres.</param>
/// <param name="Mass">The ragdoll body's mass, kilograms (the whole rider weighs 75 kg).</param>
/// <param name="Role">The part the bone plays for the animator's goals and looking.</param>
public sealed record BonePlan(string Name, string? Parent, Vector3 Offset, float Mass, HumanBone Role);

/// <summary>
/// The ragdoll's own collisions: limbs that overlap at their joints, or where the arms hang against
/// the legs, never push each other. Set when the ragdoll wakes, once its scene's physics is open.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    /// <summary>Every bone's collider by bone name.</summary>
    public Dictionary<string, Collider> Limbs { get; } = new(StringComparer.Ordinal);

    // Wake: the pairs that touch through their joints stop colliding for good.
    protected override void OnWake()
    {
        var world = Runtime.Require<PhysicsWorld>();
        foreach (var a in RiderFigure.Bones)
            foreach (var b in RiderFigure.Bones)
                if (string.CompareOrdinal(a.Name, b.Name) < 0 && RiderFigure.Near(a, b))
                    world.IgnoreCollision(Limbs[a.Name], Limbs[b.Name]);
    }
}
