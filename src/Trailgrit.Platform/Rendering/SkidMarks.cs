using System.Numerics;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// Marks laid on the ground under sliding or rolling wheels: a fixed ring of quads, each joining
/// where its wheel was to where it is, so a wheel's marks run on as one strip. Past its capacity a
/// new quad overwrites the oldest; a quad stays full for <see cref="HoldSeconds"/> and then fades
/// out over <see cref="FadeSeconds"/>. Nothing is allocated after construction.
/// </summary>
public sealed class SkidMarks
{
    /// <summary>Marks are lifted this far off the ground along its normal, so they never fight it for depth.</summary>
    public const float Lift = 0.03f;

    private readonly Vector3[] _corners;
    private readonly Color[] _colors;
    private readonly double[] _laidAt;
    private int _next;
    private double _now;

    public SkidMarks(string name, int capacity, float holdSeconds, float fadeSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Name = name;
        HoldSeconds = holdSeconds;
        FadeSeconds = MathF.Max(fadeSeconds, 0.01f);
        _corners = new Vector3[capacity * 4];
        _colors = new Color[capacity];
        _laidAt = new double[capacity];
    }

    public string Name { get; }

    public float HoldSeconds { get; }

    public float FadeSeconds { get; }

    /// <summary>The most quads kept.</summary>
    public int Capacity => _colors.Length;

    /// <summary>Quads in the ring, faded ones included, at most the capacity.</summary>
    public int Count { get; private set; }

    /// <summary>The slot the next quad takes: the oldest once the ring is full.</summary>
    public int Next => _next;

    /// <summary>Corner <paramref name="corner"/> (0 to 3, round the quad) of the quad in a slot.</summary>
    public Vector3 CornerOf(int slot, int corner) => _corners[slot * 4 + corner];

    /// <summary>The colour of a slot's quad now, its alpha faded by the quad's age; 0 when it is gone.</summary>
    public Color ColorOf(int slot)
    {
        var color = _colors[slot];
        var age = (float)(_now - _laidAt[slot]);
        var left = 1f - Math.Clamp((age - HoldSeconds) / FadeSeconds, 0f, 1f);
        return color.WithAlpha(color.A * left);
    }

    /// <summary>Moves the marks' clock on; marks fade by it.</summary>
    public void Advance(float seconds) => _now += Math.Max(0f, seconds);

    /// <summary>
    /// Continues <paramref name="trail"/> to a wheel's contact <paramref name="point"/> on ground of
    /// <paramref name="normal"/>, <paramref name="width"/> wide across <paramref name="side"/>. The first
    /// point of a trail only starts it; after that a quad is laid each time the wheel has gone
    /// <paramref name="step"/> metres, so a standing wheel does not pile quads up.
    /// </summary>
    public void Extend(ref SkidTrail trail, Vector3 point, Vector3 normal, Vector3 side, float width, Color color, float step = 0.4f)
    {
        var lifted = point + normal * Lift;
        var across = Vector3.Normalize(side - normal * Vector3.Dot(side, normal)) * (width * 0.5f);
        if (!trail.Started)
        {
            trail = new SkidTrail(true, lifted - across, lifted + across, lifted);
            return;
        }
        if (Vector3.DistanceSquared(lifted, trail.At) < step * step)
            return;
        Lay(trail.Left, trail.Right, lifted + across, lifted - across, color);
        trail = new SkidTrail(true, lifted - across, lifted + across, lifted);
    }

    /// <summary>A quad from four corners in order round it.</summary>
    public void Lay(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var slot = _next;
        _corners[slot * 4] = a;
        _corners[slot * 4 + 1] = b;
        _corners[slot * 4 + 2] = c;
        _corners[slot * 4 + 3] = d;
        _colors[slot] = color;
        _laidAt[slot] = _now;
        _next = (slot + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>Forgets every mark, as a new race starts.</summary>
    public void Clear()
    {
        Count = 0;
        _next = 0;
    }
}

/// <summary>Where a wheel's strip of marks got to: its last edge; a default one has not started, so the next point starts it.</summary>
public readonly record struct SkidTrail(bool Started, Vector3 Left, Vector3 Right, Vector3 At);
