using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>The race's jeeps: a showroom design from the one jeep builder, with headlights at night.</summary>
public static class RaceCars
{

    /// <summary>Jeep <paramref name="car"/> of the showroom, painted with <paramref name="paint"/>, standing at a spot on the ground.</summary>
    public static CarPhysics Create(Scene scene, string name, int car, Material paint, Vector3 ground, Quaternion rotation, bool headlights = false)
    {
        var wheel = ShowroomJeeps.All[car].Shape.WheelRadius;
        var physics = JeepBuilder.Design(scene, name, car, paint, ground + Vector3.UnitY * (wheel + 0.35f), rotation);
        if (headlights)
            AddHeadlights(scene, physics.Transform, ShowroomJeeps.All[car].Shape.Length);
        return physics;
    }

    /// <summary>Two spot lights at the front, dipped so that their cones light the road ahead for about 30 m.</summary>
    private static void AddHeadlights(Scene scene, Transform car, float length)
    {
        var lights = scene.CreateObject("Headlights", car);
        lights.Transform.LocalPosition = new Vector3(0f, 0.55f, length * 0.5f);
        foreach (var side in (ReadOnlySpan<float>)[-0.6f, 0.6f])
        {
            var lamp = scene.CreateObject("Headlight", lights.Transform).AddComponent<Light>();
            lamp.Kind = LightKind.Spot;
            lamp.Color = new Color(1f, 0.92f, 0.75f);
            lamp.Intensity = 3.5f;
            lamp.Range = 32f;
            lamp.InnerConeAngle = 9f;
            lamp.OuterConeAngle = 22f;
            lamp.Transform.LocalPosition = new Vector3(side, 0f, 0f);
            // Dipped a few degrees and toed out a little, as road lamps are aimed.
            lamp.Transform.LocalRotation = MathUtil.Euler(3.5f, side * 4f, 0f);
        }
    }
}
