using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Physics;

/// <summary>A box of the given full size.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Set(ref _size, Vector3.Max(value, new Vector3(0.001f)));
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes) =>
        shapes.Add(ShapeOffset.Apply(new BoxShape(JitterMath.ToJ(Vector3.Abs(_size * scale))), Center * scale));
}

/// <summary>A ball; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, MathF.Max(0.001f, value));
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes) =>
        shapes.Add(ShapeOffset.Apply(new SphereShape(_radius * ShapeOffset.MaxAbs(scale)), Center * scale));
}

/// <summary>A capsule standing on the local Y axis; <see cref="Height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, MathF.Max(0.001f, value));
    }

    public float Height
    {
        get => _height;
        set => Set(ref _height, MathF.Max(0.002f, value));
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        var radius = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var height = _height * MathF.Abs(scale.Y);
        // Jitter's capsule length is the straight part between the two caps.
        shapes.Add(ShapeOffset.Apply(new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius)), Center * scale));
    }
}

/// <summary>A cylinder standing on the local Y axis; wheels lie it on its side with a rotated child object.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, MathF.Max(0.001f, value));
    }

    public float Height
    {
        get => _height;
        set => Set(ref _height, MathF.Max(0.001f, value));
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes) =>
        shapes.Add(ShapeOffset.Apply(
            new CylinderShape(_height * MathF.Abs(scale.Y), _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))),
            Center * scale));
}

/// <summary>The convex hull of a set of local points (at least four, not all in one plane).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = [];

    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set => Set(ref _points, value.ToArray());
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        if (_points.Length < 4)
        {
            Runtime.Log.Write($"convex hull of {Name} needs at least 4 points, has {_points.Length}; it takes no part");
            return;
        }
        var points = new JVector[_points.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = JitterMath.ToJ((_points[i] + Center) * scale);
        shapes.Add(new PointCloudShape(points));
    }
}

/// <summary>A static triangle mesh: local vertices and three indices per triangle, wound so that cross(B − A, C − A) faces out.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the mesh; indices out of range or a count not a multiple of three leave the collider empty, with a log line.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        if (IsActiveAndEnabled)
            Runtime.Require<PhysicsWorld>().MarkChanged(this);
    }

    /// <summary>Takes a drawn mesh's triangles as they stand: a merged prop collides exactly where it is drawn.</summary>
    public void SetMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        SetMesh(mesh.Positions, mesh.Indices);
    }

    internal override bool IsStaticOnly => true;

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes) =>
        TriangleShapes.Add(this, _vertices, _indices, scale, shapes);
}

/// <summary>
/// A static heightfield: <see cref="Heights"/>[row, column] is the height at local
/// (column × cell size, row × cell size), offset by <see cref="Collider.Center"/>; rows run along +Z and
/// columns along +X from the object's origin. The object's rotation and scale apply, and a scene may
/// hold several. It costs the world one entry however large the grid, contacts are made only with
/// the cells under a body, and a ray walks the cells it crosses. Each cell is two triangles split
/// along the diagonal from (row, column + 1) to (row + 1, column): a drawn mesh split the same way
/// shows exactly the ground the wheels touch. Heights are read when the collider joins the world: assign a new array to change them.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[,] _heights = new float[0, 0];
    private float _cellSize = 1f;

    public float[,] Heights
    {
        get => _heights;
        set
        {
            _heights = value;
            if (IsActiveAndEnabled)
                Runtime.Require<PhysicsWorld>().MarkChanged(this);
        }
    }

    public float CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, MathF.Max(0.01f, value));
    }

    /// <summary>Fills the heights by sampling a function of local (x, z) on a grid of rows × columns.</summary>
    public void SetHeights(int rows, int columns, float cellSize, Func<float, float, float> height)
    {
        var heights = new float[rows, columns];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                heights[r, c] = height(c * cellSize, r * cellSize);
        _cellSize = MathF.Max(0.01f, cellSize);
        Heights = heights;
    }

    internal override bool IsStaticOnly => true;

    /// <summary>The grid goes into the world whole, as a <see cref="Heightfield"/>, not as shapes.</summary>
    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
    }
}

internal static class TriangleShapes
{
    public static void Add(Collider owner, Vector3[] vertices, int[] indices, Vector3 scale, List<RigidBodyShape> shapes)
    {
        if (indices.Length == 0 || indices.Length % 3 != 0 || indices.Any(i => i < 0 || i >= vertices.Length))
        {
            owner.Runtime.Log.Write($"mesh of {owner.Name} has {indices.Length} indices for {vertices.Length} vertices; it takes no part");
            return;
        }
        var points = new JVector[vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = JitterMath.ToJ(vertices[i] * scale);
        var mesh = new TriangleMesh(points, indices, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}

internal static class ShapeOffset
{
    public static RigidBodyShape Apply(RigidBodyShape shape, Vector3 offset) =>
        offset.LengthSquared() < 1e-12f ? shape : new TransformedShape(shape, JitterMath.ToJ(offset));

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
