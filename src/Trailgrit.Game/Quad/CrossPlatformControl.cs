using System.Collections;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;

namespace WheelsSystem;

/// <summary>
/// Sets up a scene of several ridable vehicles: the touch controls on a phone and the keyboard
/// controls elsewhere, a drop-down list of the vehicles under the names the player reads, one of
/// them left active (chosen by object name) and the camera pointed at the chosen one; C toggles the
/// camera's follow mode.
/// </summary>
public sealed class CrossPlatformControl : Behaviour
{
    /// <summary>The name of the vehicle that is left active at the start when the scene has it.</summary>
    public const string MotocrossTemplate = "MotocrossBikeTemplate";

    /// <summary>The vehicles left active at the start when there is no motocross bike.</summary>
    public const string SportQuadTemplate = "SportQuadTemplate";

    /// <summary>The game runs on a phone or tablet: the touch buttons write the input, not the keyboard.</summary>
    public static bool isMobile;

    public bool _isMobile;

    /// <summary>Keyboard-and-mouse controls.</summary>
    public GameObject? pcInput;

    /// <summary>Touch controls.</summary>
    public GameObject? mobileInput;

    /// <summary>Every active vehicle of the scene when this object woke, in the order the scene search gave them.</summary>
    public Vehicle[] vehicles = [];

    public VehicleSwitch? vehicleSwitch;

    /// <summary>The vehicle chooser: its selected index is the vehicle ridden.</summary>
    public Dropdown? vehiclesData;

    public CameraControl? cameraControl;

    /// <summary>Rides the vehicle chosen in the list: the camera goes to it and every other one is put away.</summary>
    public void SwichVehicles()
    {
        if (vehiclesData is null || vehicles.Length == 0)
            return;
        var selected = vehiclesData.Value;
        if (selected < 0 || selected >= vehicles.Length)
            return;
        vehicleSwitch?.SwitchVehicle(vehicles[selected]);
        for (var i = 0; i < vehicles.Length; i++)
            ActivateVehicle(i == selected, vehicles[i]);
    }

    public void ActivateVehicle(bool isOn, Vehicle vehicle) => vehicle.GameObject.SetActive(isOn);

    // Wake: find the camera and the vehicles, empty the list, show the controls this platform uses.
    protected override void OnWake()
    {
        cameraControl = FindObjectOfType<CameraControl>();
        vehicles = [.. FindObjectsOfType<Vehicle>()];
        if (vehiclesData is not null)
        {
            vehiclesData.ClearOptions();
            vehiclesData.RefreshShownValue();
        }
        _isMobile = Runtime.Require<InputState>().IsMobilePlatform;
        isMobile = _isMobile;
        pcInput?.SetActive(!_isMobile);
        mobileInput?.SetActive(_isMobile);
    }

    protected override void OnStart()
    {
        QuadBindings.ApplyAxes(Runtime);
        StartRoutine(ListVehicles());
    }

    // Each frame: C (or the player's camera key) switches the camera between following and standing still.
    protected override void OnFrame()
    {
        if (cameraControl is not null && ControlBindings.Of(Runtime, QuadBindings.Camera).WentDown(Runtime.Require<InputState>()))
            cameraControl.isFollow = !cameraControl.isFollow;
    }

    /// <summary>After the first frame: every vehicle is listed, and only the motocross bike (else the sport quads) stays out, by object name.</summary>
    private IEnumerator ListVehicles()
    {
        yield return Wait.EndOfFrame;
        var foundMotocross = false;
        foreach (var vehicle in vehicles)
        {
            vehiclesData?.AddOptions([vehicle.displayName ?? vehicle.Name]);
            if (vehicle.Name != MotocrossTemplate)
                ActivateVehicle(false, vehicle);
            else
                foundMotocross = true;
        }
        if (!foundMotocross)
            foreach (var vehicle in vehicles)
                if (vehicle.Name == SportQuadTemplate)
                    ActivateVehicle(true, vehicle);
    }
}
