using System.Numerics;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.SceneFixtures;

/// <summary>
/// The small scenes the window's tests photograph, and the crowded showcase the draw benchmark runs.
/// The executable registers them only when it is started with <c>--fixtures</c> and this assembly.
/// </summary>
public sealed class FixtureScenes : ISceneFixtures
{
    public const string AxisProbe = "axis-probe";
    public const string TargetProbe = "target-probe";
    public const string ShowcaseCrowd = "showcase-crowd";
    public const string ChangeProbe = "change-probe";
    public const string BigMeshProbe = "big-mesh-probe";
    public const string DistanceProbe = "distance-probe";
    public const string FrameProbe = "frame-probe";
    public const string RiderWall = "rider-wall";
    public const string ShadowProbe = "shadow-probe";

    /// <summary>Frames the change probe runs before it changes its colours and pixels.</summary>
    public const int ProbeChangeFrame = 10;

    /// <summary>Cell size of the big mesh probe's grid, in metres.</summary>
    public const float BigGridCell = 0.1f;

    /// <summary>Fixture scenes take indices from here up, clear of the game's own.</summary>
    public const int FirstIndex = 40;

    public void Register(SceneManager scenes)
    {
        var index = FirstIndex;
        scenes.Register(index++, AxisProbe, BuildAxisProbe);
        scenes.Register(index++, TargetProbe, BuildTargetProbe);
        scenes.Register(index++, ShowcaseCrowd, scene => BuildCrowd(scene, ShowcasePanel.Build));
        scenes.Register(index++, ChangeProbe, BuildChangeProbe);
        scenes.Register(index++, BigMeshProbe, BuildBigMeshProbe);
        scenes.Register(index++, DistanceProbe, BuildDistanceProbe);
        scenes.Register(index++, FrameProbe, BuildFrameProbe);
        scenes.Register(index++, RiderWall, BuildRiderWall);
        scenes.Register(index++, ShadowProbe, BuildShadowProbe);
        scenes.Register(index++, TimeTrialAutopilot.SceneName, TimeTrialAutopilot.Build);
        scenes.Register(index, TimeTrialAutopilot.AtKeysSceneName, TimeTrialAutopilot.BuildAtKeys);
    }

    /// <summary>
    /// The playground with the end of a wall 20 m ahead of the sport quad, in front of its right
    /// half, for the window's crash pictures: ridden into at full throttle, it throws the rider
    /// over the bars. "RiderProbe/Back" shows once the thrown rider is back on the bike, for a script
    /// to wait on.
    /// </summary>
    private static void BuildRiderWall(Scene scene)
    {
        Trailgrit.Game.Scenes.Playground.PlaygroundScene.Build(scene);
        Trailgrit.Game.Scenes.Playground.PlaygroundProps.WallAhead(scene, "Wall", 20f);
        var canvas = Ui.Canvas(scene, "RiderProbe").RectTransform;
        var probe = scene.CreateObject("RiderProbe").AddComponent<RiderProbe>();
        probe.Sensor = scene.FindRoot(WheelsSystem.CrossPlatformControl.SportQuadTemplate)!
            .GetComponentInChildren<Trailgrit.Game.Rider.CrashChecker>(includeInactive: true);
        probe.Back = Ui.Rect(canvas, "Back").GameObject;
        probe.Back.SetActive(false);
    }

    /// <summary>
    /// A fixture for the sun's shadows: a camera at the origin looking along +Z over a grey ground 2 m
    /// below it, a 2 m box standing on the ground 10 m ahead, and a sun shining down at 45° towards +X,
    /// so that the box's shadow lies on the ground to its right, from its foot to 2 m out.
    /// </summary>
    private static void BuildShadowProbe(Scene scene)
    {
        AddProbeCamera(scene);
        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Forward = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        var settings = scene.CreateObject("Environment").AddComponent<RenderSettings>();
        settings.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        var grey = new Material(new Color(0.6f, 0.6f, 0.6f), name: "Ground");
        ShowcaseScene.AddShape(scene, "Ground", MeshBuilder.Plane(60f, 60f), new Vector3(0f, -2f, 20f), Vector3.One, grey);
        ShowcaseScene.AddShape(scene, "Box", MeshBuilder.Box(Vector3.One), new Vector3(0f, -1f, 10f), new Vector3(2f), new Material(new Color(0.8f, 0.2f, 0.2f), name: "Box"));
    }

    /// <summary>
    /// A fixture for the window's orientation test: a camera at the origin looking along +Z over
    /// black, an unlit red box at +X and an unlit green one at +Y, 10 m ahead.
    /// </summary>
    private static void BuildAxisProbe(Scene scene)
    {
        AddProbeCamera(scene);
        var box = MeshBuilder.Box(Vector3.One);
        ShowcaseScene.AddShape(scene, "Right", box, new Vector3(3f, 0f, 10f), Vector3.One, new Material(new Color(1f, 0f, 0f), name: "Red") { Unlit = true });
        ShowcaseScene.AddShape(scene, "Up", box, new Vector3(0f, 3f, 10f), Vector3.One, new Material(new Color(0f, 1f, 0f), name: "Green") { Unlit = true });
    }

    /// <summary>
    /// A fixture for the render-texture test: a camera far off draws a red box in the upper half of
    /// its blue view into a texture; the main camera, over black, faces a square screen showing it.
    /// </summary>
    private static void BuildTargetProbe(Scene scene)
    {
        var mapCamera = scene.CreateObject("Target Camera").AddComponent<Camera>();
        mapCamera.Transform.Position = new Vector3(100f, 0f, 0f);
        mapCamera.Background = CameraBackground.SolidColor;
        mapCamera.ClearColor = new Color(0f, 0f, 1f);
        mapCamera.Target = new RenderTexture(128, 128);
        mapCamera.Depth = -1f;
        ShowcaseScene.AddShape(scene, "Red Box", MeshBuilder.Box(new Vector3(2f)), new Vector3(100f, 2f, 10f), Vector3.One, new Material(new Color(1f, 0f, 0f)) { Unlit = true });

        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Background = CameraBackground.SolidColor;
        camera.ClearColor = Color.Black;
        var screen = ShowcaseScene.AddShape(scene, "Screen", MeshBuilder.Plane(4f, 4f), new Vector3(0f, 0f, 5f), Vector3.One,
            new Material(Color.White, mapCamera.Target) { Unlit = true });
        screen.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
    }

    /// <summary>
    /// A fixture for the window's change tests: over black, a box coloured red by its vertices
    /// (left of centre) and a white box in a blue material (right), and in the canvas "Probe" an
    /// orange picture at the top centre. After <see cref="ProbeChangeFrame"/> frames the box's
    /// vertices turn green, the material yellow and the picture's texture cyan above magenta; then
    /// "Probe/Changed" shows, for a script to wait on.
    /// </summary>
    private static void BuildChangeProbe(Scene scene)
    {
        AddProbeCamera(scene);
        var painted = ShowcaseScene.AddShape(scene, "Painted Box", MeshBuilder.Box(new Vector3(2f), new Color(1f, 0f, 0f)), new Vector3(-3f, 0f, 10f), Vector3.One,
            new Material(Color.White, name: "White") { Unlit = true });
        var tinted = ShowcaseScene.AddShape(scene, "Tinted Box", MeshBuilder.Box(new Vector3(2f)), new Vector3(3f, 0f, 10f), Vector3.One,
            new Material(new Color(0f, 0f, 1f), name: "Tint") { Unlit = true });

        var canvas = Ui.Canvas(scene, "Probe").RectTransform;
        var texture = new Texture(4, 4, Fill(4, 4, (_, _) => new Color(1f, 0.5f, 0f)));
        var picture = Ui.Image(canvas, "Picture", Color.White);
        picture.Texture = texture;
        picture.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(160f, 160f));
        var changed = Ui.Rect(canvas, "Changed").GameObject;
        changed.SetActive(false);

        var change = scene.CreateObject("Change").AddComponent<ChangeAfterFrames>();
        change.Frames = ProbeChangeFrame;
        change.Apply = () =>
        {
            painted.Mesh!.SetColor(new Color(0f, 1f, 0f));
            tinted.Material!.Color = new Color(1f, 1f, 0f);
            Fill(texture.Width, texture.Height, (_, y) => y < texture.Height / 2 ? new Color(0f, 1f, 1f) : new Color(1f, 0f, 1f)).CopyTo(texture.Pixels!, 0);
            texture.Version++;
            changed.SetActive(true);
        };
    }

    /// <summary>
    /// A fixture for big meshes: a flat 300 × 300 grid of <see cref="BigGridCell"/>-metre cells
    /// (90,000 vertices, more than one 16-bit-indexed piece), red where x &lt; 0 and green where
    /// x ≥ 0, seen from 20 m straight above over black, +Z up the screen. It fills the height of the
    /// view and the middle 73 % of its width.
    /// </summary>
    private static void BuildBigMeshProbe(Scene scene)
    {
        var camera = AddProbeCamera(scene);
        camera.Transform.Position = new Vector3(0f, 20f, 0f);
        camera.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        const int side = 300;
        var grid = MeshBuilder.Heightfield(new float[side, side], BigGridCell);
        // Vertices run in rows along +X, one row per step in Z.
        for (var i = 0; i < grid.VertexCount; i++)
            grid.Colors[i] = i % side < side / 2 ? new Color(1f, 0f, 0f) : new Color(0f, 1f, 0f);
        grid.MarkChanged();
        ShowcaseScene.AddShape(scene, "Grid", grid, Vector3.Zero, Vector3.One, new Material(Color.White, name: "Grid") { Unlit = true });
    }

    /// <summary>
    /// A fixture for the quality levels: over black with black fog from 1000 m to 2000 m, a red box
    /// about 195 m away up left, a green one about 380 m away up right, and a white box whose left
    /// and top edges lie exactly on the centre lines of the view, filling part of its lower right
    /// quarter. A short draw distance pulls the fog in over the red box and leaves out the green one.
    /// </summary>
    private static void BuildDistanceProbe(Scene scene)
    {
        AddProbeCamera(scene).FarClip = 2000f;
        var settings = scene.CreateObject("Environment").AddComponent<RenderSettings>();
        settings.FogEnabled = true;
        settings.FogColor = Color.Black;
        settings.FogStart = 1000f;
        settings.FogEnd = 2000f;
        var box = MeshBuilder.Box(Vector3.One);
        ShowcaseScene.AddShape(scene, "Near", box, new Vector3(-60f, 30f, 200f), new Vector3(20f), new Material(new Color(1f, 0f, 0f)) { Unlit = true });
        ShowcaseScene.AddShape(scene, "Far", box, new Vector3(120f, 60f, 400f), new Vector3(40f), new Material(new Color(0f, 1f, 0f)) { Unlit = true });
        ShowcaseScene.AddShape(scene, "Edge", box, new Vector3(2.5f, -2.5f, 10f), new Vector3(5f), new Material(Color.White) { Unlit = true });
    }

    /// <summary>
    /// A fixture for window shapes: a sky from pure blue overhead to grey at the horizon, a white
    /// 2 m box 10 m ahead, and in the canvas "Frame" a red 160 × 90 image pinned to the top-left
    /// corner and a green one to the bottom-right.
    /// </summary>
    private static void BuildFrameProbe(Scene scene)
    {
        var camera = scene.CreateObject("Probe Camera").AddComponent<Camera>();
        camera.SkyTop = new Color(0f, 0f, 1f);
        camera.SkyBottom = new Color(0.5f, 0.5f, 0.5f);
        ShowcaseScene.AddShape(scene, "Box", MeshBuilder.Box(new Vector3(2f)), new Vector3(0f, 0f, 10f), Vector3.One, new Material(Color.White) { Unlit = true });

        var canvas = Ui.Canvas(scene, "Frame").RectTransform;
        Ui.Image(canvas, "TopLeft", new Color(1f, 0f, 0f)).RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(160f, 90f));
        Ui.Image(canvas, "BottomRight", new Color(0f, 1f, 0f)).RectTransform.Place(Vector2.One, Vector2.Zero, new Vector2(160f, 90f));
    }

    /// <summary>
    /// The showcase crowded to about <paramref name="renderers"/> renderers and
    /// <paramref name="triangles"/> triangles: rows of jeeps on the clearing, balls above them.
    /// </summary>
    private static void BuildCrowd(Scene scene, Action<Scene, RenderTexture>? addPanel = null, int renderers = 200, int triangles = 100_000)
    {
        ShowcaseScene.Build(scene, addPanel);
        var (baseRenderers, baseTriangles) = Count(scene);
        var paint = new Material(new Color(0.2f, 0.55f, 0.3f), name: "CrowdPaint");
        const int jeeps = 40;
        var jeepTriangles = 0;
        for (var i = 0; i < jeeps; i++)
        {
            var position = new Vector3(-18f + (i % 8) * 5f, 0f, 8f + (i / 8) * 6f);
            var jeep = ShowcaseScene.AddJeep(scene, "Crowd Jeep", position, i * 37f, paint);
            foreach (var r in jeep.GetComponentsInChildren<MeshRenderer>())
                jeepTriangles += r.Mesh!.TriangleCount;
        }
        var balls = Math.Max(1, renderers - baseRenderers - jeeps * 2);
        var perBall = Math.Max(40, (triangles - baseTriangles - jeepTriangles) / balls);
        // A sphere of s segments and s / 2 rings has s × (s − 2) triangles.
        var segments = Math.Max(8, (int)MathF.Round(1f + MathF.Sqrt(1f + perBall)));
        var ball = MeshBuilder.Sphere(0.8f, segments, segments / 2);
        var colours = new[] { new Color(0.85f, 0.3f, 0.3f), new Color(0.3f, 0.5f, 0.9f), new Color(0.9f, 0.85f, 0.3f) };
        for (var i = 0; i < balls; i++)
        {
            var position = new Vector3(-22f + (i % 12) * 4f, 4f + (i / 12) % 2 * 2.5f, 6f + (i / 24) * 8f);
            ShowcaseScene.AddShape(scene, "Crowd Ball", ball, position, Vector3.One, new Material(colours[i % colours.Length], name: "Ball"));
        }
    }

    /// <summary>A camera at the origin looking along +Z over black.</summary>
    private static Camera AddProbeCamera(Scene scene)
    {
        var camera = scene.CreateObject("Probe Camera").AddComponent<Camera>();
        camera.Background = CameraBackground.SolidColor;
        camera.ClearColor = Color.Black;
        return camera;
    }

    /// <summary>RGBA pixels, rows top to bottom, each opaque in the colour given for its column and row.</summary>
    private static byte[] Fill(int width, int height, Func<int, int, Color> colourAt)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = colourAt(x, y);
                var i = (y * width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (ToByte(c.R), ToByte(c.G), ToByte(c.B), 255);
            }
        }
        return pixels;
    }

    private static (int Renderers, int Triangles) Count(Scene scene)
    {
        var renderers = 0;
        var triangles = 0;
        foreach (var o in scene.Objects)
        {
            if (o.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
            {
                renderers++;
                triangles += mesh.TriangleCount;
            }
        }
        return (renderers, triangles);
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>Shows when the rider, thrown off, is back on the bike.</summary>
    private sealed class RiderProbe : Behaviour
    {
        private bool _thrown;

        public Trailgrit.Game.Rider.CrashChecker? Sensor { get; set; }

        public GameObject? Back { get; set; }

        protected override void OnFrame()
        {
            if (Sensor?.driverPhysics?.ragdollRender is not [{ } ragdoll, ..] || Back is null)
                return;
            if (ragdoll.Enabled)
                _thrown = true;
            else if (_thrown)
                Back.SetActive(true);
        }
    }

    /// <summary>Runs a change once, in the frame its count of frames is reached.</summary>
    private sealed class ChangeAfterFrames : Behaviour
    {
        private int _framesRun;

        public int Frames { get; set; }

        public Action? Apply { get; set; }

        // Counted here rather than from the game's clock, so that the scene's first frame is frame 1 whenever it loads.
        protected override void OnFrame()
        {
            if (++_framesRun == Frames)
                Apply?.Invoke();
        }
    }
}
