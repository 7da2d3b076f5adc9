namespace Trailgrit.Game.Content;

/// <summary>
/// Smooth random values on a lattice that wraps round, for images that tile: the value at x equals
/// the value at x + period, whatever the octave.
/// </summary>
internal static class Noise
{
    /// <summary>
    /// Octaves of lattice noise at (x, y) in lattice cells, each twice as fine and half as strong as
    /// the last; it repeats every <paramref name="periodX"/> by <paramref name="periodY"/> cells. From 0 to 1, around one half.
    /// </summary>
    public static float Fractal(float x, float y, int periodX, int periodY, int octaves)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Lattice(x, y, periodX, periodY, o) * weight;
            total += weight;
            x *= 2f;
            y *= 2f;
            periodX *= 2;
            periodY *= 2;
            weight *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>A repeatable random value from 0 to 1 for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    private static float Lattice(float x, float y, int periodX, int periodY, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Fade(x - x0);
        var fy = Fade(y - y0);
        var a = Corner(x0, y0);
        var b = Corner(x0 + 1, y0);
        var c = Corner(x0, y0 + 1);
        var d = Corner(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;

        float Corner(int cx, int cy) => Hash(Wrap(cx, periodX), Wrap(cy, periodY), seed);
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Fade(float t) => t * t * (3f - 2f * t);
}
