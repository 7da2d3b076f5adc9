using System.Numerics;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The bridges of an environment as they stand: a concrete deck with an asphalt top as wide as the
/// upper road and its run-off, parapets beyond its edges, and an abutment at each end that holds the
/// embankment back from the lower road's run-off. The deck's top is its own collider, so that the
/// ground under it stays the lower road's.
/// </summary>
internal static class BridgeBuilder
{
    /// <summary>One bridge worked out: its walls and parapets (the parts a car can hit), the deck's drawn mesh and its top as the wheels touch it.</summary>
    public sealed record Built(Landmarks.Structure Walls, Mesh Deck, Vector3[] Top, int[] TopIndices);

    /// <summary>Metres the parapets stand over the deck's top.</summary>
    public const float ParapetHeight = 1.1f;

    private const float ParapetThickness = 0.4f;
    private const float SliceWidth = 3f;

    private static readonly Dictionary<TrackLayout, IReadOnlyList<Built>> Cache = new();
    private static readonly Lock CacheLock = new();

    private static readonly Color Concrete = new(0.66f, 0.65f, 0.62f);
    private static readonly Color Underside = new(0.5f, 0.5f, 0.49f);
    private static readonly Color Parapet = new(0.84f, 0.84f, 0.8f);

    /// <summary>Every bridge of a layout, worked out once.</summary>
    public static IReadOnlyList<Built> Of(TrackLayout layout)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(layout, out var built))
                Cache[layout] = built = layout.Bridges.Select(b => Build(layout, b)).ToArray();
            return built;
        }
    }

    public static void Add(Scene scene, Transform parent, TrackLayout layout)
    {
        foreach (var bridge in Of(layout))
        {
            Landmarks.AddStructure(scene, parent, bridge.Walls, layout.Environment.Night);
            var deck = scene.CreateObject("BridgeDeck", parent);
            var look = deck.AddComponent<MeshRenderer>();
            look.Mesh = bridge.Deck;
            look.Material = new Material(Color.White, name: "BridgeDeck");
            var top = deck.AddComponent<MeshCollider>();
            top.SetMesh(bridge.Top, bridge.TopIndices);
            top.Friction = 1f;
        }
    }

    // --- Details ------------------------------------------------------------------------------------------

    private static Built Build(TrackLayout layout, BridgeLayout bridge)
    {
        var upper = bridge.Upper;
        var n = upper.Centre.Length;
        var spacing = upper.Length / n;
        var first = (int)MathF.Ceiling(bridge.Crossing - bridge.DeckHalf / spacing);
        var last = (int)MathF.Floor(bridge.Crossing + bridge.DeckHalf / spacing);
        var half = upper.Description.Width * 0.5f;
        var edge = bridge.HalfWidth;
        // Across the deck from its left edge: the run-off, the road, the run-off; the top follows the road's bank and stays level beyond it.
        float[] across = [edge, half, -half, -edge];
        var rows = new List<Vector3[]>();
        for (var k = first; k <= last; k++)
        {
            var sample = (k % n + n) % n;
            var centre = upper.Centre[sample];
            var left = Vector3.Cross(upper.DirectionAtSample(sample), Vector3.UnitY);
            rows.Add(across.Select(a => (centre + left * a) with { Y = upper.SurfaceAt(sample, 0f, Math.Clamp(a, -half, half)) }).ToArray());
        }

        var top = rows.SelectMany(r => r).ToArray();
        var topIndices = new List<int>();
        for (var r = 0; r + 1 < rows.Count; r++)
            for (var a = 0; a + 1 < across.Length; a++)
            {
                var (p, q) = (r * across.Length + a, (r + 1) * across.Length + a);
                topIndices.AddRange([p, q, p + 1, p + 1, q, q + 1]);
            }
        TrackMeshes.FaceUp(top, topIndices);

        var deck = new DeckMesh();
        var surface = RoadLooks.StyleOf(layout.Environment, upper.Description.SurfaceAt(bridge.Crossing / n)).Surface;
        var down = Vector3.UnitY * BridgeLayout.DeckThickness;
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            var (a, b) = (rows[r], rows[r + 1]);
            for (var k = 0; k + 1 < across.Length; k++)
                deck.Quad(a[k], a[k + 1], b[k + 1], b[k], Vector3.UnitY, surface);
            var outward = Vector3.Normalize(Vector3.Cross(b[0] - a[0], Vector3.UnitY));
            deck.Quad(a[0], b[0], b[0] - down, a[0] - down, -outward, Concrete);
            deck.Quad(a[^1], b[^1], b[^1] - down, a[^1] - down, outward, Concrete);
            deck.Quad(a[0] - down, a[^1] - down, b[^1] - down, b[0] - down, -Vector3.UnitY, Underside);
        }

        var walls = new StructureParts(Vector3.Zero, Quaternion.Identity);
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            var (a, b) = (rows[r], rows[r + 1]);
            var along = b[0] - a[0];
            var yaw = MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg;
            var left = Vector3.Normalize(Vector3.Cross(along with { Y = 0f }, Vector3.UnitY));
            foreach (var (inner, side) in new[] { ((a[0] + b[0]) * 0.5f, 1f), ((a[^1] + b[^1]) * 0.5f, -1f) })
            {
                // Just beyond the deck's edge: the run-off on the deck is the road's as anywhere.
                var centre = inner + left * side * (ParapetThickness * 0.5f + 0.1f) + Vector3.UnitY * ParapetHeight * 0.5f;
                walls.Box(centre, new Vector3(ParapetThickness, ParapetHeight + 0.1f, along.Length() + 0.05f), Parapet, solid: true, yaw: yaw);
            }
        }
        foreach (var way in (ReadOnlySpan<float>)[-1f, 1f])
            Abutment(walls, layout, bridge, way);
        return new Built(walls.Finish($"{upper.Description.Name.Replace(" ", "")}Bridge"), deck.ToMesh("BridgeDeck"), top, [.. topIndices]);
    }

    /// <summary>
    /// The block at one end, from its face beyond the lower road's run-off back to the whole
    /// embankment, in slices across: under the deck as high as the deck's underside, beside it (past
    /// the parapets) down the embankment's sides as they fall to the land, as far as they keep off
    /// every road's run-off.
    /// </summary>
    private static void Abutment(StructureParts walls, TrackLayout layout, BridgeLayout bridge, float way)
    {
        var upper = bridge.Upper;
        var spacing = upper.Length / upper.Centre.Length;
        var depth = bridge.AbutmentTo - bridge.AbutmentFrom;
        var middle = bridge.Crossing + way * (bridge.AbutmentFrom + depth * 0.5f) / spacing;
        var centre = upper.AtSample(middle);
        var forward = upper.DirectionAtSample((int)MathF.Round(middle));
        var left = Vector3.Cross(forward, Vector3.UnitY);
        var yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var underside = bridge.Top - BridgeLayout.DeckThickness;
        var under = MathF.Ceiling(bridge.HalfWidth / SliceWidth);
        var wings = bridge.HalfWidth + ParapetThickness + 0.1f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (var k = 0; k < under + BridgeLayout.WingReach / SliceWidth; k++)
            {
                var carried = k < under;
                var (from, width) = carried ? (k * bridge.HalfWidth / under, bridge.HalfWidth / under) : (wings + (k - under) * SliceWidth, SliceWidth);
                var spot = centre + left * side * (from + width * 0.5f);
                var face = spot - forward * way * depth * 0.5f;
                var whole = spot + forward * way * (depth * 0.5f + 1f);
                var foot = layout.Height(face.X, face.Z) - 1f;
                var height = MathF.Min(underside, layout.Height(whole.X, whole.Z));
                if (height - foot < 1.5f || !BeyondRunOff(layout, spot, forward * depth * 0.5f, left * width * 0.5f, carried ? upper : null))
                    break;
                walls.Box(spot with { Y = (foot + height) * 0.5f }, new Vector3(width + 0.02f, height - foot, depth), Concrete, solid: true, yaw: yaw);
            }
        }
    }

    /// <summary>Whether the level box at a spot, its half extents along and across given, keeps beyond every road's run-off but the one it carries.</summary>
    private static bool BeyondRunOff(TrackLayout layout, Vector3 spot, Vector3 along, Vector3 across, RouteLayout? carried)
    {
        foreach (var route in layout.Routes)
        {
            if (route == carried)
                continue;
            var clear = route.Description.Width * 0.5f + TrackLayout.RunOff;
            foreach (var (a, b) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f)])
            {
                var corner = spot + along * a + across * b;
                foreach (var c in route.Centre)
                    if (new Vector2(c.X - corner.X, c.Z - corner.Z).LengthSquared() < clear * clear)
                        return false;
            }
        }
        return true;
    }

    /// <summary>The deck's faces, each with its own flat normal and colour.</summary>
    private sealed class DeckMesh
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Color> _colours = [];
        private readonly List<int> _indices = [];

        /// <summary>A four-cornered face seen from the side <paramref name="outward"/> points to.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color colour)
        {
            var start = _positions.Count;
            var normal = Vector3.Cross(b - a, c - a);
            var facing = Vector3.Dot(normal, outward) >= 0f;
            _positions.AddRange([a, b, c, d]);
            var unit = Vector3.Normalize(facing ? normal : -normal);
            for (var i = 0; i < 4; i++)
            {
                _normals.Add(unit);
                _colours.Add(colour);
            }
            _indices.AddRange(facing ? [start, start + 1, start + 2, start, start + 2, start + 3] : [start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        public Mesh ToMesh(string name) => new([.. _positions], [.. _normals], [.. _indices], [.. _colours], name: name);
    }
}
