using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Content;

/// <summary>
/// The garage's showroom: a tiled floor that is brightest under the turntable (the pool of a spot
/// light), the round turntable with its glowing rim, a ring of wall panels with light strips between
/// them, and the shards of the car-change burst. Meshes centre on the turntable's axis.
/// </summary>
public static class ShowroomStage
{
    /// <summary>Height of the turntable's top, metres.</summary>
    public const float StageTop = 0.5f;

    public const float TurntableRadius = 3.3f;

    /// <summary>Radius of the wall ring, metres.</summary>
    public const float WallRadius = 15f;

    public const float WallHeight = 6.5f;

    /// <summary>Panels in the wall ring; a light strip stands between each pair.</summary>
    public const int WallPanels = 24;

    private static readonly Mesh Unit = MeshBuilder.Box(Vector3.One);

    /// <summary>Square tiles out to the wall; a faint checker, lighter towards the middle.</summary>
    public static Mesh Floor(float tile = 1.5f)
    {
        var plane = MeshBuilder.Plane(tile * 0.97f, tile * 0.97f);
        var grout = MeshBuilder.Plane(WallRadius * 2.2f, WallRadius * 2.2f);
        var parts = new List<MeshPart> { new(grout, Matrix4x4.CreateTranslation(0f, -0.01f, 0f), new Color(0.06f, 0.065f, 0.075f)) };
        var cells = (int)MathF.Ceiling(WallRadius / tile);
        for (var x = -cells; x < cells; x++)
        {
            for (var z = -cells; z < cells; z++)
            {
                var centre = new Vector3((x + 0.5f) * tile, 0f, (z + 0.5f) * tile);
                var distance = new Vector2(centre.X, centre.Z).Length();
                if (distance > WallRadius + tile)
                    continue;
                var pool = 1f - Math.Clamp((distance - TurntableRadius) / (WallRadius * 0.7f), 0f, 1f);
                var shade = 0.13f + 0.17f * pool * pool + ((x + z) % 2 == 0 ? 0.025f : 0f);
                parts.Add(new MeshPart(plane, Matrix4x4.CreateTranslation(centre), new Color(shade, shade * 1.02f, shade * 1.08f)));
            }
        }
        return MeshBuilder.Merge(parts, "ShowroomFloor");
    }

    /// <summary>The turntable's plinth and deck, with fine rings cut into the deck.</summary>
    public static Mesh Turntable()
    {
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(TurntableRadius + 0.15f, StageTop - 0.08f, 48), Matrix4x4.CreateTranslation(0f, (StageTop - 0.08f) * 0.5f, 0f), new Color(0.22f, 0.23f, 0.26f)),
            new(MeshBuilder.Cylinder(TurntableRadius, 0.08f, 48), Matrix4x4.CreateTranslation(0f, StageTop - 0.04f, 0f), new Color(0.4f, 0.41f, 0.45f)),
        };
        foreach (var radius in (ReadOnlySpan<float>)[1.1f, 2.0f, 2.8f])
            parts.Add(new MeshPart(MeshBuilder.Cylinder(radius, 0.085f, 48), Matrix4x4.CreateTranslation(0f, StageTop - 0.04f, 0f),
                new Color(0.32f, 0.33f, 0.37f)));
        return MeshBuilder.Merge(parts, "Turntable");
    }

    /// <summary>The glowing band round the plinth; drawn with an emissive material.</summary>
    public static Mesh TurntableRim() =>
        MeshBuilder.Merge([new MeshPart(MeshBuilder.Cylinder(TurntableRadius + 0.18f, 0.06f, 48), Matrix4x4.CreateTranslation(0f, StageTop - 0.14f, 0f), null)], "TurntableRim");

    /// <summary>The wall ring: panels with a darker plinth and a lighter frieze.</summary>
    public static Mesh Wall()
    {
        var parts = new List<MeshPart>();
        var width = MathF.Tau * WallRadius / WallPanels * 0.9f;
        for (var i = 0; i < WallPanels; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * i / WallPanels);
            var shade = i % 2 == 0 ? 0.34f : 0.3f;
            parts.Add(Panel(turn, WallRadius, new Vector3(width, WallHeight, 0.3f), WallHeight * 0.5f, new Color(shade, shade * 1.03f, shade * 1.1f)));
            parts.Add(Panel(turn, WallRadius - 0.18f, new Vector3(width, 0.8f, 0.1f), 0.4f, new Color(0.12f, 0.12f, 0.14f)));
            parts.Add(Panel(turn, WallRadius - 0.18f, new Vector3(width * 0.8f, 0.7f, 0.1f), WallHeight * 0.62f, new Color(0.45f, 0.46f, 0.5f)));
        }
        return MeshBuilder.Merge(parts, "ShowroomWall");
    }

    /// <summary>Upright light strips between the wall panels and a band under the frieze; drawn with an emissive material.</summary>
    public static Mesh WallStrips()
    {
        var parts = new List<MeshPart>();
        for (var i = 0; i < WallPanels; i++)
        {
            var between = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * (i + 0.5f) / WallPanels);
            parts.Add(Panel(between, WallRadius - 0.1f, new Vector3(0.16f, WallHeight * 0.8f, 0.12f), WallHeight * 0.48f, null));
            var panel = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * i / WallPanels);
            parts.Add(Panel(panel, WallRadius - 0.26f, new Vector3(MathF.Tau * WallRadius / WallPanels * 0.7f, 0.07f, 0.05f), WallHeight * 0.52f, null));
        }
        return MeshBuilder.Merge(parts, "ShowroomStrips");
    }

    /// <summary>The car-change burst: a ring of flat diamond shards round the car, at its middle's height above the deck.</summary>
    public static Mesh Shards(int count = 18, float radius = TurntableRadius - 0.2f)
    {
        var parts = new List<MeshPart>();
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * i / count;
            var height = 0.5f + 0.9f * ((i * 7) % 5) / 4f;
            var position = new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
            var spin = MathUtil.Euler(45f + i * 13f, angle * MathUtil.Rad2Deg, 45f);
            var size = 0.12f + 0.08f * (i % 3);
            parts.Add(new MeshPart(Unit, Matrix4x4.CreateScale(size, size, size * 0.3f) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(position), null));
        }
        return MeshBuilder.Merge(parts, "Shards");
    }

    /// <summary>Small glints for the main menu's drifting sparks.</summary>
    public static Mesh Spark() => MeshBuilder.Box(new Vector3(0.07f, 0.07f, 0.07f));

    private static MeshPart Panel(Quaternion turn, float radius, Vector3 size, float height, Color? tint)
    {
        var position = Vector3.Transform(new Vector3(0f, height, radius), turn);
        return new MeshPart(Unit, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position), tint);
    }
}
