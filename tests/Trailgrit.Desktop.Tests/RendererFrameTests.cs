namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The whole picture arrives: a mesh too big for one 16-bit-indexed piece is drawn whole, and a
/// window of any shape is filled by the 3D view while the interface keeps its proportions.
/// </summary>
public sealed class RendererFrameTests
{
    [Fact]
    public void A_mesh_of_ninety_thousand_vertices_is_drawn_whole_in_its_two_colours()
    {
        var shot = GameWindow.Screenshot("big-mesh-probe");

        // The 30 m grid seen from 20 m fills every row and columns 174 to 1106, red left of the centre,
        // green right of it. Its first 65,535 vertices end about a fifth of the way down the picture,
        // so a piece left out or sewn to the wrong vertices shows as a band in one of the halves.
        for (var y = 0; y < shot.Height; y++)
        {
            var red = shot.Count(190, y, 430, 1, p => p.R > 230 && p.G < 25 && p.B < 25);
            var green = shot.Count(660, y, 430, 1, p => p.G > 230 && p.R < 25 && p.B < 25);
            Assert.True(red == 430 && green == 430, $"row {y} holds {red} red pixels on the left and {green} green ones on the right of 430 each");
        }
        Assert.Equal(0, shot.Count(0, 0, 150, shot.Height, p => p.R > 25 || p.G > 25));
        Assert.Equal(0, shot.Count(1130, 0, 150, shot.Height, p => p.R > 25 || p.G > 25));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1600, 700)]
    public void A_window_of_any_shape_is_filled_by_the_view_and_the_interface_scales_to_fit(int width, int height)
    {
        using var game = new GameProcess();
        var shot = GameWindow.Screenshot(game, "frame-probe", frames: 3, "--window", $"{width}x{height}");

        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The sky fills the window to its corners, whatever its shape: blue above, and the grey of
        // the horizon across the middle, where the level camera's horizon runs, and below it.
        var top = shot.Average(width - 60, 4, 40, 8);
        var middle = shot.Average(width - 60, height / 2 - 4, 40, 8);
        var bottom = shot.Average(20, height - 12, 40, 8);
        Assert.True(top.B > 240 && top.R < 60 && top.G < 60, $"sky at the top right is {top}");
        Assert.True(middle.IsNear((128, 128, 128), 16), $"sky at the horizon is {middle}");
        Assert.True(bottom.IsNear((128, 128, 128), 16), $"sky at the bottom left is {bottom}");

        // The 2 m box 9 m from the camera, in a view 60° high, stays square and centred.
        // Looked for in the middle third of the height.
        var box = Found(shot.Bounds(p => p.R > 240 && p.G > 240 && p.B > 240, 0, height / 3, width, height / 3), "white box");
        var side = height / (9f * MathF.Tan(MathF.PI / 6f));
        var (boxWidth, boxHeight) = (box.Right - box.Left, box.Bottom - box.Top);
        var (boxX, boxY) = ((box.Left + box.Right) / 2f, (box.Top + box.Bottom) / 2f);
        Assert.True(Math.Abs(boxWidth - side) <= 3 && Math.Abs(boxHeight - side) <= 3,
            $"the box is {boxWidth} × {boxHeight} pixels, expected a square of {side:0.#}");
        Assert.True(Math.Abs(boxX - width / 2f) <= 2 && Math.Abs(boxY - height / 2f) <= 2,
            $"the box is centred at ({boxX}, {boxY}), expected the window's centre");

        // The canvas keeps its 1280 × 720 reference whole: its scale follows the tighter side.
        var scale = Math.Min(width / 1280f, height / 720f);
        var (w, h) = (160 * scale, 90 * scale);
        AssertCovers(Found(shot.Bounds(p => p.R > 240 && p.G < 15 && p.B < 15), "red image"), 0, 0, w, h, "top-left image");
        AssertCovers(Found(shot.Bounds(p => p.G > 240 && p.R < 15 && p.B < 15), "green image"), width - w, height - h, width, height, "bottom-right image");
    }

    private static (int Left, int Top, int Right, int Bottom) Found((int, int, int, int)? bounds, string what)
    {
        Assert.True(bounds.HasValue, $"no {what} in the picture");
        return bounds.Value;
    }

    /// <summary>The rectangle lies within a pixel of the expected one, edges being rounded either way.</summary>
    private static void AssertCovers((int Left, int Top, int Right, int Bottom) actual, float left, float top, float right, float bottom, string what) =>
        Assert.True(Math.Abs(actual.Left - left) <= 1 && Math.Abs(actual.Top - top) <= 1 && Math.Abs(actual.Right - right) <= 1 && Math.Abs(actual.Bottom - bottom) <= 1,
            $"{what} covers {actual}, expected ({left:0.#}, {top:0.#}, {right:0.#}, {bottom:0.#})");
}
