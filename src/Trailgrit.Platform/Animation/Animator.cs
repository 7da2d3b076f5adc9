using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Animation;

/// <summary>Receives the animator's inverse-kinematics pass: set goals, hints and the look-at point here.</summary>
public interface IAnimatorIK
{
    /// <summary>Called by the animator on the same object once per evaluation, after the pose and before the solve.</summary>
    void OnAnimatorIK(int layerIndex);
}

/// <summary>
/// Poses a figure: the transforms below this object take the rotations of the playing state's clip
/// at its normalised time, then the behaviours on this object that implement <see cref="IAnimatorIK"/>
/// set limb goals, bend hints and a look-at point, and the limbs and head are turned to meet them.
/// The pose is evaluated after each frame, once the frame's physics and movement are done, so hands
/// meet handlebars where they are drawn. Weights run from 0 (the animation alone) to 1 (the goal alone).
/// </summary>
public sealed class Animator : Behaviour
{
    // How far the head turns towards a look-at point at full weight, degrees.
    private const float LookLimit = 80f;

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly Transform?[] _bones = new Transform?[Enum.GetValues<HumanBone>().Length];
    private readonly Goal[] _goals = new Goal[4];
    private readonly Hint[] _hints = new Hint[4];
    private readonly List<Transform> _posed = new();
    private readonly List<Quaternion> _rest = new();
    private readonly List<IAnimatorIK> _ikHandlers = new();
    private State? _playing;
    private float _lookWeight;
    private Vector3 _lookPosition;
    private bool _bound;

    /// <summary>The playing state's name, or null before anything played.</summary>
    public string? CurrentState => _playing?.Clip.Name;

    /// <summary>The playing state's normalised time, 0 to 1.</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Adds (or replaces) a state, named after its clip.</summary>
    public void AddState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = new State(clip);
        _states[clip.Name] = state;
        if (_bound)
            Bind(state);
        if (_playing?.Clip.Name == clip.Name)
            _playing = state;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Tells the animator which transform plays a role; limbs and head need theirs for goals and looking.</summary>
    public void SetBone(HumanBone role, Transform bone) => _bones[(int)role] = bone;

    public Transform? GetBoneTransform(HumanBone role) => _bones[(int)role];

    /// <summary>
    /// Plays the state named <paramref name="stateName"/> from <paramref name="normalizedTime"/> (clamped
    /// to 0..1) on every layer (<paramref name="layer"/> −1; the figure has one). An unknown name logs
    /// once and keeps the current state.
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            if (_missing.Add(stateName))
                Runtime.Log.Write($"animator on {Name} has no state {stateName}");
            return;
        }
        _playing = state;
        NormalizedTime = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) : 0f;
    }

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => _hints[(int)hint].Position = position;

    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => _hints[(int)hint].Weight = Math.Clamp(weight, 0f, 1f);

    public void SetLookAtWeight(float weight) => _lookWeight = Math.Clamp(weight, 0f, 1f);

    public void SetLookAtPosition(Vector3 position) => _lookPosition = position;

    /// <summary>
    /// Poses the figure now: built pose, the playing state's clip, the inverse-kinematics pass, then the
    /// limbs and head. The animator does this itself after each frame.
    /// </summary>
    public void Evaluate()
    {
        BindOnce();
        for (var i = 0; i < _posed.Count; i++)
            _posed[i].LocalRotation = _rest[i];
        if (_playing is { } state)
        {
            for (var c = 0; c < state.Targets.Length; c++)
            {
                if (state.Targets[c] is { } bone)
                    bone.LocalRotation = state.Clip.Sample(c, NormalizedTime, state.Rest[c]);
            }
        }
        _ikHandlers.Clear();
        GameObject.GetComponents(_ikHandlers);
        foreach (var handler in _ikHandlers)
            handler.OnAnimatorIK(0);
        Reach(AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Reach(AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        Reach(AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Reach(AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        Look();
    }

    // Wake: the figure as built is the pose every evaluation starts from.
    protected internal override void OnWake() => BindOnce();

    // After the frame: physics, movement and steering are done, so goals are where they are drawn.
    protected internal override void OnAfterFrame() => Evaluate();

    // --- Details -----------------------------------------------------------------------------------------

    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    private void BindOnce()
    {
        if (_bound)
            return;
        _bound = true;
        Collect(Transform);
        foreach (var state in _states.Values)
            Bind(state);
    }

    private void Collect(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            _posed.Add(child);
            _rest.Add(child.LocalRotation);
            Collect(child);
        }
    }

    private void Bind(State state)
    {
        var bones = state.Clip.Bones;
        state.Targets = new Transform?[bones.Count];
        state.Rest = new Quaternion[bones.Count];
        for (var c = 0; c < bones.Count; c++)
        {
            var at = _posed.FindIndex(t => t.GameObject.Name == bones[c]);
            state.Targets[c] = at >= 0 ? _posed[at] : null;
            state.Rest[c] = at >= 0 ? _rest[at] : Quaternion.Identity;
        }
    }

    private void Reach(AvatarIKGoal goalId, AvatarIKHint hintId, HumanBone upperRole, HumanBone middleRole, HumanBone endRole)
    {
        ref readonly var goal = ref _goals[(int)goalId];
        if (_bones[(int)upperRole] is not { } upper || _bones[(int)middleRole] is not { } middle || _bones[(int)endRole] is not { } end)
            return;
        if (goal.PositionWeight > 0f)
        {
            ref readonly var hint = ref _hints[(int)hintId];
            Vector3? pole = hint.Weight > 0f ? Vector3.Lerp(middle.Position, hint.Position, hint.Weight) : null;
            TwoBoneIK.Solve(upper, middle, end, goal.Position, pole, goal.PositionWeight);
        }
        if (goal.RotationWeight > 0f)
            end.Rotation = Quaternion.Slerp(end.Rotation, Quaternion.Normalize(goal.Rotation), goal.RotationWeight);
    }

    private void Look()
    {
        if (_lookWeight <= 0f || _bones[(int)HumanBone.Head] is not { } head)
            return;
        var to = _lookPosition - head.Position;
        if (to.LengthSquared() < 1e-6f)
            return;
        var forward = head.Forward;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, Vector3.Normalize(to)), -1f, 1f)) * MathUtil.Rad2Deg;
        if (angle < 1e-3f)
            return;
        // A head never turns further than a neck allows, however far behind the point lies.
        var share = MathF.Min(angle, LookLimit) / angle * _lookWeight;
        var turn = Quaternion.Slerp(Quaternion.Identity, Transform.FromToRotation(forward, to), share);
        head.Rotation = Quaternion.Normalize(turn * head.Rotation);
    }

    private struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private struct Hint
    {
        public Vector3 Position;
        public float Weight;
    }

    private sealed class State(AnimationClip clip)
    {
        public AnimationClip Clip { get; } = clip;
        public Transform?[] Targets { get; set; } = [];
        public Quaternion[] Rest { get; set; } = [];
    }
}
