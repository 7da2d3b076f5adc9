/*
 * Checks what RouteFeatures.Of builds for the features in the route descriptions: that walls,
 * hedges, kerbs, water and squares stand on their stretch, and that props keep out of the squares.
 * Features lists a case for each described feature, and the first test picks its checks by the
 * kind. Stretches are given as fractions of a lap, and FractionAt turns a built position back into
 * one for comparison. For a square, BendCentre works out from the road alone where the island
 * ought to be.
 */
using System.Numerics;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Game.Tests.Tracks;

public sealed class RouteFeatureTests
{
    public static TheoryData<int, int, FeatureKind> Features()
    {
        // Routes without features add no rows. A row holds the kind and not the feature, so a
        // route may have only one of each kind: Single in the test throws on a second.
        var data = new TheoryData<int, int, FeatureKind>();
        for (var e = 0; e < TrackEnvironments.All.Count; e++)
            for (var r = 0; r < TrackEnvironments.All[e].Routes.Count; r++)
                foreach (var feature in TrackEnvironments.All[e].Routes[r].Features ?? [])
                    data.Add(e, r, feature.Kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Features))]
    public void Each_feature_stands_along_its_own_stretch_of_the_route(int environment, int route, FeatureKind kind)
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[environment]);
        var routeLayout = layout.Routes[route];
        var feature = routeLayout.Description.Features!.Single(f => f.Kind == kind);
        var built = RouteFeatures.Of(layout, routeLayout);
        // In metres: a feature from 0.2 to 0.3 of a 1000 m lap is 100 m long.
        var stretch = (feature.To - feature.From) * routeLayout.Length;
        switch (kind)
        {
            case FeatureKind.RockWalls or FeatureKind.Hedges:
                var fractions = built.Structure!.Blockers.Select(b => FractionAt(routeLayout, b.Centre)).ToArray();
                // The slack of a hundredth of a lap covers FractionAt, which rounds to a centre
                // sample.
                Assert.All(fractions, f => Assert.InRange(f, feature.From - 0.01f, feature.To + 0.01f));
                // Both sides, a block every few metres, less where another road runs too close for them.
                Assert.True(fractions.Length * 6f > stretch, $"{fractions.Length} blocks along {stretch:F0} m");
                break;
            case FeatureKind.Kerbs:
                // Kerbs are drawn but have no blockers, so they add nothing solid at the road's
                // edge.
                Assert.True(built.Structure!.Solid.VertexCount > 0);
                Assert.Empty(built.Structure.Blockers);
                break;
            case FeatureKind.WaterSplash:
                var (centre, _, size) = Assert.Single(built.Water);
                Assert.InRange(FractionAt(routeLayout, centre), feature.From, feature.To);
                Assert.True(size.X > routeLayout.Description.Width, "the water spans the road");
                break;
            case FeatureKind.Square:
                var square = Assert.Single(built.Squares);
                var island = square.Centre;
                Assert.True(square.Radius >= 5f, $"an island {square.Radius * 2f:F1} m across");
                // It is a roundabout: the island stands where the bend has its centre, not wherever the block round it has most room.
                var bendCentre = BendCentre(routeLayout, feature);
                Assert.True(Level(island - bendCentre).Length() < 6f, $"the island is {Level(island - bendCentre).Length():F1} m from the bend's centre");
                // And it is seen: its edge lies just beyond the run-off of the road round it.
                var gap = layout.Routes.Min(r => r.Centre.Min(c => Level(c - island).Length()) - r.Description.Width * 0.5f) - square.Radius;
                Assert.True(gap < TrackLayout.RunOff + 2f, $"the island's edge is {gap:F1} m from the road's edge");
                // The road runs round the island: seen from it, the stretch sweeps more than half a turn.
                var sweep = 0f;
                // NaN marks that there is no earlier angle yet, so the first point adds nothing.
                var previous = float.NaN;
                for (var k = 0; k <= 100; k++)
                {
                    var p = routeLayout.PointAt(feature.From + (feature.To - feature.From) * k / 100f) - island;
                    var angle = MathF.Atan2(p.Z, p.X);
                    if (!float.IsNaN(previous))
                        sweep += MathF.IEEERemainder(angle - previous, 2f * MathF.PI);
                    previous = angle;
                }
                // The sum is negative for a road that runs round the other way, hence the absolute
                // value.
                Assert.True(MathF.Abs(sweep) > MathF.PI, $"the road sweeps {MathF.Abs(sweep) * 180f / MathF.PI:F0} degrees round the island");
                // Nothing solid of the square, turned as it stands, reaches any road of the place or its run-off.
                foreach (var box in built.Structure!.Blockers)
                    for (var i = -1; i <= 1; i++)
                        for (var j = -1; j <= 1; j++)
                        {
                            // With i and j from -1 to 1 this gives the corners, the middles of the
                            // sides and the centre of the footprint, turned with the box.
                            var corner = box.Centre + Vector3.Transform(new Vector3(i * box.Size.X, 0f, j * box.Size.Z) * 0.5f, box.Rotation);
                            var (distance, nearest) = layout.NearestRoad(corner.X, corner.Z);
                            // An index below zero means that no road was found near the corner,
                            // which passes.
                            Assert.True(nearest < 0 || distance > layout.Routes[nearest].Description.Width * 0.5f + TrackLayout.RunOff,
                                $"a solid box at ({box.Centre.X:F0}, {box.Centre.Z:F0}) is {distance:F1} m from a road");
                        }
                break;
        }
    }

    [Fact]
    public void No_strewn_prop_stands_on_a_square_s_island_or_in_its_houses()
    {
        // Counted so that the test cannot pass merely because no place has a square left.
        var squares = 0;
        foreach (var environment in TrackEnvironments.All)
        {
            var layout = TrackLayout.Of(environment);
            var props = PropPlacer.Place(layout);
            foreach (var route in layout.Routes)
            {
                var built = RouteFeatures.Of(layout, route);
                foreach (var square in built.Squares)
                {
                    squares++;
                    Assert.DoesNotContain(props, p => Level(p.Position - square.Centre).Length() < square.Radius + 1f);
                    foreach (var box in built.Structure!.Blockers)
                    {
                        var inside = props.Where(p =>
                        {
                            // Turns the offset back into the box's own axes, where being inside is
                            // a plain comparison with half its sides; a metre is added for the
                            // prop's own size.
                            var local = Vector3.Transform(Level(p.Position - box.Centre), Quaternion.Inverse(box.Rotation));
                            return MathF.Abs(local.X) < box.Size.X * 0.5f + 1f && MathF.Abs(local.Z) < box.Size.Z * 0.5f + 1f;
                        });
                        Assert.True(!inside.Any(), $"{string.Join(", ", inside.Select(p => p.Kind))} inside the box at ({box.Centre.X:F0}, {box.Centre.Z:F0})");
                    }
                }
            }
        }
        Assert.True(squares > 0, "a place has a square");
    }

    /// <summary>The centre of the circle that fits best, by least squares, the points of the stretch that bend the way it turns most, within a half of its sharpest.</summary>
    private static Vector3 BendCentre(RouteLayout route, RouteFeature feature)
    {
        var fractions = Enumerable.Range(0, 201).Select(k => feature.From + (feature.To - feature.From) * k / 200f).ToArray();
        // The sign of the summed curvature is the way the stretch turns overall. Multiplying by it
        // makes that bend positive, so bends the other way never pass the threshold below.
        var turn = MathF.Sign(fractions.Sum(route.CurvatureAt));
        var sharpest = fractions.Max(f => route.CurvatureAt(f) * turn);
        // Leaves out the gentler way in and out, which would pull the fitted circle off the bend's
        // centre.
        var points = fractions.Where(f => route.CurvatureAt(f) * turn > sharpest * 0.5f).Select(route.PointAt).ToArray();
        // x² + z² + a x + b z + c = 0 through the points: the normal equations of a, b and c.
        var m = new double[3, 4];
        foreach (var p in points)
        {
            // The last entry is the right-hand side, x² + z² moved across the equals sign. The
            // squares are taken in double because their sums grow too large for a float to keep
            // the small differences.
            double[] row = [p.X, p.Z, 1.0, -(p.X * (double)p.X + p.Z * (double)p.Z)];
            for (var i = 0; i < 3; i++)
                for (var j = 0; j < 4; j++)
                    m[i, j] += row[i] * row[j];
        }
        // Clears each column in the other two rows, which leaves one unknown per row. The factor
        // is read before the inner loop, as that loop overwrites m[k, i].
        for (var i = 0; i < 3; i++)
            for (var k = 0; k < 3; k++)
                if (k != i)
                {
                    var factor = m[k, i] / m[i, i];
                    for (var j = 0; j < 4; j++)
                        m[k, j] -= factor * m[i, j];
                }
        // The centre is at -a/2 and -b/2: a circle round (3, 0) with radius 1 is x² + z² - 6x + 8
        // = 0, so a is -6 and x comes out as 3.
        return new Vector3((float)(-m[0, 3] / m[0, 0] / 2.0), 0f, (float)(-m[1, 3] / m[1, 1] / 2.0));
    }

    private static Vector3 Level(Vector3 v) => v with { Y = 0f };

    private static float FractionAt(RouteLayout route, Vector3 point)
    {
        // Squared distances order the samples just as well as the distances would, and height is
        // left out.
        var nearest = Enumerable.Range(0, route.Centre.Length)
            .MinBy(i => Vector2.DistanceSquared(new Vector2(route.Centre[i].X, route.Centre[i].Z), new Vector2(point.X, point.Z)));
        return nearest / (float)route.Centre.Length;
    }
}
