using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// What there is to draw: the renderers, cameras, lights and scene settings that are enabled right
/// now, kept up to date by the components themselves as they are enabled and disabled, so the
/// window never scans objects. Also holds the render quality and the frame's debug lines.
/// One per runtime, installed by the host at start-up.
/// </summary>
public sealed class RenderWorld : IRuntimeSystem
{
    private readonly Runtime _runtime;
    // Leaving swaps in the last renderer, so hiding one of thousands costs the same as hiding one of ten.
    private readonly SlottedList<MeshRenderer> _renderers = new(keepOrder: false);
    private readonly List<MeshRenderer> _shownLater = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<RenderSettings> _settings = new();
    private readonly List<DebugLine> _lines = new();
    private long _linesFrame = -1;
    private bool _camerasUnsorted;
    private bool _roomForShownLater = true;

    public RenderWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Ambient light and fog when the scene has no <see cref="RenderSettings"/> of its own: fog off.</summary>
    public static readonly SceneLighting DefaultLighting = new(new Color(0.35f, 0.38f, 0.42f), false, new Color(0.75f, 0.83f, 0.9f), 50f, 300f);

    public RenderQuality Quality { get; } = new();

    /// <summary>The particle pools and ground marks the window draws after the meshes.</summary>
    public ParticleWorld Particles { get; } = new();

    /// <summary>Every enabled renderer on an active object, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Renderers under the objects a scene said it will show later (<see cref="WillShow"/>), hidden ones included.</summary>
    public IReadOnlyList<MeshRenderer> ShownLater => _shownLater;

    /// <summary>Every enabled camera on an active object, lowest depth first (ties keep enabling order).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_camerasUnsorted)
            {
                SortCameras();
                _camerasUnsorted = false;
            }
            return _cameras;
        }
    }

    /// <summary>The light that lights the whole scene: the first directional one enabled, or null.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var light in _lights)
                if (light.Kind == LightKind.Directional)
                    return light;
            return null;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the enabled spot lights that reach nearest to
    /// <paramref name="point"/> (by the distance to the light less its range), nearest first, and
    /// returns how many it wrote; lights beyond the span's length are left out.
    /// </summary>
    public int NearestSpotLights(Vector3 point, Span<Light> into)
    {
        var count = 0;
        foreach (var light in _lights)
        {
            if (light.Kind != LightKind.Spot || into.Length == 0)
                continue;
            var gap = Gap(light, point);
            if (count == into.Length && gap >= Gap(into[count - 1], point))
                continue;
            // Insertion into the sorted span: a night holds a few dozen lights at most.
            var i = count < into.Length ? count++ : count - 1;
            while (i > 0 && Gap(into[i - 1], point) > gap)
            {
                into[i] = into[i - 1];
                i--;
            }
            into[i] = light;
        }
        return count;
    }

    /// <summary>Ambient light and fog in force: the most recently enabled scene settings', or <see cref="DefaultLighting"/>.</summary>
    public SceneLighting Lighting => _settings.Count > 0 ? _settings[^1].Lighting : DefaultLighting;

    /// <summary>True when the window shows debug lines (<c>--gizmos</c>); behaviours skip drawing them otherwise.</summary>
    public bool GizmosShown { get; set; }

    /// <summary>Debug lines drawn this frame (shown only when the game runs with gizmos).</summary>
    public IReadOnlyList<DebugLine> Lines
    {
        get
        {
            if (_linesFrame != _runtime.Time.FrameCount)
                _lines.Clear();
            return _lines;
        }
    }

    /// <summary>A debug line from a to b in world space for this frame only.</summary>
    public void DrawLine(Vector3 a, Vector3 b, Color color)
    {
        if (_linesFrame != _runtime.Time.FrameCount)
        {
            _lines.Clear();
            _linesFrame = _runtime.Time.FrameCount;
        }
        _lines.Add(new DebugLine(a, b, color));
    }

    /// <summary>A debug ray from a point along a direction, its length the direction's.</summary>
    public void DrawRay(Vector3 origin, Vector3 direction, Color color) => DrawLine(origin, origin + direction, color);

    /// <summary>
    /// Names a hidden object its scene will show later (a finish line that comes up in the last lap),
    /// so that what drawing it takes is made as the scene loads rather than in the middle of a race:
    /// the window puts its meshes and textures on the card with the shown ones, and the list of
    /// renderers has room for its renderers.
    /// </summary>
    public void WillShow(GameObject root)
    {
        _shownLater.AddRange(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        _roomForShownLater = false;
    }

    // A scene names what it will show while it builds, before the scene it replaces is gone and its
    // own renderers are in: the room is made after the first frame that has them.
    void IRuntimeSystem.AfterFrame()
    {
        if (_roomForShownLater)
            return;
        _roomForShownLater = true;
        _renderers.EnsureCapacity(_renderers.Count + _shownLater.Count);
    }

    void IRuntimeSystem.SceneUnloading(Scene scene) => _shownLater.RemoveAll(r => r.GameObject.Scene == scene);

    internal void Add(MeshRenderer renderer) => _renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera))
            return;
        _cameras.Add(camera);
        _camerasUnsorted = true;
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void CameraOrderChanged() => _camerasUnsorted = true;

    internal void Add(Light light)
    {
        if (!_lights.Contains(light))
            _lights.Add(light);
    }

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(RenderSettings settings)
    {
        _settings.Remove(settings);
        _settings.Add(settings);
    }

    internal void Remove(RenderSettings settings) => _settings.Remove(settings);

    private static float Gap(Light light, Vector3 point) => Vector3.Distance(light.Transform.DrawPosition, point) - light.Range;

    private void SortCameras()
    {
        // Insertion sort: stable, allocation-free, and the list holds a handful.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }
}

/// <summary>Ambient light, distance fog (linear from start to end, in metres) and how strongly bright lights glow (0 to 1).</summary>
public readonly record struct SceneLighting(Color Ambient, bool FogEnabled, Color FogColor, float FogStart, float FogEnd, float Bloom = 0f);

/// <summary>A debug line in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
