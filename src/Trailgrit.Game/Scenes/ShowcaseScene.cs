using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The drawing showcase: a jeep, hills, spheres and crates under a sky with fog, lit by a low sun,
/// and a map camera that looks down on the clearing into a render texture, which a screen in the
/// scene shows and an interface panel can show too.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>Side in pixels of the map camera's render texture.</summary>
    public const int MapSize = 256;

    private static readonly EnvironmentLook Look = new(
        new SkyMaterial("ShowcaseSky", new Color(0.22f, 0.42f, 0.78f), new Color(0.78f, 0.84f, 0.9f)),
        new Vector3(0.45f, -0.75f, 0.5f), new Color(1f, 0.95f, 0.85f), 1.05f,
        new Color(0.36f, 0.4f, 0.48f), FogStart: 40f, FogEnd: 220f);

    /// <summary>
    /// Builds the showcase. <paramref name="addPanel"/>, when given, receives the scene and the map
    /// camera's render texture to show it in the interface.
    /// </summary>
    public static void Build(Scene scene, Action<Scene, RenderTexture>? addPanel = null)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        Look.Apply(scene, camera);
        camera.Transform.Position = new Vector3(-7f, 3.2f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 1f));
        camera.FarClip = 400f;

        var ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Terrain.Hills(cells: 100, cellSize: 3f, clearing: 25f);
        ground.Material = new Material(Color.White, name: "Ground");

        AddJeep(scene, "Jeep", Vector3.Zero, 150f, new Material(new Color(0.75f, 0.16f, 0.12f), name: "JeepPaint"));

        var shiny = MeshBuilder.Sphere(1f, 32, 20);
        AddShape(scene, "Blue Ball", shiny, new Vector3(5f, 1f, 4f), Vector3.One, new Material(new Color(0.2f, 0.4f, 0.85f), name: "Blue"));
        AddShape(scene, "Yellow Ball", shiny, new Vector3(-4.5f, 1.5f, 6f), new Vector3(1.5f), new Material(new Color(0.95f, 0.8f, 0.2f), name: "Yellow"));
        var lamp = new Material(new Color(1f, 0.55f, 0.2f), name: "Lamp") { Emission = new Color(0.6f, 0.3f, 0.05f) };
        AddShape(scene, "Lamp", shiny, new Vector3(3f, 0.6f, -3f), new Vector3(0.6f), lamp);

        var crate = MeshBuilder.Box(Vector3.One);
        var wood = new Material(new Color(0.6f, 0.45f, 0.28f), name: "Crate");
        AddShape(scene, "Crate", crate, new Vector3(-3f, 0.5f, -1.5f), Vector3.One, wood);
        AddShape(scene, "Crate", crate, new Vector3(-3.2f, 1.5f, -1.4f), Vector3.One, wood).Transform.Rotate(new Vector3(0f, 25f, 0f));
        AddShape(scene, "Crate", crate, new Vector3(-1.8f, 0.5f, -2.2f), Vector3.One, wood).Transform.Rotate(new Vector3(0f, 10f, 0f));

        var map = AddMapCamera(scene);
        AddScreen(scene, map);
        addPanel?.Invoke(scene, map);
    }

    /// <summary>A jeep of the showcase's kind: body and wheels in one piece each, no physics.</summary>
    public static GameObject AddJeep(Scene scene, string name, Vector3 position, float yaw, Material paint)
    {
        var tyres = new Material(new Color(0.12f, 0.12f, 0.13f), name: "Tyre");
        var look = new JeepLook([new JeepPart("Body", JeepMeshes.Body(), paint), new JeepPart("Wheels", JeepMeshes.Wheels(), tyres)]);
        return JeepBuilder.Model(scene, name, look, position, yaw);
    }

    /// <summary>A shape drawn in a material, placed and scaled.</summary>
    public static MeshRenderer AddShape(Scene scene, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var renderer = scene.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Transform.Position = position;
        renderer.Transform.LocalScale = scale;
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>A camera 30 m above the clearing looking straight down, north (+Z) up, into a render texture.</summary>
    private static RenderTexture AddMapCamera(Scene scene)
    {
        var camera = scene.CreateObject("Map Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 30f, 0f);
        camera.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        camera.FieldOfView = 40f;
        camera.Background = CameraBackground.SolidColor;
        camera.ClearColor = new Color(0.1f, 0.12f, 0.1f);
        camera.Depth = -1f;
        camera.Target = new RenderTexture(MapSize, MapSize);
        return camera.Target;
    }

    /// <summary>A screen on two posts showing the map, placed outside the map camera's view so it never films itself.</summary>
    private static void AddScreen(Scene scene, RenderTexture map)
    {
        var root = scene.CreateObject("Map Screen");
        root.Transform.Position = new Vector3(-6f, 0f, 14f);
        var frame = new Material(new Color(0.2f, 0.2f, 0.22f), name: "Frame");
        var box = MeshBuilder.Box(Vector3.One);
        AddChild("Backing", box, new Vector3(0f, 4f, 0.08f), new Vector3(5.4f, 5.4f, 0.1f), frame);
        AddChild("Left Post", box, new Vector3(-2.4f, 1f, 0.1f), new Vector3(0.2f, 2.6f, 0.2f), frame);
        AddChild("Right Post", box, new Vector3(2.4f, 1f, 0.1f), new Vector3(0.2f, 2.6f, 0.2f), frame);
        var picture = AddChild("Picture", MeshBuilder.Plane(5f, 5f), new Vector3(0f, 4f, 0f), Vector3.One, new Material(Color.White, map, "MapScreen") { Unlit = true });
        picture.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);

        MeshRenderer AddChild(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
        {
            var renderer = scene.CreateObject(name, root.Transform).AddComponent<MeshRenderer>();
            renderer.Transform.LocalPosition = position;
            renderer.Transform.LocalScale = scale;
            renderer.Mesh = mesh;
            renderer.Material = material;
            return renderer;
        }
    }
}
