/*
 * These tests run scene helpers in a headless runtime and read the results back from the live
 * objects. Each test loads a scene, either built inline or the registered playground, feeds key
 * and mouse states into the runtime's InputState, steps frames and then checks transforms, active
 * flags and lists. Input is only seen when a frame runs, so a press and its release each need
 * their own step. The rider's input is static and shared with other bike tests, which is why the
 * class joins their collection and releases that input when a test ends.
 */
using System.Numerics;
using Trailgrit.Game.Run;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Screens;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Quad;

/// <summary>Doors that open on a click, meshes merged at load, and the vehicle chooser.</summary>
[Collection(SharedRiderInput.Name)]
public sealed class QuadSceneUtilitiesTests : IDisposable
{
    /// <summary>
    /// The fixed frame of 0.02 s turns times into frame counts: Advance(0.1) is five frames. xUnit
    /// builds the class anew for each test, so no two tests share a host.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02);

    public void Dispose()
    {
        // This state is static and outlives the host, so a control still held here would carry
        // over into the next test that rides.
        VehicleInput.Release();
        _host.Dispose();
    }

    [Fact]
    public void A_click_on_the_door_opens_it_a_second_closes_it_and_a_click_elsewhere_does_nothing()
    {
        // Assigned inside the scene callback, which has run by the time LoadScene returns; the
        // null! only satisfies the compiler until then.
        DoorTrigger door = null!;
        _host.LoadScene(scene =>
        {
            var camera = scene.CreateObject("MainCamera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 1f, -6f);
            camera.AddComponent<Camera>();
            var leaf = scene.CreateObject("Door");
            leaf.Transform.Position = new Vector3(0f, 1f, 0f);
            leaf.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2f, 0.1f);
            leaf.AddComponent<Rigidbody>().IsKinematic = true;
            door = leaf.AddComponent<DoorTrigger>();
        });
        var input = _host.Runtime.Require<InputState>();

        // The camera stands straight in front of the leaf at its height, so the leaf covers 640,
        // 360 but not 40, 40.
        Click(input, new Vector2(40f, 40f));
        Assert.False(door.isOpened);

        Click(input, new Vector2(640f, 360f));
        Assert.True(door.isOpened);
        // angle is the target and changes with the click itself; the leaf's rotation follows over
        // later frames, so the two are checked separately.
        Assert.Equal(DoorTrigger.OpenAngle, door.angle);
        _host.Advance(0.1);
        var partway = AngleAboutZ(door.Transform.LocalRotation);
        // The lower bound shows that the leaf has begun to turn, the upper one that it is still on
        // its way rather than snapped open.
        Assert.InRange(partway, 5f, 39f);

        // A second click before it is fully open turns it back from where it got to.
        Click(input, new Vector2(640f, 360f));
        Assert.False(door.isOpened);
        Assert.Equal(0f, door.angle);
        _host.Advance(2);
        Assert.InRange(AngleAboutZ(door.Transform.LocalRotation), -0.5f, 0.5f);
    }

    [Fact]
    public void A_merged_prop_keeps_every_vertex_and_its_place_and_a_ball_rests_on_it()
    {
        GameObject prop = null!;
        Rigidbody ball = null!;
        var pieces = new List<Mesh>();
        _host.LoadScene(scene =>
        {
            prop = scene.CreateObject("Prop");
            // The offset and the 30 degree turn matter: vertices merged in world space instead of
            // the prop's own would be moved a second time by its transform, and the slab would no
            // longer lie under the ball.
            prop.Transform.Position = new Vector3(3f, 0f, 2f);
            prop.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
            prop.AddComponent<MeshRenderer>();
            prop.AddComponent<MeshCollider>();
            for (var i = 0; i < 3; i++)
            {
                var mesh = MeshBuilder.Box(new Vector3(2f, 0.5f, 2f));
                pieces.Add(mesh);
                var piece = scene.CreateObject($"Piece{i}", prop.Transform).AddComponent<MeshRenderer>();
                // The pieces sit at x = -2, 0 and 2, each 2 wide, so they join edge to edge into a
                // slab 6 long whose top is at 0.25 + 0.25 = 0.5.
                piece.Transform.LocalPosition = new Vector3(i * 2f - 2f, 0.25f, 0f);
                piece.Mesh = mesh;
                // Red is 0, 0.2 and 0.4, so the merged mesh must hold exactly three distinct
                // vertex colours if each piece's material colour survives.
                piece.Material = new Material(new Color(0.2f * i, 0.5f, 0.5f));
            }
            // A holder without a mesh is left alone.
            scene.CreateObject("Empty", prop.Transform).AddComponent<MeshRenderer>();
            prop.AddComponent<MeshCombiner>();
            var ballObject = scene.CreateObject("Ball");
            ballObject.Transform.Position = new Vector3(3f, 2f, 2f);
            ballObject.AddComponent<SphereCollider>().Radius = 0.3f;
            ball = ballObject.AddComponent<Rigidbody>();
        });
        _host.Step(2);
        var merged = prop.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(pieces.Sum(p => p.VertexCount), merged.VertexCount);
        Assert.Equal(3, merged.Colors.Distinct().Count());
        Assert.Equal(new Vector3(3f, 0f, 2f), prop.Transform.Position);
        // The merged pieces are gone from the hierarchy, so they are not drawn a second time over
        // the merged mesh.
        Assert.Equal(new[] { "Empty" }, prop.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(merged.VertexCount, prop.GetComponent<MeshCollider>()!.Vertices.Count);

        _host.Advance(2);
        // At rest the ball's centre is the slab's top plus its radius, 0.5 + 0.3 = 0.8, with 0.05
        // either way for the solver.
        Assert.InRange(ball.Transform.Position.Y, 0.75f, 0.85f);
    }

    [Fact]
    public void F1_folds_the_playground_keys_to_their_title_and_opens_them_again_and_the_keys_still_ride()
    {
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Playground);
        _host.Step(2);
        var control = _host.Runtime.FindObjectOfType<CrossPlatformControl>()!;
        var keys = control.pcInput!.GetComponent<KeysCard>()!;
        var input = _host.Runtime.Require<InputState>();
        Assert.True(keys.IsOpen);
        // The release gets its own frame so that the next call counts as a new press and not as
        // the same key still held.
        void PressF1()
        {
            input.SetKey(KeysCard.FoldKey, true);
            _host.Step();
            input.SetKey(KeysCard.FoldKey, false);
            _host.Step();
        }

        PressF1();
        Assert.False(keys.IsOpen);
        // Folding hides only the list: the card's root stays active, and the title is checked
        // through its parents too, since an inactive parent would hide it.
        Assert.Equal((true, true, false), (control.pcInput.ActiveSelf, keys.Transform.Find("Card/Title")!.GameObject.ActiveInHierarchy, keys.Transform.Find("Card/List")!.GameObject.ActiveSelf));
        var quad = control.vehicles[0].Transform;
        var start = quad.Position;
        input.SetKey(Key.W, true);
        _host.Advance(1.5);
        input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(start, quad.Position) > 1f, "the folded keys still ride the quad");

        PressF1();
        Assert.True(keys.IsOpen);
    }

    [Fact]
    public void The_playground_rides_the_sport_quad_and_switching_in_the_list_moves_the_camera_to_the_other()
    {
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Playground);
        _host.Step(2);
        var control = _host.Runtime.FindObjectOfType<CrossPlatformControl>()!;
        // The list shows what the player calls the bikes; the switching goes by their object names.
        Assert.Equal(["SPORT QUAD", "TRAIL QUAD"], control.vehiclesData!.Options);
        Assert.Equal(["SportQuadTemplate", "TrailQuadTemplate"], control.vehicles.Select(v => v.Name));
        Assert.Equal(0, control.vehiclesData.Value);
        Assert.Equal([true, false], control.vehicles.Select(v => v.GameObject.ActiveSelf));
        Assert.True(control.pcInput!.ActiveSelf);
        Assert.False(control.mobileInput!.ActiveSelf);

        var camera = _host.Runtime.FindObjectOfType<CameraControl>()!;
        var trail = control.vehicles[1];
        control.vehiclesData.Value = 1;
        // No frame runs between setting the value and this check, so the switch has to happen
        // within the setter's change notification.
        Assert.Equal([false, true], control.vehicles.Select(v => v.GameObject.ActiveSelf));
        Assert.Same(trail.Transform.Find("CameraTarget"), camera.target);
        _host.Advance(2);
        Assert.True(Vector3.Distance(camera.Transform.Position, trail.Transform.Position) < 7f, "the camera came over to the trail quad");

        // The shed's two doors stand on their hinges, shut and open alike.
        var doors = _host.Runtime.FindObjectsOfType<DoorTrigger>();
        Assert.Equal(2, doors.Count);
        foreach (var door in doors)
        {
            // The doors are opened by setting the same two fields a click changes, so no aim from
            // the moving camera is needed.
            door.isOpened = true;
            door.angle = DoorTrigger.OpenAngle;
        }
        _host.Advance(1);
        // A door turns about its local z axis, so that axis must be vertical in the world. Abs
        // accepts it pointing up or down, and 0.99 allows a lean of about 8 degrees.
        Assert.All(doors, d => Assert.True(MathF.Abs(d.Transform.TransformDirection(Vector3.UnitZ).Y) > 0.99f, $"{d.Name} stands upright"));

        var input = _host.Runtime.Require<InputState>();
        var follow = camera.isFollow;
        for (var press = 0; press < 2; press++)
        {
            input.SetKey(Key.C, true);
            _host.Step();
            input.SetKey(Key.C, false);
            _host.Step();
            // Each press flips the follow mode once: the first gives the opposite of the starting
            // value, the second restores it.
            Assert.Equal(press == 0 ? !follow : follow, camera.isFollow);
        }
    }

    /// <summary>
    /// The first case has a motocross bike, which alone stays active. The second has none, so both
    /// sport quads stay, duplicates included, and the trail quad is put away.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MotocrossBikeTemplate", "SportQuadTemplate" }, new[] { true, false })]
    [InlineData(new[] { "TrailQuadTemplate", "SportQuadTemplate", "SportQuadTemplate" }, new[] { false, true, true })]
    public void At_the_start_only_the_motocross_bike_stays_out_or_else_the_sport_quads(string[] names, bool[] active)
    {
        _host.LoadScene(scene =>
        {
            foreach (var name in names)
                scene.CreateObject(name).AddComponent<QuadBike>();
            var canvas = Ui.Canvas(scene);
            var control = canvas.GameObject.AddComponent<CrossPlatformControl>();
            // The list starts empty and the control is given no vehicles, so it has to find the
            // bikes itself and fill in their object names, in creation order.
            control.vehiclesData = Ui.Dropdown(canvas.RectTransform, "Vehicles", []);
        });
        _host.Step(2);
        var found = _host.Runtime.FindObjectOfType<CrossPlatformControl>()!;
        Assert.Equal(names, found.vehiclesData!.Options);
        // The selection stays at 0 even in the second case, where entry 0 is the inactive trail
        // quad.
        Assert.Equal(0, found.vehiclesData.Value);
        Assert.Equal(active, found.vehicles.Select(v => v.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Presses for one frame and releases for the next, so a click costs two frames, 0.04 s, during
    /// which a door already moves.
    /// </summary>
    private void Click(InputState input, Vector2 at)
    {
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        _host.Step();
    }

    /// <summary>
    /// Holds for a rotation purely about z, where Z = sin(a/2) and W = cos(a/2): 30 degrees gives
    /// 0.259 and 0.966, and twice their arctangent is 30 again. The sign is kept, so an overshoot
    /// past shut reads as negative.
    /// </summary>
    private static float AngleAboutZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
}
