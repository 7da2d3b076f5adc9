using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Tracks;

/// <summary>
/// One route worked out: its centre line every two metres (a closed curve through the start
/// straight and the description's points), the road's height and bank there, and its waypoints.
/// </summary>
public sealed class RouteLayout
{
    private const float SampleSpacing = 2f;
    private const float MaxBank = 0.12f;
    private const float MatchFade = 30f;
    private const int CrestReach = 12;
    private const int CrestPasses = 2;

    private readonly TrackLayout _track;
    private float[] _bank = [];
    private float[] _distance = [];

    internal RouteLayout(TrackLayout track, RouteDescription description, int index)
    {
        _track = track;
        Description = description;
        Index = index;
        var (behind, ahead) = TrackLayout.Straight(track.Environment);
        var loop = new List<Vector2> { track.Environment.Start, ahead };
        loop.AddRange(description.Points);
        loop.Add(behind);
        Centre = Sample(loop);
        Length = _distance[^1] + Vector3.Distance(Centre[^1], Centre[0]);
        var heights = new float[Centre.Length];
        for (var i = 0; i < Centre.Length; i++)
            heights[i] = track.Land(Centre[i].X, Centre[i].Z, roadsOnly: true);
        // The road cuts through the tops of the swells it climbs, as a built road does: over a sharp
        // crest the cars left the ground at 90 km/h and came down in the bend behind it. Dips stay.
        for (var pass = 0; pass < CrestPasses; pass++)
            heights = CutCrests(heights, CrestReach);
        for (var i = 0; i < Centre.Length; i++)
            Centre[i].Y = heights[i] + HumpAt(_distance[i]);
        _bank = Banks();
    }

    public RouteDescription Description { get; }

    /// <summary>Index of the route within its environment, as the route panel counts from 0.</summary>
    public int Index { get; }

    /// <summary>Centre-line points of the road surface, from the start line round to just before it.</summary>
    public Vector3[] Centre { get; }

    /// <summary>Length of one lap, metres.</summary>
    public float Length { get; }

    /// <summary>The bridge this route climbs over another on, if it has one.</summary>
    public BridgeLayout? Deck { get; internal set; }

    /// <summary>Waypoints half a metre over the road, every <see cref="TrackLayout.WaypointSpacing"/> metres; the last lies on the start line.</summary>
    public IReadOnlyList<Vector3> Waypoints { get; private set; } = [];

    /// <summary>The centre of the road at a fraction of the lap from the start line.</summary>
    public Vector3 PointAt(float fraction)
    {
        var (i, f) = Locate(fraction);
        return Vector3.Lerp(Centre[i], Centre[(i + 1) % Centre.Length], f);
    }

    /// <summary>The direction of travel at a fraction of the lap, level.</summary>
    public Vector3 DirectionAt(float fraction) => DirectionAtSample(Locate(fraction).Index);

    /// <summary>Left of the direction of travel at a fraction of the lap, level.</summary>
    public Vector3 LeftAt(float fraction) => Vector3.Cross(DirectionAt(fraction), Vector3.UnitY);

    /// <summary>How sharply the road bends at a fraction of the lap: radians per metre, positive turning left.</summary>
    public float CurvatureAt(float fraction)
    {
        var (i, _) = Locate(fraction);
        return Curvature(i, 6);
    }

    /// <summary>The centre of the road at a centre-line sample, with a fraction of the way to the next.</summary>
    /// <remarks>Samples lie closer together in the bends than on the straights, so a sample is not the same share of the lap as a fraction.</remarks>
    internal Vector3 AtSample(float sample)
    {
        var n = Centre.Length;
        var i = (int)MathF.Floor(sample);
        var f = sample - i;
        i = (i % n + n) % n;
        return Vector3.Lerp(Centre[i], Centre[(i + 1) % n], f);
    }

    /// <summary>The direction of travel at a centre-line sample, level.</summary>
    internal Vector3 DirectionAtSample(int sample)
    {
        var n = Centre.Length;
        var i = (sample % n + n) % n;
        return Vector3.Normalize((Centre[(i + 1) % n] - Centre[(i + n - 1) % n]) with { Y = 0f });
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>
    /// Where this road runs beside, joins or crosses an earlier route's, it takes that road's height,
    /// fading back to its own further off: two roads side by side at different heights leave a
    /// bank as steep as a wall between them, and at a crossing a step in the road.
    /// </summary>
    internal void FollowHeights(RouteLayout earlier)
    {
        var near = (Description.Width + earlier.Description.Width) * 0.5f + 2f * TrackLayout.RunOff;
        var far = near + MatchFade;
        var heights = new float[Centre.Length];
        for (var i = 0; i < Centre.Length; i++)
        {
            var p = new Vector2(Centre[i].X, Centre[i].Z);
            var (distance, height) = (float.MaxValue, 0f);
            foreach (var q in earlier.Centre)
            {
                var d = Vector2.DistanceSquared(p, new Vector2(q.X, q.Z));
                if (d < distance)
                    (distance, height) = (d, q.Y);
            }
            var weight = MathUtil.SmoothStep(far, near, MathF.Sqrt(distance));
            heights[i] = Centre[i].Y + (height - Centre[i].Y) * weight;
        }
        for (var i = 0; i < Centre.Length; i++)
            Centre[i].Y = heights[i];
    }

    /// <summary>The road's surface height at a point given by sample, fraction along it and signed offset (left positive).</summary>
    internal float SurfaceAt(int sample, float along, float across)
    {
        var next = (sample + 1) % Centre.Length;
        var centre = Centre[sample].Y + (Centre[next].Y - Centre[sample].Y) * along;
        var bank = _bank[sample] + (_bank[next] - _bank[sample]) * along;
        // A left bend rises to the right, the outside: height falls with the offset to the left.
        return centre - bank * across;
    }

    /// <summary>Once the ground exists: centre heights as the ground (or the deck) has them, and the waypoints over them.</summary>
    internal void Settle()
    {
        for (var i = 0; i < Centre.Length; i++)
            if (Deck?.Carries(i) != true)
                Centre[i].Y = _track.Height(Centre[i].X, Centre[i].Z);
        var count = Math.Max(4, (int)MathF.Round(Length / TrackLayout.WaypointSpacing));
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var p = PointAt((i + 1f) / count);
            points[i] = p with { Y = _track.SurfaceHeight(p.X, p.Y, p.Z) + 0.5f };
        }
        Waypoints = points;
    }

    private (int Index, float Fraction) Locate(float fraction)
    {
        var d = (fraction - MathF.Floor(fraction)) * Length;
        var lo = 0;
        var hi = _distance.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_distance[mid] <= d)
                lo = mid;
            else
                hi = mid - 1;
        }
        var segment = (lo + 1 < _distance.Length ? _distance[lo + 1] : Length) - _distance[lo];
        return (lo, segment > 0f ? Math.Clamp((d - _distance[lo]) / segment, 0f, 1f) : 0f);
    }

    /// <summary>A closed centripetal curve through the loop's points, resampled evenly by length.</summary>
    private Vector3[] Sample(List<Vector2> loop)
    {
        var dense = new List<Vector2>();
        var n = loop.Count;
        for (var i = 0; i < n; i++)
        {
            var p0 = loop[(i - 1 + n) % n];
            var p1 = loop[i];
            var p2 = loop[(i + 1) % n];
            var p3 = loop[(i + 2) % n];
            var steps = Math.Max(4, (int)(Vector2.Distance(p1, p2) / 0.5f));
            for (var s = 0; s < steps; s++)
                dense.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        var total = 0f;
        var cumulative = new float[dense.Count + 1];
        for (var i = 0; i < dense.Count; i++)
        {
            total += Vector2.Distance(dense[i], dense[(i + 1) % dense.Count]);
            cumulative[i + 1] = total;
        }
        var count = (int)(total / SampleSpacing);
        var even = new Vector2[count];
        var j = 0;
        for (var k = 0; k < count; k++)
        {
            var d = k * total / count;
            while (cumulative[j + 1] < d)
                j++;
            var f = (d - cumulative[j]) / MathF.Max(1e-6f, cumulative[j + 1] - cumulative[j]);
            even[k] = Vector2.Lerp(dense[j], dense[(j + 1) % dense.Count], f);
        }
        // Averaging along the road opens up the tight corners the points make, so that no bend needs
        // a brake harder than the computer drivers give; straights stay straight.
        for (var pass = 0; pass < 3; pass++)
            even = Smooth(even, 10);
        var samples = new Vector3[count];
        _distance = new float[count];
        for (var k = 0; k < count; k++)
        {
            samples[k] = new Vector3(even[k].X, 0f, even[k].Y);
            if (k > 0)
                _distance[k] = _distance[k - 1] + Vector2.Distance(even[k - 1], even[k]);
        }
        return samples;
    }

    /// <summary>Each height lowered to the mean of its neighbours within reach samples either way, where that is lower.</summary>
    private static float[] CutCrests(float[] values, int reach)
    {
        var n = values.Length;
        var result = new float[n];
        for (var i = 0; i < n; i++)
        {
            var sum = 0f;
            for (var k = -reach; k <= reach; k++)
                sum += values[(i + k + n) % n];
            result[i] = MathF.Min(values[i], sum / (2 * reach + 1));
        }
        return result;
    }

    private static Vector2[] Smooth(Vector2[] points, int reach)
    {
        var n = points.Length;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var sum = Vector2.Zero;
            for (var k = -reach; k <= reach; k++)
                sum += points[(i + k + n) % n];
            result[i] = sum / (2 * reach + 1);
        }
        return result;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        // Centripetal parameterisation: no loops or cusps where the points are unevenly spaced.
        static float Knot(float ti, Vector2 a, Vector2 b) => ti + MathF.Sqrt(MathF.Max(1e-4f, Vector2.Distance(a, b)));
        var t0 = 0f;
        var t1 = Knot(t0, p0, p1);
        var t2 = Knot(t1, p1, p2);
        var t3 = Knot(t2, p2, p3);
        var u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / (t1 - t0) * p0 + (u - t0) / (t1 - t0) * p1;
        var a2 = (t2 - u) / (t2 - t1) * p1 + (u - t1) / (t2 - t1) * p2;
        var a3 = (t3 - u) / (t3 - t2) * p2 + (u - t2) / (t3 - t2) * p3;
        var b1 = (t2 - u) / (t2 - t0) * a1 + (u - t0) / (t2 - t0) * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }

    private float HumpAt(float distance)
    {
        var bump = 0f;
        foreach (var hump in Description.Humps)
        {
            var d = MathF.Abs(distance - hump.At * Length);
            d = MathF.Min(d, Length - d);
            if (d < hump.Length * 0.5f)
                bump += hump.Height * 0.5f * (1f + MathF.Cos(d / (hump.Length * 0.5f) * MathF.PI));
        }
        return bump;
    }

    /// <summary>Sideways slope per sample: bends lean inwards, the more the sharper, smoothed along the road.</summary>
    private float[] Banks()
    {
        var raw = new float[Centre.Length];
        for (var i = 0; i < raw.Length; i++)
            raw[i] = Math.Clamp(Curvature(i, 6) * 9f, -MaxBank, MaxBank);
        var smooth = new float[raw.Length];
        const int reach = 8;
        for (var i = 0; i < raw.Length; i++)
        {
            var sum = 0f;
            for (var k = -reach; k <= reach; k++)
                sum += raw[(i + k + raw.Length) % raw.Length];
            smooth[i] = sum / (2 * reach + 1);
        }
        return smooth;
    }

    private float Curvature(int i, int span)
    {
        var n = Centre.Length;
        var a = Centre[(i - span + n) % n];
        var b = Centre[i];
        var c = Centre[(i + span) % n];
        var d1 = new Vector2(b.X - a.X, b.Z - a.Z);
        var d2 = new Vector2(c.X - b.X, c.Z - b.Z);
        var turn = MathF.Atan2(d1.X * d2.Y - d1.Y * d2.X, Vector2.Dot(d1, d2));
        // Facing +z, left is -x: a turn towards it makes the cross product positive.
        return turn / MathF.Max(1e-3f, span * SampleSpacing);
    }
}
