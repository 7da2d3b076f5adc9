using System.Numerics;

namespace Trailgrit.Platform.Core;

/// <summary>
/// Where an object is: a pose relative to its parent, ordered children, and the world pose that
/// follows from both. World values are cached and recomputed only after something above changed.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private StepPose _step;

    /// <summary>Bumped on every change of this transform's world pose; renderers and physics compare it to skip work.</summary>
    public int Version { get; private set; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root => Parent is null ? this : Parent.Root;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// The direct child with this name, or a descendant by a path of names separated by '/'; null when absent.
    /// </summary>
    public Transform? Find(string nameOrPath)
    {
        var current = this;
        // Split as spans: a lookup in the middle of a race (a bottle's burst spot) makes no strings.
        var path = nameOrPath.AsSpan();
        foreach (var range in path.Split('/'))
        {
            var part = path[range];
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
            return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, assuming no shear (parents scaled without rotation in between).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Where the window draws this object: its world pose, carried along with the nearest object
    /// above it (itself included) that physics moves. Physics runs at a fixed 50 steps a second and
    /// frames come at their own pace, so such a body is drawn between its last two step poses, by
    /// how far the clock has run past the last step; drawn at its last step's pose it would judder.
    /// A body moved by code since its last step (a teleport, a reset) is drawn where it now is.
    /// Gameplay reads <see cref="Position"/> and <see cref="Rotation"/>, the physics pose.
    /// </summary>
    public Matrix4x4 DrawLocalToWorld
    {
        get
        {
            var anchor = InterpolatedAnchor();
            return anchor is null ? LocalToWorld : LocalToWorld * anchor._step.Correction;
        }
    }

    /// <summary>The world position the window draws this object at (see <see cref="DrawLocalToWorld"/>).</summary>
    public Vector3 DrawPosition
    {
        get
        {
            var anchor = InterpolatedAnchor();
            return anchor is null ? Position : Vector3.Transform(Position, anchor._step.Correction);
        }
    }

    /// <summary>The world rotation the window draws this object with (see <see cref="DrawLocalToWorld"/>).</summary>
    public Quaternion DrawRotation
    {
        get
        {
            var anchor = InterpolatedAnchor();
            return anchor is null ? Rotation : Quaternion.Normalize(anchor._step.RotationCorrection * Rotation);
        }
    }

    /// <summary>A point from this transform's space into the world (scale, rotation and position applied).</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>A direction from this transform's space into the world: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>A vector from this transform's space into the world: rotation and scale, no position.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    public void Translate(Vector3 offset, bool inWorldSpace = false) =>
        Position += inWorldSpace ? offset : TransformDirection(offset);

    /// <summary>Turns by Euler angles in degrees about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var delta = MathUtil.Euler(eulerDegrees);
        if (inWorldSpace)
            Rotation = delta * Rotation;
        else
            LocalRotation = _localRotation * delta;
    }

    /// <summary>Turns about a world axis through a world point by an angle in degrees, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
            return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Points forward at a world point, keeping up as close to <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null) =>
        Rotation = MathUtil.LookRotation(worldPoint - Position, worldUp ?? Vector3.UnitY);

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorldPose"/> the object stays where it is in the world; without, its local
    /// pose is kept and it moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"{GameObject.Name} cannot be parented under its own descendant {parent.GameObject.Name}");
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (parent is not null && parent.GameObject.Scene != GameObject.Scene)
            GameObject.Scene.MoveSubtreeTo(GameObject, parent.GameObject.Scene);
        if (keepWorldPose)
        {
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Physics calls this before a step moves the object: the pose it leaves is where drawing starts from.</summary>
    internal void BeginPhysicsStepPose()
    {
        _step.FromPosition = Position;
        _step.FromRotation = Rotation;
    }

    /// <summary>Physics calls this once the step has written the object's new pose.</summary>
    internal void EndPhysicsStepPose()
    {
        _step.Step = GameObject.Runtime.Time.PhysicsStepCount;
        _step.Version = Version;
        _step.CorrectedFrame = -1;
    }

    internal override void OnRemoved() => Parent?._children.Remove(this);

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkDirty();
    }

    /// <summary>
    /// The nearest transform at or above this one whose pose the last physics step wrote, with its
    /// correction for this frame worked out; null when that body has been moved by code since, or
    /// when nothing above is moved by physics. One with a stale record (no longer simulated) is passed by.
    /// </summary>
    private Transform? InterpolatedAnchor()
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t._step.Step == 0)
                continue;
            var time = t.GameObject.Runtime.Time;
            if (t._step.Step != time.PhysicsStepCount)
                continue;
            if (t._step.Version != t.Version)
                return null;
            if (t._step.CorrectedFrame != time.FrameCount)
                t.UpdateStepCorrection(time);
            return t;
        }
        return null;
    }

    /// <summary>
    /// Works out the rigid move from the physics pose to the drawn pose, once per frame: applied
    /// after an object's world matrix it shifts anything under the body along with it.
    /// </summary>
    private void UpdateStepCorrection(GameTime time)
    {
        var fraction = time.PhysicsStepFraction;
        var position = Position;
        var rotation = Rotation;
        var drawnPosition = Vector3.Lerp(_step.FromPosition, position, fraction);
        var drawnRotation = Quaternion.Slerp(_step.FromRotation, rotation, fraction);
        var back = Quaternion.Inverse(rotation);
        _step.RotationCorrection = Quaternion.Normalize(drawnRotation * back);
        _step.Correction = Matrix4x4.CreateTranslation(-position)
            * Matrix4x4.CreateFromQuaternion(_step.RotationCorrection)
            * Matrix4x4.CreateTranslation(drawnPosition);
        _step.CorrectedFrame = time.FrameCount;
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}

/// <summary>What a transform that physics moves remembers of its last step, for drawing between steps.</summary>
internal struct StepPose
{
    public Vector3 FromPosition;
    public Quaternion FromRotation;

    /// <summary>The physics step that wrote the pose; 0 while physics never has.</summary>
    public long Step;

    /// <summary>The transform's version right after that step; any other means code moved it since.</summary>
    public int Version;

    /// <summary>The frame the corrections below were worked out for.</summary>
    public long CorrectedFrame;

    public Quaternion RotationCorrection;
    public Matrix4x4 Correction;
}
