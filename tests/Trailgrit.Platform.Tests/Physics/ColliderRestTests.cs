using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Tests.Physics;

/// <summary>
/// Every shape we build with must come to rest on every kind of ground we build: a floor box, a
/// terrain heightfield (level, turned about the vertical, or two of them meeting under the drop) and
/// a combined triangle mesh, stepped on one thread or many.
/// </summary>
public sealed class ColliderRestTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: GameTime.FixedDeltaTime);

    public void Dispose() => _host.Dispose();

    public enum Shape { Box, Sphere, Capsule, Cylinder, Hull }

    public enum Ground { Floor, Terrain, TurnedTerrain, TwoTerrains, Mesh }

    public static TheoryData<Shape, Ground, bool> Drops()
    {
        var data = new TheoryData<Shape, Ground, bool>();
        foreach (var multiThreaded in new[] { false, true })
            foreach (var ground in Enum.GetValues<Ground>())
                foreach (var shape in Enum.GetValues<Shape>())
                    data.Add(shape, ground, multiThreaded);
        return data;
    }

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dropped_shape_comes_to_rest_on_the_surface_and_stays_there(Shape shape, Ground ground, bool multiThreaded)
    {
        Collider? collider = null;
        _host.LoadScene(scene =>
        {
            _host.Runtime.Require<PhysicsWorld>().MultiThreaded = multiThreaded;
            BuildGround(scene, ground);
            collider = Drop(scene, shape, Vector3.Zero);
        });

        _host.Advance(5.0);
        var settled = collider!.Transform.Position;
        Assert.InRange(Lowest(collider), -0.02f, 0.02f);

        var sink = 0f;
        var drift = 0f;
        for (var i = 0; i < 50; i++)
        {
            _host.Step();
            var offset = collider.Transform.Position - settled;
            sink = MathF.Max(sink, MathF.Abs(offset.Y));
            drift = MathF.Max(drift, new Vector2(offset.X, offset.Z).Length());
        }
        Assert.InRange(Lowest(collider), -0.02f, 0.02f);
        Assert.InRange(sink, 0f, 0.002f);
        // A round shape may keep creeping from the faint sideways push of its landing (nothing
        // resists rolling), but nothing should slide, hop or shake.
        Assert.InRange(drift, 0f, 0.02f);
        Assert.InRange(collider.AttachedRigidbody!.Velocity.Length(), 0f, 0.02f);
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.Cylinder)]
    [InlineData(Shape.Hull)]
    public void A_center_offset_moves_the_shape_away_from_the_object(Shape shape)
    {
        var center = new Vector3(0.3f, 0.4f, -0.2f);
        Collider? collider = null;
        _host.LoadScene(scene =>
        {
            BuildGround(scene, Ground.Floor);
            collider = Drop(scene, shape, center);
        });

        _host.Advance(5.0);

        // The lowest point counts the offset: a shape left at the origin would rest 0.4 m too high here.
        Assert.InRange(Lowest(collider!), -0.02f, 0.02f);
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.02f, true)]
    public void A_box_on_a_20_degree_slope_holds_with_grip_and_slides_without(float friction, bool slides)
    {
        var slope = MathUtil.Euler(0f, 0f, 20f);
        GameObject? crate = null;
        _host.LoadScene(scene =>
        {
            var ramp = scene.CreateObject("Ramp");
            ramp.Transform.Rotation = slope;
            var surface = ramp.AddComponent<BoxCollider>();
            surface.Size = new Vector3(30f, 1f, 6f);
            surface.Friction = friction;
            crate = scene.CreateObject("Crate");
            crate.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 0.5f + 0.5f, 0f), slope), slope);
            crate.AddComponent<Rigidbody>().Mass = 20f;
            crate.AddComponent<BoxCollider>().Friction = friction;
        });
        _host.Advance(0.5);
        var start = crate!.Transform.Position;

        _host.Advance(2.0);

        var moved = Vector3.Distance(crate.Transform.Position, start);
        if (slides)
            Assert.True(moved > 3f, $"slid only {moved} m");
        else
            Assert.InRange(moved, 0f, 0.02f);
    }

    [Fact]
    public void A_bouncy_ball_rebounds_far_higher_than_a_dead_one()
    {
        Assert.True(Rebound(0.9f) > 1f, "a bouncy ball dropped from 2 m should come back above 1 m");
        Assert.InRange(Rebound(0f), -0.02f, 0.1f);
    }

    /// <summary>Drops a ball of the given bounciness from 2 m onto a plain floor; the height its bottom reaches after the first bounce.</summary>
    private float Rebound(float bounciness)
    {
        using var host = new HeadlessHost(frameSeconds: GameTime.FixedDeltaTime);
        Collider? ball = null;
        host.LoadScene(scene =>
        {
            BuildGround(scene, Ground.Floor);
            var body = scene.CreateObject("Ball");
            body.Transform.Position = new Vector3(0f, 2.5f, 0f);
            body.AddComponent<Rigidbody>();
            var sphere = body.AddComponent<SphereCollider>();
            sphere.Bounciness = bounciness;
            ball = sphere;
        });
        var rigidbody = ball!.AttachedRigidbody!;
        Assert.True(host.RunUntil(() => rigidbody.Velocity.Y > 0.1f || Lowest(ball) < 0.01f, 3.0));
        // A dead ball never rises; give it a moment to prove it.
        host.Advance(0.1);
        var highest = Lowest(ball);
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            highest = MathF.Max(highest, Lowest(ball));
        }
        return highest;
    }

    // --- Fixtures ------------------------------------------------------------------------------------

    private static void BuildGround(Scene scene, Ground ground)
    {
        var surface = scene.CreateObject("Ground");
        switch (ground)
        {
            case Ground.Floor:
                surface.Transform.Position = new Vector3(0f, -0.5f, 0f);
                surface.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
                break;
            case Ground.Terrain:
                surface.Transform.Position = new Vector3(-10f, 0f, -10f);
                surface.AddComponent<TerrainCollider>().SetHeights(11, 11, 2f, (_, _) => 0f);
                break;
            case Ground.TurnedTerrain:
                // Turned about its corner, so that the drop lands mid-grid only if the turn is honoured.
                var turn = MathUtil.Euler(0f, -35f, 0f);
                surface.Transform.SetPositionAndRotation(new Vector3(0.5f, 0f, 0.5f) - Vector3.Transform(new Vector3(10f, 0f, 10f), turn), turn);
                surface.AddComponent<TerrainCollider>().SetHeights(11, 11, 2f, (_, _) => 0f);
                break;
            case Ground.TwoTerrains:
                // Two grids side by side whose shared border runs under the drop.
                surface.Transform.Position = new Vector3(-10f, 0f, -10f);
                surface.AddComponent<TerrainCollider>().SetHeights(11, 6, 2f, (_, _) => 0f);
                var east = scene.CreateObject("East");
                east.Transform.Position = new Vector3(0f, 0f, -10f);
                east.AddComponent<TerrainCollider>().SetHeights(11, 6, 2f, (_, _) => 0f);
                break;
            case Ground.Mesh:
                surface.AddComponent<MeshCollider>().SetMesh(GridVertices(), GridIndices());
                break;
        }
    }

    /// <summary>A flat 20 m square at y = 0 of 4 × 4 quads, as a track's combined mesh would be.</summary>
    private static Vector3[] GridVertices()
    {
        var vertices = new Vector3[25];
        for (var r = 0; r < 5; r++)
            for (var c = 0; c < 5; c++)
                vertices[r * 5 + c] = new Vector3(-10f + 5f * c, 0f, -10f + 5f * r);
        return vertices;
    }

    private static int[] GridIndices()
    {
        var indices = new List<int>();
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                var a = r * 5 + c;
                indices.AddRange([a, a + 5, a + 1, a + 1, a + 5, a + 6]);
            }
        }
        return indices.ToArray();
    }

    private static readonly Vector3[] PyramidPoints =
    [
        new(-0.4f, -0.3f, -0.4f), new(0.4f, -0.3f, -0.4f), new(0.4f, -0.3f, 0.4f), new(-0.4f, -0.3f, 0.4f),
        new(0.05f, 0.5f, -0.1f),
    ];

    /// <summary>A body of the given shape 1.5 m up, tipped a little so that it lands on an edge and has to settle.</summary>
    private static Collider Drop(Scene scene, Shape shape, Vector3 center)
    {
        var item = scene.CreateObject(shape.ToString());
        // The capsule lies down to rest; dropped on its end it would topple and roll away.
        var rotation = shape == Shape.Capsule ? MathUtil.Euler(8f, 0f, 90f) : MathUtil.Euler(8f, 0f, 5f);
        item.Transform.SetPositionAndRotation(new Vector3(0.5f, 1.5f, 0.5f), rotation);
        item.AddComponent<Rigidbody>().Mass = 10f;
        Collider collider = shape switch
        {
            Shape.Box => item.AddComponent<BoxCollider>(),
            Shape.Sphere => item.AddComponent<SphereCollider>(),
            Shape.Capsule => Capsule(item),
            Shape.Cylinder => Cylinder(item),
            _ => item.AddComponent<ConvexHullCollider>(),
        };
        if (collider is BoxCollider box)
            box.Size = new Vector3(1f, 0.6f, 0.8f);
        if (collider is ConvexHullCollider hull)
            hull.Points = PyramidPoints;
        collider.Center = center;
        return collider;
    }

    private static Collider Capsule(GameObject item)
    {
        var capsule = item.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.4f;
        return capsule;
    }

    private static Collider Cylinder(GameObject item)
    {
        var cylinder = item.AddComponent<CylinderCollider>();
        cylinder.Radius = 0.4f;
        cylinder.Height = 0.6f;
        return cylinder;
    }

    /// <summary>The height of a collider's lowest point, worked out from its own dimensions and pose.</summary>
    private static float Lowest(Collider collider)
    {
        var t = collider.Transform;
        var center = t.TransformPoint(collider.Center);
        var up = t.Up;
        switch (collider)
        {
            case BoxCollider box:
            {
                var half = box.Size * 0.5f;
                var lowest = float.MaxValue;
                for (var i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    lowest = MathF.Min(lowest, t.TransformPoint(box.Center + corner).Y);
                }
                return lowest;
            }
            case SphereCollider sphere:
                return center.Y - sphere.Radius;
            case CapsuleCollider capsule:
            {
                var reach = MathF.Abs(up.Y) * (capsule.Height * 0.5f - capsule.Radius);
                return center.Y - reach - capsule.Radius;
            }
            case CylinderCollider cylinder:
            {
                var rim = MathF.Sqrt(MathF.Max(0f, 1f - up.Y * up.Y));
                return center.Y - MathF.Abs(up.Y) * cylinder.Height * 0.5f - rim * cylinder.Radius;
            }
            case ConvexHullCollider hull:
                return hull.Points.Min(p => t.TransformPoint(p + hull.Center).Y);
            default:
                throw new ArgumentException($"no lowest point for {collider.GetType().Name}");
        }
    }
}
