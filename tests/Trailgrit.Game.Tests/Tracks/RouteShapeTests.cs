using System.Numerics;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Game.Tests.Tracks;

public sealed class RouteShapeTests
{
    /// <summary>An L-shaped block of streets, corner by corner, resampled along its sides.</summary>
    private static readonly Vector2[] Block = Outline(new(0, 0), new(300, 0), new(300, 100), new(100, 100), new(100, 400), new(0, 400));

    public static TheoryData<string, Vector2[]> SamePlan() => new()
    {
        { "itself", Block },
        { "turned a third of a circle", Block.Select(p => Vector2.Transform(p, Matrix3x2.CreateRotation(2.1f))).ToArray() },
        { "three times the size, moved far off", Block.Select(p => p * 3f + new Vector2(5000f, -800f)).ToArray() },
        { "started from another corner", Block.Skip(97).Concat(Block.Take(97)).ToArray() },
        { "driven the other way", Block.Reverse().ToArray() },
        { "with points twice as dense", Densified(Block) },
    };

    [Theory]
    [MemberData(nameof(SamePlan))]
    public void The_same_plan_however_placed_started_or_driven_is_no_distance_from_itself(string _, Vector2[] plan) =>
        Assert.InRange(RouteShape.Distance(Block, plan), 0f, 0.02f);

    public static TheoryData<string, Vector2[], Vector2[], float, float> OtherPlans() => new()
    {
        // A circle and a square differ at the corners alone: close, not the same.
        { "circle and square", Circle(1f), Outline(new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)), 0.02f, 0.1f },
        { "circle and a long thin oval", Circle(1f), Circle(0.2f), 0.25f, 1f },
        // A mirror image bends the other way at every corner; no turn or start point makes it the same.
        { "block and its mirror image", Block, Block.Select(p => p with { X = -p.X }).ToArray(), 0.1f, 1f },
    };

    [Theory]
    [MemberData(nameof(OtherPlans))]
    public void Plans_that_differ_are_as_far_apart_as_their_difference(string _, Vector2[] a, Vector2[] b, float least, float most)
    {
        Assert.InRange(RouteShape.Distance(a, b), least, most);
        Assert.Equal(RouteShape.Distance(a, b), RouteShape.Distance(b, a), 3);
    }

    [Fact]
    public void No_two_routes_are_the_same_plan_over_again()
    {
        // Ten loops of one size round one start straight came out 0.03 to 0.05 apart, and a canyon that
        // shared the farm lane's tall sides and notch 0.2 apart.
        var routes = TrackEnvironments.All.SelectMany(e => TrackLayout.Of(e).Routes).ToArray();
        var plans = routes.Select(RouteShape.Plan).ToArray();
        for (var i = 0; i < routes.Length; i++)
            for (var j = i + 1; j < routes.Length; j++)
            {
                var distance = RouteShape.Distance(plans[i], plans[j]);
                Assert.True(distance >= 0.25f, $"{routes[i].Description.Name} and {routes[j].Description.Name} are {distance:F3} apart");
            }
    }

    public static TheoryData<string, Vector2[], float, int> Bends() => new()
    {
        // A full circle is one bend through 360°, not a bend per point.
        { "circle", Circle(1f, radius: 100f), 90f, 1 },
        { "square's corners through 90°", Rounded(Outline(new(0, 0), new(400, 0), new(400, 400), new(0, 400))), 80f, 4 },
        { "square's corners are not sharper than 90°", Rounded(Outline(new(0, 0), new(400, 0), new(400, 400), new(0, 400))), 100f, 0 },
        { "a hairpin at each end of two straights", Rounded(Outline(new(0, 0), new(600, 0), new(600, 60), new(0, 60))), 150f, 2 },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void Bends_count_once_each_however_many_points_they_span(string _, Vector2[] plan, float degrees, int expected) =>
        Assert.Equal(expected, RouteShape.TurnsSharperThan(plan, degrees));

    private static Vector2[] Circle(float squash, float radius = 1f, int points = 200) =>
        Enumerable.Range(0, points).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / points), squash * MathF.Sin(i * MathF.Tau / points)) * radius).ToArray();

    /// <summary>A closed polygon through the corners, a point every metre-scaled step along its sides.</summary>
    private static Vector2[] Outline(params Vector2[] corners)
    {
        var perimeter = corners.Select((c, i) => Vector2.Distance(c, corners[(i + 1) % corners.Length])).Sum();
        var step = perimeter / 400f;
        var points = new List<Vector2>();
        for (var i = 0; i < corners.Length; i++)
        {
            var (a, b) = (corners[i], corners[(i + 1) % corners.Length]);
            var count = Math.Max(1, (int)(Vector2.Distance(a, b) / step));
            for (var k = 0; k < count; k++)
                points.Add(Vector2.Lerp(a, b, k / (float)count));
        }
        return points.ToArray();
    }

    private static Vector2[] Densified(Vector2[] plan) =>
        plan.SelectMany((p, i) => new[] { p, Vector2.Lerp(p, plan[(i + 1) % plan.Length], 0.5f) }).ToArray();

    /// <summary>The plan averaged along itself, as a road rounds the corners of its points.</summary>
    private static Vector2[] Rounded(Vector2[] plan)
    {
        var n = plan.Length;
        var result = plan;
        for (var pass = 0; pass < 3; pass++)
            result = Enumerable.Range(0, n).Select(i => Enumerable.Range(-6, 13).Aggregate(Vector2.Zero, (s, k) => s + result[(i + k + n) % n]) / 13f).ToArray();
        return result;
    }
}
