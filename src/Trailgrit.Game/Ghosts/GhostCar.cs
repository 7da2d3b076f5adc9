using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Ghosts;

/// <summary>
/// The ghost on the road: the player's jeep drawn see-through in one pale material, with no body
/// and no collider, so nothing ever touches it. Every frame it stands where the ghost lap was as
/// far into its lap as the player is into theirs, so the two start each lap together; it is out of
/// sight before the release, once its lap is over and after the finish.
/// </summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>How much of the ghost is seen: enough to race against, little enough to see the road through.</summary>
    public const float Opacity = 0.38f;

    private static readonly Material Look = new(new Color(0.72f, 0.88f, 1f, Opacity), name: "Ghost");

    /// <summary>The lap the ghost drives.</summary>
    public GhostLap? Lap { get; set; }

    /// <summary>The player's lap timer, whose lap the ghost keeps pace with.</summary>
    public AIVehicle? Timer { get; set; }

    /// <summary>The drawn jeep, the object's one child: shown while the ghost is on its lap.</summary>
    public GameObject? Model { get; set; }

    /// <summary>A ghost of jeep design <paramref name="design"/> driving <paramref name="lap"/> against <paramref name="timer"/>.</summary>
    public static GhostCar Build(Scene scene, int design, GhostLap lap, AIVehicle timer)
    {
        var ghost = scene.CreateObject("Ghost").AddComponent<GhostCar>();
        var shape = ShowroomJeeps.All[design].Shape;
        var model = scene.CreateObject("Model", ghost.Transform);
        // The race car's model stands on the bottom of its wheels, a wheel's radius under the car's origin.
        model.Transform.LocalPosition = new Vector3(0f, -shape.WheelRadius, 0f);
        var look = JeepLook.OfDesign(design, Look);
        foreach (var part in look.Parts)
            Part(scene, model.Transform, part.Name, part.Mesh, Vector3.Zero);
        if (look.Tyre is { } tyre)
            foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f)])
                Part(scene, model.Transform, "Tyre", tyre.Mesh, new Vector3(x * shape.Track * 0.5f, shape.WheelRadius, z * shape.Wheelbase * 0.5f))
                    .Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        model.SetActive(false);
        ghost.Lap = lap;
        ghost.Timer = timer;
        ghost.Model = model;
        return ghost;
    }

    protected override void OnFrame()
    {
        if (Lap is not { } lap || Timer is null || Model is null)
            return;
        var racing = GameUI.manage is { gameStarted: true, gameFinished: false };
        // The player's car is drawn between its last two physics poses, one step behind the lap timer: the ghost is drawn as far behind.
        var seconds = Timer.LapTime - GameTime.FixedDeltaTime * (1f - Time.PhysicsStepFraction);
        var onLap = racing && seconds <= lap.Duration;
        if (Model.ActiveSelf != onLap)
            Model.SetActive(onLap);
        if (!onLap)
            return;
        var (position, rotation) = lap.At(seconds);
        Transform.SetPositionAndRotation(position, rotation);
    }

    private static MeshRenderer Part(Scene scene, Transform parent, string name, Mesh mesh, Vector3 position)
    {
        var renderer = scene.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Transform.LocalPosition = position;
        renderer.Mesh = mesh;
        renderer.Material = Look;
        return renderer;
    }
}
