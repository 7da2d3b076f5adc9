/*
 * Checks which element receives the mouse when elements overlap, and which events a press, move
 * and release raise. Most tests build two overlapping buttons whose clicks are logged by name,
 * drive the mouse through Pointer and compare the log. Pointer steps one frame for a press and one
 * for a release, so the state in between can be read. Later siblings, and canvases of higher sort
 * order, lie on top.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Names of the clicked buttons in the order of their clicks. It starts empty in each test, as
    /// xUnit creates the class anew.
    /// </summary>
    private readonly List<string> _clicks = new();

    public void Dispose() => _host.Dispose();

    // Two 200×200 buttons at the top-left of a 1280×720 canvas; "Front" is the later sibling and
    // overlaps the right half of "Back". The overlap is x 100–200, Back alone is x 0–100.
    private static readonly Vector2 BackOnly = new(50f, 100f);
    /// <summary>
    /// Inside both buttons, so the one on top decides the outcome.
    /// </summary>
    private static readonly Vector2 Overlap = new(150f, 100f);

    /// <summary>
    /// Loads the scene and returns both buttons. Creation order matters, since the later sibling is
    /// on top: what extra adds to the canvas comes after the buttons and therefore covers them.
    /// </summary>
    private (Button Back, Button Front) BuildOverlap(Action<Scene, RectTransform>? extra = null)
    {
        Button back = null!, front = null!;
        _host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            back = AddButton(canvas, "Back", 0f);
            front = AddButton(canvas, "Front", 100f);
            extra?.Invoke(scene, canvas);
        });
        return (back, front);
    }

    /// <summary>
    /// The name serves as object name, caption and log entry, so a test can tell from _clicks which
    /// button was hit.
    /// </summary>
    private Button AddButton(RectTransform parent, string name, float x)
    {
        var button = Ui.Button(parent, name, name);
        button.RectTransform.Place(Vector2.Zero, new Vector2(x, 0f), new Vector2(200f, 200f));
        button.Click += () => _clicks.Add(name);
        return button;
    }

    [Fact]
    public void The_later_sibling_takes_the_pointer_where_they_overlap()
    {
        BuildOverlap();

        Pointer.Click(_host, Overlap);
        Pointer.Click(_host, BackOnly);

        Assert.Equal(["Front", "Back"], _clicks);
    }

    [Fact]
    public void A_hidden_element_lets_the_pointer_through()
    {
        var (_, front) = BuildOverlap();
        front.GameObject.SetActive(false);

        Pointer.Click(_host, Overlap);

        Assert.Equal(["Back"], _clicks);
    }

    /// <summary>
    /// The cover spans x 0–90 over the full height, so it lies over the point at x 50. A null
    /// expectation means that the click reaches no button.
    /// </summary>
    [Theory]
    [InlineData(false, "Back")]
    [InlineData(true, null)]
    public void An_image_on_top_blocks_the_pointer_only_as_a_raycast_target(bool raycastTarget, string? expected)
    {
        BuildOverlap((_, canvas) =>
        {
            var cover = Ui.Image(canvas, "Cover", Color.White.WithAlpha(0.5f));
            cover.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(90f, 720f));
            cover.RaycastTarget = raycastTarget;
        });

        Pointer.Click(_host, BackOnly);

        Assert.Equal(expected is null ? [] : [expected], _clicks);
    }

    /// <summary>
    /// Both buttons fill the same square on different canvases. The one created first wins because
    /// of its sort order of 5.
    /// </summary>
    [Fact]
    public void A_canvas_of_higher_sort_order_is_on_top_even_when_it_came_first()
    {
        _host.LoadScene(scene =>
        {
            var top = Ui.Canvas(scene, "Top", sortOrder: 5).RectTransform;
            AddButton(top, "OnTop", 0f);
            var bottom = Ui.Canvas(scene, "Bottom", sortOrder: 0).RectTransform;
            AddButton(bottom, "Below", 0f);
        });

        Pointer.Click(_host, BackOnly);

        Assert.Equal(["OnTop"], _clicks);
        // The system lists canvases by ascending sort order, not by creation, so the topmost comes
        // last.
        Assert.Equal(["Bottom", "Top"], _host.Runtime.Require<UiSystem>().Canvases.Select(c => c.Name));
    }

    [Fact]
    public void A_child_label_passes_the_click_up_to_its_button()
    {
        var (back, _) = BuildOverlap();
        var caption = back.RectTransform.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        // Makes the caption itself the element under the pointer; the label has no click of its
        // own, so the click must climb to the button.
        caption.RaycastTarget = true;

        Pointer.Click(_host, BackOnly);

        Assert.Equal(["Back"], _clicks);
    }

    /// <summary>
    /// The disabled button still takes the hit, so neither button clicks. The one below keeps its
    /// plain white tint, which shows that it was not pressed either.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_ignores_the_pointer_but_still_covers_what_is_below()
    {
        var (back, front) = BuildOverlap();
        var events = new List<string>();
        front.Press += () => events.Add("press");
        front.Release += () => events.Add("release");
        front.Interactable = false;

        Pointer.Click(_host, Overlap);

        Assert.Empty(_clicks);
        Assert.Empty(events);
        Assert.Equal(UiPalette.DisabledTint, front.TargetGraphic!.Tint);
        Assert.Equal(Color.White, back.TargetGraphic!.Tint);
    }

    /// <summary>
    /// The point (600, 600) is outside both buttons, which end at x 300 and y 200. The first
    /// gesture leaves the button before the release, the second enters it only for the release;
    /// neither is a click.
    /// </summary>
    [Fact]
    public void A_click_needs_the_press_and_the_release_over_the_same_button()
    {
        var (back, _) = BuildOverlap();
        var events = new List<string>();
        back.Press += () => events.Add("press");
        back.Release += () => events.Add("release");

        Pointer.Click(_host, BackOnly, new Vector2(600f, 600f));
        Pointer.Click(_host, new Vector2(600f, 600f), BackOnly);

        Assert.Empty(_clicks);
        // Both entries come from the first gesture: a button that was pressed hears the release
        // even when it happens elsewhere. The second gesture adds nothing.
        Assert.Equal(["press", "release"], events);
    }

    [Fact]
    public void A_button_looks_pressed_while_held()
    {
        var (back, _) = BuildOverlap();

        Pointer.Press(_host, BackOnly);
        // Has to be read before the release, which puts the tint back to white.
        var held = back.TargetGraphic!.Tint;
        Pointer.Release(_host, BackOnly);

        Assert.Equal(UiPalette.PressedTint, held);
        Assert.Equal(Color.White, back.TargetGraphic.Tint);
    }

    /// <summary>
    /// The press takes one step, so it falls in frame + 1. Three held frames follow, and the
    /// release falls in frame + 5. The release is far from the pedal, yet the pedal hears it
    /// because it was pressed.
    /// </summary>
    [Fact]
    public void Pointer_events_report_down_and_up_in_the_frames_they_happen()
    {
        var log = new List<string>();
        _host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            var pedal = Ui.Image(canvas, "Pedal", UiPalette.Accent);
            // Anchored to the bottom-right corner, it covers x 1120–1280 and y 560–720 of the
            // canvas.
            pedal.RectTransform.Place(Vector2.One, Vector2.Zero, new Vector2(160f, 160f));
            var events = pedal.GameObject.AddComponent<PointerEvents>();
            events.Down += () => log.Add($"down {_host.Time.FrameCount}");
            events.Up += () => log.Add($"up {_host.Time.FrameCount}");
        });
        var frame = _host.Time.FrameCount;

        Pointer.Press(_host, new Vector2(1200f, 650f));
        _host.Step(3);
        Pointer.Release(_host, new Vector2(100f, 100f));

        Assert.Equal([$"down {frame + 1}", $"up {frame + 5}"], log);
    }

    [Fact]
    public void Only_the_pressed_element_hears_the_drag()
    {
        var drags = 0;
        _host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            var area = Ui.Image(canvas, "SteerArea", Color.Clear);
            area.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f));
            area.GameObject.AddComponent<PointerEvents>().Drag += () => drags++;
        });

        // Repeating Press while the button is down merely moves the pointer. The moves to x 50 and
        // x 900 are the two drags, the second counting although it leaves the area. The release
        // does not move. The next press starts outside, so entering the area afterwards raises no
        // drag.
        Pointer.Press(_host, new Vector2(10f, 10f));
        Pointer.Press(_host, new Vector2(50f, 10f));
        Pointer.Press(_host, new Vector2(900f, 10f));
        Pointer.Release(_host, new Vector2(900f, 10f));
        Pointer.Press(_host, new Vector2(900f, 300f));
        Pointer.Press(_host, new Vector2(100f, 300f));

        Assert.Equal(2, drags);
    }
}
