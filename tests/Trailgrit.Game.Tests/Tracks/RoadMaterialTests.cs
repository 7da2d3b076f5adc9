/*
 * Checks that a road's material agrees wherever it is used: in the tyre surface, in the marks and
 * dust behind the wheels, and in the texture of the road mesh. The first test takes a point at a
 * fraction of a route's lap and asks each of these about it, finding the drawn road from the mesh
 * vertices through Shown. The second compares the routes of each place in pairs, and Disagreements
 * walks the upper one to report stretches shared with the lower where their descriptions differ.
 */
using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Content;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Game.Tests.Tracks;

/// <summary>
/// Classic's second route has the most rows because its surface changes several times in a lap; a
/// moved boundary in its description can put a fraction on another surface.
/// </summary>
public sealed class RoadMaterialTests
{
    /// <summary>Dust behind the wheels with tracks in the road, or no dust and black skids.</summary>
    public enum Marks
    {
        Tracks,
        Skids,
        DustAndSkids,
    }

    [Theory]
    [InlineData(TrackEnvironments.Hills, 0, 0.5f, TyreSurface.Dirt, Marks.Tracks, RoadFinish.Dirt)]
    [InlineData(TrackEnvironments.Modern, 1, 0.5f, TyreSurface.Asphalt, Marks.Skids, RoadFinish.Asphalt)]
    [InlineData(TrackEnvironments.ClassicNight, 0, 0.5f, TyreSurface.Asphalt, Marks.Skids, RoadFinish.Asphalt)]
    [InlineData(TrackEnvironments.Desert, 0, 0.1f, TyreSurface.Dirt, Marks.Tracks, RoadFinish.Dirt)]
    [InlineData(TrackEnvironments.Desert, 0, 0.4f, TyreSurface.Sand, Marks.Tracks, RoadFinish.Sand)]
    [InlineData(TrackEnvironments.Desert, 1, 0.5f, TyreSurface.Dirt, Marks.Tracks, RoadFinish.Dirt)]
    [InlineData(TrackEnvironments.Desert, 1, 0.7f, TyreSurface.Sand, Marks.Tracks, RoadFinish.Sand)]
    [InlineData(TrackEnvironments.Classic, 0, 0.3f, TyreSurface.Asphalt, Marks.Skids, RoadFinish.Asphalt)]
    [InlineData(TrackEnvironments.Classic, 1, 0.05f, TyreSurface.Asphalt, Marks.Skids, RoadFinish.Asphalt)]
    [InlineData(TrackEnvironments.Classic, 1, 0.2f, TyreSurface.Dirt, Marks.Tracks, RoadFinish.Dirt)]
    [InlineData(TrackEnvironments.Classic, 1, 0.32f, TyreSurface.Gravel, Marks.DustAndSkids, RoadFinish.Gravel)]
    [InlineData(TrackEnvironments.Classic, 1, 0.38f, TyreSurface.Dirt, Marks.Tracks, RoadFinish.Dirt)]
    [InlineData(TrackEnvironments.Classic, 1, 0.48f, TyreSurface.Asphalt, Marks.Skids, RoadFinish.Asphalt)]
    [InlineData(TrackEnvironments.Classic, 1, 0.7f, TyreSurface.Asphalt, Marks.Skids, RoadFinish.Asphalt)]
    public void A_road_is_heard_marked_and_drawn_as_its_route_says_it_is_made_there(int environment, int route, float fraction,
        TyreSurface heard, Marks marks, RoadFinish finish)
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[environment]);
        var own = layout.Routes[route];
        var point = own.PointAt(fraction);
        // Makes sure the point belongs to the route under test; on a stretch given to another
        // route, the checks below would be about that route's road.
        Assert.Equal(route, layout.RoadAt(point.X, point.Z).Route);

        Assert.Equal(heard, TyreSurfaces.At(layout, environment, point));
        var ground = WheelEffects.GroundUnder(layout, environment, point);
        // The order matters: ground that takes tracks counts as Tracks whatever its dust, and only
        // then does dust tell gravel's mix from plain skids.
        Assert.Equal(marks, ground switch
        {
            { Tracks: true } => Marks.Tracks,
            { Skids: true, Dust: > 0f } => Marks.DustAndSkids,
            _ => Marks.Skids,
        });
        // A mesh without a vertex within two metres gets the lowest possible height in Shown, so
        // it loses to one that is really there.
        var shown = Shown(TrackMeshes.Roads(layout), point);
        var style = RoadLooks.StyleOf(layout.Environment, shown.Surface);
        // Compares instances, not contents, so it relies on SurfaceTextures.Road returning the
        // same texture for the same arguments. The finish comes from the row and the rest from the
        // drawn road's style, so a wrong finish is what shows up.
        Assert.Same(SurfaceTextures.Road(finish, style.Surface, style.Worn, style.Edge, style.CentreDashes), TrackMeshes.RoadTexture(layout, shown.Surface));
    }

    [Fact]
    public void Where_two_routes_run_on_one_road_they_say_it_is_made_of_the_same()
    {
        // The higher route's road is the one drawn over a shared stretch: if the routes disagree, a car
        // on the lower route hears and throws up one surface while it sees another.
        var disagreements = new List<string>();
        foreach (var environment in TrackEnvironments.All)
        {
            var layout = TrackLayout.Of(environment);
            // Only routes with a lower index are paired with each upper one, so a pair is compared
            // once and a route never with itself.
            foreach (var upper in layout.Routes)
                foreach (var lower in layout.Routes.Where(r => r.Index < upper.Index))
                    disagreements.AddRange(Disagreements(environment, upper, lower));
        }
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements));
    }

    /// <summary>The road mesh seen from above at a point: of the meshes with a vertex within two metres, the one lying highest there.</summary>
    private static TrackMeshes.RoadMesh Shown(IReadOnlyList<TrackMeshes.RoadMesh> roads, Vector3 point) =>
        roads.Select(r => (Road: r, Top: r.Mesh.Positions.Where(p => new Vector2(p.X - point.X, p.Z - point.Z).Length() < 2f).Select(p => p.Y).DefaultIfEmpty(float.MinValue).Max()))
            .MaxBy(r => r.Top).Road;

    /// <summary>Stretches of the upper route that lie on the lower route's road, running its way, where the two say different surfaces.</summary>
    private static IEnumerable<string> Disagreements(TrackEnvironment environment, RouteLayout upper, RouteLayout lower)
    {
        var n = upper.Centre.Length;
        var from = -1;
        string? what = null;
        // Goes one step past the last sample, where here stays null, so that a stretch still open
        // at the end of the lap is closed and reported.
        for (var s = 0; s <= n; s++)
        {
            string? here = null;
            if (s < n)
            {
                // The middle between two samples. The fraction then stays below 1 for the last
                // one.
                var f = (s + 0.5f) / n;
                var (g, d) = Nearest(lower, upper.PointAt(f));
                // A dot product above 0.95 allows about 18° between the roads. The absolute value
                // lets routes driven in opposite directions count as sharing a road, while a mere
                // crossing does not.
                var parallel = MathF.Abs(Vector3.Dot(upper.DirectionAt(f), lower.DirectionAt(g))) > 0.95f;
                var (mine, theirs) = (upper.Description.SurfaceAt(f), lower.Description.SurfaceAt(g));
                if (d < 1f && parallel && mine != theirs)
                    here = $"{environment.Name} {upper.Description.Name} says {mine} where {lower.Description.Name} says {theirs}";
            }
            // Nothing is reported while the finding stays the same, null included. With 200
            // samples and a difference at samples 50 to 59, here changes at 50 and again at 60,
            // which gives one line, 0.250–0.300.
            if (here == what)
                continue;
            if (what is not null)
                yield return $"{what}: {(float)from / n:F3}–{(float)s / n:F3} of {upper.Description.Name}";
            (from, what) = (s, here);
        }
    }

    /// <summary>The fraction of a route's lap nearest a point and the level distance to it.</summary>
    private static (float Fraction, float Distance) Nearest(RouteLayout route, Vector3 p)
    {
        var (best, distance) = (0, float.MaxValue);
        for (var s = 0; s < route.Centre.Length; s++)
        {
            var d = new Vector2(route.Centre[s].X - p.X, route.Centre[s].Z - p.Z).Length();
            // On a tie the earlier sample is kept. The distance is to a sample, not to the line
            // between two, so it can be a little more than the true one.
            if (d < distance)
                (best, distance) = (s, d);
        }
        return ((float)best / route.Centre.Length, distance);
    }
}
