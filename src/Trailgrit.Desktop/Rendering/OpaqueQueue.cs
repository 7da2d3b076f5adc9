using System.Numerics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// The opaque pieces of a pass, gathered and then drawn nearest first. A software rasteriser tests
/// depth before it shades, so a pixel behind one already drawn costs no shading: nearest first, the
/// cars and the road hide the ground under them, and the near blocks the ones behind. Pieces go by
/// the distance to their centres, which puts the big ones (the ground, long runs of road), whose
/// centres lie far off, after what stands on them. Equal distances keep the order they came in, so
/// that the picture does not change from frame to frame where two surfaces meet.
/// </summary>
internal sealed class OpaqueQueue
{
    private QueuedPiece[] _items = new QueuedPiece[256];
    private long[] _keys = new long[256];

    /// <summary>One piece to draw with its material, pose and shader choices.</summary>
    public readonly record struct QueuedPiece(Material Material, Matrix4x4 World, GpuMeshCache.Piece Piece, bool Tinted, bool Shadowed);

    public int Count { get; private set; }

    public ref readonly QueuedPiece this[int index] => ref _items[index];

    /// <summary>Queues the pieces of an uploaded mesh that reach into the volume (all of a mesh of one piece, already tested whole).</summary>
    public void Add<TVolume>(in Placement placement, GpuMeshCache.Piece[] pieces, in TVolume volume, Vector3 eye, Material material, bool tinted, bool shadowed)
        where TVolume : struct, ISphereTest
    {
        foreach (var piece in pieces)
        {
            if (pieces.Length > 1 && !placement.In(volume, piece.Centre, piece.Radius))
                continue;
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }
            var distanceSquared = Vector3.DistanceSquared(Vector3.Transform(piece.Centre, placement.World), eye);
            // A float that is not negative orders as its bits do; the low half keeps the arrival order.
            _keys[Count] = ((long)BitConverter.SingleToInt32Bits(distanceSquared) << 32) | (uint)Count;
            _items[Count++] = new QueuedPiece(material, placement.World, piece, tinted, shadowed);
        }
    }

    public void SortNearestFirst() => _keys.AsSpan(0, Count).Sort(_items.AsSpan(0, Count));

    /// <summary>Empties the queue, letting go of the materials it held.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
