using System.Globalization;
using System.Numerics;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// A route seen from above as a small picture for its card on the route panel: the road's centre
/// line drawn thick, fitted into the square with its proportions kept, x to the right and z up as
/// the mini map shows it, the start marked in white. Drawn once per route from its own points.
/// </summary>
internal static class RoutePreview
{
    /// <summary>Pixels along each side of a preview.</summary>
    public const int Size = 144;

    private static readonly Dictionary<(TrackEnvironment, int), Texture> Cache = new();
    private static readonly Lock CacheLock = new();

    public static Texture Of(TrackEnvironment environment, int route)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue((environment, route), out var picture))
                Cache[(environment, route)] = picture = Draw(TrackLayout.Of(environment).Routes[route]);
            return picture;
        }
    }

    /// <summary>A lap's length as the card shows it, in kilometres to a tenth: "2.4 km".</summary>
    public static string Length(float metres) => string.Create(CultureInfo.InvariantCulture, $"{metres / 1000f:0.0} km");

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>Pixels left clear round the drawing, so the thick line and the start mark stay inside.</summary>
    private const float Margin = 10f;

    private const float RoadRadius = 2.6f;
    private const float EdgeRadius = 4f;

    private static Texture Draw(RouteLayout route)
    {
        var points = route.Centre.Select(p => new Vector2(p.X, p.Z)).ToArray();
        var min = points.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var max = points.Aggregate(new Vector2(float.MinValue), Vector2.Max);
        var scale = (Size - 2f * Margin) / MathF.Max(max.X - min.X, max.Y - min.Y);
        var offset = new Vector2(Size, Size) * 0.5f - (min + max) * 0.5f * scale;
        // Rows run from the top of the picture down, so z, which points up the map, is turned over.
        Vector2 Pixel(Vector2 p) => new(p.X * scale + offset.X, Size - (p.Y * scale + offset.Y));

        var pixels = new byte[Size * Size * 4];
        var mapped = points.Select(Pixel).ToArray();
        Stroke(pixels, mapped, EdgeRadius, Edge);
        Stroke(pixels, mapped, RoadRadius, Road);
        var start = mapped[0];
        Disc(pixels, start, EdgeRadius + 1.5f, Edge);
        Disc(pixels, start, EdgeRadius, Start);
        return new Texture(Size, Size, pixels);
    }

    private static readonly (byte R, byte G, byte B, byte A) Edge = (14, 18, 24, 255);
    private static readonly (byte R, byte G, byte B, byte A) Road = (255, 150, 50, 255);
    private static readonly (byte R, byte G, byte B, byte A) Start = (255, 255, 255, 255);

    private static void Stroke(byte[] pixels, Vector2[] line, float radius, (byte, byte, byte, byte) colour)
    {
        for (var i = 0; i < line.Length; i++)
        {
            var a = line[i];
            var b = line[(i + 1) % line.Length];
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) * 2f));
            for (var s = 0; s < steps; s++)
                Disc(pixels, Vector2.Lerp(a, b, (float)s / steps), radius, colour);
        }
    }

    private static void Disc(byte[] pixels, Vector2 centre, float radius, (byte R, byte G, byte B, byte A) colour)
    {
        var r = (int)MathF.Ceiling(radius);
        for (var y = (int)centre.Y - r; y <= (int)centre.Y + r; y++)
        {
            for (var x = (int)centre.X - r; x <= (int)centre.X + r; x++)
            {
                if (x < 0 || y < 0 || x >= Size || y >= Size || Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), centre) > radius * radius)
                    continue;
                var i = (y * Size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = colour;
            }
        }
    }
}
