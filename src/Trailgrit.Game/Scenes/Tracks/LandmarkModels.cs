/*
 * Builds the meshes, collision boxes and turning parts of the landmarks, in metres round a local
 * origin on the ground with y up. Landmarks first asks for a kind's radius to find it a free spot,
 * then calls Build with the lowest ground point there. Build picks one shape method, which adds
 * its pieces to a StructureParts holding the position and yaw, and Finish turns those pieces into
 * the structure. The radii are written apart from the shapes, so widening a shape means checking
 * its radius too. A new kind needs an arm in both switches, or it throws.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The landmarks, each standing on its lowest ground point with its foot sunk into the slope. They
/// are tall, so that the fog and the land let them show over most of a lap; their feet are solid.
/// </summary>
internal static class LandmarkModels
{
    /// <summary>Metres from a landmark's centre that its foot covers on the ground.</summary>
    public static float Radius(LandmarkKind kind) => kind switch
    {
        LandmarkKind.WindTurbine => 4f,
        LandmarkKind.CityTower => 9f,
        LandmarkKind.Stadium => 44f,
        LandmarkKind.Lighthouse => 10f,
        LandmarkKind.RockArch => 22f,
        LandmarkKind.Mesa => 34f,
        LandmarkKind.WaterTower => 7f,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>
    /// The yaw is in degrees. Landmarks passes the count of structures built so far as the number,
    /// so the first landmark after the start structure gets 1; it ends the structure's name and
    /// varies a turbine's speed.
    /// </summary>
    public static Landmarks.Structure Build(LandmarkKind kind, Vector3 ground, float yaw, int number)
    {
        var parts = new StructureParts(ground, MathUtil.Euler(0f, yaw, 0f));
        Action<StructureParts> shape = kind switch
        {
            LandmarkKind.WindTurbine => p => WindTurbine(p, number),
            LandmarkKind.CityTower => CityTower,
            LandmarkKind.Stadium => Stadium,
            LandmarkKind.Lighthouse => Lighthouse,
            LandmarkKind.RockArch => RockArch,
            LandmarkKind.Mesa => Mesa,
            LandmarkKind.WaterTower => WaterTower,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        // The shape only adds pieces, so it has to run before Finish gathers them.
        shape(parts);
        return parts.Finish(kind.ToString() + number);
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>Metres below the spot's lowest ground that a foot reaches.</summary>
    private const float Sink = 2f;

    private static void WindTurbine(StructureParts parts, int number)
    {
        const float height = 42f;
        // Pieces are placed by their centre. Lowering the centre by half of Sink and lengthening
        // the piece by all of it moves the foot and leaves the top alone: centre 20 and height 44
        // span -2 to 42. Other sunk pieces use the same sum.
        parts.Cylinder(new Vector3(0f, (height - Sink) * 0.5f, 0f), 1.3f, height + Sink, White, solid: true);
        parts.Cylinder(new Vector3(0f, height * 0.75f, 0f), 1f, height * 0.5f, White);
        // Spans z from -1.95 to 3.55, so the rotor at z -2.2 turns just clear of its front end.
        parts.Box(new Vector3(0f, height + 1f, 0.8f), new Vector3(2.2f, 2.2f, 5.5f), White);
        parts.Box(new Vector3(0f, 0.5f, 0f), new Vector3(5f, 1f + Sink, 5f), Concrete);
        // Neighbouring turbines turn a little out of step, as real ones do.
        parts.Turning(Rotor.Value, new Vector3(0f, height + 1f, -2.2f), 48f + 7f * (number % 3));
    }

    /// <summary>Three blades round a hub, in the xy plane, turning about z.</summary>
    private static readonly Lazy<Mesh> Rotor = new(() =>
    {
        // Built when the first turbine asks for it, then shared by them all. The delay also
        // matters for order: static fields are set from top to bottom and White stands further
        // down, so reading it straight away here would give an unset colour.
        var blade = MeshBuilder.Box(new Vector3(1.1f, 17f, 0.3f));
        var blades = new List<MeshPart> { new(MeshBuilder.Sphere(1.1f, 10, 8), Matrix4x4.Identity, White) };
        // Each blade is first moved out, to reach from 0.5 to 17.5 m, and then swung to 0, 120 or
        // 240 degrees. With the two matrices swapped the blades would turn in place and then all
        // move to the same side.
        for (var k = 0; k < 3; k++)
            blades.Add(new MeshPart(blade, Matrix4x4.CreateTranslation(0f, 9f, 0f) * Matrix4x4.CreateRotationZ(k * MathF.Tau / 3f), White));
        return MeshBuilder.Merge(blades, "Rotor");
    });

    private static void CityTower(StructureParts parts)
    {
        parts.Box(new Vector3(0f, 2f - Sink * 0.5f, 0f), new Vector3(16f, 4f + Sink, 16f), Concrete, solid: true);
        // Runs from 2 to 88 m, starting inside the base so that no gap shows between them. The
        // base and this shaft are the only solid pieces; the pod begins at 74.5 m.
        parts.Cylinder(new Vector3(0f, 45f, 0f), 3.2f, 86f, Concrete, solid: true, segments: 20);
        // The pod near the top: a wide drum with a lit band of windows and a deck above.
        parts.Cylinder(new Vector3(0f, 76f, 0f), 9f, 3f, Steel, segments: 24);
        // Fills the gap between the drums exactly, from 77.5 to 81.5 m; moving one of the three
        // means moving the others.
        parts.LightRing(new Vector3(0f, 79.5f, 0f), 8.6f, 4f, Window);
        parts.Cylinder(new Vector3(0f, 82.5f, 0f), 9.4f, 2f, Steel, segments: 24);
        parts.Cylinder(new Vector3(0f, 87f, 0f), 4f, 7f, Concrete);
        parts.Cylinder(new Vector3(0f, 101f, 0f), 0.5f, 22f, Steel, segments: 8);
        parts.Light(new Vector3(0f, 112.5f, 0f), new Vector3(1.2f, 1.2f, 1.2f), Warning);
    }

    private static void Stadium(StructureParts parts)
    {
        // A ring of stands round a pitch, each stand a wedge of tiers with a roof.
        const int stands = 14;
        // Distance from the middle to the centre of a stand. Fourteen stands need about 15.5 m
        // each here (2 * 34 * tan(180/14 degrees)), so their 15.8 m width closes the ring; a
        // larger radius or fewer stands would open gaps. An even count also keeps the two
        // concretes alternating where the ring meets itself.
        const float radius = 34f;
        for (var k = 0; k < stands; k++)
        {
            // Degrees for the parts' yaw, radians below for the sine and cosine. Both describe the
            // same turn, which points a box's own z axis, its depth, outward.
            var angle = k * 360f / stands;
            var a = angle * MathF.PI / 180f;
            var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var centre = outward * radius;
            parts.Box(centre + new Vector3(0f, 5.5f - Sink * 0.5f, 0f), new Vector3(15.8f, 11f + Sink, 9f), k % 2 == 0 ? Concrete : DarkConcrete, solid: true, yaw: angle);
            for (var tier = 0; tier < 4; tier++)
                parts.Box(centre - outward * (4.7f - tier * 0.6f) + new Vector3(0f, 2.5f + tier * 2.4f, 0f), new Vector3(15.8f, 0.5f, 1.2f), tier % 2 == 0 ? Seat : SeatLight, yaw: angle);
            parts.Box(centre + outward * 1f + new Vector3(0f, 13.5f, 0f), new Vector3(16.4f, 0.5f, 12f), Steel, yaw: angle);
        }
        parts.Box(new Vector3(0f, 0.1f, 0f), new Vector3(44f, 0.3f, 44f), Pitch);
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var mast = new Vector3(x, 0f, z) * (radius * 0.95f);
            parts.Box(mast + new Vector3(0f, 13f, 0f), new Vector3(1f, 26f + Sink, 1f), Steel, solid: true);
            // Turns the lamp's thin side along the diagonal, so its broad face looks at the
            // middle: the mast at (1, 1) gives 45 degrees, the one at (-1, -1) gives -135.
            parts.Light(mast + new Vector3(0f, 27f, 0f), new Vector3(4f, 2.4f, 0.6f), Floodlight, yaw: MathF.Atan2(x, z) * 180f / MathF.PI);
        }
    }

    private static void Lighthouse(StructureParts parts)
    {
        // Bands of red and white, narrowing as the tower rises.
        const int bands = 6;
        for (var b = 0; b < bands; b++)
        {
            var radius = 4.2f - b * 0.3f;
            // Only the lowest band is sunk, so it spans -2 to 5 m and the next 5 to 10, up to 30 m
            // where the gallery sits.
            var y0 = b == 0 ? -Sink : b * 5f;
            parts.Cylinder(new Vector3(0f, (y0 + (b + 1) * 5f) * 0.5f, 0f), radius, (b + 1) * 5f - y0, b % 2 == 0 ? White : LighthouseRed, solid: b == 0, segments: 20);
        }
        parts.Cylinder(new Vector3(0f, 30.4f, 0f), 3.4f, 0.8f, Dark, segments: 20);
        parts.LightRing(new Vector3(0f, 32.4f, 0f), 2.1f, 3.2f, Beacon);
        parts.Cylinder(new Vector3(0f, 34.5f, 0f), 2.5f, 1f, LighthouseRed, segments: 20);
        parts.Cylinder(new Vector3(0f, 35.6f, 0f), 1.2f, 1.2f, LighthouseRed, segments: 12);
        // The keeper's house at its foot, its windows lit.
        parts.Box(new Vector3(7.5f, 2f - Sink * 0.5f, 0f), new Vector3(6f, 4f + Sink, 5f), White, solid: true);
        parts.Box(new Vector3(7.5f, 4.4f, 0f), new Vector3(6.6f, 0.8f, 5.6f), Dark);
        // Centred 0.05 m outside the wall at z -2.5, so the pane stands on its surface instead of
        // inside it.
        parts.Light(new Vector3(7.5f, 2.2f, -2.55f), new Vector3(3.6f, 1f, 0.1f), Window);
    }

    private static void RockArch(StructureParts parts)
    {
        // Two weathered legs and the span between them; the span is far above any car, only the legs are solid.
        foreach (var x in (ReadOnlySpan<float>)[-14f, 14f])
        {
            // Spans -2 to 22 m; the beam across starts at 21.5 m, so the two overlap and leave no
            // seam.
            parts.Box(new Vector3(x, 11f - Sink * 0.5f, 0f), new Vector3(8f, 22f + Sink, 8f), Redrock, solid: true);
            // Scaling x rather than adding to it keeps the legs mirrored: this lump shifts towards
            // the opening on both sides, the next one away from it.
            parts.Lump(new Vector3(x * 0.95f, 6f, 0f), new Vector3(5.6f, 8f, 5.4f), DarkRedrock);
            parts.Lump(new Vector3(x * 1.02f, 16f, 0.5f), new Vector3(5f, 7f, 5f), Redrock);
        }
        parts.Box(new Vector3(0f, 24.5f, 0f), new Vector3(38f, 6f, 7.5f), Redrock);
        parts.Lump(new Vector3(0f, 26.5f, 0f), new Vector3(19f, 4f, 4.2f), DarkRedrock);
        parts.Lump(new Vector3(-8f, 22.5f, 0f), new Vector3(8f, 2.6f, 3.8f), Redrock);
        parts.Lump(new Vector3(8f, 22.5f, 0f), new Vector3(8f, 2.6f, 3.8f), Redrock);
    }

    private static void Mesa(StructureParts parts)
    {
        // A flat-topped butte in layers of rock, each a little narrower than the one below.
        parts.Cylinder(new Vector3(0f, 7f - Sink * 0.5f, 0f), 32f, 14f + Sink, Redrock, solid: true, segments: 11);
        // Rests on the layer below, which ends at 14 m, and carries the next from 24 m. Changing a
        // layer's height means moving those above it.
        parts.Cylinder(new Vector3(0f, 19f, 0f), 28f, 10f, DarkRedrock, segments: 11);
        parts.Cylinder(new Vector3(0f, 27f, 0f), 25f, 6f, Redrock, segments: 11);
        parts.Lump(new Vector3(20f, 3f, 18f), new Vector3(10f, 6f, 8f), DarkRedrock);
        parts.Lump(new Vector3(-24f, 2f, -12f), new Vector3(8f, 5f, 9f), DarkRedrock);
    }

    private static void WaterTower(StructureParts parts)
    {
        const float legs = 20f;
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            parts.Box(new Vector3(x * 3.2f, (legs - Sink) * 0.5f, z * 3.2f), new Vector3(0.6f, legs + Sink, 0.6f), Steel, solid: true);
        // Cross braces on each side, at two heights.
        foreach (var y in (ReadOnlySpan<float>)[7f, 14f])
            foreach (var yaw in (ReadOnlySpan<float>)[0f, 90f, 180f, 270f])
            {
                var a = yaw * MathF.PI / 180f;
                var side = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 3.2f;
                // Rolled 38 degrees, a 9 m bar reaches about 3.5 m to each side and 2.8 m up and
                // down, just past the legs at 3.2 m. The opposite roll completes the cross.
                parts.Box(side + new Vector3(0f, y, 0f), new Vector3(9f, 0.25f, 0.25f), Steel, yaw: yaw, roll: 38f);
                parts.Box(side + new Vector3(0f, y, 0f), new Vector3(9f, 0.25f, 0.25f), Steel, yaw: yaw, roll: -38f);
            }
        parts.Cylinder(new Vector3(0f, legs + 0.4f, 0f), 5.2f, 0.8f, Dark, segments: 24);
        parts.Cylinder(new Vector3(0f, legs + 4.5f, 0f), 5.6f, 7.4f, TankSilver, segments: 24);
        // Slightly wider than the tank, 5.65 against 5.6 m, so the stripe shows instead of sharing
        // its surface.
        parts.Cylinder(new Vector3(0f, legs + 4.5f, 0f), 5.65f, 1.2f, TankRed, segments: 24);
        parts.Cylinder(new Vector3(0f, legs + 8.6f, 0f), 4.4f, 0.8f, TankRed, segments: 24);
        parts.Cylinder(new Vector3(0f, legs + 9.4f, 0f), 2.6f, 0.8f, TankRed, segments: 16);
        parts.Cylinder(new Vector3(0f, legs + 10.2f, 0f), 0.8f, 0.8f, TankRed, segments: 10);
    }

    /// <summary>
    /// Landmarks draws the solid mesh with a plain white material, so a piece's tint has to come
    /// from these colours.
    /// </summary>
    private static readonly Color White = new(0.93f, 0.93f, 0.92f);
    private static readonly Color Concrete = new(0.7f, 0.7f, 0.68f);
    private static readonly Color DarkConcrete = new(0.58f, 0.58f, 0.57f);
    private static readonly Color Steel = new(0.55f, 0.58f, 0.62f);
    private static readonly Color Dark = new(0.16f, 0.17f, 0.19f);
    /// <summary>
    /// Like Warning, Floodlight and Beacon, given only to Light and LightRing pieces.
    /// </summary>
    private static readonly Color Window = new(1f, 0.86f, 0.55f);
    private static readonly Color Warning = new(1f, 0.15f, 0.1f);
    private static readonly Color Seat = new(0.85f, 0.2f, 0.15f);
    private static readonly Color SeatLight = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Pitch = new(0.25f, 0.55f, 0.22f);
    private static readonly Color Floodlight = new(1f, 1f, 0.9f);
    private static readonly Color LighthouseRed = new(0.8f, 0.12f, 0.1f);
    private static readonly Color Beacon = new(1f, 0.95f, 0.7f);
    private static readonly Color Redrock = new(0.72f, 0.4f, 0.26f);
    private static readonly Color DarkRedrock = new(0.6f, 0.32f, 0.2f);
    private static readonly Color TankSilver = new(0.78f, 0.8f, 0.82f);
    private static readonly Color TankRed = new(0.65f, 0.15f, 0.12f);
}
