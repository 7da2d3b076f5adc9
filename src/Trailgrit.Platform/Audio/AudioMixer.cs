using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Audio;

/// <summary>
/// The game's mixer: a tree of groups under "Master", each with a volume in decibels. A group's
/// volume can be exposed under a parameter name so that settings pages set it by name
/// (<c>SetFloat("MasterEx", -6f)</c>) without holding the group itself. The mixer outlives scenes:
/// its layout is project data, and scenes that declare the same groups again get the same groups.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Log _log;

    internal AudioMixer(Log log)
    {
        _log = log;
        Master = new AudioMixerGroup(this, "Master", parent: null);
        _groups.Add(Master);
    }

    /// <summary>The root group; every source that names no group plays through it.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>
    /// The group of that name under <paramref name="parent"/> (the master when null), created at 0 dB
    /// if it does not exist yet. Names are unique in the whole mixer: asking for a name that lives
    /// under another parent is a mistake in the scene data and throws.
    /// </summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Master;
        if (parent.Mixer != this)
            throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var existing = FindGroup(name);
        if (existing is not null)
        {
            if (existing.Parent != parent)
                throw new ArgumentException($"mixer group {name} already exists under {existing.Parent?.Name ?? "nothing"}", nameof(name));
            return existing;
        }
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>The group of that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in _groups)
            if (string.Equals(group.Name, name, StringComparison.Ordinal))
                return group;
        return null;
    }

    /// <summary>Exposes the group's volume under a parameter name; exposing a name again moves it to this group.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (group.Mixer != this)
            throw new ArgumentException("the group belongs to another mixer", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>
    /// Sets an exposed volume in decibels. Returns false, with one log line, when no parameter has
    /// that name or the value is not a number; the mixer is left as it was.
    /// </summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
        {
            _log.Write($"audio mixer has no exposed parameter {parameter}");
            return false;
        }
        if (!float.IsFinite(decibels))
        {
            _log.Write($"audio mixer parameter {parameter} cannot be set to {decibels}");
            return false;
        }
        group.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed volume in decibels; false (and 0) when no parameter has that name.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (_exposed.TryGetValue(parameter, out var group))
        {
            decibels = group.VolumeDecibels;
            return true;
        }
        decibels = 0f;
        return false;
    }
}

/// <summary>A bus of the mixer: the sources routed to it and the groups under it are scaled by its volume.</summary>
public sealed class AudioMixerGroup
{
    /// <summary>At or below this volume a group is silent.</summary>
    public const float SilentDecibels = -80f;

    /// <summary>The loudest a group may be set; louder values are held here.</summary>
    public const float MaximumDecibels = 20f;

    private float _volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Gain = 1f;
    }

    public string Name { get; }

    /// <summary>The mixer this group belongs to; settings pages reach exposed parameters through it.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume in decibels, 0 by default; −80 or below is silence, above +20 is held at +20.</summary>
    public float VolumeDecibels
    {
        get => _volumeDecibels;
        set
        {
            if (!float.IsFinite(value))
                return;
            _volumeDecibels = Math.Min(value, MaximumDecibels);
            Gain = DecibelsToGain(_volumeDecibels);
        }
    }

    /// <summary>This group's own amplitude factor, from its decibels.</summary>
    public float Gain { get; private set; }

    /// <summary>The amplitude factor of this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = Gain;
            for (var g = Parent; g is not null; g = g.Parent)
                gain *= g.Gain;
            return gain;
        }
    }

    /// <summary>Amplitude factor of a level in decibels: 10^(dB/20), and exactly 0 at −80 dB or below.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => Name;
}
