using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>The race's jeeps: a showroom design from the one jeep builder, with headlights at night.</summary>
public static class RaceCars
{
    private static readonly Material Beam = new(new Color(1f, 0.92f, 0.7f, 0.2f), name: "Headlight") { Unlit = true };
    private static readonly Lazy<Mesh> BeamMesh = new(BuildBeam);

    /// <summary>Jeep <paramref name="car"/> of the showroom, painted with <paramref name="paint"/>, standing at a spot on the ground.</summary>
    public static CarPhysics Create(Scene scene, string name, int car, Material paint, Vector3 ground, Quaternion rotation, bool headlights = false)
    {
        var wheel = ShowroomJeeps.All[car].Shape.WheelRadius;
        var physics = JeepBuilder.Design(scene, name, car, paint, ground + Vector3.UnitY * (wheel + 0.35f), rotation);
        if (headlights)
        {
            var beam = scene.CreateObject("Headlights", physics.Transform).AddComponent<MeshRenderer>();
            beam.Transform.LocalPosition = new Vector3(0f, 0.55f, ShowroomJeeps.All[car].Shape.Length * 0.5f);
            beam.Mesh = BeamMesh.Value;
            beam.Material = Beam;
        }
        return physics;
    }

    /// <summary>Two cones of light reaching 18 m ahead and widening as they go, and the bright patch they throw on the road.</summary>
    private static Mesh BuildBeam()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        const int segments = 10;
        const float reach = 18f;
        foreach (var side in (ReadOnlySpan<float>)[-0.6f, 0.6f])
        {
            var apex = positions.Count;
            positions.Add(new Vector3(side, 0f, 0f));
            normals.Add(Vector3.UnitZ);
            colors.Add(Color.White);
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                positions.Add(new Vector3(side + MathF.Cos(a) * 2.6f, MathF.Sin(a) * 1.1f - 0.6f, reach));
                normals.Add(Vector3.UnitZ);
                colors.Add(new Color(1f, 1f, 1f, 0f));
            }
            for (var s = 0; s < segments; s++)
                indices.AddRange([apex, apex + 1 + s, apex + 1 + (s + 1) % segments]);
        }
        return new Mesh([.. positions], [.. normals], [.. indices], [.. colors], name: "Headlights");
    }
}
