using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Game.Tests.Tracks;

public sealed class RoadSurfaceTests
{
    [Theory]
    [MemberData(nameof(RouteDrivingTests.EveryRoute), MemberType = typeof(RouteDrivingTests))]
    public void The_road_image_runs_across_from_the_left_edge_and_along_by_the_metre(int environment, int route)
    {
        // The lines and wheel paths are in the image: a road whose UVs run the wrong way, stretch,
        // or start again partway round shows them crooked, squeezed or broken at a seam.
        var layout = TrackLayout.Of(TrackEnvironments.All[environment]);
        var meshes = TrackMeshes.Roads(layout).Select(r => r.Mesh).ToArray();
        var own = layout.Routes[route];
        var half = own.Description.Width * 0.5f;
        var repeats = MathF.Round(own.Length / SurfaceTextures.RoadRepeat);
        Assert.InRange(own.Length / repeats, SurfaceTextures.RoadRepeat * 0.7f, SurfaceTextures.RoadRepeat * 1.5f);
        var checkedVertices = 0;
        foreach (var (mesh, i) in meshes.SelectMany(m => Enumerable.Range(0, m.VertexCount).Select(i => (m, i))))
        {
            var p = mesh.Positions[i];
            var (sample, offset) = Nearest(own, p);
            // Where another route's road lies as near, the vertex may be that road's; on the inside of
            // a hairpin the road's edge lies nearer a later sample than its own, and where the route
            // comes back beside itself (a spur out and back) a sample of the other leg may be nearer.
            if (MathF.Abs(offset) > half + 0.01f || BendsNear(own, sample, half) * half > 0.2f
                || layout.Routes.Any(r => r != own && MathF.Abs(Nearest(r, p).Offset) < r.Description.Width * 0.5f + 1f)
                || PassesNearAgain(own, p, sample, half + 1f))
                continue;
            var uv = mesh.Uvs[i];
            Assert.True(MathF.Abs((half - offset) / (2f * half) - uv.X) < 0.1f, $"vertex {i} at ({p.X:F1}, {p.Z:F1}), {offset:F2} m left of sample {sample}, has u {uv.X:F2}");
            var along = (float)sample / own.Centre.Length * repeats;
            var gap = MathF.Abs(uv.Y - along);
            Assert.True(MathF.Min(gap, repeats - gap) < 0.3f, $"vertex {i} at {along:F2} images along the lap has v {uv.Y:F2}");
            checkedVertices++;
        }
        Assert.True(checkedVertices > own.Centre.Length / 4, "too few of the road's vertices were its own to check");
    }

    /// <summary>The sharpest bend within a road's width either side of the sample (a corner's edge lies nearer another sample than its own).</summary>
    private static float BendsNear(RouteLayout route, int sample, float half)
    {
        var count = route.Centre.Length;
        var reach = (int)MathF.Ceiling(2f * half / (route.Length / count));
        var sharpest = 0f;
        for (var s = sample - reach; s <= sample + reach; s++)
            sharpest = MathF.Max(sharpest, MathF.Abs(route.CurvatureAt((float)(((s % count) + count) % count) / count)));
        return sharpest;
    }

    /// <summary>Whether the route passes within this distance of the point again away from the sample (farther along than the distance itself).</summary>
    private static bool PassesNearAgain(RouteLayout route, Vector3 p, int sample, float distance)
    {
        var count = route.Centre.Length;
        var step = route.Length / count;
        var apart = (int)MathF.Ceiling(3f * distance / step);
        for (var s = 0; s < count; s++)
        {
            var along = Math.Abs(s - sample);
            if (Math.Min(along, count - along) <= apart)
                continue;
            if (new Vector2(route.Centre[s].X - p.X, route.Centre[s].Z - p.Z).Length() < distance)
                return true;
        }
        return false;
    }

    /// <summary>The route's centre sample nearest a point and the point's level offset to its left.</summary>
    private static (int Sample, float Offset) Nearest(RouteLayout route, Vector3 p)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var s = 0; s < route.Centre.Length; s++)
        {
            var d = new Vector2(route.Centre[s].X - p.X, route.Centre[s].Z - p.Z).LengthSquared();
            if (d < bestDistance)
                (best, bestDistance) = (s, d);
        }
        var left = route.LeftAt((float)best / route.Centre.Length);
        var toward = p - route.Centre[best];
        return (best, toward.X * left.X + toward.Z * left.Z);
    }
}
