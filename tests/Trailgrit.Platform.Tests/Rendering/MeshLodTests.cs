/*
 * Checks which mesh a renderer picks for a viewing distance and a reach factor that scales the
 * switching distances. It calls MeshAt directly, so no host or scene is needed.
 */
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.Rendering;

public class MeshLodTests
{
    /// <summary>
    /// Both boxes have the same shape but must be separate objects, because the test tells them
    /// apart by comparing the drawn mesh with each.
    /// </summary>
    private static readonly Mesh Full = MeshBuilder.Box(System.Numerics.Vector3.One);
    private static readonly Mesh Low = MeshBuilder.Box(System.Numerics.Vector3.One);

    public static TheoryData<float, float, string> Cases => new()
    {
        // distance, reach, the mesh expected: "full", "low" or "none"
        { 0f, 1f, "full" },
        { 39.9f, 1f, "full" },
        { 40f, 1f, "low" },
        { 99f, 1f, "low" },
        { 100f, 1f, "none" },
        { 500f, 1f, "none" },
        // A longer reach keeps the detail farther, a shorter one drops it nearer.
        { 60f, 2f, "full" },
        { 150f, 2f, "low" },
        { 20f, 0.5f, "low" },
        { 50f, 0.5f, "none" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_mesh_drawn_is_the_last_whose_stretched_distance_is_reached(float distance, float reach, string expected)
    {
        // The null entry means that nothing is drawn from there on. Reach multiplies the
        // thresholds: at 2 they become 80 and 200, so 60 is still full and 150 is low.
        var renderer = new MeshRenderer { Mesh = Full, Lods = [new MeshLod(Low, 40f), new MeshLod(null, 100f)] };
        var drawn = renderer.MeshAt(distance, reach);
        Assert.Equal(expected, drawn == Full ? "full" : drawn == Low ? "low" : drawn is null ? "none" : "other");
    }

    [Fact]
    public void Without_lighter_meshes_the_mesh_is_drawn_at_any_distance()
    {
        var renderer = new MeshRenderer { Mesh = Full };
        Assert.Same(Full, renderer.MeshAt(10_000f, 0.25f));
    }
}
