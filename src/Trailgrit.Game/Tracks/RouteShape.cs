using System.Numerics;

namespace Trailgrit.Game.Tracks;

/// <summary>
/// How alike two routes are in plan, and how a route bends: the numbers that tell whether ten
/// routes feel like ten places or one loop repainted.
/// </summary>
public static class RouteShape
{
    /// <summary>Points each plan is resampled to before two are compared.</summary>
    public const int Samples = 128;

    /// <summary>
    /// 0 when two closed plans are the same shape, whatever their size, position, rotation, start
    /// point and direction of travel; towards 1 the less alike they are. Each plan is resampled
    /// evenly by length, moved to its centroid and scaled to a root-mean-square radius of 1; the
    /// root-mean-square distance between matching points, at the best rotation, start and
    /// direction, is at most √2 for such plans and is divided by it.
    /// </summary>
    public static float Distance(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        var p = Normalised(a);
        var q = Normalised(b);
        var best = 0f;
        foreach (var reversed in new[] { false, true })
        {
            for (var shift = 0; shift < Samples; shift++)
            {
                // At a fixed pairing the best rotation turns the sum of cross terms into one length:
                // with both plans of unit spread, the squared distance is 2 − 2 |Σ p·conj(q)| / N.
                var (dot, cross) = (0f, 0f);
                for (var i = 0; i < Samples; i++)
                {
                    var k = reversed ? (shift - i + Samples) % Samples : (shift + i) % Samples;
                    dot += Vector2.Dot(p[i], q[k]);
                    cross += p[i].X * q[k].Y - p[i].Y * q[k].X;
                }
                best = MathF.Max(best, MathF.Sqrt(dot * dot + cross * cross) / Samples);
            }
        }
        return MathF.Sqrt(MathF.Max(0f, 2f - 2f * best)) / MathF.Sqrt(2f);
    }

    /// <summary>A route's centre line seen from above.</summary>
    public static Vector2[] Plan(RouteLayout route) => route.Centre.Select(c => new Vector2(c.X, c.Z)).ToArray();

    /// <summary>
    /// The bends of a closed plan that turn the car through more than <paramref name="degrees"/>:
    /// a bend runs while the road keeps turning the same way more sharply than a 250 m radius.
    /// </summary>
    public static int TurnsSharperThan(IReadOnlyList<Vector2> plan, float degrees)
    {
        const float gentlest = 1f / 250f;
        var n = plan.Count;
        var turn = new float[n];
        var length = new float[n];
        for (var i = 0; i < n; i++)
        {
            var d1 = plan[i] - plan[(i - 1 + n) % n];
            var d2 = plan[(i + 1) % n] - plan[i];
            turn[i] = MathF.Atan2(d1.X * d2.Y - d1.Y * d2.X, Vector2.Dot(d1, d2));
            length[i] = MathF.Max(1e-3f, (d1.Length() + d2.Length()) * 0.5f);
        }
        // Start counting on a point that lies in no bend, so that no bend is split in two by the seam.
        var seam = Enumerable.Range(0, n).FirstOrDefault(i => MathF.Abs(turn[i]) / length[i] < gentlest);
        var (count, sum) = (0, 0f);
        var limit = degrees * MathF.PI / 180f;
        for (var j = 0; j <= n; j++)
        {
            var i = (seam + j) % n;
            var bending = j < n && MathF.Abs(turn[i]) / length[i] >= gentlest;
            if (bending && (sum == 0f || MathF.Sign(turn[i]) == MathF.Sign(sum)))
            {
                sum += turn[i];
                continue;
            }
            if (MathF.Abs(sum) > limit)
                count++;
            sum = bending ? turn[i] : 0f;
        }
        return count;
    }

    private static Vector2[] Normalised(IReadOnlyList<Vector2> plan)
    {
        var even = Resampled(plan);
        var centroid = even.Aggregate(Vector2.Zero, (s, v) => s + v) / even.Length;
        var spread = MathF.Sqrt(even.Sum(v => Vector2.DistanceSquared(v, centroid)) / even.Length);
        return even.Select(v => (v - centroid) / MathF.Max(1e-6f, spread)).ToArray();
    }

    /// <summary>The closed plan at <see cref="Samples"/> points evenly spaced along its length.</summary>
    private static Vector2[] Resampled(IReadOnlyList<Vector2> plan)
    {
        var n = plan.Count;
        var cumulative = new float[n + 1];
        for (var i = 0; i < n; i++)
            cumulative[i + 1] = cumulative[i] + Vector2.Distance(plan[i], plan[(i + 1) % n]);
        var total = cumulative[n];
        var even = new Vector2[Samples];
        var j = 0;
        for (var k = 0; k < Samples; k++)
        {
            var d = k * total / Samples;
            while (j < n - 1 && cumulative[j + 1] < d)
                j++;
            var f = (d - cumulative[j]) / MathF.Max(1e-6f, cumulative[j + 1] - cumulative[j]);
            even[k] = Vector2.Lerp(plan[j], plan[(j + 1) % n], f);
        }
        return even;
    }
}
