/*
 * Checks the render world's lists of renderers, cameras, lights and debug lines, and the limits of
 * the render quality settings. Scene tests start a HeadlessHost, build objects inside the
 * LoadScene callback, then ask the runtime for its RenderWorld and compare its lists after
 * components or their parents are switched on and off. The locals that the callback fills start as
 * null!, so they can be used only once LoadScene has returned. The quality theories need no host:
 * they set a property and read it back.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Renderers_are_listed_exactly_while_enabled_and_shown()
    {
        using var host = new HeadlessHost();
        MeshRenderer a = null!, b = null!, c = null!;
        host.LoadScene(scene =>
        {
            var parent = scene.CreateObject("Parent");
            a = scene.CreateObject("A", parent.Transform).AddComponent<MeshRenderer>();
            b = scene.CreateObject("B").AddComponent<MeshRenderer>();
            c = scene.CreateObject("C").AddComponent<MeshRenderer>();
        });
        var world = host.Runtime.Require<RenderWorld>();
        // Sorted by name because the order of Renderers is not part of what is checked here.
        Assert.Equal([a, b, c], world.Renderers.OrderBy(r => r.Name));

        // Two different ways out of the list: a goes because its parent is switched off while its
        // own flags stay on, b through its own Enabled flag.
        a.Transform.Parent!.GameObject.SetActive(false);
        b.Enabled = false;
        Assert.Equal([c], world.Renderers);

        a.Transform.Parent!.GameObject.SetActive(true);
        b.Enabled = true;
        // The list is read only after a step, so this does not settle whether c leaves at once or
        // at the end of the frame.
        host.Runtime.Destroy(c.GameObject);
        host.Step();
        Assert.Equal([a, b], world.Renderers.OrderBy(r => r.Name));

        // The same RenderWorld is read after the scene change, so it must drop what the old scene
        // listed.
        host.LoadScene(scene => scene.CreateObject("Empty"), index: 1, name: "Other");
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void An_object_the_scene_will_show_lists_its_renderers_now_and_showing_it_allocates_nothing_until_the_scene_goes()
    {
        using var host = new HeadlessHost();
        GameObject finish = null!;
        MeshRenderer banner = null!, post = null!;
        host.LoadScene(scene =>
        {
            // A full list of shown renderers, which the later ones would make grow.
            for (var i = 0; i < 64; i++)
                scene.CreateObject("Prop").AddComponent<MeshRenderer>();
            finish = scene.CreateObject("Finish");
            banner = scene.CreateObject("Banner", finish.Transform).AddComponent<MeshRenderer>();
            post = scene.CreateObject("Post", banner.Transform).AddComponent<MeshRenderer>();
            // Post is off by itself as well as through Finish, so showing Finish later reveals
            // Banner but not Post.
            post.GameObject.SetActive(false);
            finish.SetActive(false);
        });
        var world = host.Runtime.Require<RenderWorld>();
        world.WillShow(finish);
        host.Step();
        // ShownLater holds post although its own object is off: the whole tree under Finish
        // counts, not just what will become visible.
        Assert.Equal([banner, post], world.ShownLater);
        Assert.DoesNotContain(banner, world.Renderers);

        // The counter covers this thread alone, so tests running elsewhere do not disturb it. Keep
        // only SetActive between the two readings, as anything else that allocates would fail the
        // test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        finish.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(banner, world.Renderers);

        host.LoadScene(scene => scene.CreateObject("Empty"), index: 1, name: "Other");
        Assert.Empty(world.ShownLater);
    }

    [Fact]
    public void Cameras_come_in_depth_order_and_reorder_when_a_depth_changes()
    {
        using var host = new HeadlessHost();
        Camera main = null!, map = null!, overlay = null!;
        host.LoadScene(scene =>
        {
            main = scene.CreateObject("Main").AddComponent<Camera>();
            overlay = scene.CreateObject("Overlay").AddComponent<Camera>();
            // Main keeps its default depth, which must sort between -1 and 5. The cameras are
            // created as main, overlay, map, so creation order alone cannot pass.
            overlay.Depth = 5f;
            map = scene.CreateObject("Map").AddComponent<Camera>();
            map.Depth = -1f;
        });
        var world = host.Runtime.Require<RenderWorld>();
        Assert.Equal([map, main, overlay], world.Cameras);

        // No step follows, so the new order (-1, 5, 10) must show on the next read.
        main.Depth = 10f;
        Assert.Equal([map, overlay, main], world.Cameras);

        overlay.Enabled = false;
        Assert.Equal([map, main], world.Cameras);
    }

    [Fact]
    public void The_first_light_and_the_latest_scene_settings_apply_with_defaults_otherwise()
    {
        using var host = new HeadlessHost();
        Light first = null!, second = null!;
        RenderSettings day = null!, night = null!;
        host.LoadScene(scene =>
        {
            first = scene.CreateObject("Sun").AddComponent<Light>();
            second = scene.CreateObject("Moon").AddComponent<Light>();
            day = scene.CreateObject("Day").AddComponent<RenderSettings>();
            day.FogEnabled = true;
            night = scene.CreateObject("Night").AddComponent<RenderSettings>();
            night.AmbientColor = new Color(0f, 0f, 0.2f);
            // Night is the latest settings object but starts hidden, so Day's fog applies until
            // Night is shown.
            night.GameObject.SetActive(false);
        });
        var world = host.Runtime.Require<RenderWorld>();
        Assert.Same(first, world.Sun);
        Assert.True(world.Lighting.FogEnabled);

        night.GameObject.SetActive(true);
        first.Enabled = false;
        Assert.Same(second, world.Sun);
        Assert.Equal(new Color(0f, 0f, 0.2f), world.Lighting.Ambient);

        // With no settings and no light left, the lighting must equal the defaults rather than
        // keep the last values applied.
        night.Enabled = false;
        day.Enabled = false;
        second.Enabled = false;
        Assert.Null(world.Sun);
        Assert.Equal(RenderWorld.DefaultLighting, world.Lighting);
    }

    [Fact]
    public void Debug_lines_last_for_the_frame_they_were_drawn_in()
    {
        using var host = new HeadlessHost();
        host.LoadScene(scene => scene.CreateObject("Empty"));
        var world = host.Runtime.Require<RenderWorld>();

        world.DrawLine(Vector3.Zero, Vector3.UnitX, Color.White);
        world.DrawRay(Vector3.UnitY, Vector3.UnitZ * 2f, Color.Black);
        // A ray is stored as a line from its origin to origin plus direction: (0, 1, 0) + (0, 0,
        // 2) = (0, 1, 2).
        Assert.Equal(new DebugLine(Vector3.UnitY, new Vector3(0f, 1f, 2f), Color.Black), world.Lines[1]);
        Assert.Equal(2, world.Lines.Count);

        host.Step();
        Assert.Empty(world.Lines);
    }

    /// <summary>
    /// Out of range values go to the nearer limit, 0 to 0.25 and 3 to 1. NaN needs its own
    /// handling, since Math.Clamp would hand it back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Render_scale_stays_between_a_quarter_and_full(float asked, float expected)
    {
        var quality = new RenderQuality { RenderScale = asked };
        Assert.Equal(expected, quality.RenderScale);
    }

    /// <summary>
    /// There is an upper limit too: infinity reads back as 1000.
    /// </summary>
    [Theory]
    [InlineData(250f, 250f)]
    [InlineData(1f, 10f)]
    [InlineData(float.PositiveInfinity, 1000f)]
    public void Draw_distance_is_at_least_ten_metres(float asked, float expected)
    {
        var quality = new RenderQuality { DrawDistance = asked };
        Assert.Equal(expected, quality.DrawDistance);
    }
}
