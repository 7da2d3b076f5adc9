/*
 * Compares ray hits and resting or moving bodies on a TerrainCollider with heights the tests work
 * out for themselves. The ray tests mostly share the bumpy grid that Terrain() loads. GridHeight
 * gives its corner heights and SurfaceHeight interpolates between them, so those two and the
 * collider must agree on axes, cell size and the way a cell is split. The tests with moving bodies
 * load simpler ground, mainly planes, whose height can be written as one formula. Each test loads
 * its scene first, then lets time run where bodies must settle, and reads transforms, velocities
 * or ContactCounter totals last.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Tests.Physics;

/// <summary>
/// The terrain collider as the ground of a scene: rays find its surface exactly wherever they go,
/// bodies slide over its cells without feeling the edges, rest on its slopes, report landing on it,
/// and do not pass through it however fast they come.
/// </summary>
public sealed class HeightfieldTests : IDisposable
{
    /// <summary>
    /// A frame is as long as the fixed time step, so that a test which reads a velocity or moves an
    /// object after every Step works with consecutive physics steps, not with frames that hold none
    /// or several.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: GameTime.FixedDeltaTime);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so a host
    /// and its scene serve one case and end with it.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>Cells 2 m wide over x and z from −8 to 8, its heights bumpy enough that no two neighbouring triangles share a plane.</summary>
    private const float Cell = 2f;
    /// <summary>
    /// Points, not cells: 9 points a side make 8 cells, and 8 × 2 m is the 16 m from −8 to 8.
    /// </summary>
    private const int Points = 9;
    private static readonly Vector3 Corner = new(-8f, 0f, -8f);

    /// <summary>
    /// Columns run along x and rows along z. The sine adds at most 0.4 either way and the last
    /// column adds 0.15 × 8 = 1.2, so heights stay between 0.6 and 2.6. The rays in Rays() start at
    /// 3.2 or higher, hence above the ground.
    /// </summary>
    private static float GridHeight(int row, int column) => 1f + 0.4f * MathF.Sin(column * 1.3f + row * 0.7f) + 0.15f * column;

    /// <summary>
    /// Each row holds a label for failure messages, the origin, a direction of unit length and
    /// whether a hit is expected. Unit length matters, because the test multiplies the direction by
    /// hit.Distance to get points in metres. Several rows run exactly along grid lines, corners or
    /// a cell's diagonal, where a point belongs to more than one triangle and a walk through the
    /// cells could drop it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Rays() => new()
    {
        { "straight down inside a cell", new(1.3f, 10f, -2.7f), -Vector3.UnitY, true },
        { "straight down onto a corner of four cells", new(0f, 10f, 0f), -Vector3.UnitY, true },
        { "straight down onto an edge", new(0f, 10f, 0.7f), -Vector3.UnitY, true },
        { "down a cell's diagonal", new(0f, 4.5f, -4f), Vector3.Normalize(new Vector3(-2f, -1f, 2f)), true },
        { "along a grid line", new(0f, 4f, -7.5f), Vector3.Normalize(new Vector3(0f, -0.3f, 1f)), true },
        { "shallow, across many cells", new(-7.9f, 3.2f, -7.9f), Vector3.Normalize(new Vector3(1f, -0.08f, 0.6f)), true },
        { "in from outside the grid", new(-20f, 4f, 0.3f), Vector3.Normalize(new Vector3(1f, -0.12f, 0f)), true },
        { "outside the grid", new(20f, 5f, 0f), -Vector3.UnitY, false },
        { "up, away from the ground", new(1f, 5f, 1f), Vector3.UnitY, false },
        { "over the ground and out of it", new(-7f, 9f, -7f), Vector3.Normalize(new Vector3(1f, 0.01f, 1f)), false },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_finds_the_first_point_of_the_surface_along_it(string name, Vector3 origin, Vector3 direction, bool hits)
    {
        var physics = Terrain();

        var found = physics.RayCast(origin, direction, out var hit, 100f);

        // The label goes into the message because many rows share this one assertion. Rows that
        // expect a miss end right after it, since there is no hit to inspect.
        Assert.True(found == hits, $"{name}: hit {found}");
        if (!hits)
            return;
        // On the surface, and with the ground below the ray all the way from its start to the hit.
        Assert.InRange(hit.Point.Y - SurfaceHeight(hit.Point.X, hit.Point.Z), -1e-3f, 1e-3f);
        // Samples the ray at 400 even distances, from its start to just short of the hit. A hit on
        // a later surface, after a nearer one was missed, would leave some sample under the ground
        // and fail here, although the hit point itself lies on the surface.
        for (var i = 0; i < 400; i++)
        {
            var p = origin + direction * (hit.Distance * i / 400f);
            // SurfaceHeight clamps to the border, so outside the grid it would report ground where
            // there is none. The ray that starts at x = −20 has such samples.
            if (InsideGrid(p))
                Assert.True(p.Y > SurfaceHeight(p.X, p.Z) - 1e-3f, $"{name}: under the ground at {p} before the hit at {hit.Point}");
        }
        Assert.InRange(hit.Normal.Length(), 0.999f, 1.001f);
        // Steepness is no excuse for a low value: the corner heights keep each slope under 0.35,
        // so a true normal has a Y above 0.9. A downward or sideways normal fails.
        Assert.True(hit.Normal.Y > 0.5f, $"{name}: normal {hit.Normal} faces up");
        Assert.Equal("Terrain", hit.Collider.Name);
    }

    [Fact]
    public void A_ray_from_under_the_ground_hits_at_once_and_one_too_short_misses()
    {
        var physics = Terrain();

        // The ray starts at y = −3, below the lowest possible height of 0.6, so the space under
        // the surface has to count as solid. A start inside is reported as distance 0 with a zero
        // normal, which callers must not use as a direction.
        Assert.True(physics.RayCast(new Vector3(1f, -3f, 1f), Vector3.UnitY, out var inside, 100f));
        Assert.Equal(0f, inside.Distance);
        Assert.Equal(Vector3.Zero, inside.Normal);
        // Starting 2 m above the surface brackets the range limit: 1.9 m ends 0.1 m short and
        // misses, 2.1 m reaches the ground and reports 2 m, not the length asked for.
        var above = SurfaceHeight(1f, 1f) + 2f;
        Assert.False(physics.RayCast(new Vector3(1f, above, 1f), -Vector3.UnitY, out _, 1.9f));
        Assert.True(physics.RayCast(new Vector3(1f, above, 1f), -Vector3.UnitY, out var reached, 2.1f));
        Assert.InRange(reached.Distance, 1.999f, 2.001f);
    }

    [Fact]
    public void A_ray_for_bodies_only_passes_through_walls_and_the_ground_to_the_ball_beyond()
    {
        var physics = Terrain();
        var scene = _host.Runtime.Scenes.Active;
        // The wall and the ball join a scene that is already loaded, and no step runs before the
        // rays are cast, so a query has to see colliders added since the last step.
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 3f, 2f);
        // Spans z from 1.75 to 2.25 and y from 0 to 6, squarely between the ray's start at z = −3
        // and the ball at z = 6.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 6f, 0.5f);
        PhysicsFixtures.Ball(scene, "Ball", new Vector3(0f, SurfaceHeight(0f, 6f) + 0.1f, 6f)).GetComponent<Rigidbody>()!.UseGravity = false;
        // From the far side of the wall.
        var origin = new Vector3(0f, 2.5f, -3f);
        var direction = Vector3.Normalize(new Vector3(0f, SurfaceHeight(0f, 6f) + 0.1f, 6f) - origin);

        Assert.True(physics.RayCast(origin, direction, out var blocked, 30f));
        Assert.Equal("Wall", blocked.Collider.Name);
        Assert.True(physics.RayCast(origin, direction, out var seen, 30f, bodiesOnly: true));
        Assert.Equal("Ball", seen.Collider.Name);
        // And from under the ground, which a ray for everything finds at once.
        var under = new Vector3(0f, SurfaceHeight(0f, 6f) - 1f, 6f);
        Assert.True(physics.RayCast(under, Vector3.UnitY, out var ground, 30f));
        Assert.Equal("Terrain", ground.Collider.Name);
        Assert.True(physics.RayCast(under, Vector3.UnitY, out var ball, 30f, bodiesOnly: true));
        Assert.Equal("Ball", ball.Collider.Name);
    }

    [Fact]
    public void Turned_raised_and_side_by_side_terrains_are_each_found_where_they_stand()
    {
        _host.LoadScene(scene =>
        {
            var west = scene.CreateObject("West");
            west.Transform.SetPositionAndRotation(new Vector3(-30f, 2f, 0f), MathUtil.Euler(0f, 90f, 0f));
            // The height function receives local metres, not point indices: 5 points 3 m apart
            // give x from 0 to 12, so the far edge stands at 0.5 × 12 = 6 above the object's
            // origin.
            west.AddComponent<TerrainCollider>().SetHeights(5, 5, 3f, (x, _) => 0.5f * x);
            var east = scene.CreateObject("East");
            east.Transform.Position = new Vector3(30f, -1f, 0f);
            east.Transform.LocalScale = new Vector3(2f, 3f, 2f);
            east.AddComponent<TerrainCollider>().SetHeights(5, 5, 3f, (_, _) => 1f);
        });
        var physics = _host.Runtime.Require<PhysicsWorld>();

        // Turned a quarter about the vertical, the west grid's local x (along which it rises) runs along world −z.
        Assert.True(physics.RayCast(new Vector3(-27f, 50f, -9f), -Vector3.UnitY, out var west, 100f));
        Assert.Equal("West", west.Collider.Name);
        Assert.InRange(west.Point.Y, 2f + 0.5f * 9f - 1e-3f, 2f + 0.5f * 9f + 1e-3f);
        // Scaled, the east grid covers 24 m from its origin and stands at −1 + 3 × 1.
        Assert.True(physics.RayCast(new Vector3(50f, 50f, 20f), -Vector3.UnitY, out var east, 100f));
        Assert.Equal("East", east.Collider.Name);
        Assert.InRange(east.Point.Y, 2f - 1e-3f, 2f + 1e-3f);
        // The west grid ends at x = −18 and the east one starts at x = 30, so nothing lies under
        // the origin.
        Assert.False(physics.RayCast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out _, 100f));
    }

    [Fact]
    public void A_terrain_moved_by_code_is_found_and_carries_what_rests_on_it_where_it_now_is()
    {
        GameObject? ball = null;
        _host.LoadScene(scene =>
        {
            var ground = scene.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-10f, 0f, -10f);
            ground.AddComponent<TerrainCollider>().SetHeights(11, 11, 2f, (_, _) => 0f);
            ball = PhysicsFixtures.Ball(scene, "Ball", new Vector3(0.5f, 1f, 0.5f));
        });
        // Gives the ball time to fall and come to rest with its centre near 0.25, so that raising
        // the ground afterwards buries it by almost 3 m.
        _host.Advance(1);
        var physics = _host.Runtime.Require<PhysicsWorld>();
        var terrain = _host.Runtime.FindObject("Terrain")!;

        terrain.Transform.Position = new Vector3(-10f, 3f, -10f);
        _host.Step();

        Assert.True(physics.RayCast(new Vector3(5f, 10f, 5f), -Vector3.UnitY, out var hit, 20f));
        Assert.InRange(hit.Point.Y, 2.999f, 3.001f);
        // The expected centre is the new surface at 3 plus the radius of 0.25, or 3.25.
        _host.Advance(1);
        // Under the raised ground the ball counts as buried, and is pushed up through the surface.
        Assert.InRange(ball!.Transform.Position.Y, 3.2f, 3.3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(27f)]
    public void A_box_slides_across_cell_edges_without_a_bump_in_its_speed(float heading)
    {
        GameObject? crate = null;
        _host.LoadScene(scene =>
        {
            // A long gentle slope down which the box slides across, not along, the fall line.
            var ground = scene.CreateObject("Terrain");
            // The grid starts at x = −50, so the crate at x = −40 is at local x = 10, where the
            // ground stands at 0.05 × 10 = 0.5. Adding half the box's height of 0.6 puts its
            // centre at 0.8.
            ground.Transform.Position = new Vector3(-50f, 0f, -50f);
            var terrain = ground.AddComponent<TerrainCollider>();
            terrain.SetHeights(51, 51, 2f, (x, _) => 0.05f * x);
            terrain.Friction = 0f;
            crate = scene.CreateObject("Crate");
            var turn = MathUtil.Euler(0f, heading, 0f);
            // Turned about the vertical first, then laid flush with the slope.
            crate.Transform.SetPositionAndRotation(new Vector3(-40f, 0.05f * 10f + 0.3f, -40f), MathUtil.Euler(0f, 0f, MathF.Atan(0.05f) * MathUtil.Rad2Deg) * turn);
            crate.AddComponent<Rigidbody>().Mass = 50f;
            var box = crate.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.2f, 0.6f, 1.8f);
            box.Friction = 0f;
        });
        _host.Advance(0.5);
        var body = crate!.GetComponent<Rigidbody>()!;
        // At a heading of 27° this gives about 5.4 m/s towards the rising side, yet Y is 0, so the
        // velocity points into the slope. The step that follows lets the contact turn it along the
        // surface before any reading is taken.
        body.Velocity = Vector3.Transform(new Vector3(0f, 0f, 12f), MathUtil.Euler(0f, heading, 0f));
        _host.Step();
        var start = crate.Transform.Position;

        var level = new List<float>();
        var rise = 0f;
        for (var i = 0; i < 150; i++)
        {
            _host.Step();
            var v = body.Velocity;
            level.Add(new Vector2(v.X, v.Z).Length());
            // On the plane y = 0.05x a body that stays on the surface has v.Y = 0.05 × v.X. What
            // is left over is a hop or a dip at a cell edge, and the largest one is kept.
            rise = MathF.Max(rise, MathF.Abs(v.Y - 0.05f * v.X));
        }
        // Frictionless and sliding: the only change in speed is the slope's steady pull, never a knock at an edge.
        var jerks = level.Zip(level.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.InRange(jerks, 0f, 0.02f);
        Assert.InRange(rise, 0f, 0.05f);
        Assert.True(Vector3.Distance(crate.Transform.Position, start) > 30f, "it crossed over a dozen cells");
    }

    [Fact]
    public void A_capsule_lying_on_a_slope_rests_within_two_centimetres_of_it()
    {
        const float grade = 0.3f;
        GameObject? log = null;
        _host.LoadScene(scene =>
        {
            var ground = scene.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-20f, 0f, -20f);
            ground.AddComponent<TerrainCollider>().SetHeights(21, 21, 2f, (x, _) => grade * x);
            log = scene.CreateObject("Log");
            // Lying across the slope, along its contour, it would roll: it lies down the fall line.
            var pitch = MathF.Atan(grade) * MathUtil.Rad2Deg;
            // The capsule's axis is its local Y. Turning it by 90° plus the slope's angle about z
            // lays it along (1, 0.3), the fall line. The centre starts 0.6 m above the surface,
            // clear of it with a radius of 0.3, so it drops a little and settles.
            log.Transform.SetPositionAndRotation(new Vector3(0.3f, grade * 20.3f + 0.6f, 0.7f), MathUtil.Euler(0f, 0f, 90f + pitch));
            log.AddComponent<Rigidbody>().Mass = 30f;
            var capsule = log.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 2f;
            capsule.Friction = 1f;
        });
        _host.Advance(3);
        var settled = log!.Transform.Position;

        _host.Advance(1);

        // Height counts the rounded caps: half of 2 m less the radius of 0.3 leaves 0.7 m from the
        // middle to the centre of each end sphere.
        var axis = log.Transform.Up * 0.7f;
        foreach (var end in new[] { log.Transform.Position + axis, log.Transform.Position - axis })
        {
            // Height of the end's sphere above the sloping plane, measured along the plane's normal.
            var normal = Vector3.Normalize(new Vector3(-grade, 1f, 0f));
            // The grid starts at x = −20, so the plane passes through height 0.3 × 20 = 6 at world
            // x = 0. The dot product gives the sphere centre's distance from that plane, and
            // taking off the radius leaves the gap, negative when it has sunk in.
            var gap = Vector3.Dot(end - new Vector3(0f, grade * 20f, 0f), normal) - 0.3f;
            Assert.InRange(gap, -0.02f, 0.02f);
        }
        // Nothing resists rolling along the contour, but it must neither slide nor roll down the slope.
        var moved = log.Transform.Position - settled;
        Assert.InRange(new Vector2(moved.X, moved.Y).Length(), 0f, 0.02f);
    }

    [Fact]
    public void Landing_on_the_terrain_calls_collision_enter_once_with_the_terrain_and_an_upward_normal()
    {
        ContactCounter? counter = null;
        _host.LoadScene(scene =>
        {
            var ground = scene.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-10f, 0f, -10f);
            ground.AddComponent<TerrainCollider>().SetHeights(11, 11, 2f, (_, _) => 0f);
            // A wide slab that comes down across eight triangles at once.
            var slab = scene.CreateObject("Slab");
            slab.Transform.Position = new Vector3(1f, 2f, 1f);
            slab.AddComponent<Rigidbody>().Mass = 40f;
            slab.AddComponent<BoxCollider>().Size = new Vector3(3.5f, 0.4f, 3.5f);
            counter = slab.AddComponent<ContactCounter>();
        });

        _host.Advance(3);

        // The slab spans −0.75 to 2.75 on both axes and crosses the grid lines at 0 and 2, so it
        // touches many triangles. They must count as one contact with one collider. The total
        // covers all three seconds, so a bounce that entered again would fail too.
        Assert.Equal(1, counter!.Collisions);
        Assert.Equal("Terrain", counter.LastCollision!.Value.GameObject.Name);
        Assert.True(counter.LastCollision!.Value.Normal.Y > 0.9f, $"normal {counter.LastCollision!.Value.Normal} should point up at the slab");
    }

    [Fact]
    public void A_trigger_carried_down_into_the_ground_enters_it_once()
    {
        ContactCounter? sensor = null;
        GameObject? probe = null;
        _host.LoadScene(scene =>
        {
            var ground = scene.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-10f, 0f, -10f);
            ground.AddComponent<TerrainCollider>().SetHeights(11, 11, 2f, (x, _) => 0.1f * x);
            probe = scene.CreateObject("Probe");
            probe.Transform.Position = new Vector3(0.5f, 3f, 0.5f);
            probe.AddComponent<Rigidbody>().IsKinematic = true;
            var sphere = probe.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
            sensor = probe.AddComponent<ContactCounter>();
        });
        _host.Advance(0.2);
        Assert.Equal(0, sensor!.Triggers);

        // Sixty steps of 0.05 m lower the probe from 3 m to 0. The sphere meets the ground after
        // about 33 of them and is wholly under the surface for the last dozen or so, where losing
        // and finding the overlap again would raise the count to 2.
        for (var i = 0; i < 60; i++)
        {
            probe!.Transform.Position -= new Vector3(0f, 0.05f, 0f);
            _host.Step();
        }

        // From 3 m down to under the ground at 1.05 m: it dipped in once and stayed in.
        Assert.Equal(1, sensor.Triggers);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(120f)]
    public void A_fast_ball_with_continuous_collision_stops_on_the_surface_instead_of_passing_through(float speed)
    {
        GameObject? ball = null;
        _host.LoadScene(scene =>
        {
            var ground = scene.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-30f, 0f, -30f);
            ground.AddComponent<TerrainCollider>().SetHeights(31, 31, 2f, (x, z) => 0.3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f));
            ball = PhysicsFixtures.Ball(scene, "Ball", new Vector3(0.4f, 6f, 0.3f));
            ball.GetComponent<Rigidbody>()!.ContinuousCollision = true;
        });
        _host.Step();
        var body = ball!.GetComponent<Rigidbody>()!;
        // At 120 m/s the downward part is about 113 m/s, so the ball drops some 1.1 m in a
        // hundredth of a second, over twice its 0.5 m diameter. Checking overlaps only at the end
        // of each step could miss the surface.
        body.Velocity = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) * speed;

        _host.Advance(1);

        var p = ball.Transform.Position;
        // Adding 30 turns world into local coordinates, as the grid starts at −30. This is the
        // smooth function, while the collider has flat triangles between points 2 m apart, so the
        // upper bound of 0.6 allows for that difference on top of the 0.25 m radius.
        var surface = 0.3f * MathF.Sin((p.X + 30f) * 0.4f) * MathF.Cos((p.Z + 30f) * 0.3f);
        Assert.True(p.Y > surface, $"the ball at {p} is above the ground at {surface}");
        Assert.InRange(p.Y - surface, 0f, 0.6f);
    }

    // --- Fixtures ------------------------------------------------------------------------------------

    private PhysicsWorld Terrain()
    {
        _host.LoadScene(scene =>
        {
            var ground = scene.CreateObject("Terrain");
            ground.Transform.Position = Corner;
            var terrain = ground.AddComponent<TerrainCollider>();
            // Rows come first and run along z, columns run along x, as in GridHeight and
            // SurfaceHeight. Swapping the indices on one side only would make the expected heights
            // disagree with the collider.
            var heights = new float[Points, Points];
            for (var r = 0; r < Points; r++)
                for (var c = 0; c < Points; c++)
                    heights[r, c] = GridHeight(r, c);
            terrain.CellSize = Cell;
            terrain.Heights = heights;
        });
        return _host.Runtime.Require<PhysicsWorld>();
    }

    private static bool InsideGrid(Vector3 p) =>
        p.X >= Corner.X && p.Z >= Corner.Z && p.X <= Corner.X + Cell * (Points - 1) && p.Z <= Corner.Z + Cell * (Points - 1);

    /// <summary>The surface height at a level point: each cell is split from (row, column + 1) to (row + 1, column).</summary>
    private static float SurfaceHeight(float x, float z)
    {
        // Position in cells from the corner. Clamping makes points beyond the border take the
        // border's height, so callers that may be outside the grid have to check InsideGrid first.
        var u = Math.Clamp((x - Corner.X) / Cell, 0f, Points - 1);
        var w = Math.Clamp((z - Corner.Z) / Cell, 0f, Points - 1);
        // The far border belongs to the last cell: at x = 8, u is 8, c becomes 7 and fu becomes 1.
        // Without the limit the lookup would use a column past the grid.
        var c = Math.Min((int)u, Points - 2);
        var r = Math.Min((int)w, Points - 2);
        var fu = u - c;
        var fw = w - r;
        // Picks the triangle by the side of the diagonal, then interpolates from that triangle's
        // right-angled corner. For (1, 1) both fractions are 0.5 in cell (4, 4), which is on the
        // diagonal, and either formula gives the mean of the heights at (4, 5) and (5, 4), so the
        // surface has no step there.
        return fu + fw <= 1f
            ? GridHeight(r, c) + (GridHeight(r, c + 1) - GridHeight(r, c)) * fu + (GridHeight(r + 1, c) - GridHeight(r, c)) * fw
            : GridHeight(r + 1, c + 1) + (GridHeight(r + 1, c) - GridHeight(r + 1, c + 1)) * (1f - fu) + (GridHeight(r, c + 1) - GridHeight(r + 1, c + 1)) * (1f - fw);
    }
}
