using System.Numerics;
using Trailgrit.Desktop.Rendering;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop.Tests;

/// <summary>Opaque pieces are drawn nearest first, by their centres in the world, equal distances in the order they came.</summary>
public sealed class OpaqueQueueTests
{
    /// <summary>Each piece as queued: how far ahead its renderer stands and its centre in the renderer's space; then the order expected.</summary>
    public static TheoryData<string, (float Renderer, float Piece)[], int[]> Queues => new()
    {
        { "far to near", [(0f, 30f), (0f, 10f), (0f, 20f)], [1, 2, 0] },
        { "centres in the world, not the mesh", [(50f, 0f), (0f, 40f), (-20f, 65f)], [1, 2, 0] },
        { "behind counts as far as ahead", [(0f, -5f), (0f, 8f), (0f, 3f)], [2, 0, 1] },
        { "equal distances keep their order", Ties(), [.. Enumerable.Range(0, 60).Where(i => i % 3 == 0), .. Enumerable.Range(0, 60).Where(i => i % 3 != 0)] },
        { "more than the first arrays hold", [.. Enumerable.Range(0, 600).Select(i => (0f, 600f - i))], [.. Enumerable.Range(0, 600).Reverse()] },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void Pieces_come_out_nearest_first(string queue, (float Renderer, float Piece)[] pieces, int[] expected)
    {
        using var host = new HeadlessHost();
        var renderers = new Dictionary<float, MeshRenderer>();
        host.LoadScene(scene =>
        {
            foreach (var z in pieces.Select(p => p.Renderer).Distinct())
            {
                var renderer = scene.CreateObject($"At{z}").AddComponent<MeshRenderer>();
                renderer.Transform.Position = new Vector3(0f, 0f, z);
                renderers[z] = renderer;
            }
        });
        var material = new Material(Color.White);
        var opaque = new OpaqueQueue();
        for (var i = 0; i < pieces.Length; i++)
            // The piece's radius carries its number: it plays no part in the order.
            opaque.Add(new Placement(renderers[pieces[i].Renderer]), [new GpuMeshCache.Piece(default, new Vector3(0f, 0f, pieces[i].Piece), i)],
                new Everything(), Vector3.Zero, material, tinted: false, shadowed: false);

        opaque.SortNearestFirst();

        var order = Enumerable.Range(0, opaque.Count).Select(i => (int)opaque[i].Piece.Radius).ToArray();
        Assert.True(expected.SequenceEqual(order), $"{queue}: drawn {string.Join(", ", order)}");
    }

    [Fact]
    public void Of_a_mesh_in_pieces_only_those_in_view_are_queued_and_a_cleared_queue_holds_none()
    {
        using var host = new HeadlessHost();
        MeshRenderer ground = null!;
        host.LoadScene(scene => ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>());
        var opaque = new OpaqueQueue();
        var pieces = new[] { -30f, 10f, -5f, 40f }.Select((z, i) => new GpuMeshCache.Piece(default, new Vector3(0f, 0f, z), i)).ToArray();

        opaque.Add(new Placement(ground), pieces, new Ahead(), Vector3.Zero, new Material(Color.White), tinted: true, shadowed: false);
        opaque.SortNearestFirst();

        Assert.Equal([1, 3], Enumerable.Range(0, opaque.Count).Select(i => (int)opaque[i].Piece.Radius));
        opaque.Clear();
        Assert.Equal(0, opaque.Count);
    }

    /// <summary>Sixty pieces, every third 20 m off and the others 10 m off, on both sides of the eye.</summary>
    private static (float, float)[] Ties() => [.. Enumerable.Range(0, 60).Select(i => (0f, i % 3 == 0 ? 10f : i % 2 == 0 ? 20f : -20f))];

    private readonly struct Everything : ISphereTest
    {
        public bool Sees(Vector3 worldCentre, float radius) => true;
    }

    /// <summary>What lies ahead of the eye, in front of z = 0.</summary>
    private readonly struct Ahead : ISphereTest
    {
        public bool Sees(Vector3 worldCentre, float radius) => worldCentre.Z > 0f;
    }
}
