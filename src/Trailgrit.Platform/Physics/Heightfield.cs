using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// A <see cref="TerrainCollider"/> in the world: one entry in the world's tree for the whole grid
/// instead of one triangle shape per half cell. When a moving body's box overlaps it, the world asks
/// the terrain's contact filter, which finds the cells under the body and gives the world a contact
/// manifold against each of their triangles. Ray casts walk the grid cell by cell along the ray.
/// </summary>
/// <remarks>
/// Each cell is split along the diagonal from (row, column + 1) to (row + 1, column), as the drawn
/// terrain is. Contacts push along the triangle's face normal: the surface is a function of the
/// level position, so nothing touches one of its triangles from the side or from below, and a face
/// normal on every shared edge is what lets a body slide from cell to cell without catching an edge.
/// Every triangle has its own contact id (a range the world hands out), so the world keeps a
/// separate, persistent contact for each triangle a body rests on.
/// </remarks>
internal sealed class Heightfield : IDynamicTreeProxy, IRayCastable
{
    private readonly PhysicsWorld _physics;
    private readonly float[,] _heights;
    private readonly int _rows;
    private readonly int _columns;
    private readonly float _cellSize;
    private readonly Vector3 _center;
    private JVector[] _vertices = [];
    private Matrix4x4 _worldToGrid;
    private Vector3 _up;

    /// <summary>How far under its surface the ground is solid, metres: a body buried less deep is pushed back out on top.</summary>
    private const float Thickness = 4f;

    public Heightfield(PhysicsWorld physics, TerrainCollider collider, RigidBody body)
    {
        _physics = physics;
        Collider = collider;
        Body = body;
        _heights = (float[,])collider.Heights.Clone();
        _rows = _heights.GetLength(0);
        _columns = _heights.GetLength(1);
        _cellSize = collider.CellSize;
        _center = collider.Center;
        var triangles = Math.Max(1, (_rows - 1) * (_columns - 1) * 2);
        (FirstId, LastId) = World.RequestId(triangles);
        Place();
    }

    public TerrainCollider Collider { get; }

    /// <summary>The static body the contacts are made with: it carries the friction and raises the contact events.</summary>
    public RigidBody Body { get; }

    /// <summary>Contact ids of the triangles: the first, and one past the last.</summary>
    public ulong FirstId { get; }

    public ulong LastId { get; }

    public bool IsUsable => _rows >= 2 && _columns >= 2;

    public int SetIndex { get; set; } = -1;

    public int NodePtr { get; set; }

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Puts the grid where the collider's transform is now (its position, rotation and scale).</summary>
    public void Place()
    {
        var transform = Collider.Transform;
        var scale = Vector3.Max(Vector3.Abs(transform.LossyScale), new Vector3(1e-6f)) * SignOf(transform.LossyScale);
        var gridToWorld = Matrix4x4.CreateTranslation(_center) * Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
        Matrix4x4.Invert(gridToWorld, out _worldToGrid);
        _up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Matrix4x4.Transpose(_worldToGrid)));
        _vertices = new JVector[_rows * _columns];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _columns; c++)
            {
                var world = Vector3.Transform(new Vector3(c * _cellSize, _heights[r, c], r * _cellSize), gridToWorld);
                _vertices[r * _columns + c] = JitterMath.ToJ(world);
                // The ground goes down some way under its surface, and so does its box.
                min = Vector3.Min(min, Vector3.Min(world, world + Depth));
                max = Vector3.Max(max, Vector3.Max(world, world + Depth));
            }
        }
        WorldBoundingBox = IsUsable ? new JBoundingBox(JitterMath.ToJ(min), JitterMath.ToJ(max)) : default;
    }

    /// <summary>
    /// Gives the world a contact manifold for every triangle under <paramref name="shape"/> that it
    /// overlaps or rests a hair above. <paramref name="sweep"/>, the distance a body with continuous
    /// collision covers in a step, widens the search to the triangles it is heading for, and one it
    /// would cross too deep to be pushed back out is in contact before it arrives.
    /// </summary>
    public void Collide(World world, RigidBodyShape shape, Vector3 sweep)
    {
        var body = shape.RigidBody;
        var orientation = body.Orientation;
        var position = body.Position;
        // The shape's own box lags a step behind the pose the world tests: take the box of the pose.
        ShapeHelper.CalculateBoundingBox(shape, orientation, position, out var box);
        var low = JitterMath.ToV(box.Min) + Vector3.Min(sweep, Vector3.Zero) - new Vector3(RestMargin);
        var high = JitterMath.ToV(box.Max) + Vector3.Max(sweep, Vector3.Zero) + new Vector3(RestMargin);
        if (!CellRange(low, high, out var c0, out var c1, out var r0, out var r1))
            return;
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                for (var half = 0; half < 2; half++)
                {
                    var triangle = Triangle(r, c, half);
                    if (!triangle.Overlaps(low, high, Depth))
                        continue;
                    JVector pointA, pointB, normal;
                    if (NarrowPhase.MprEpa(triangle, shape, identity, orientation, origin, position,
                            out pointA, out pointB, out normal, out _, EpaThreshold))
                    {
                        if (!Contact(triangle, shape, orientation, position, ref pointA, ref pointB, ref normal))
                            continue;
                    }
                    else if (!Buried(triangle, shape, orientation, position, out pointA, out pointB, out normal)
                        && !Near(triangle, shape, orientation, position, out pointA, out pointB, out normal)
                        && !Ahead(triangle, shape, orientation, position, sweep, out pointA, out pointB, out normal))
                    {
                        continue;
                    }
                    var manifold = new CollisionManifold();
                    manifold.BuildManifold(triangle, shape, identity, orientation, origin, position, pointA, pointB, normal);
                    world.RegisterContact(FirstId + TriangleIndex(r, c, half), shape.ShapeId, Body, body, normal, ref manifold);
                }
            }
        }
    }

    /// <summary>Whether <paramref name="shape"/> overlaps the surface or lies under it, for triggers.</summary>
    public bool Touches(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        var orientation = body.Orientation;
        var position = body.Position;
        ShapeHelper.CalculateBoundingBox(shape, orientation, position, out var box);
        var low = JitterMath.ToV(box.Min);
        var high = JitterMath.ToV(box.Max);
        if (!CellRange(low, high, out var c0, out var c1, out var r0, out var r1))
            return false;
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                for (var half = 0; half < 2; half++)
                {
                    var triangle = Triangle(r, c, half);
                    if (triangle.Overlaps(low, high, Vector3.Zero) && NarrowPhase.Overlap(triangle, shape, JQuaternion.Identity, orientation, JVector.Zero, position))
                        return true;
                }
        return IsUnder(JitterMath.ToV(position));
    }

    /// <summary>
    /// The nearest crossing of the surface along the ray, found by walking the cells the ray passes
    /// over, in order, and testing the two triangles of each. A ray starting under the surface, inside
    /// the ground, hits at distance 0 with a zero normal. Edges and corners belong to both triangles
    /// that share them, so a ray down a seam never slips through.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        if (!IsUsable)
            return false;
        var start = JitterMath.ToV(origin);
        var heading = JitterMath.ToV(direction);
        if (IsUnder(start))
            return true;
        var limit = _physics.RayLimit;
        var from = Vector3.Transform(start, _worldToGrid) / _cellSize;
        var along = Vector3.TransformNormal(heading, _worldToGrid) / _cellSize;
        // Where the ray is over the grid, as ray parameters: the slabs of columns and of rows.
        var enter = 0f;
        var exit = float.IsFinite(limit) ? limit : float.MaxValue;
        if (!Slab(from.X, along.X, _columns - 1, ref enter, ref exit) || !Slab(from.Z, along.Z, _rows - 1, ref enter, ref exit))
            return false;
        var entry = from + along * enter;
        var c = Math.Clamp((int)MathF.Floor(entry.X), 0, _columns - 2);
        var r = Math.Clamp((int)MathF.Floor(entry.Z), 0, _rows - 2);
        var stepC = along.X > 0f ? 1 : -1;
        var stepR = along.Z > 0f ? 1 : -1;
        var nextC = Crossing(from.X, along.X, c, stepC);
        var nextR = Crossing(from.Z, along.Z, r, stepR);
        var deltaC = along.X != 0f ? MathF.Abs(1f / along.X) : float.PositiveInfinity;
        var deltaR = along.Z != 0f ? MathF.Abs(1f / along.Z) : float.PositiveInfinity;
        var cellEnter = enter;
        while (cellEnter <= exit)
        {
            var best = float.MaxValue;
            for (var half = 0; half < 2; half++)
            {
                var triangle = Triangle(r, c, half);
                if (triangle.Intersect(origin, direction, out var t) && t < best && t <= exit)
                {
                    best = t;
                    normal = triangle.Normal;
                }
            }
            if (best < float.MaxValue)
            {
                lambda = best;
                return true;
            }
            if (nextC < nextR)
            {
                c += stepC;
                cellEnter = nextC;
                nextC += deltaC;
            }
            else
            {
                r += stepR;
                cellEnter = nextR;
                nextR += deltaR;
            }
            if (c < 0 || c > _columns - 2 || r < 0 || r > _rows - 2)
                break;
        }
        normal = JVector.Zero;
        return false;
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>From the surface down to the bottom of the solid ground, in world space.</summary>
    private Vector3 Depth => -_up * Thickness;

    /// <summary>
    /// Turns the world's first estimate of a touch between a body and one triangle into the contact
    /// that holds the body on the surface; false when the touch is only a seam and must be dropped.
    /// Where the body's lowest point lies over the triangle, the contact is that point against the
    /// face, along the face normal: exact, and without the sideways lean an estimate made near an
    /// edge carries (which sets a ball resting there rolling). A body that sank mostly under the
    /// triangle is pushed back up through its face. Over a neighbour, a touch on the shared edge
    /// that leans away from the face is a seam where the ground runs on smoothly: the neighbour holds
    /// the body, and that edge would only catch it. Across a real crease or a ridge it stays as found.
    /// </summary>
    private bool Contact(in Triangle triangle, RigidBodyShape shape, in JQuaternion orientation, in JVector position,
        ref JVector pointA, ref JVector pointB, ref JVector normal)
    {
        var face = triangle.Normal;
        SupportPoint(shape, orientation, position, -face, out var lowest);
        if (triangle.IsOver(lowest) || JVector.Dot(normal, face) < 0f)
        {
            pointB = lowest;
            pointA = lowest + face * JVector.Dot(triangle.A - lowest, face);
            normal = face;
            return true;
        }
        if (JVector.Dot(normal, face) < SeamLean && TriangleUnder(JitterMath.ToV(lowest)) is { } under
            && JVector.Dot(under.Normal, face) > Smooth)
            return false;
        return true;
    }

    /// <summary>
    /// For a body wholly under the triangle, which no overlap test finds (the triangle has no
    /// thickness): the ground is solid below its surface, so the body is pushed up through the face
    /// from its lowest point, as a ray from there would find it inside the ground. A terrain moved
    /// up through what lay on it, or a body a hard knock drove through, comes back out on top.
    /// </summary>
    private static bool Buried(in Triangle triangle, RigidBodyShape shape, in JQuaternion orientation, in JVector position,
        out JVector pointA, out JVector pointB, out JVector normal)
    {
        normal = triangle.Normal;
        SupportPoint(shape, orientation, position, -normal, out pointB);
        var depth = JVector.Dot(triangle.A - pointB, normal);
        pointA = pointB + normal * depth;
        return depth > 0f && depth < Thickness && triangle.IsOver(pointB);
    }

    /// <summary>
    /// For a body a hair above the triangle: a body at rest floats on and off its ground by a
    /// millimetre from step to step, and a contact dropped while it is off lets it fall for a step
    /// and land again, a knock a sliding body feels. The world keeps such a contact across the gap.
    /// Where the body's nearest point is over a neighbour that bends away, the neighbour holds it:
    /// the face carried on past its edge would hold the body up over nothing.
    /// </summary>
    private bool Near(in Triangle triangle, RigidBodyShape shape, in JQuaternion orientation, in JVector position,
        out JVector pointA, out JVector pointB, out JVector normal)
    {
        normal = triangle.Normal;
        if (!NarrowPhase.Distance(triangle, shape, JQuaternion.Identity, orientation, JVector.Zero, position,
                out pointA, out pointB, out _, out var distance) || distance >= RestMargin)
            return false;
        return triangle.IsOver(pointB) || (TriangleUnder(JitterMath.ToV(pointB)) is { } under && JVector.Dot(under.Normal, normal) > Smooth);
    }

    /// <summary>How far above a triangle a body still keeps its contact, metres.</summary>
    private const float RestMargin = 0.02f;

    /// <summary>
    /// For a fast body not touching the triangle yet: whether its lowest point crosses the face within
    /// this step and goes on deeper than half the body's own thickness, which the test at the end of
    /// the step would find already through (or pushed out the wrong way). Then the contact is made
    /// now, across the gap, and the world lets the body close the gap but no more. A shallower
    /// crossing is left to the ordinary contact of the next step: made early, across a gap, it would
    /// hold a car's chassis off the plane of every rise ahead as if it ran on for ever.
    /// </summary>
    private static bool Ahead(in Triangle triangle, RigidBodyShape shape, in JQuaternion orientation, in JVector position, Vector3 sweep,
        out JVector pointA, out JVector pointB, out JVector normal)
    {
        normal = triangle.Normal;
        pointA = pointB = JVector.Zero;
        var travel = JitterMath.ToJ(sweep);
        var closing = -JVector.Dot(travel, normal);
        if (closing <= 0f)
            return false;
        SupportPoint(shape, orientation, position, -normal, out var lowest);
        var gap = JVector.Dot(lowest - triangle.A, normal);
        if (gap < 0f || gap > closing)
            return false;
        SupportPoint(shape, orientation, position, normal, out var highest);
        var thickness = JVector.Dot(highest - lowest, normal);
        if (closing - gap < thickness * 0.5f || !triangle.IsOver(lowest + travel * (gap / closing)))
            return false;
        pointB = lowest;
        pointA = lowest - normal * gap;
        return true;
    }

    /// <summary>Cosine of the lean from the face normal past which a touch on an edge is a seam's.</summary>
    private const float SeamLean = 0.98f;

    /// <summary>Cosine of the angle between two faces below which the ground bends there rather than runs on.</summary>
    private const float Smooth = 0.985f;

    /// <summary>The triangle whose footprint holds a world point's level position, or none off the grid.</summary>
    private Triangle? TriangleUnder(Vector3 point)
    {
        var grid = Vector3.Transform(point, _worldToGrid) / _cellSize;
        if (grid.X < 0f || grid.Z < 0f || grid.X > _columns - 1 || grid.Z > _rows - 1)
            return null;
        var c = Math.Min((int)grid.X, _columns - 2);
        var r = Math.Min((int)grid.Z, _rows - 2);
        return Triangle(r, c, grid.X - c + (grid.Z - r) <= 1f ? 0 : 1);
    }

    /// <summary>Penetration past which the contact depth is refined: below it the first estimate is good enough to rest on.</summary>
    private const float EpaThreshold = 0.02f;

    private static Vector3 SignOf(Vector3 v) => new(v.X < 0f ? -1f : 1f, v.Y < 0f ? -1f : 1f, v.Z < 0f ? -1f : 1f);

    private ulong TriangleIndex(int r, int c, int half) => (ulong)((r * (_columns - 1) + c) * 2 + half);

    private Triangle Triangle(int r, int c, int half)
    {
        var a = r * _columns + c;
        var b = a + 1;
        var d = a + _columns;
        return half == 0 ? new Triangle(_vertices[a], _vertices[d], _vertices[b], _up) : new Triangle(_vertices[b], _vertices[d], _vertices[d + 1], _up);
    }

    /// <summary>The cells whose footprint a world box covers, clamped to the grid; false when it misses the grid.</summary>
    private bool CellRange(Vector3 low, Vector3 high, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = c1 = r0 = r1 = 0;
        if (!IsUsable)
            return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? low.X : high.X, (i & 2) == 0 ? low.Y : high.Y, (i & 4) == 0 ? low.Z : high.Z);
            var grid = Vector3.Transform(corner, _worldToGrid) / _cellSize;
            min = Vector2.Min(min, new Vector2(grid.X, grid.Z));
            max = Vector2.Max(max, new Vector2(grid.X, grid.Z));
        }
        if (max.X < 0f || max.Y < 0f || min.X > _columns - 1 || min.Y > _rows - 1)
            return false;
        c0 = Math.Clamp((int)MathF.Floor(min.X), 0, _columns - 2);
        c1 = Math.Clamp((int)MathF.Floor(max.X), 0, _columns - 2);
        r0 = Math.Clamp((int)MathF.Floor(min.Y), 0, _rows - 2);
        r1 = Math.Clamp((int)MathF.Floor(max.Y), 0, _rows - 2);
        return true;
    }

    /// <summary>Whether a world point is over the grid and below its surface.</summary>
    private bool IsUnder(Vector3 point)
    {
        var grid = Vector3.Transform(point, _worldToGrid);
        var u = grid.X / _cellSize;
        var w = grid.Z / _cellSize;
        if (u < 0f || w < 0f || u > _columns - 1 || w > _rows - 1)
            return false;
        var c = Math.Min((int)u, _columns - 2);
        var r = Math.Min((int)w, _rows - 2);
        var fu = u - c;
        var fw = w - r;
        // Heights of the cell's corners; the diagonal runs from (r, c + 1) to (r + 1, c).
        var h00 = _heights[r, c];
        var h01 = _heights[r, c + 1];
        var h10 = _heights[r + 1, c];
        var h11 = _heights[r + 1, c + 1];
        var surface = fu + fw <= 1f
            ? h00 + (h01 - h00) * fu + (h10 - h00) * fw
            : h11 + (h10 - h11) * (1f - fu) + (h01 - h11) * (1f - fw);
        return grid.Y < surface;
    }

    private static void SupportPoint(RigidBodyShape shape, in JQuaternion orientation, in JVector position, in JVector direction, out JVector point)
    {
        var local = JVector.ConjugatedTransform(direction, orientation);
        shape.SupportMap(local, out var support);
        point = JVector.Transform(support, orientation) + position;
    }

    /// <summary>Narrows [enter, exit] to where a ray coordinate lies within [0, size]; false when it never does.</summary>
    private static bool Slab(float start, float speed, float size, ref float enter, ref float exit)
    {
        if (MathF.Abs(speed) < 1e-12f)
            return start >= 0f && start <= size;
        var t0 = (0f - start) / speed;
        var t1 = (size - start) / speed;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    /// <summary>The ray parameter at which the ray leaves cell <paramref name="cell"/> across the next grid line.</summary>
    private static float Crossing(float start, float speed, int cell, int step)
    {
        if (speed == 0f)
            return float.PositiveInfinity;
        var line = step > 0 ? cell + 1 : cell;
        return (line - start) / speed;
    }
}

/// <summary>One triangle of a heightfield in world space, as a support map the world's collision tests take.</summary>
internal readonly struct Triangle : ISupportMappable
{
    public Triangle(in JVector a, in JVector b, in JVector c, Vector3 up)
    {
        A = a;
        B = b;
        C = c;
        var normal = JVector.Cross(b - a, c - a);
        // Face the grid's up whatever the winding did under a mirroring scale.
        if (JVector.Dot(normal, JitterMath.ToJ(up)) < 0f)
            normal = -normal;
        Normal = JVector.Normalize(normal);
    }

    public JVector A { get; }

    public JVector B { get; }

    public JVector C { get; }

    /// <summary>The unit face normal, on the side the grid calls up.</summary>
    public JVector Normal { get; }

    public void SupportMap(in JVector direction, out JVector result)
    {
        var a = JVector.Dot(A, direction);
        var b = JVector.Dot(B, direction);
        var c = JVector.Dot(C, direction);
        result = a >= b ? (a >= c ? A : C) : (b >= c ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);

    /// <summary>Whether a point lies over the triangle (or under it) along its normal, edges included.</summary>
    public bool IsOver(in JVector point)
    {
        // Which side of each edge the point is on, in metres; a winding either way round.
        const float Edge = 1e-5f;
        var ab = JVector.Dot(JVector.Cross(B - A, point - A), Normal) / (B - A).Length();
        var bc = JVector.Dot(JVector.Cross(C - B, point - B), Normal) / (C - B).Length();
        var ca = JVector.Dot(JVector.Cross(A - C, point - C), Normal) / (A - C).Length();
        return (ab >= -Edge && bc >= -Edge && ca >= -Edge) || (ab <= Edge && bc <= Edge && ca <= Edge);
    }

    /// <summary>Whether a world box overlaps the triangle's box, stretched by <paramref name="depth"/> down into the ground.</summary>
    public bool Overlaps(Vector3 low, Vector3 high, Vector3 depth)
    {
        var reach = JitterMath.ToJ(depth);
        var min = JVector.Min(JVector.Min(A, B), C);
        var max = JVector.Max(JVector.Max(A, B), C);
        min = JVector.Min(min, min + reach);
        max = JVector.Max(max, max + reach);
        return min.X <= high.X && max.X >= low.X && min.Y <= high.Y && max.Y >= low.Y && min.Z <= high.Z && max.Z >= low.Z;
    }

    /// <summary>Where a ray crosses the triangle, edges included, at a parameter of 0 or more.</summary>
    public bool Intersect(in JVector origin, in JVector direction, out float t)
    {
        const float Edge = 1e-6f;
        t = 0f;
        var e1 = B - A;
        var e2 = C - A;
        var p = JVector.Cross(direction, e2);
        var determinant = JVector.Dot(e1, p);
        if (MathF.Abs(determinant) < 1e-12f)
            return false;
        var inverse = 1f / determinant;
        var s = origin - A;
        var u = JVector.Dot(s, p) * inverse;
        if (u < -Edge || u > 1f + Edge)
            return false;
        var q = JVector.Cross(s, e1);
        var v = JVector.Dot(direction, q) * inverse;
        if (v < -Edge || u + v > 1f + Edge)
            return false;
        t = JVector.Dot(e2, q) * inverse;
        return t >= 0f;
    }
}
