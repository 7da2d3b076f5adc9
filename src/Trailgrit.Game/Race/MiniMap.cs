using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The race screen's small map: its camera hovers over the player's car looking straight down and
/// turns with it, and a marker per opponent follows that opponent over the map plane. Markers of
/// opponents that are not in the race go a second after the start; at the player's finish the
/// whole map switches off.
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>Metres the map camera hovers above the map plane.</summary>
    public const float CameraHeight = 25f;

    /// <summary>The render layer of the map's plane and markers, drawn by the map camera alone.</summary>
    public const int Layer = 8;

    /// <summary>The map plane; its height is the map camera's reference.</summary>
    public Transform? mapPlane;

    /// <summary>The map camera's rig.</summary>
    public Transform? miniMapCamera;

    /// <summary>The opponent cars the map can show, slot i belonging to marker i.</summary>
    public GameObject[] TotalAICars = [];

    /// <summary>The markers, one per opponent slot.</summary>
    public GameObject?[] TotalIcons = [];

    /// <summary>The map's picture on the race screen, which goes with the map.</summary>
    public GameObject? MapView;

    /// <summary>Markers follow their cars once this is true.</summary>
    public bool ISTrace;

    private VehicleRegistry? _vehicles;
    private RaceSession? _session;

    /// <summary>Shows the markers of the cars in the race and removes the others; from now on the markers follow.</summary>
    public void Icons()
    {
        for (var i = 0; i < TotalAICars.Length && i < TotalIcons.Length; i++)
        {
            if (TotalIcons[i] is not { } icon)
                continue;
            if (TotalAICars[i].ActiveInHierarchy)
                icon.SetActive(true);
            else
                Destroy(icon);
        }
        ISTrace = true;
    }

    protected override void OnStart()
    {
        _vehicles = Runtime.Require<VehicleRegistry>();
        _session = FindObjectOfType<RaceSession>();
        KeepMapToItsCamera();
        CallAfter(1f, Icons, nameof(Icons));
    }

    protected override void OnFrame()
    {
        if (_vehicles?.ActivePlayerCar is { } car && miniMapCamera is not null && mapPlane is not null)
        {
            var at = car.Transform.Position;
            miniMapCamera.Position = new(at.X, mapPlane.Position.Y + CameraHeight, at.Z);
            miniMapCamera.Rotation = MathUtil.Euler(90f, car.Transform.EulerAngles.Y, 0f);
        }
        if (ISTrace)
        {
            for (var i = 0; i < TotalIcons.Length && i < TotalAICars.Length; i++)
            {
                if (TotalIcons[i] is not { IsDestroyed: false, ActiveInHierarchy: true } icon)
                    continue;
                var target = TotalAICars[i].Transform.Position;
                icon.Transform.Position = icon.Transform.Position with { X = target.X, Z = target.Z };
            }
        }
        if (_session is not { FinishForMiniMap: true } race)
            return;
        MapView?.SetActive(false);
        GameObject.SetActive(false);
        race.FinishForMiniMap = false;
    }

    /// <summary>The map's plane and markers are for its own camera: every other camera of the race leaves their layer out.</summary>
    private void KeepMapToItsCamera()
    {
        var mapCamera = miniMapCamera?.GameObject.GetComponent<Camera>();
        foreach (var camera in FindObjectsOfType<Camera>())
            if (camera != mapCamera)
                camera.CullingMask &= ~RenderLayers.Mask(Layer);
    }
}
