/*
 * Builds a jeep in two layers: a physics car that takes its handling figures from a showroom
 * design, and a child "Model" object that holds one renderer per mesh part. Create drives the
 * whole sequence, calling Add for each part and, when headlights are asked for, fetching the beam
 * mesh. Trim, lamp, tyre and beam materials are static and assigned to every car built here, so
 * changing one at run time affects them all; only the body paint comes from the caller.
 */
using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>A showroom jeep made drivable for the race: its controller with the car's base statistics and its model hung under it.</summary>
public static class RaceCars
{
    private static readonly Material Trim = new(new Color(0.55f, 0.55f, 0.58f), name: "JeepTrim");
    private static readonly Material Lamps = new(Color.White, name: "JeepLamps") { Unlit = true };
    private static readonly Material Tyres = new(new Color(0.5f, 0.5f, 0.52f), name: "JeepTyres");
    private static readonly Material Beam = new(new Color(1f, 0.92f, 0.7f, 0.2f), name: "Headlight") { Unlit = true };
    /// <summary>
    /// Built on the first read of Value, so a run with no headlit car never makes it; later cars
    /// reuse the same mesh.
    /// </summary>
    private static readonly Lazy<Mesh> BeamMesh = new(BuildBeam);

    /// <summary>Jeep <paramref name="car"/> of the showroom, painted with <paramref name="paint"/>, standing at a spot on the ground.</summary>
    public static CarPhysics Create(Scene scene, string name, int car, Material paint, Vector3 ground, Quaternion rotation, bool headlights = false)
    {
        // The index is not clamped here, so the caller must pass one within the showroom list. The
        // figures are the design's own, without upgrades.
        var design = ShowroomJeeps.All[car];
        var physics = CarBuilder.CreateJeep(scene, name, ground + Vector3.UnitY * (design.Shape.WheelRadius + 0.35f), rotation);
        physics.MaximumSpeed = design.MaximumSpeed;
        physics.EngineTorque = design.EngineTorque;
        physics.BrakeTorque = design.BrakeTorque;
        physics.HighSpeedSteerAngle = design.HighSpeedSteerAngle;
        physics.WheelRadius = design.Shape.WheelRadius;

        var model = scene.CreateObject("Model", physics.Transform);
        // Cancels the wheel radius in the spawn height: an upright car starts with its model
        // origin 0.35 above the ground, whatever its wheel size.
        model.Transform.LocalPosition = new Vector3(0f, -design.Shape.WheelRadius, 0f);
        var meshes = ShowroomJeeps.ModelOf(car);
        // RaceProgressScene finds the map marker's colour by the name "Body"; under another name
        // the marker turns white.
        Add(scene, "Body", model.Transform, meshes.Body, paint);
        Add(scene, "Trim", model.Transform, meshes.Trim, Trim);
        Add(scene, "Lamps", model.Transform, meshes.Lights, Lamps);
        Add(scene, "Wheels", model.Transform, meshes.Wheels, Tyres);
        if (headlights)
        {
            var beam = Add(scene, "Headlights", model.Transform, BeamMesh.Value, Beam);
            beam.Transform.LocalPosition = new Vector3(0f, design.Shape.WheelRadius + 0.55f, design.Shape.Length * 0.5f);
        }
        return physics;
    }

    private static MeshRenderer Add(Scene scene, string name, Transform parent, Mesh mesh, Material material)
    {
        var renderer = scene.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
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
            // Taken before the apex is added, so it is 0 for the first cone and 11 for the second.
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
