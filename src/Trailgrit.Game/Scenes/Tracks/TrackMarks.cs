using System.Numerics;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// What a route adds to its environment: the fences round its bends, chevron arrows before them,
/// its nitro bottles and the opponents' speed-setter zones; and the frame and banners over the start.
/// </summary>
internal static class TrackMarks
{
    public enum BannerStyle
    {
        GoGreen,
        Chequer,
    }

    public const BannerStyle GoGreen = BannerStyle.GoGreen;
    public const BannerStyle Chequer = BannerStyle.Chequer;

    /// <summary>Bends tighter than this radius, metres, get a fence on their outside.</summary>
    private const float FenceRadius = 100f;

    /// <summary>Metres from the higher foot to the beam over the start line.</summary>
    private const float GantryHeight = 6.5f;

    /// <summary>Metres between the run-off's outer edge and the middle of a fence panel.</summary>
    private const float FenceClearance = 1f;

    /// <summary>A banner hung under the gantry's beam: lit green for the start, chequered for the finish.</summary>
    public static GameObject Banner(Scene scene, Transform parent, TrackLayout layout, string name, BannerStyle style)
    {
        var (left, right, top, facing) = StartFrame(layout);
        var span = (left - right).Length() - 0.8f;
        var banner = scene.CreateObject(name, parent);
        var look = banner.AddComponent<MeshRenderer>();
        if (style == BannerStyle.GoGreen)
        {
            look.Mesh = MeshBuilder.Box(new Vector3(span, 1.4f, 0.3f));
            look.Material = new Material(new Color(0.2f, 0.95f, 0.35f), name: "GoBanner") { Unlit = true };
        }
        else
        {
            var square = MeshBuilder.Box(new Vector3(0.7f, 0.7f, 0.3f));
            var parts = new List<MeshPart>();
            var count = (int)(span / 0.7f);
            for (var row = 0; row < 2; row++)
                for (var k = 0; k < count; k++)
                    parts.Add(new MeshPart(square, Matrix4x4.CreateTranslation((k - (count - 1) * 0.5f) * 0.7f, (row - 0.5f) * 0.7f, 0f),
                        (k + row) % 2 == 0 ? Color.White : new Color(0.06f, 0.06f, 0.06f)));
            look.Mesh = MeshBuilder.Merge(parts, "Chequer");
            look.Material = new Material(Color.White, name: "FinishBanner") { Unlit = true };
        }
        banner.Transform.SetPositionAndRotation(top - Vector3.UnitY * 0.6f, Quaternion.CreateFromRotationMatrix(facing));
        return banner;
    }

    /// <summary>Fence panels on the outside of the route's tight bends, where a car leaving the road would end up far from it.</summary>
    public static void Fences(Scene scene, Transform parent, TrackLayout layout, RouteLayout route)
    {
        var fences = scene.CreateObject("Fences", parent.Transform);
        var panel = MeshBuilder.Box(new Vector3(0.25f, 1.1f, 4.1f));
        var post = MeshBuilder.Box(new Vector3(0.3f, 1.4f, 0.3f));
        var parts = new List<MeshPart>();
        var step = 4f / route.Length;
        // Past the run-off: a car running wide has room to gather itself before the fence.
        var offset = route.Description.Width * 0.5f + TrackLayout.RunOff + FenceClearance;
        for (var f = 0.04f; f < 0.97f; f += step)
        {
            var curvature = route.CurvatureAt(f);
            if (MathF.Abs(curvature) < 1f / FenceRadius)
                continue;
            // The outside of a left bend is on the right.
            var outward = route.LeftAt(f) * (curvature > 0f ? -1f : 1f);
            var spot = route.PointAt(f) + outward * offset;
            if (OnAnotherRoad(layout, route, spot, TrackLayout.RunOff + FenceClearance))
                continue;
            spot.Y = layout.SurfaceHeight(spot.X, spot.Y, spot.Z);
            var rotation = MathUtil.LookRotation(route.DirectionAt(f), Vector3.UnitY);
            var turn = Matrix4x4.CreateFromQuaternion(rotation);
            var white = (int)(f / step) % 2 == 0;
            parts.Add(new MeshPart(panel, turn * Matrix4x4.CreateTranslation(spot + Vector3.UnitY * 0.65f), white ? new Color(0.92f, 0.92f, 0.9f) : new Color(0.82f, 0.16f, 0.12f)));
            parts.Add(new MeshPart(post, Matrix4x4.CreateTranslation(spot + Vector3.UnitY * 0.7f), new Color(0.3f, 0.32f, 0.34f)));
            var box = scene.CreateObject("Fence", fences.Transform).AddComponent<BoxCollider>();
            box.Transform.SetPositionAndRotation(spot + Vector3.UnitY * 0.9f, rotation);
            box.Size = new Vector3(0.4f, 1.8f, 4.2f);
            box.Friction = 0.3f;
        }
        if (parts.Count == 0)
            return;
        var look = fences.AddComponent<MeshRenderer>();
        look.Mesh = MeshBuilder.Merge(parts, "Fences");
        look.Material = new Material(Color.White, name: "Fences");
    }

    /// <summary>Chevron boards on the outside of the first bend after each arrow mark, lit one after another.</summary>
    public static void Arrows(Scene scene, Transform parent, TrackLayout layout, RouteLayout route)
    {
        var board = MeshBuilder.Box(new Vector3(1.6f, 1.2f, 0.12f));
        var lit = Chevron.Value;
        var backing = new Material(new Color(0.1f, 0.1f, 0.12f), name: "ChevronBoard");
        var glow = new Material(new Color(1f, 0.78f, 0.1f), name: "Chevron") { Unlit = true };
        foreach (var mark in route.Description.Arrows)
        {
            var bend = SharpestAhead(route, mark, 90f);
            var curvature = route.CurvatureAt(bend);
            var outward = route.LeftAt(bend) * (curvature > 0f ? -1f : 1f);
            var group = scene.CreateObject("Arrows", parent);
            var arrows = new List<GameObject>();
            for (var k = -2; k <= 2; k++)
            {
                var f = bend + k * 7f / route.Length;
                var spot = route.PointAt(f) + route.LeftAt(f) * ((curvature > 0f ? -1f : 1f) * (route.Description.Width * 0.5f + 2f));
                if (OnAnotherRoad(layout, route, spot))
                    continue;
                spot.Y = layout.SurfaceHeight(spot.X, spot.Y, spot.Z) + 1.4f;
                // Face the cars coming towards the bend.
                var toward = -route.DirectionAt(f) + outward * 0.3f;
                var rotation = MathUtil.LookRotation(Vector3.Normalize(toward), Vector3.UnitY);
                var plate = scene.CreateObject("Board", group.Transform).AddComponent<MeshRenderer>();
                plate.Transform.SetPositionAndRotation(spot, rotation);
                plate.Mesh = board;
                plate.Material = backing;
                var arrow = scene.CreateObject("Arrow", plate.Transform);
                arrow.Transform.LocalPosition = new Vector3(0f, 0f, 0.08f);
                // The chevron points the way the road turns: to the car's left for a left bend.
                arrow.Transform.LocalRotation = MathUtil.Euler(0f, 0f, curvature > 0f ? 180f : 0f);
                var shape = arrow.AddComponent<MeshRenderer>();
                shape.Mesh = lit;
                shape.Material = glow;
                arrows.Add(arrow);
            }
            // Approaching cars read the boards in the order they pass them.
            var anim = group.AddComponent<ArrowAnim>();
            anim.ArrowOn = [.. arrows];
        }
    }

    /// <summary>Nitro bottles (tagged "Nos", a pick-up trigger and a "PPosition" child) and the opponents' speed-setter zones across the road.</summary>
    public static void Spots(Scene scene, Transform parent, TrackLayout layout, RouteLayout route)
    {
        var bottles = scene.CreateObject("NitroBottles", parent);
        var bottleMesh = Bottle.Value;
        var bottleLook = new Material(new Color(0.2f, 0.6f, 1f), name: "NitroBottle") { Unlit = true };
        for (var i = 0; i < route.Description.NitroBottles.Count; i++)
        {
            var f = route.Description.NitroBottles[i];
            var spot = route.PointAt(f) + route.LeftAt(f) * (i % 2 == 0 ? 2.5f : -2.5f);
            spot.Y = layout.SurfaceHeight(spot.X, spot.Y, spot.Z) + 1.1f;
            var bottle = scene.CreateObject($"NosBottle{i}", bottles.Transform);
            bottle.Tag = "Nos";
            bottle.Transform.Position = spot;
            var trigger = bottle.AddComponent<SphereCollider>();
            trigger.Radius = 1.6f;
            trigger.IsTrigger = true;
            var look = bottle.AddComponent<MeshRenderer>();
            look.Mesh = bottleMesh;
            look.Material = bottleLook;
            scene.CreateObject("PPosition", bottle.Transform);
        }
        var zones = scene.CreateObject("SpeedZones", parent);
        for (var i = 0; i < route.Description.SpeedZones.Count; i++)
        {
            var f = route.Description.SpeedZones[i];
            var spot = route.PointAt(f);
            spot.Y = layout.SurfaceHeight(spot.X, spot.Y, spot.Z) + 2f;
            var zone = scene.CreateObject($"SpeedZone{i}", zones.Transform);
            zone.Transform.SetPositionAndRotation(spot, MathUtil.LookRotation(route.DirectionAt(f), Vector3.UnitY));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(route.Description.Width + 6f, 4f, 3f);
            box.IsTrigger = true;
        }
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>
    /// The frame every start structure stands on and the banners hang from: the two feet on the
    /// ground either side of the start line, the middle of the beam above the line, and the start's facing.
    /// </summary>
    public static (Vector3 Left, Vector3 Right, Vector3 Top, Matrix4x4 Facing) StartFrame(TrackLayout layout)
    {
        // The posts stand beyond the run-off: a car the pack shoves wide on the straight must not snag one.
        var half = layout.Routes.Max(r => r.Description.Width) * 0.5f + TrackLayout.RunOff + 2f;
        var across = Vector3.Cross(layout.StartDirection, Vector3.UnitY);
        var left = layout.StartLine + across * half;
        var right = layout.StartLine - across * half;
        left.Y = layout.Height(left.X, left.Z);
        right.Y = layout.Height(right.X, right.Z);
        var top = layout.StartLine with { Y = MathF.Max(left.Y, right.Y) + GantryHeight };
        return (left, right, top, Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(layout.StartDirection, Vector3.UnitY)));
    }

    /// <summary>Whether a spot lies on another route's road or within <paramref name="margin"/> metres of its edge.</summary>
    private static bool OnAnotherRoad(TrackLayout layout, RouteLayout route, Vector3 spot, float margin = 4f)
    {
        var (distance, nearest) = layout.NearestRoad(spot.X, spot.Z);
        return nearest >= 0 && nearest != route.Index && distance < layout.Routes[nearest].Description.Width * 0.5f + margin;
    }

    private static float SharpestAhead(RouteLayout route, float from, float metres)
    {
        var best = from;
        var sharpest = 0f;
        for (var d = 0f; d < metres; d += 4f)
        {
            var f = from + d / route.Length;
            var c = MathF.Abs(route.CurvatureAt(f));
            if (c > sharpest)
            {
                sharpest = c;
                best = f;
            }
        }
        return best;
    }

    /// <summary>A chevron pointing along −x: two bars meeting at a point.</summary>
    private static readonly Lazy<Mesh> Chevron = new(() =>
    {
        var bar = MeshBuilder.Box(new Vector3(0.75f, 0.22f, 0.05f));
        return MeshBuilder.Merge(
        [
            new MeshPart(bar, Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(-0.05f, 0.22f, 0f)),
            new MeshPart(bar, Matrix4x4.CreateRotationZ(-0.7f) * Matrix4x4.CreateTranslation(-0.05f, -0.22f, 0f)),
        ], "Chevron");
    });

    private static readonly Lazy<Mesh> Bottle = new(() => MeshBuilder.Merge(
    [
        new MeshPart(MeshBuilder.Cylinder(0.3f, 1.1f, 12), Matrix4x4.Identity),
        new MeshPart(MeshBuilder.Cylinder(0.12f, 0.4f, 8), Matrix4x4.CreateTranslation(0f, 0.7f, 0f), new Color(0.85f, 0.85f, 0.9f)),
    ], "NitroBottle"));
}
