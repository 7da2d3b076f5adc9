using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// The vehicle component's shared state for one runtime: the active player car and camera, the
/// steering-input mode and the on-screen pedals. The car and camera are forgotten when their scene unloads.
/// </summary>
public sealed class VehicleRegistry : IRuntimeSystem
{
    public CarPhysics? ActivePlayerCar { get; set; }

    public FollowCamera? ActivePlayerCamera { get; set; }

    public SteeringInputMode SteeringMode { get; set; } = SteeringInputMode.TouchButtons;

    public PedalInput Pedals { get; } = new();

    /// <summary>The on-screen steering wheel that is switched on, if any; it sets itself here.</summary>
    public SteeringWheel? SteeringWheel { get; set; }

    void IRuntimeSystem.PhysicsStep(float deltaTime) => Pedals.Update(deltaTime);

    void IRuntimeSystem.SceneUnloading(Scene scene)
    {
        if (ActivePlayerCar is { } car && car.GameObject.Scene == scene)
            ActivePlayerCar = null;
        if (ActivePlayerCamera is { } camera && camera.GameObject.Scene == scene)
            ActivePlayerCamera = null;
        if (SteeringWheel is { } wheel && wheel.GameObject.Scene == scene)
            SteeringWheel = null;
        Pedals.ReleaseAll();
    }
}
