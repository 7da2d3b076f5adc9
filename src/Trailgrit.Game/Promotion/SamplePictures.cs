/*
 * Draws each sample app's icon and poster in code, pixel by pixel, for SampleFeed to encode as
 * PNG. Both entry points follow one path: a fresh Canvas is filled by Landscape, which lays sky,
 * sun, far ridge and near ridge over each other, then Letters stamps the text, and ToTexture turns
 * the floats into bytes. The order matters, because Blend mixes into what is already there and
 * leaves alpha alone. Coordinates start at the top left with y growing downwards, so a smaller
 * height value means a higher ridge.
 */
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Promotion;

/// <summary>
/// Paints the sample feed's pictures: a landscape at sunset or in the mountains under the app's
/// name in block letters. The icon is a rounded square; the pop-up a 16:9 poster with a play badge.
/// </summary>
internal static class SamplePictures
{
    public const int IconSide = 256;
    public const int PopUpWidth = 960;
    public const int PopUpHeight = 540;

    public static Texture Icon(SampleApp app)
    {
        var canvas = new Canvas(IconSide, IconSide);
        Landscape(canvas, app, horizon: 0.62f);
        // Takes the first letter of each word, so "DUNE DASH" gives "DD". Words must be separated
        // by single spaces, since an empty word has no first character and would throw.
        var initials = string.Concat(app.Title.Split(' ').Select(w => w[0]));
        Letters(canvas, initials, cell: 14, centreX: IconSide / 2, top: 150, app.Letters);
        // Comes last because it only scales alpha, cutting the corners out of everything painted
        // before it.
        canvas.RoundCorners(radius: 52f);
        return canvas.ToTexture();
    }

    public static Texture PopUp(SampleApp app)
    {
        var canvas = new Canvas(PopUpWidth, PopUpHeight);
        Landscape(canvas, app, horizon: 0.7f);
        // At this cell size ten characters are the limit: "PEAK RIDER" is 10 * 96 - 16 = 944
        // pixels wide, leaving 8 on either side of 960. A longer title would be cut at the edges.
        Letters(canvas, app.Title, cell: 16, centreX: PopUpWidth / 2, top: 70, app.Letters);
        var badgeWidth = 360;
        canvas.RoundedBox(PopUpWidth / 2 - badgeWidth / 2, 404, badgeWidth, 84, 26f, Color.Rgb(245, 140, 40));
        // The letters are 7 * 6 = 42 pixels high, so starting at 425 leaves 21 above and below
        // inside the 84-pixel badge at 404.
        Letters(canvas, "PLAY FREE", cell: 6, centreX: PopUpWidth / 2, top: 425, Color.Rgb(30, 24, 20), shadow: false);
        return canvas.ToTexture();
    }

    /// <summary>Sky, sun, a far and a near ridge: dunes for the desert app, snow-capped peaks for the mountain one.</summary>
    private static void Landscape(Canvas canvas, SampleApp app, float horizon)
    {
        int w = canvas.Width, h = canvas.Height;
        // Sets every pixel opaque first; the later steps blend colour only and would otherwise
        // stay transparent.
        for (var y = 0; y < h; y++)
        {
            var sky = Color.Lerp(app.SkyTop, app.SkyBottom, y / (float)h);
            for (var x = 0; x < w; x++)
                canvas.Set(x, y, sky);
        }
        float sunX = w * 0.7f, sunY = h * horizon * 0.55f, sunR = h * 0.14f;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var d = MathF.Sqrt((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY));
                // The glow falls from 1 at the sun's rim to 0 at 2.6 radii from its centre.
                // Squaring it below makes it fade faster near the rim.
                var glow = Math.Clamp(1f - (d - sunR) / (sunR * 1.6f), 0f, 1f);
                canvas.Blend(x, y, app.Sun, d <= sunR ? 1f : Math.Clamp(sunR + 1f - d, 0f, 1f) + glow * glow * 0.35f);
            }
        }
        Ridge(canvas, app.Far, x => h * (horizon - 0.12f) + Height(app, x / (float)w, far: true) * h);
        // Painted after the far ridge so that it covers it. The 0.37 shift samples another stretch
        // of the height curve, so the two outlines do not run parallel.
        Ridge(canvas, app.Near, x => h * horizon + Height(app, x / (float)w + 0.37f, far: false) * h * 0.7f);
    }

    /// <summary>
    /// Offset of the ridge line at u, as a fraction of the picture height; negative values rise
    /// above the base line.
    /// </summary>
    private static float Height(SampleApp app, float u, bool far)
    {
        if (!app.Peaks)
            return 0.05f * MathF.Sin(u * 7.1f + (far ? 0.4f : 2.2f)) + 0.025f * MathF.Sin(u * 17.3f);
        // Peaks: the lowest of a few straight-sided cones, so ridges meet in sharp points.
        var peak = float.MaxValue;
        foreach (var (at, top) in far ? [(0.12f, -0.22f), (0.46f, -0.3f), (0.83f, -0.18f)] : new[] { (0.3f, -0.1f), (0.7f, -0.14f), (1.05f, -0.08f) })
            peak = MathF.Min(peak, top + MathF.Abs(u - at) * 1.1f);
        // Caps how deep a valley can go: the near cones at 0.3 and 0.7 would meet at about 0.1, so
        // the ground between them is flat at 0.04.
        return MathF.Min(peak, 0.04f);
    }

    /// <summary>Fills below the ridge line; on peaks, the top of the far ridge is snow.</summary>
    private static void Ridge(Canvas canvas, Color colour, Func<int, float> line)
    {
        for (var x = 0; x < canvas.Width; x++)
        {
            var top = line(x);
            for (var y = Math.Max(0, (int)top); y < canvas.Height; y++)
            {
                // Softens the edge by partial coverage: with top at 100.3, row 100 gets 0.7 and
                // row 101 onwards gets 1.
                var cover = Math.Clamp(y + 1f - top, 0f, 1f);
                // Darkens with depth below the ridge line, up to 40 percent black.
                var shade = Color.Lerp(colour, Color.Black, Math.Clamp((y - top) / canvas.Height, 0f, 0.4f));
                canvas.Blend(x, y, shade, cover);
            }
        }
    }

    /// <summary>Block letters centred at <paramref name="centreX"/>, each dot <paramref name="cell"/> pixels, with a soft shadow.</summary>
    private static void Letters(Canvas canvas, string text, int cell, int centreX, int top, Color colour, bool shadow = true)
    {
        // A letter takes five cells plus one of gap; the gap after the last letter is taken off so
        // the text centres exactly.
        var width = text.Length * 6 * cell - cell;
        var left = centreX - width / 2;
        // The shadow pass covers the whole text before the coloured pass, so no letter's shadow
        // falls on its neighbour.
        foreach (var (dx, dy, c, alpha) in shadow ? [(cell / 3, cell / 3, Color.Black, 0.35f), (0, 0, colour, 1f)] : new[] { (0, 0, colour, 1f) })
        {
            for (var i = 0; i < text.Length; i++)
            {
                // A character without a glyph, such as the space, is left blank but still takes
                // its six cells.
                if (!Glyphs.TryGetValue(text[i], out var rows))
                    continue;
                for (var row = 0; row < rows.Length; row++)
                    for (var column = 0; column < 5; column++)
                        if (rows[row][column] == '#')
                            canvas.Box(left + (i * 6 + column) * cell + dx, top + row * cell + dy, cell, cell, c, alpha);
            }
        }
    }

    /// <summary>
    /// Seven rows of five columns per letter, capitals only. A new title needs its letters here,
    /// and a row shorter than five would throw in Letters.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['D'] = ["###..", "#..#.", "#...#", "#...#", "#...#", "#..#.", "###.."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
    };

    /// <summary>RGBA pixels with blending; colours are linear-free 0..1 channels, which is plenty for flat shapes.</summary>
    private sealed class Canvas(int width, int height)
    {
        /// <summary>
        /// Four floats per pixel, row after row: red, green, blue, alpha.
        /// </summary>
        private readonly float[] _rgba = new float[width * height * 4];

        public int Width { get; } = width;
        public int Height { get; } = height;

        public void Set(int x, int y, Color c)
        {
            var i = (y * Width + x) * 4;
            (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]) = (c.R, c.G, c.B, 1f);
        }

        public void Blend(int x, int y, Color c, float alpha)
        {
            // The unsigned cast turns a negative coordinate into a huge one, so one comparison
            // checks both ends. Shapes may therefore hang over the edge and are clipped here.
            if (alpha <= 0f || (uint)x >= (uint)Width || (uint)y >= (uint)Height)
                return;
            alpha = MathF.Min(alpha, 1f) * c.A;
            var i = (y * Width + x) * 4;
            _rgba[i] += (c.R - _rgba[i]) * alpha;
            _rgba[i + 1] += (c.G - _rgba[i + 1]) * alpha;
            _rgba[i + 2] += (c.B - _rgba[i + 2]) * alpha;
        }

        public void Box(int x, int y, int w, int h, Color c, float alpha)
        {
            for (var yy = y; yy < y + h; yy++)
                for (var xx = x; xx < x + w; xx++)
                    Blend(xx, yy, c, alpha);
        }

        public void RoundedBox(int x, int y, int w, int h, float radius, Color c)
        {
            for (var yy = y; yy < y + h; yy++)
                for (var xx = x; xx < x + w; xx++)
                    Blend(xx, yy, c, Inside(xx - x + 0.5f, yy - y + 0.5f, w, h, radius));
        }

        /// <summary>Makes the corners outside a rounded square transparent, with a one-pixel soft edge.</summary>
        public void RoundCorners(float radius)
        {
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    _rgba[(y * Width + x) * 4 + 3] *= Inside(x + 0.5f, y + 0.5f, Width, Height, radius);
        }

        public Texture ToTexture()
        {
            var bytes = new byte[_rgba.Length];
            for (var i = 0; i < bytes.Length; i++)
                bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
            return new Texture(Width, Height, bytes);
        }

        /// <summary>How much of the pixel at (px, py) lies inside a w×h box with rounded corners.</summary>
        private static float Inside(float px, float py, int w, int h, float radius)
        {
            // Finds the nearest point of the inner box whose corners are the arc centres. The
            // radius may be at most half the shorter side, or Clamp throws. For the icon, pixel
            // (0, 0) is 72.8 from (52, 52) and gets 0, while the middle of an edge is 51.5 away
            // and gets 1.
            var cx = Math.Clamp(px, radius, w - radius);
            var cy = Math.Clamp(py, radius, h - radius);
            var d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            return Math.Clamp(radius + 0.5f - d, 0f, 1f);
        }
    }
}
