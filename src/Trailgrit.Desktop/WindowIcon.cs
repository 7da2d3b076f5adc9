using System.Numerics;
using Raylib_cs;
using Trailgrit.Desktop.Ui;
using Trailgrit.Game.Content;
using UiPalette = Trailgrit.Platform.UI.UiPalette;

namespace Trailgrit.Desktop;

/// <summary>
/// The game's icon, drawn in its own colours rather than shipped as a picture: an orange peak and a
/// gold trail on the menu's dark panel. The window wears it, and the Linux download carries it as a
/// PNG for the desktop's menu entry.
/// </summary>
internal static class WindowIcon
{
    public const int Side = 64;

    /// <summary>Puts the icon on the open window.</summary>
    public static void Apply()
    {
        var icon = Draw();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Writes the icon as a PNG; false when the file could not be written.</summary>
    public static bool Export(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var icon = Draw();
        var saved = Raylib.ExportImage(icon, Path.GetFullPath(path));
        Raylib.UnloadImage(icon);
        return saved;
    }

    private static Image Draw()
    {
        var image = Raylib.GenImageColor(Side, Side, Color.Blank);
        RoundedSquare(ref image, CornerRadius, UiPainter.ToColor(UiPalette.Panel with { A = 1f }));
        // Two peaks, the far one lighter, then the trail winding down to the foot of the near one.
        Triangle(ref image, new(30f, 52f), new(46f, 20f), new(60f, 52f), UiPainter.ToColor(UiPalette.AccentBright));
        Triangle(ref image, new(4f, 52f), new(26f, 12f), new(48f, 52f), UiPainter.ToColor(UiPalette.Accent));
        var gold = UiPainter.ToColor(GamePalette.Gold);
        foreach (var (x, y) in TrailDots)
            Raylib.ImageDrawCircle(ref image, x, y, 2, gold);
        Raylib.ImageDrawRectangle(ref image, CornerRadius / 2, 52, Side - CornerRadius, 3, gold);
        return image;
    }

    private static readonly (int X, int Y)[] TrailDots = [(26, 20), (22, 27), (28, 33), (21, 40), (29, 46)];

    private const int CornerRadius = 12;

    private static void RoundedSquare(ref Image image, int radius, Color color)
    {
        Raylib.ImageDrawRectangle(ref image, radius, 0, Side - 2 * radius, Side, color);
        Raylib.ImageDrawRectangle(ref image, 0, radius, Side, Side - 2 * radius, color);
        foreach (var x in new[] { radius, Side - radius - 1 })
            foreach (var y in new[] { radius, Side - radius - 1 })
                Raylib.ImageDrawCircle(ref image, x, y, radius, color);
    }

    /// <summary>A filled triangle, whichever way its corners turn.</summary>
    private static void Triangle(ref Image image, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Raylib.ImageDrawTriangle(ref image, a, b, c, color);
        Raylib.ImageDrawTriangle(ref image, a, c, b, color);
    }
}
