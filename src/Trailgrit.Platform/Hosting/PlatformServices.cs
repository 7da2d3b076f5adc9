using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Platform.Hosting;

/// <summary>The platform's systems, installed once by every host before its first scene loads.</summary>
public static class PlatformServices
{
    /// <summary>
    /// Installs drawing, sound, input, interface, physics and the vehicle registry. The loop walks
    /// systems in this order each frame, so it is kept: the interface after the input it reads, and
    /// sound before the interface, so a sound that a click starts is first mixed in the next frame.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        runtime.AddSystem(new RenderWorld(runtime));
        runtime.AddSystem(new AudioSystem(runtime));
        runtime.AddSystem(new InputState(runtime));
        runtime.AddSystem(new UiSystem(runtime));
        runtime.AddSystem(new PhysicsWorld(runtime));
        runtime.AddSystem(new VehicleRegistry());
    }
}
