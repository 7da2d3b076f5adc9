using System.Numerics;

namespace Trailgrit.Platform.Animation;

/// <summary>
/// An animation state's clip: key poses at normalised times from 0 to 1, each a local rotation per
/// bone (bones are named as the objects of the animated hierarchy). Between keys the rotations are
/// blended along the shortest arc; before the first key and after the last the end keys hold.
/// A bone missing from a key keeps the rotation it has in the hierarchy's built pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<string> _bones = new();
    private readonly List<float> _times = new();
    private readonly List<Quaternion[]> _keys = new();

    public AnimationClip(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The state's name, the one <see cref="Animator.Play"/> looks for.</summary>
    public string Name { get; }

    /// <summary>The bones the clip moves, in the order of its channels.</summary>
    public IReadOnlyList<string> Bones => _bones;

    public int KeyCount => _times.Count;

    /// <summary>
    /// Adds a key pose at normalised time <paramref name="time"/> (0 to 1). Keys may come in any order;
    /// a key at a time that already has one replaces it. Rotations are local to each bone's parent.
    /// </summary>
    public AnimationClip Key(float time, IReadOnlyDictionary<string, Quaternion> pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        if (!float.IsFinite(time) || time < 0f || time > 1f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "keys lie between 0 and 1");
        foreach (var bone in pose.Keys)
        {
            if (_bones.Contains(bone))
                continue;
            _bones.Add(bone);
            // A new channel reaches back into the keys already made as the built pose (no rotation given).
            for (var k = 0; k < _keys.Count; k++)
                _keys[k] = [.. _keys[k], Unset];
        }
        var rotations = new Quaternion[_bones.Count];
        for (var b = 0; b < _bones.Count; b++)
            rotations[b] = pose.TryGetValue(_bones[b], out var r) ? Quaternion.Normalize(r) : Unset;
        var at = _times.BinarySearch(time);
        if (at >= 0)
        {
            _keys[at] = rotations;
            return this;
        }
        at = ~at;
        _times.Insert(at, time);
        _keys.Insert(at, rotations);
        return this;
    }

    /// <summary>
    /// The rotation of channel <paramref name="bone"/> at normalised time <paramref name="time"/>
    /// (clamped to 0..1), or <paramref name="rest"/> where the keys leave the bone alone.
    /// </summary>
    public Quaternion Sample(int bone, float time, Quaternion rest)
    {
        if (_times.Count == 0)
            return rest;
        var t = float.IsFinite(time) ? Math.Clamp(time, 0f, 1f) : 0f;
        var next = 0;
        while (next < _times.Count && _times[next] < t)
            next++;
        if (next == 0)
            return Or(_keys[0][bone], rest);
        if (next == _times.Count)
            return Or(_keys[^1][bone], rest);
        var t0 = _times[next - 1];
        var t1 = _times[next];
        var blend = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        return Quaternion.Slerp(Or(_keys[next - 1][bone], rest), Or(_keys[next][bone], rest), blend);
    }

    // A bone a key does not name: the all-zero quaternion, never a rotation itself.
    private static readonly Quaternion Unset = default;

    private static Quaternion Or(Quaternion key, Quaternion rest) => key == Unset ? rest : key;
}
