using System.Numerics;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// Where an environment's props stand: strewn by its scatter rules from a fixed seed, clear of
/// every road and the place's landmarks, roadside kinds (lamps, barriers, benches) lined along the road and turned to it;
/// and the hand-placed landmarks, some of which carry a scene effect.
/// </summary>
internal static class PropPlacer
{
    /// <summary>A prop in the world; <see cref="Solid"/> when it stands near enough to a road for a car to reach it.</summary>
    public sealed record PlacedProp(PropKind Kind, Vector3 Position, Quaternion Rotation, float Scale, bool Solid);

    private const float SolidWithin = 40f;
    private static readonly Dictionary<TrackLayout, IReadOnlyList<PlacedProp>> Cache = new();
    private static readonly Lock CacheLock = new();

    public static IReadOnlyList<PlacedProp> Place(TrackLayout layout)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(layout, out var props))
                Cache[layout] = props = Scatter(layout);
            return props;
        }
    }

    /// <summary>A landmark: a prop like any other, or for crate stacks and billboards the objects that carry their effects.</summary>
    public static void AddLandmark(Scene scene, Transform parent, TrackLayout layout, PropPlacement landmark)
    {
        var ground = new Vector3(landmark.Position.X, layout.Height(landmark.Position.X, landmark.Position.Y), landmark.Position.Y);
        var rotation = MathUtil.Euler(0f, landmark.Yaw, 0f);
        switch (landmark.Kind)
        {
            case PropKind.CrateStack:
                AddCrateStack(scene, parent, ground, rotation);
                return;
            case PropKind.Billboard:
                AddBillboard(scene, parent, ground, rotation, landmark.Scale);
                return;
        }
        var model = PropMeshes.Of(landmark.Kind);
        var prop = scene.CreateObject(landmark.Kind.ToString(), parent);
        prop.Transform.SetPositionAndRotation(ground - Vector3.UnitY * 0.2f, rotation);
        prop.Transform.LocalScale = new Vector3(landmark.Scale);
        var look = prop.AddComponent<MeshRenderer>();
        look.Mesh = model.Solid;
        look.Material = new Material(Color.White, name: landmark.Kind.ToString());
        foreach (var walls in model.Walls)
            PropMeshes.AddWalls(scene, prop.Transform, walls);
        if (model.Glow is { } glow)
        {
            var lit = scene.CreateObject("Lights", prop.Transform).AddComponent<MeshRenderer>();
            lit.Mesh = glow;
            lit.Material = new Material(new Color(0.55f, 0.62f, 0.7f), name: "Windows");
        }
        if (model.Blocker is { } size)
        {
            var box = prop.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = Vector3.UnitY * (size.Y * 0.5f);
        }
    }

    // --- Details ------------------------------------------------------------------------------------------

    private static readonly HashSet<PropKind> Roadside = [PropKind.StreetLamp, PropKind.Barrier, PropKind.Bench];

    private static IReadOnlyList<PlacedProp> Scatter(TrackLayout layout)
    {
        var environment = layout.Environment;
        var random = new Random(environment.Name.Aggregate(17, (h, c) => h * 31 + c));
        var size = environment.Terrain.Size;
        var props = new List<PlacedProp>();
        foreach (var rule in environment.Scatter)
        {
            var placed = 0;
            for (var attempt = 0; placed < rule.Count && attempt < rule.Count * 40; attempt++)
            {
                var scale = rule.MinScale + (rule.MaxScale - rule.MinScale) * random.NextSingle();
                var prop = Roadside.Contains(rule.Kind)
                    ? AlongRoad(layout, rule, random, scale)
                    : Anywhere(layout, rule, random, scale, size);
                if (prop is null || NearStart(layout, prop.Position, rule.Kind) || Landmarks.Covers(layout, prop.Position, 4f) || RouteFeatures.Covers(layout, prop.Position, 4f)
                    || layout.NearBridge(prop.Position.X, prop.Position.Z, 4f))
                    continue;
                props.Add(prop);
                placed++;
            }
        }
        return props;
    }

    private static PlacedProp? Anywhere(TrackLayout layout, PropScatter rule, Random random, float scale, float size)
    {
        var x = 12f + random.NextSingle() * (size - 24f);
        var z = 12f + random.NextSingle() * (size - 24f);
        var (distance, route) = layout.NearestRoad(x, z);
        var fromEdge = route >= 0 ? distance - layout.Routes[route].Description.Width * 0.5f : float.MaxValue;
        var footprint = (PropMeshes.Of(rule.Kind).Blocker?.X ?? 2f) * scale * 0.6f;
        if (fromEdge < rule.Near + footprint || fromEdge < OffRunOff(rule.Kind, scale))
            return null;
        if (route >= 0 && fromEdge > rule.Far)
            return null;
        var yaw = random.NextSingle() * 360f;
        return new PlacedProp(rule.Kind, new Vector3(x, layout.Height(x, z) - 0.15f, z), MathUtil.Euler(0f, yaw, 0f), scale, fromEdge < SolidWithin);
    }

    private static PlacedProp? AlongRoad(TrackLayout layout, PropScatter rule, Random random, float scale)
    {
        var route = layout.Routes[random.Next(layout.Routes.Count)];
        var fraction = random.NextSingle();
        var side = random.Next(2) == 0 ? 1f : -1f;
        // Turned to the road, a roadside prop is only its depth deep across it: it stands that far past the run-off.
        var depth = (PropMeshes.Of(rule.Kind).Blocker?.Z ?? 0f) * scale * 0.5f;
        var near = MathF.Max(rule.Near, TrackLayout.RunOff + depth + BendMargin);
        var offset = route.Description.Width * 0.5f + near + (rule.Far - rule.Near) * random.NextSingle();
        var spot = route.PointAt(fraction) + route.LeftAt(fraction) * (side * offset);
        // Not on another route's road or run-off, where the two roads fork or run side by side.
        var (distance, nearest) = layout.NearestRoad(spot.X, spot.Z);
        if (nearest >= 0 && distance - layout.Routes[nearest].Description.Width * 0.5f < MathF.Max(rule.Near * 0.8f, OffRunOff(rule.Kind, scale)))
            return null;
        var towardRoad = -route.LeftAt(fraction) * side;
        // A barrier shows the road its long side; a bench its seat.
        var facing = rule.Kind == PropKind.Bench ? -towardRoad : towardRoad;
        return new PlacedProp(rule.Kind, spot with { Y = layout.Height(spot.X, spot.Z) - 0.05f }, MathUtil.LookRotation(facing, Vector3.UnitY), scale, true);
    }

    /// <summary>Metres a roadside prop keeps beyond its depth from the run-off: its ends come nearer the road on the inside of a bend.</summary>
    private const float BendMargin = 0.5f;

    /// <summary>
    /// Metres from a road's edge that a prop's foot must stand for none of it to reach the run-off,
    /// whichever way it is turned: lamps, barriers and trees there stopped the cars that the pack
    /// pushed wide, nose against them until they backed out or were put back on the road.
    /// </summary>
    private static float OffRunOff(PropKind kind, float scale) =>
        PropMeshes.Of(kind).Blocker is { } size ? TrackLayout.RunOff + 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z) * scale + BendMargin : 0f;

    /// <summary>The start straight stays clear of strewn props: grid, gantry and the landmarks by it stand there.</summary>
    private static bool NearStart(TrackLayout layout, Vector3 position, PropKind kind)
    {
        var offset = (position - layout.StartLine) with { Y = 0f };
        var along = Vector3.Dot(offset, layout.StartDirection);
        var across = (offset - layout.StartDirection * along).Length();
        // Lamps and barriers may line the straight; anything bigger would stand in the start's view.
        var reach = Roadside.Contains(kind) ? 9f : 28f;
        return along > -110f && along < 70f && across < reach;
    }

    /// <summary>A pyramid of crates beside the road, held where they stand: frozen kinematic, a car that hits them stops as at a wall instead of strewing crates over the road.</summary>
    private static void AddCrateStack(Scene scene, Transform parent, Vector3 ground, Quaternion rotation)
    {
        var stack = scene.CreateObject("CrateStack", parent);
        stack.Transform.SetPositionAndRotation(ground, rotation);
        var crate = PropMeshes.Of(PropKind.CrateStack).Solid;
        var material = new Material(Color.White, name: "Crates");
        var rows = new[] { 4, 3, 2, 1 };
        for (var level = 0; level < rows.Length; level++)
        {
            for (var k = 0; k < rows[level]; k++)
            {
                var box = scene.CreateObject("Crate", stack.Transform);
                box.Transform.LocalPosition = new Vector3((k - (rows[level] - 1) * 0.5f) * 1.2f, 0.6f + level * 1.2f, 0f);
                box.Transform.LocalScale = new Vector3(1.15f);
                box.AddComponent<Rigidbody>().Mass = 40f;
                box.AddComponent<BoxCollider>();
                var look = box.AddComponent<MeshRenderer>();
                look.Mesh = crate;
                look.Material = material;
            }
        }
        stack.AddComponent<isKinematic>();
    }

    /// <summary>A roadside sign whose stripes scroll.</summary>
    private static void AddBillboard(Scene scene, Transform parent, Vector3 ground, Quaternion rotation, float scale)
    {
        var model = PropMeshes.Of(PropKind.Billboard);
        var sign = scene.CreateObject("Billboard", parent);
        sign.Transform.SetPositionAndRotation(ground - Vector3.UnitY * 0.2f, rotation);
        sign.Transform.LocalScale = new Vector3(scale);
        var frame = sign.AddComponent<MeshRenderer>();
        frame.Mesh = model.Solid;
        frame.Material = new Material(Color.White, name: "BillboardFrame");
        var box = sign.AddComponent<BoxCollider>();
        box.Size = model.Blocker!.Value;
        box.Center = Vector3.UnitY * (box.Size.Y * 0.5f);

        var face = scene.CreateObject("SignFace", sign.Transform);
        face.Transform.LocalPosition = new Vector3(0f, 5.4f, 0.02f);
        var screen = face.AddComponent<MeshRenderer>();
        screen.Mesh = SignFace.Value;
        screen.Material = new Material(Color.White, SignTexture.Value, "ScrollingSign") { Unlit = true };
        face.AddComponent<TextureShifter>().scrollSpeed = 0.08f;
    }

    private static readonly Lazy<Mesh> SignFace = new(() => MeshBuilder.Box(new Vector3(7f, 3f, 0.05f)));

    /// <summary>Diagonal bands of the game's orange and a dark blue, which the sign scrolls upwards.</summary>
    private static readonly Lazy<Texture> SignTexture = new(() =>
    {
        const int w = 64;
        const int h = 64;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var band = (x + y) / 16 % 2 == 0;
                var i = (y * w + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = band ? ((byte)240, (byte)130, (byte)30, (byte)255) : ((byte)24, (byte)40, (byte)80, (byte)255);
            }
        }
        return new Texture(w, h, pixels);
    });
}
