using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop.Rendering;

/// <summary>The city race with its field of 8 cars measured from the moment they are released, under the settings each benchmark weighs.</summary>
internal static class RaceBenchmarks
{
    private static readonly string[] LevelNames = ["LOW", "MEDIUM", "HIGH", "VERY HIGH", "ULTRA"];

    /// <summary>Five minutes of the race, stepped at 60 Hz.</summary>
    private const int SoakFrames = 5 * 60 * 60;

    /// <summary>Flush sizes weighed, in triangles; the last never flushes within a pass.</summary>
    private static readonly int[] Sizes = [1500, 3000, 6000, 12000, int.MaxValue];

    /// <summary>
    /// Every graphics level, and the plain frame at full scale without the sun's shadows, bloom and the
    /// sky's clouds (the sky cleared to its horizon colour, as the yardstick's is; the frame the
    /// yardstick goal is set for); the level the first start would pick from these frames
    /// marked; then five minutes of the race at that level for its garbage collections.
    /// </summary>
    public static RaceBenchmark Levels(TextWriter output)
    {
        var settings = new List<RaceBenchmark.Setting>();
        for (var level = QualityPresets.Lowest; level <= QualityPresets.Highest; level++)
        {
            var chosen = level;
            settings.Add(new(LevelNames[level - QualityPresets.Lowest], (context, _) =>
            {
                context.Runtime.Require<IQualitySettings>().Level = chosen;
                ShowSky(context, true);
            }));
        }
        settings.Add(new("effects off", (context, _) =>
        {
            context.Runtime.Require<IQualitySettings>().Level = QualityPresets.Highest;
            ShowSky(context, false);
            var quality = context.Runtime.Require<RenderWorld>().Quality;
            quality.ShadowMapSize = 0;
            quality.Bloom = false;
            quality.DetailReach = 1f;
            quality.DrawDistance = 1000f;
        }));
        // The window opens without edge smoothing in a benchmark: levels asking for it are charged its cost, as on a first start.
        return new RaceBenchmark(output, "race, city, 8 cars, levels (VERY HIGH and ULTRA without edge smoothing)", "quality", settings, Released,
            frames => QualityAutoPick.Choose(frames.Take(LevelNames.Length).ToArray(), smoothingMissing: true) - QualityPresets.Lowest, SoakFrames);
    }

    /// <summary>The race at the graphics level a save starts with, flushing the driver every so many triangles.</summary>
    public static RaceBenchmark FlushSizes(TextWriter output) =>
        new(output, "race, city, 8 cars, flush sizes", "triangles per flush",
            [.. Sizes.Select(size => new RaceBenchmark.Setting(size == int.MaxValue ? "never" : size.ToString(), (_, renderer) => renderer.TrianglesPerFlush = size))],
            Released);

    /// <summary>The view's sky drawn with its sun and clouds, or cleared to its horizon colour.</summary>
    private static void ShowSky(HostContext context, bool shown)
    {
        var cameras = context.Runtime.Require<RenderWorld>().Cameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].Target is null)
            {
                cameras[i].Background = shown ? CameraBackground.SkyGradient : CameraBackground.SolidColor;
                cameras[i].ClearColor = cameras[i].SkyBottom;
            }
    }

    /// <summary>The race is measured under way: the eight cars racing, not the grid waiting for the start.</summary>
    private static bool Released(HostContext _) => GameStrart.manage is { gameStarted: true };
}
