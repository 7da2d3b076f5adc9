/*
 * Checks how canvas coordinates become screen rectangles, using scenes built in a headless host.
 * The expected numbers rest on a reference size of 1280 by 720: the canvas scale is derived from
 * the screen's ratio to it, and offsets and sizes are multiplied by that scale. One test covers
 * whole layouts at several screen sizes, one covers nesting and pivots, and one asks the canvas
 * for its scale directly.
 */
using System.Numerics;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.UI;

public sealed class CanvasScalingTests
{
    // A 200×100 box held 20 reference pixels in from the bottom-right corner, and a panel
    // stretched over the canvas with 10 pixels of inset all round.
    [Theory]
    [InlineData(1280, 720, 1060f, 600f, 200f, 100f, 10f, 10f, 1260f, 700f)]
    [InlineData(1920, 1080, 1590f, 900f, 300f, 150f, 15f, 15f, 1890f, 1050f)]
    [InlineData(1024, 768, 848f, 672f, 160f, 80f, 8f, 8f, 1008f, 752f)]
    [InlineData(2560, 1080, 2230f, 900f, 300f, 150f, 15f, 15f, 2530f, 1050f)]
    public void Rects_follow_the_canvas_scale(int width, int height,
        float boxX, float boxY, float boxW, float boxH, float panelX, float panelY, float panelW, float panelH)
    {
        // At 1024×768 the ratios are 0.8 and 1.067, and the smaller wins. The box's right edge is
        // then 1024 - 20 × 0.8 = 1008 and its left edge 1008 - 200 × 0.8 = 848.
        using var host = new HeadlessHost();
        RectTransform box = null!, panel = null!;
        host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            panel = Ui.Panel(canvas, "Panel").RectTransform.Stretch(10f, 10f, 10f, 10f);
            box = Ui.Image(canvas, "Box", Color.White).RectTransform
                .Place(Vector2.One, new Vector2(-20f, -20f), new Vector2(200f, 100f));
        });
        var ui = host.Runtime.Require<UiSystem>();

        // The size must be set before the layout, which computes the rectangles read below.
        ui.SetScreenSize(width, height);
        ui.Layout();

        AssertRect(new UiRect(boxX, boxY, boxW, boxH), box.ScreenRect);
        AssertRect(new UiRect(panelX, panelY, panelW, panelH), panel.ScreenRect);
    }

    [Fact]
    public void Nested_rects_take_their_parents_rect_and_a_pivot_places_them()
    {
        using var host = new HeadlessHost();
        RectTransform inner = null!;
        host.LoadScene(scene =>
        {
            var canvas = Ui.Canvas(scene).RectTransform;
            var outer = Ui.Rect(canvas, "Outer").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
            // Top edge centred on the outer box's top edge, hanging 10 pixels down.
            inner = Ui.Rect(outer, "Inner");
            inner.AnchorMin = inner.AnchorMax = new Vector2(0.5f, 0f);
            inner.Pivot = new Vector2(0.5f, 0f);
            inner.AnchoredPosition = new Vector2(0f, 10f);
            inner.SizeDelta = new Vector2(100f, 50f);
        });

        // On a 1280×720 screen the outer box starts at (440, 260). Its top centre is (640, 260);
        // 10 down and half of the inner width to the left gives (590, 270).
        AssertRect(new UiRect(590f, 270f, 100f, 50f), inner.ScreenRect);
    }

    /// <summary>
    /// The width ratio is 0.8 and the height ratio 1.0667. Match 0 takes the first and 1 the
    /// second; 0.5 gives their geometric mean, √(0.8 × 1.0667) = 0.9238, not the arithmetic 0.9333.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaling.Fit, 0f, 0.8f)]
    [InlineData(CanvasScaling.MatchWidthOrHeight, 0f, 0.8f)]
    [InlineData(CanvasScaling.MatchWidthOrHeight, 1f, 1.0666667f)]
    [InlineData(CanvasScaling.MatchWidthOrHeight, 0.5f, 0.9237604f)]
    public void The_scale_follows_the_scaling_rule_at_1024_by_768(CanvasScaling scaling, float match, float expected)
    {
        using var host = new HeadlessHost();
        Canvas canvas = null!;
        host.LoadScene(scene => canvas = Ui.Canvas(scene));
        canvas.Scaling = scaling;
        canvas.Match = match;

        Assert.Equal(expected, canvas.ScaleFor(1024, 768), 4);
    }

    /// <summary>
    /// Three decimals absorb the rounding of float scaling; comparing field by field also shows
    /// which edge or size is off.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
