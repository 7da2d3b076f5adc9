using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Content;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>The drawn ground of an environment: terrain, road surfaces, the start grid and the pools of lamplight.</summary>
internal static class TrackMeshes
{
    /// <summary>
    /// The collider's own grid, one vertex per height sample so the wheels sit on what is shown,
    /// coloured low to high, bare rock on the steep slopes (packed, darker sand where the land is
    /// sand), the verges and roads in their colours;
    /// its UVs are metres over <see cref="SurfaceTextures.GroundRepeat"/> for the ground's grain.
    /// </summary>
    public static Mesh Terrain(TrackLayout layout)
    {
        var ground = layout.Environment.Ground;
        var cell = layout.Environment.Terrain.CellSize;
        var spread = MathF.Max(1f, layout.Environment.Terrain.Waves.Sum(w => w.Amplitude));
        var sandy = TyreSurfaces.LandOf(IndexOf(layout)) == TyreSurface.Sand;
        var rock = sandy ? ground.Low.Shaded(0.88f) : Color.Lerp(ground.High, Stone, 0.6f).Shaded(0.85f);
        return TerrainGrid.Build(layout.GridPoints, cell, (x, z) => layout.Heights[(int)MathF.Round(z / cell), (int)MathF.Round(x / cell)], Colour,
            layout.Environment.Name + "Terrain", SurfaceTextures.GroundRepeat);

        Color Colour(float x, float y, float z)
        {
            var patches = 0.5f + 0.5f * MathF.Sin(x * 0.11f + MathF.Cos(z * 0.07f) * 2f) * MathF.Cos(z * 0.13f - x * 0.05f);
            var height = (y - layout.Environment.Terrain.BaseHeight) / spread * 0.5f + 0.5f;
            var land = Color.Lerp(ground.Low, ground.High, Math.Clamp(height + (patches - 0.5f) * 0.5f, 0f, 1f));
            land = Color.Lerp(land, rock, SteepFrom(GroundNormal(layout, x, z)));
            // Under a bridge the ground is the lower road's and its land's, not the deck's overhead.
            var (distance, route, fraction) = layout.RoadAt(x, y, z);
            if (route < 0)
                return land;
            var description = layout.Routes[route].Description;
            var half = description.Width * 0.5f;
            land = Color.Lerp(land, ground.Verge, MathUtil.SmoothStep(half + 7f, half + 1f, distance));
            // Wheels that cut the corner tread the grass darker right at the road's edge.
            land = Color.Lerp(land, ground.Verge.Shaded(0.8f), MathUtil.SmoothStep(half + 3f, half + 1f, distance) * 0.6f);
            // The road's own worn colour frays out over its edge: brown at a dirt lane, grey at asphalt.
            var worn = RoadLooks.StyleOf(layout.Environment, description.SurfaceAt(fraction)).Worn;
            return Color.Lerp(land, worn, MathUtil.SmoothStep(half + 1f, half - 1f, distance));
        }
    }

    /// <summary>The grain of an environment's land: sand where its land is sand, grass elsewhere.</summary>
    public static Texture GroundTexture(TrackLayout layout) =>
        SurfaceTextures.Ground(TyreSurfaces.LandOf(IndexOf(layout)) == TyreSurface.Sand ? GroundFinish.Sand : GroundFinish.Grass);

    /// <summary>The image of roads of one surface in an environment, in the colours that surface has there.</summary>
    public static Texture RoadTexture(TrackLayout layout, RoadSurface surface)
    {
        var style = RoadLooks.StyleOf(layout.Environment, surface);
        var finish = surface switch
        {
            RoadSurface.Asphalt => RoadFinish.Asphalt,
            RoadSurface.Gravel => RoadFinish.Gravel,
            RoadSurface.Sand => RoadFinish.Sand,
            _ => RoadFinish.Dirt,
        };
        return SurfaceTextures.Road(finish, style.Surface, style.Worn, style.Edge, style.CentreDashes);
    }

    /// <summary>One surface's share of an environment's roads, drawn with that surface's image.</summary>
    public sealed record RoadMesh(RoadSurface Surface, Mesh Mesh);

    /// <summary>
    /// Each route's surface a hand's breadth over the ground, in strips that follow the land across
    /// it, one mesh per surface: each stretch of road goes to the mesh of what its route says it is
    /// made of there. U runs across the road from its left edge (0) to its right (1); V runs along it in
    /// images of about <see cref="SurfaceTextures.RoadRepeat"/> metres, a whole number of them per
    /// lap so that the lines meet at the start. A faint tint in long patches keeps the image's repeats from showing.
    /// </summary>
    public static IReadOnlyList<RoadMesh> Roads(TrackLayout layout)
    {
        var parts = new SortedDictionary<RoadSurface, RoadPart>();
        foreach (var route in layout.Routes)
        {
            var samples = route.Centre.Length;
            for (var s = 0; s < samples; s++)
            {
                var surface = route.Description.SurfaceAt((s + 0.5f) / samples);
                if (!parts.TryGetValue(surface, out var part))
                    parts[surface] = part = new RoadPart();
                part.Segment(layout, route, s);
            }
        }
        return parts.Select(p => new RoadMesh(p.Key, p.Value.ToMesh(layout.Environment.Name + p.Key + "Roads"))).ToArray();
    }

    /// <summary>A chequered line across the road at the start and a white bar before each grid slot.</summary>
    public static Mesh StartGrid(TrackLayout layout)
    {
        var parts = new List<MeshPart>();
        var square = MeshBuilder.Box(new Vector3(1f, 0.04f, 1f));
        var route = layout.Routes[0];
        var half = route.Description.Width * 0.5f;
        var forward = layout.StartDirection;
        var left = Vector3.Cross(forward, Vector3.UnitY);
        var facing = Matrix4x4.CreateFromQuaternion(Platform.Core.MathUtil.LookRotation(forward, Vector3.UnitY));
        for (var row = 0; row < 2; row++)
        {
            for (var k = 0; k < (int)(half * 2f); k++)
            {
                var spot = layout.StartLine + left * (half - 0.5f - k) + forward * (row - 0.5f);
                spot.Y = layout.Height(spot.X, spot.Z) + 0.2f;
                parts.Add(new MeshPart(square, facing * Matrix4x4.CreateTranslation(spot), (k + row) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f)));
            }
        }
        var bar = MeshBuilder.Box(new Vector3(2.6f, 0.04f, 0.3f));
        foreach (var (position, _) in layout.GridSlots.Append(layout.PlayerSlot))
        {
            var spot = position + forward * 2.6f;
            spot.Y = layout.Height(spot.X, spot.Z) + 0.2f;
            parts.Add(new MeshPart(bar, facing * Matrix4x4.CreateTranslation(spot), new Color(0.95f, 0.95f, 0.92f)));
        }
        return MeshBuilder.Merge(parts, "StartGrid");
    }

    /// <summary>A soft disc of light on the ground under each lamp head, following the ground.</summary>
    public static Mesh LightPools(TrackLayout layout, IEnumerable<PropPlacer.PlacedProp> lamps)
    {
        const int rings = 4;
        const int spokes = 14;
        const float radius = 8f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var lamp in lamps)
        {
            var head = lamp.Position + Vector3.Transform(new Vector3(0f, 0f, 1.4f * lamp.Scale), lamp.Rotation);
            var start = positions.Count;
            positions.Add(head with { Y = layout.Height(head.X, head.Z) + 0.22f });
            colors.Add(Color.White);
            for (var r = 1; r <= rings; r++)
            {
                for (var s = 0; s < spokes; s++)
                {
                    var a = MathF.Tau * s / spokes;
                    var p = head + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radius * r / rings);
                    positions.Add(p with { Y = layout.Height(p.X, p.Z) + 0.22f });
                    var fade = 1f - (float)r / rings;
                    colors.Add(new Color(1f, 1f, 1f, fade * fade));
                }
            }
            for (var s = 0; s < spokes; s++)
                indices.AddRange([start, start + 1 + s, start + 1 + (s + 1) % spokes]);
            for (var r = 1; r < rings; r++)
            {
                for (var s = 0; s < spokes; s++)
                {
                    var a = start + 1 + (r - 1) * spokes + s;
                    var b = start + 1 + (r - 1) * spokes + (s + 1) % spokes;
                    var c = a + spokes;
                    var d = b + spokes;
                    indices.AddRange([a, c, b, b, c, d]);
                }
            }
            for (var i = start; i < positions.Count; i++)
                normals.Add(Vector3.UnitY);
        }
        FaceUp(positions, indices);
        return new Mesh([.. positions], [.. normals], [.. indices], [.. colors], name: "LampLight");
    }

    /// <summary>How much bare rock shows through the land at a ground normal: none below about 16°, all past about 28°.</summary>
    private static float SteepFrom(Vector3 normal) => MathUtil.SmoothStep(0.96f, 0.88f, normal.Y);

    private static readonly Color Stone = new(0.5f, 0.48f, 0.45f);

    private static int IndexOf(TrackLayout layout) => TrackEnvironments.All.ToList().IndexOf(layout.Environment);

    private static Vector3 GroundNormal(TrackLayout layout, float x, float z)
    {
        const float e = 1f;
        var dx = layout.Height(x + e, z) - layout.Height(x - e, z);
        var dz = layout.Height(x, z + e) - layout.Height(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
    }

    /// <summary>The normal of what a point at height <paramref name="y"/> stands on: a deck or the ground under it.</summary>
    private static Vector3 SurfaceNormal(TrackLayout layout, float x, float y, float z)
    {
        const float e = 1f;
        var dx = layout.SurfaceHeight(x + e, y, z) - layout.SurfaceHeight(x - e, y, z);
        var dz = layout.SurfaceHeight(x, y, z + e) - layout.SurfaceHeight(x, y, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2f * e, -dz));
    }

    /// <summary>Turns every triangle to face upwards: ground decals are only ever seen from above.</summary>
    internal static void FaceUp(IReadOnlyList<Vector3> positions, List<int> indices)
    {
        for (var t = 0; t < indices.Count; t += 3)
        {
            var n = Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]);
            if (n.Y < 0f)
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
    }

    /// <summary>The road of one surface as it is laid: rows of vertices across the road, two rows to a segment.</summary>
    private sealed class RoadPart
    {
        private const int Strips = 6;

        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();
        private (RouteLayout? Route, int Sample, int Start) _lastRow = (null, -1, 0);

        /// <summary>Lays the road from sample s to the next, on the row the previous segment ended on when it ran on from there.</summary>
        public void Segment(TrackLayout layout, RouteLayout route, int s)
        {
            var a = _lastRow.Route == route && _lastRow.Sample == s ? _lastRow.Start : Row(layout, route, s);
            var b = Row(layout, route, s + 1);
            for (var k = 0; k < Strips; k++)
                _indices.AddRange([a + k, a + k + 1, b + k, a + k + 1, b + k + 1, b + k]);
            _lastRow = (route, s + 1, b);
        }

        public Mesh ToMesh(string name)
        {
            FaceUp(_positions, _indices);
            return new Mesh([.. _positions], [.. _normals], [.. _indices], [.. _colors], [.. _uvs], name: name);
        }

        private int Row(TrackLayout layout, RouteLayout route, int s)
        {
            var start = _positions.Count;
            var samples = route.Centre.Length;
            var h = route.Description.Width * 0.5f;
            var lift = TrackLayout.RoadLift(route.Index);
            var repeats = MathF.Max(1f, MathF.Round(route.Length / SurfaceTextures.RoadRepeat));
            var fraction = (float)s / samples;
            var centre = route.Centre[s % samples];
            var left = route.LeftAt(fraction);
            var wear = 0.5f + 0.5f * MathF.Sin(s * 0.05f) * MathF.Cos(s * 0.013f + route.Index);
            var tint = Color.White.Shaded(0.9f + 0.1f * wear);
            for (var k = 0; k <= Strips; k++)
            {
                var across = (float)k / Strips;
                var p = centre + left * (h - across * 2f * h);
                p.Y = layout.SurfaceHeight(p.X, centre.Y, p.Z) + lift;
                _positions.Add(p);
                _normals.Add(SurfaceNormal(layout, p.X, centre.Y, p.Z));
                _colors.Add(tint);
                _uvs.Add(new Vector2(across, fraction * repeats));
            }
            return start;
        }
    }
}
