using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// Puts the mini map together: a flat map of the route far below the land, a camera over it
/// drawing only the map's layer into a texture, a marker per opponent in its paint, and the
/// picture in the race screen's top-right corner with the player's arrow at its centre.
/// </summary>
public static class MiniMapScreen
{
    /// <summary>Pixels across the map's texture.</summary>
    public const int TextureSize = 256;

    /// <summary>Height of the map plane: out of sight below any land, where nothing else is drawn.</summary>
    public const float PlaneHeight = -600f;

    /// <summary>The map camera's view angle: from 25 m up it shows about 70 m to every side of the car.</summary>
    public const float ViewAngle = 140f;

    private const float RoadWidth = 12f;
    private const float MarkerRadius = 4.5f;
    private static readonly Color Land = Color.Rgb(34, 48, 36);
    private static readonly Color Road = Color.Rgb(214, 196, 150);
    private static readonly Color Frame = Color.Rgb(14, 18, 24, 0.85f);

    /// <summary>
    /// The map of a route with a marker for each opponent slot; <paramref name="hud"/> is the race
    /// screen's canvas the picture goes on.
    /// </summary>
    public static MiniMap Build(Scene scene, RectTransform hud, IReadOnlyList<Vector3> route, IReadOnlyList<(GameObject Car, Color Paint)> opponents)
    {
        var root = scene.CreateObject("MiniMap");
        var map = root.AddComponent<MiniMap>();

        // The land is the map camera's clear colour: a plane of it reaching far would fade into the fog at its corners.
        var plane = scene.CreateObject("MapPlane", root.Transform);
        plane.Transform.Position = new Vector3(0f, PlaneHeight, 0f);
        var road = Shape(scene, "MapRoad", plane.Transform, RouteMesh(route), Road);
        road.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        map.mapPlane = plane.Transform;

        var markerMesh = MeshBuilder.Cylinder(MarkerRadius, 0.3f, 16);
        map.TotalAICars = new GameObject[opponents.Count];
        map.TotalIcons = new GameObject?[opponents.Count];
        for (var i = 0; i < opponents.Count; i++)
        {
            var (car, paint) = opponents[i];
            var marker = Shape(scene, $"Marker{i}", root.Transform, markerMesh, paint);
            marker.Transform.Position = new Vector3(car.Transform.Position.X, PlaneHeight + 1f, car.Transform.Position.Z);
            // Hidden until the map knows which cars race.
            marker.GameObject.SetActive(false);
            map.TotalAICars[i] = car;
            map.TotalIcons[i] = marker.GameObject;
        }

        var cameraObject = scene.CreateObject("MiniMapCamera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = ViewAngle;
        camera.NearClip = 1f;
        // The view reaches far although the map lies 25 m below: a short draw distance pulls the scene's fog in with it.
        camera.FarClip = 2000f;
        camera.Background = CameraBackground.SolidColor;
        camera.ClearColor = Land;
        camera.Depth = -1f;
        camera.CullingMask = RenderLayers.Mask(MiniMap.Layer);
        camera.Target = new RenderTexture(TextureSize, TextureSize);
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, PlaneHeight + MiniMap.CameraHeight, 0f), MathUtil.Euler(90f, 0f, 0f));
        map.miniMapCamera = cameraObject.Transform;

        map.MapView = Picture(hud, camera.Target).GameObject;
        return map;
    }

    /// <summary>The framed picture and the player's arrow, always at the centre and pointing up as the map turns with the car.</summary>
    private static Image Picture(RectTransform hud, RenderTexture texture)
    {
        var frame = Ui.Image(hud, "MiniMapView", Frame, 16f);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-20f, 108f), new Vector2(232f, 232f));
        var picture = Ui.Image(frame.RectTransform, "Map", Color.White, 12f);
        picture.RaycastTarget = false;
        picture.Texture = texture;
        picture.RectTransform.Stretch(8f, 8f, 8f, 8f);
        var ring = Ui.Image(frame.RectTransform, "PlayerRing", Color.White, 10f);
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
        var dot = Ui.Image(ring.RectTransform, "Player", UiPalette.Accent, 7f);
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f, 14f));
        var nose = Ui.Image(frame.RectTransform, "PlayerHeading", Color.White, 2f);
        nose.RaycastTarget = false;
        nose.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -16f), new Vector2(4f, 10f));
        return frame;
    }

    /// <summary>The route as a flat band: a strip along each leg and a disc at each bend to close the joints.</summary>
    private static Mesh RouteMesh(IReadOnlyList<Vector3> route)
    {
        var parts = new List<MeshPart>();
        var disc = MeshBuilder.Cylinder(RoadWidth * 0.5f, 0.01f, 12);
        for (var i = 0; i < route.Count; i++)
        {
            var from = route[i] with { Y = 0f };
            var to = route[(i + 1) % route.Count] with { Y = 0f };
            var leg = to - from;
            var length = leg.Length();
            parts.Add(new MeshPart(disc, Matrix4x4.CreateTranslation(from), Color.White));
            if (length < 0.01f)
                continue;
            var facing = Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(leg / length, Vector3.UnitY));
            parts.Add(new MeshPart(MeshBuilder.Plane(RoadWidth, length), facing * Matrix4x4.CreateTranslation((from + to) * 0.5f), Color.White));
        }
        return MeshBuilder.Merge(parts, "MapRoad");
    }

    private static MeshRenderer Shape(Scene scene, string name, Transform parent, Mesh mesh, Color color)
    {
        var renderer = scene.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color, name: name) { Unlit = true };
        renderer.Layer = MiniMap.Layer;
        return renderer;
    }
}
