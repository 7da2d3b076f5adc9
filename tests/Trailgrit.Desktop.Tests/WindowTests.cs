namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The game photographed in a real window: orientation of the frame, render textures, and that the
/// showcase is a lit scene under a sky. Regions and colours are checked, never whole images.
/// </summary>
public class WindowTests
{
    [Fact]
    public void Plus_x_shows_right_of_centre_and_plus_y_above_it()
    {
        var shot = GameWindow.Screenshot("axis-probe");

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var red = Centroid(shot, p => p.R > 200 && p.G < 60 && p.B < 60);
        var green = Centroid(shot, p => p.G > 200 && p.R < 60 && p.B < 60);
        Assert.True(red.X > shot.Width * 0.6, $"the +X box is at x {red.X:F0} of {shot.Width}");
        Assert.InRange(red.Y, shot.Height * 0.45, shot.Height * 0.55);
        Assert.True(green.Y < shot.Height * 0.4, $"the +Y box is at y {green.Y:F0} of {shot.Height}");
        Assert.InRange(green.X, shot.Width * 0.45, shot.Width * 0.55);
    }

    [Fact]
    public void A_camera_draws_into_a_render_texture_that_a_screen_shows_upright()
    {
        var shot = GameWindow.Screenshot("target-probe");

        // The screen fills the middle ~70 % of the height; the far camera saw a red box in the upper half of its blue view.
        var (cx, cy) = (shot.Width / 2, shot.Height / 2);
        var upper = shot[cx, cy - 90];
        var lower = shot[cx, cy + 120];
        Assert.True(upper.R > 200 && upper.B < 60, $"upper part of the screen is {upper}");
        Assert.True(lower.B > 200 && lower.R < 60, $"lower part of the screen is {lower}");
        Assert.Equal((0, 0, 0), ((int)shot[10, 10].R, (int)shot[10, 10].G, (int)shot[10, 10].B));
    }

    [Fact]
    public void The_showcase_is_a_sky_over_lit_ground_with_the_map_on_its_screen()
    {
        var shot = GameWindow.Screenshot("showcase", frames: 10);

        var top = shot.Average(0, 0, shot.Width, 40);
        var horizon = shot.Average(0, 215, shot.Width, 20);
        var ground = shot.Average(0, shot.Height - 60, shot.Width, 60);
        Assert.True(top.B > top.R + 0.2 * 255 && top.B > top.G, $"sky top {top}");
        Assert.True(horizon.R > top.R + 0.15 * 255, $"the sky pales towards the horizon: top {top}, horizon {horizon}");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");
        // The interface's corner image shows the map camera's render texture: the green clearing from above.
        var map = shot.Average(960, 60, 260, 120);
        Assert.True(map.G > map.R && map.G > map.B + 0.1 * 255, $"map image {map}");
    }

    [Fact]
    public void A_script_clicks_the_showcase_button_and_the_label_shows_it_in_drawn_text()
    {
        using var game = GameWindow.PlayScript("showcase",
            "wait-until Showcase/Panel/Button visible 10",
            "screenshot before.png",
            "click Showcase/Panel/Button",
            "click Showcase/Panel/Button",
            "wait 0.2",
            "screenshot after.png",
            "quit");
        var before = Png.Read(Path.Combine(game.Folder, "before.png"));
        var after = Png.Read(Path.Combine(game.Folder, "after.png"));

        // The values label sits at the bottom of the panel; text shows as light pixels on the dark panel.
        var (x, y, w, h) = (72, 530, 420, 34);
        Assert.True(LightPixels(before, x, y, w, h) > 150, "no text is drawn in the values label");
        Assert.True(DifferentPixels(before, after, x, y, w, h) > 20, "the values label did not change after the clicks");
        // The title is drawn in the orange accent.
        Assert.True(before.Count(72, 145, 200, 40, p => p.R > 200 && p.G is > 100 and < 180 && p.B < 90) > 100,
            "no orange title text");
    }

    private static int LightPixels(Png png, int x0, int y0, int width, int height) =>
        png.Count(x0, y0, width, height, p => p.R > 150 && p.G > 150 && p.B > 150);

    private static int DifferentPixels(Png a, Png b, int x0, int y0, int width, int height)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
                if (a[x, y] != b[x, y])
                    n++;
        return n;
    }

    private static (double X, double Y) Centroid(Png png, Func<(byte R, byte G, byte B), bool> match)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (!match(png[x, y]))
                    continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        Assert.True(n > 100, $"only {n} matching pixels");
        return (sx / n, sy / n);
    }
}
