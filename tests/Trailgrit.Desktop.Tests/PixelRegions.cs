namespace Trailgrit.Desktop.Tests;

/// <summary>What the window tests read from a screenshot: colours of regions, counts and extents of matching pixels.</summary>
internal static class PixelRegions
{
    /// <summary>The mean colour of a rectangle, each channel 0 to 255.</summary>
    public static (double R, double G, double B) Average(this Png png, int x0, int y0, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var p = png[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }
        var n = (double)width * height;
        return (r / n, g / n, b / n);
    }

    /// <summary>The mean brightness of a rectangle, 0 (black) to 1 (white).</summary>
    public static double Brightness(this Png png, int x0, int y0, int width, int height)
    {
        var (r, g, b) = png.Average(x0, y0, width, height);
        return (r + g + b) / (3 * 255.0);
    }

    /// <summary>
    /// The middle brightness of a rectangle's pixels, 0 to 1: what most of the surface there shows,
    /// unmoved by a thin light strip or a passing sparkle that a mean would count.
    /// </summary>
    public static double MedianBrightness(this Png png, int x0, int y0, int width, int height)
    {
        var values = new double[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = png[x0 + x, y0 + y];
                values[y * width + x] = (p.R + p.G + p.B) / (3 * 255.0);
            }
        }
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>The mean colour of a square of side <paramref name="side"/> centred on a point.</summary>
    public static (double R, double G, double B) AverageAround(this Png png, int x, int y, int side = 16) =>
        png.Average(x - side / 2, y - side / 2, side, side);

    public static int Count(this Png png, int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
                if (match(png[x, y]))
                    n++;
        return n;
    }

    /// <summary>
    /// The smallest rectangle, in whole pixels with exclusive ends, holding every matching pixel of a
    /// region (the whole picture when none is given); null when none match.
    /// </summary>
    public static (int Left, int Top, int Right, int Bottom)? Bounds(this Png png, Func<(byte R, byte G, byte B), bool> match,
        int x0 = 0, int y0 = 0, int width = int.MaxValue, int height = int.MaxValue)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        var (x1, y1) = (Math.Min(png.Width, x0 + Math.Min(width, png.Width)), Math.Min(png.Height, y0 + Math.Min(height, png.Height)));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (!match(png[x, y]))
                    continue;
                left = Math.Min(left, x);
                top = Math.Min(top, y);
                right = Math.Max(right, x + 1);
                bottom = Math.Max(bottom, y + 1);
            }
        }
        return right < 0 ? null : (left, top, right, bottom);
    }

    /// <summary>True when every channel is within <paramref name="tolerance"/> of the expected one.</summary>
    public static bool IsNear(this (double R, double G, double B) actual, (int R, int G, int B) expected, double tolerance = 24) =>
        Math.Abs(actual.R - expected.R) <= tolerance &&
        Math.Abs(actual.G - expected.G) <= tolerance &&
        Math.Abs(actual.B - expected.B) <= tolerance;
}
