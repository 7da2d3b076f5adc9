/*
 * Checks the maths and the parent-child rules of Transform, and how active state and component
 * searches follow the hierarchy. The constructor loads an empty scene, and each test creates its
 * own objects in it. Poses are compared through AssertNear, because rotations leave small rounding
 * errors. The expected values rely on a yaw of 90 degrees turning +Z to +X.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so each case gets its own host and empty scene,
    /// and Dispose ends that host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public TransformTests() => _scene = _host.LoadScene(_ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>In our left-handed frame, yaw turns forward towards +X, pitch tips it down and roll leaves it alone.</summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void EulerAnglesTurnForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = _scene.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, 5f)]
    [InlineData(0f, 359f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares rotations and not angles, since -45 and 315 degrees describe the same turn. The
        // absolute value is needed because q and -q are also the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void ChildWorldPoseFollowsParentAndConvertsBothWays()
    {
        var parent = _scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _scene.CreateObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0,0,1) becomes (0,0,2), turns to
        // (2,0,0) and moves to (12,0,0).
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // A direction is only rotated and keeps its length. A vector is scaled too, giving 2, and
        // neither has the parent's position added.
        AssertNear(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        AssertNear(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        // The child's world position is not fixed at creation: moving the parent carries it along
        // with the same offset of (2,0,0).
        parent.Position = new Vector3(0, 5, 0);
        AssertNear(new Vector3(2, 5, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldPoseOrLocalPose(bool keepWorldPose)
    {
        var parent = _scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(0, 0, 5);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = _scene.CreateObject("Child").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, keepWorldPose);

        // Keeping the world pose means the local pose has to change to cancel the parent's.
        // Otherwise the numbers (1,2,3) are kept as local ones, and the child lands at (3,2,4) in
        // the world.
        if (keepWorldPose)
        {
            AssertNear(new Vector3(1, 2, 3), child.Position);
            AssertNear(Vector3.UnitZ, child.Forward);
        }
        else
        {
            AssertNear(new Vector3(1, 2, 3), child.LocalPosition);
            AssertNear(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
        }
        Assert.Same(child, parent.GetChild(0));
        Assert.Same(child, parent.Find("Child"));
    }

    [Fact]
    public void ChildrenKeepOrderAndPathsFindDescendants()
    {
        var root = _scene.CreateObject("Canvas").Transform;
        var a = _scene.CreateObject("MainPanel", root).Transform;
        _scene.CreateObject("Other", root);
        var garage = _scene.CreateObject("Garage", a).Transform;

        Assert.Equal(2, root.ChildCount);
        Assert.Equal("Other", root.GetChild(1).GameObject.Name);
        // A path starts at the children of the transform it is called on, so "Canvas" is not part
        // of it. A missing step gives null.
        Assert.Same(garage, root.Find("MainPanel/Garage"));
        Assert.Null(root.Find("MainPanel/Missing"));
        a.SetSiblingIndex(1);
        Assert.Equal("MainPanel", root.GetChild(1).GameObject.Name);
        // Garage is a descendant of root, so this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(garage));
    }

    [Fact]
    public void RotateAroundAndLookAt()
    {
        var t = _scene.CreateObject("Camera").Transform;
        t.Position = new Vector3(0, 0, -10);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        // The turn around the origin moves the camera and rotates it by the same angle, so it
        // still faces the centre.
        AssertNear(new Vector3(-10, 0, 0), t.Position);
        AssertNear(Vector3.UnitX, t.Forward);

        // The target is straight above, where forward is parallel to world up and sideways has no
        // clear answer, so only Forward is checked.
        t.LookAt(new Vector3(-10, 10, 0));
        AssertNear(Vector3.UnitY, t.Forward);
        // Looking level again must bring back an upright pose, with no roll left over from the
        // vertical look.
        t.LookAt(new Vector3(-10, 0, 10));
        AssertNear(Vector3.UnitZ, t.Forward);
        AssertNear(Vector3.UnitY, t.Up);
        AssertNear(Vector3.UnitX, t.Right);
    }

    [Fact]
    public void ActiveInHierarchyFollowsParentsAndComponentsAreFoundUpAndDown()
    {
        var root = _scene.CreateObject("Car");
        var body = _scene.CreateObject("Body", root.Transform);
        var wheel = _scene.CreateObject("Wheel", body.Transform);
        var marker = wheel.AddComponent<Marker>();

        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        // The upward search begins at the object itself, so the wheel's own Transform is found
        // before its parent's.
        Assert.Same(wheel.Transform, wheel.GetComponentInParent<Transform>());
        root.SetActive(false);
        // Hiding the root leaves the wheel's own flag alone, which is why showing the root again
        // is enough to bring the wheel back.
        Assert.True(wheel.ActiveSelf);
        Assert.False(wheel.ActiveInHierarchy);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        root.SetActive(true);
        Assert.True(wheel.ActiveInHierarchy);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private sealed class Marker : Behaviour;
}
