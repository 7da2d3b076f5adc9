using System.Globalization;
using System.Numerics;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Benchmarks;

/// <summary>
/// The ten routes side by side: length, bends through more than a right angle, the height the
/// road climbs and falls through, what it is made of, and the route whose plan is nearest to it by
/// <see cref="RouteShape.Distance"/> (0 the same plan, 1 nothing alike).
/// </summary>
internal static class RouteTable
{
    private const int SurfaceSamples = 1000;

    public static void Run(TextWriter output)
    {
        var routes = RaceRoutes.All;
        var layouts = routes.Select(r => TrackLayout.Of(TrackEnvironments.All[r.Environment]).Routes[r.Route]).ToArray();
        var plans = layouts.Select(RouteShape.Plan).ToArray();
        output.WriteLine();
        output.WriteLine($"## routes: shape distance of plans normalised for position and size, best over rotation, start and direction ({RouteShape.Samples} points)");
        output.WriteLine($"| {"route",-16} | {"length m",8} | {"turns > 90°",11} | {"height range m",14} | {"asphalt %",9} | {"dirt %",6} | {"sand %",6} | {"nearest route",-16} | {"shape distance",14} |");
        output.WriteLine($"|{new string('-', 18)}|----------|-------------|----------------|-----------|--------|--------|{new string('-', 18)}|----------------|");
        for (var i = 0; i < routes.Count; i++)
        {
            var (nearest, distance) = Enumerable.Range(0, routes.Count).Where(j => j != i)
                .Select(j => (j, RouteShape.Distance(plans[i], plans[j]))).MinBy(p => p.Item2);
            var heights = layouts[i].Centre.Select(c => c.Y).ToArray();
            var description = layouts[i].Description;
            float Share(RoadSurface surface) => 100f * Enumerable.Range(0, SurfaceSamples).Count(k => description.SurfaceAt((k + 0.5f) / SurfaceSamples) == surface) / SurfaceSamples;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {routes[i].Name,-16} | {layouts[i].Length,8:F0} | {RouteShape.TurnsSharperThan(plans[i], 90f),11} | {heights.Max() - heights.Min(),14:F1} | {Share(RoadSurface.Asphalt),9:F0} | {Share(RoadSurface.Dirt),6:F0} | {Share(RoadSurface.Sand),6:F0} | {routes[nearest].Name,-16} | {distance,14:F3} |"));
        }
    }
}
