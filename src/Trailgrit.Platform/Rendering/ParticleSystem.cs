using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>How a batch of particles mixes with what is behind it.</summary>
public enum ParticleBlend
{
    /// <summary>Covers by its alpha: dust, smoke.</summary>
    Alpha,

    /// <summary>Adds its light: flames, sparks.</summary>
    Additive,
}

/// <summary>
/// A fixed pool of camera-facing particles that share one look (texture and blend), drawn as one
/// batch. Every array is allocated once at its capacity: emitting into a full pool takes the slot
/// of the oldest living particle, so a burst never grows it and never allocates. Living particles
/// stay packed at the front (a dying one swaps with the last), which the renderer walks as they are.
/// </summary>
public sealed class ParticleSystem
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _velocities;
    private readonly float[] _ages;
    private readonly float[] _lives;
    private readonly float[] _sizes;
    private readonly Color[] _colors;
    private readonly ParticleStyle[] _styles;
    private readonly Random _random;

    public ParticleSystem(string name, int capacity, ParticleBlend blend, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Name = name;
        Blend = blend;
        _positions = new Vector3[capacity];
        _velocities = new Vector3[capacity];
        _ages = new float[capacity];
        _lives = new float[capacity];
        _sizes = new float[capacity];
        _colors = new Color[capacity];
        _styles = new ParticleStyle[capacity];
        _random = new Random(seed);
    }

    public string Name { get; }

    public ParticleBlend Blend { get; }

    /// <summary>The most particles alive at once.</summary>
    public int Capacity => _positions.Length;

    /// <summary>Particles alive now, packed in slots 0 to Count − 1.</summary>
    public int Count { get; private set; }

    /// <summary>Centre of a living particle, in world space.</summary>
    public Vector3 PositionOf(int slot) => _positions[slot];

    /// <summary>Seconds a living particle has lived.</summary>
    public float AgeOf(int slot) => _ages[slot];

    /// <summary>Width of a living particle's square now, in metres: its style's size at its age.</summary>
    public float SizeOf(int slot) => MathUtil.Lerp(_styles[slot].StartSize, _styles[slot].EndSize, _ages[slot] / _lives[slot]) * _sizes[slot];

    /// <summary>Colour of a living particle now: its tint through its style's colours over its life.</summary>
    public Color ColorOf(int slot) => _colors[slot] * Color.Lerp(_styles[slot].StartColor, _styles[slot].EndColor, _ages[slot] / _lives[slot]);

    /// <summary>
    /// One particle of <paramref name="style"/> at <paramref name="position"/> moving at
    /// <paramref name="velocity"/> plus the style's random spread, tinted; when the pool is full it
    /// replaces the oldest. Returns its slot.
    /// </summary>
    public int Emit(ParticleStyle style, Vector3 position, Vector3 velocity, Color tint, float scale = 1f)
    {
        var slot = Count < Capacity ? Count++ : Oldest();
        _positions[slot] = position;
        _velocities[slot] = velocity + style.Spread * new Vector3(Signed(), Signed(), Signed());
        _ages[slot] = 0f;
        _lives[slot] = style.Life * (1f - style.LifeVariation * (float)_random.NextDouble());
        _sizes[slot] = scale * (1f + style.SizeVariation * Signed());
        _colors[slot] = tint;
        _styles[slot] = style;
        return slot;
    }

    /// <summary>Ages and moves every particle by <paramref name="seconds"/>; the ones past their life leave the pool.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f)
            return;
        var slot = 0;
        while (slot < Count)
        {
            var age = _ages[slot] + seconds;
            if (age >= _lives[slot])
            {
                Remove(slot);
                continue;
            }
            var style = _styles[slot];
            var velocity = (_velocities[slot] + style.Gravity * seconds) * MathF.Max(0f, 1f - style.Drag * seconds);
            _velocities[slot] = velocity;
            _positions[slot] += velocity * seconds;
            _ages[slot] = age;
            slot++;
        }
    }

    /// <summary>Empties the pool, as a new race starts.</summary>
    public void Clear() => Count = 0;

    private int Oldest()
    {
        var oldest = 0;
        for (var i = 1; i < Count; i++)
            if (_ages[i] > _ages[oldest])
                oldest = i;
        return oldest;
    }

    private void Remove(int slot)
    {
        var last = --Count;
        _positions[slot] = _positions[last];
        _velocities[slot] = _velocities[last];
        _ages[slot] = _ages[last];
        _lives[slot] = _lives[last];
        _sizes[slot] = _sizes[last];
        _colors[slot] = _colors[last];
        _styles[slot] = _styles[last];
    }

    private float Signed() => (float)_random.NextDouble() * 2f - 1f;
}

/// <summary>
/// How one kind of particle lives: for how long, how its size and colour change from birth to
/// death (the colour multiplies the tint it was emitted with), how much its start velocity is
/// spread at random, and the gravity and drag that bend its path.
/// </summary>
public sealed record ParticleStyle(
    float Life,
    float StartSize,
    float EndSize,
    Color StartColor,
    Color EndColor,
    float Spread = 0f,
    Vector3 Gravity = default,
    float Drag = 0f,
    float LifeVariation = 0.3f,
    float SizeVariation = 0.2f);
