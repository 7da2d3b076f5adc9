using System.Numerics;

namespace Trailgrit.Game.Tracks;

/// <summary>
/// Where a route climbs over another on a bridge: the upper route's ramps rise to a level deck
/// over the lower road and come down again inside the stretch its bridge feature gives. Along the
/// upper road, measured from the point over the lower road's centre line: the abutments' faces stand
/// beyond the lower road's run-off, the ground under the deck is the lower road's as far as the
/// open span reaches, and the deck rests on the embankments beyond it.
/// </summary>
public sealed class BridgeLayout
{
    /// <summary>Metres from the lower road up to the deck's underside: room for a jeep and the chase camera behind it.</summary>
    public const float Headroom = 5.5f;

    /// <summary>Metres of concrete and asphalt from the deck's underside to its top.</summary>
    public const float DeckThickness = 0.9f;

    /// <summary>Metres a point may stand under the deck's top and still count as on it: under that it is on the road below.</summary>
    public const float StandBelow = 2.5f;

    /// <summary>Metres the abutments' wings reach beside the deck at the most, down the embankment's sides.</summary>
    public const float WingReach = 30f;

    private const float HeadroomMargin = 0.3f;
    private const float AbutmentClearance = 2f;

    /// <summary>Metres beyond the deck's corners where a point is still looked at by height.</summary>
    private const float OverlapMargin = 10f;

    private readonly float _spacing;
    private readonly float _flatHalf;
    private readonly float _rampBefore;
    private readonly float _rampAfter;
    private readonly Vector2 _middle;
    private readonly float _reachSquared;

    private BridgeLayout(RouteLayout upper, RouteLayout lower, float crossing, float sine, int from, int to, float cell)
    {
        Upper = upper;
        Lower = lower;
        Crossing = crossing;
        _spacing = upper.Length / upper.Centre.Length;
        AbutmentFrom = (lower.Description.Width * 0.5f + TrackLayout.RunOff + AbutmentClearance) / sine;
        // The ground steps from the lower road up to the embankment within a cell's diagonal either
        // side of where the open span ends: inside the abutment, which fills it from its face back
        // to where the embankment stands whole, and on which the deck rests.
        var step = cell * MathF.Sqrt(2f);
        OpenHalf = AbutmentFrom + step;
        AbutmentTo = OpenHalf + step;
        DeckHalf = AbutmentTo + 2f;
        _flatHalf = DeckHalf + 2f;
        _rampBefore = -Along(from) - _flatHalf;
        _rampAfter = Along(to) - _flatHalf;
        var over = upper.Centre[(int)MathF.Round(crossing) % upper.Centre.Length];
        _middle = new Vector2(over.X, over.Z);
        var reach = MathF.Sqrt(DeckHalf * DeckHalf + HalfWidth * HalfWidth) + OverlapMargin;
        _reachSquared = reach * reach;
    }

    public RouteLayout Upper { get; }

    public RouteLayout Lower { get; }

    /// <summary>The upper route's sample (with its fraction) over the lower road's centre line.</summary>
    public float Crossing { get; }

    /// <summary>Height of the deck's top, where the upper road runs.</summary>
    public float Top { get; private set; }

    /// <summary>Metres along the upper road from the crossing to each abutment's face.</summary>
    public float AbutmentFrom { get; }

    /// <summary>Metres along the upper road from the crossing to the back of each abutment, where the embankment stands whole.</summary>
    public float AbutmentTo { get; }

    /// <summary>Metres along the upper road either side of the crossing where the ground under the deck is the lower road's.</summary>
    public float OpenHalf { get; }

    /// <summary>Metres along the upper road either side of the crossing that the deck reaches.</summary>
    public float DeckHalf { get; }

    /// <summary>Metres from the upper road's centre line to the deck's edge: the road and its run-off.</summary>
    public float HalfWidth => Upper.Description.Width * 0.5f + TrackLayout.RunOff;

    /// <summary>Signed metres along the upper road from the crossing to a (fractional) sample, the way of travel positive.</summary>
    public float Along(float sample)
    {
        var n = Upper.Centre.Length;
        var d = sample - Crossing;
        d -= MathF.Round(d / n) * n;
        return d * _spacing;
    }

    /// <summary>
    /// Whether a level point may lie where the two roads overlap, one on the deck and one under it:
    /// within the deck's corners of its middle, with a margin. Elsewhere the nearest road is the one.
    /// </summary>
    public bool MayOverlap(float x, float z) => Vector2.DistanceSquared(new Vector2(x, z), _middle) <= _reachSquared;

    /// <summary>Whether a sample of the upper route rides on the deck.</summary>
    public bool Carries(float sample) => MathF.Abs(Along(sample)) <= DeckHalf;

    /// <summary>The bridges an environment's routes ask for, each route's heights raised over its ramps and deck.</summary>
    internal static IReadOnlyList<BridgeLayout> Raise(IReadOnlyList<RouteLayout> routes, float cell)
    {
        var bridges = new List<BridgeLayout>();
        foreach (var upper in routes)
        {
            foreach (var feature in upper.Description.Features ?? [])
            {
                if (feature.Kind != FeatureKind.Bridge)
                    continue;
                var n = upper.Centre.Length;
                var (from, to) = ((int)(feature.From * n), (int)(feature.To * n));
                if (FindCrossing(upper, routes, from, to) is not var (lower, crossing, sine))
                    throw new InvalidOperationException($"{upper.Description.Name}: no other route crosses its bridge");
                var bridge = new BridgeLayout(upper, lower, crossing, sine, from, to, cell);
                bridge.Shape(from, to);
                bridges.Add(bridge);
            }
        }
        return bridges;
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>The deck's top over the highest point of the lower road under it (its high edge where it is banked), and the ramps eased up to it and down again.</summary>
    private void Shape(int from, int to)
    {
        var n = Upper.Centre.Length;
        var deck = Enumerable.Range((int)MathF.Floor(Crossing - DeckHalf / _spacing), (int)MathF.Ceiling(2f * DeckHalf / _spacing) + 2)
            .Select(k => Level(Upper.Centre[(k % n + n) % n])).ToArray();
        var half = Lower.Description.Width * 0.5f;
        var under = float.MinValue;
        for (var i = 0; i < Lower.Centre.Length; i++)
        {
            var left = Vector3.Cross(Lower.DirectionAtSample(i), Vector3.UnitY);
            foreach (var across in (ReadOnlySpan<float>)[-half, 0f, half])
            {
                var p = Level(Lower.Centre[i] + left * across);
                // A sample of the deck's centre line within its half width, and a sample's spacing: the point is under the deck.
                if (deck.Any(c => Vector2.Distance(c, p) <= HalfWidth + _spacing))
                    under = MathF.Max(under, Lower.SurfaceAt(i, 0f, across));
            }
        }
        Top = under + Headroom + DeckThickness + HeadroomMargin;
        for (var i = from; i <= to; i++)
        {
            var sample = i % n;
            var along = Along(sample);
            var ramp = along < 0f ? _rampBefore : _rampAfter;
            var t = Math.Clamp((ramp + _flatHalf - MathF.Abs(along)) / ramp, 0f, 1f);
            var lift = 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            Upper.Centre[sample].Y += (Top - Upper.Centre[sample].Y) * lift;
        }
    }

    /// <summary>The first place inside the stretch where another route's centre line crosses this one's at more than 30°: that route, the sample and the sine of the angle.</summary>
    private static (RouteLayout Lower, float Crossing, float Sine)? FindCrossing(RouteLayout upper, IReadOnlyList<RouteLayout> routes, int from, int to)
    {
        var line = upper.Centre;
        for (var i = from; i < to; i++)
        {
            var (a, b) = (Level(line[i % line.Length]), Level(line[(i + 1) % line.Length]));
            foreach (var other in routes)
            {
                if (other == upper)
                    continue;
                for (var j = 0; j < other.Centre.Length; j++)
                {
                    var (c, d) = (Level(other.Centre[j]), Level(other.Centre[(j + 1) % other.Centre.Length]));
                    var (r, s) = (b - a, d - c);
                    var cross = r.X * s.Y - r.Y * s.X;
                    if (MathF.Abs(cross) < 1e-6f)
                        continue;
                    var ac = c - a;
                    var t = (ac.X * s.Y - ac.Y * s.X) / cross;
                    var u = (ac.X * r.Y - ac.Y * r.X) / cross;
                    var sine = MathF.Abs(cross) / (r.Length() * s.Length());
                    // Where the routes run together they touch at a glancing angle: that is no crossing.
                    if (t is >= 0f and < 1f && u is >= 0f and < 1f && sine > 0.5f)
                        return (other, i + t, sine);
                }
            }
        }
        return null;
    }

    private static Vector2 Level(Vector3 v) => new(v.X, v.Z);
}
