using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The five graphics levels of the settings screen, each a real change in what is drawn: the 3D
/// view's resolution, how far the world reaches before the fog closes it, edge smoothing, the
/// sun's shadows (map size, cascades, reach) and light bloom.
/// Level 1, the choice of a fresh save, is the lightest, so a slow machine starts smooth.
/// </summary>
public sealed class QualityPresets : IQualitySettings
{
    private static readonly (float RenderScale, float DrawDistance, bool Msaa, Shadows Shadows)[] Levels =
    {
        (0.8f, 260f, false, new Shadows(0, 1, 0f)),
        (0.9f, 400f, false, new Shadows(1024, 1, 40f)),
        (1f, 600f, false, new Shadows(2048, 1, 60f)),
        (1f, 900f, true, new Shadows(2048, 2, 120f)),
        (1f, 1500f, true, new Shadows(4096, 2, 160f)),
    };

    /// <summary>How far each level keeps meshes in full detail, against the distances they were made for.</summary>
    private static readonly float[] DetailReach = [0.7f, 0.85f, 1f, 1.3f, 1.6f];

    private readonly RenderQuality _quality;
    private int _level = 1;

    private QualityPresets(RenderQuality quality)
    {
        _quality = quality;
        Apply();
    }

    public const int Lowest = 1;

    /// <summary>HIGH, the first level with light bloom.</summary>
    public const int BloomFrom = 3;
    public const int Highest = 5;

    /// <summary>The level drawn now, 1 to 5; other values are ignored.</summary>
    public int Level
    {
        get => _level;
        set
        {
            if (value is < Lowest or > Highest)
                return;
            _level = value;
            Apply();
        }
    }

    /// <summary>True when the level smooths edges, which the window can only switch on as it opens.</summary>
    public static bool Smooths(int level) => Levels[Math.Clamp(level, Lowest, Highest) - 1].Msaa;

    /// <summary>Installs the presets, at start-up, at the level the save remembers.</summary>
    public static QualityPresets Install(Runtime runtime)
    {
        var presets = new QualityPresets(runtime.Require<RenderWorld>().Quality);
        runtime.AddSystem(presets);
        if (runtime.Store is { } store && store.HasKey(SaveKeys.QualitySetting))
            presets.Level = store.GetInt(SaveKeys.QualitySetting);
        return presets;
    }

    private void Apply()
    {
        var (renderScale, drawDistance, msaa, shadows) = Levels[_level - 1];
        _quality.RenderScale = renderScale;
        _quality.DrawDistance = drawDistance;
        // Read when the window opens: a change of smoothing shows from the next start.
        _quality.Msaa = msaa;
        _quality.ShadowMapSize = shadows.MapSize;
        _quality.ShadowCascades = shadows.Cascades;
        _quality.ShadowDistance = shadows.Distance;
        _quality.Bloom = _level >= BloomFrom;
        _quality.DetailReach = DetailReach[_level - 1];
    }

    /// <summary>The sun's shadow map: texels a side (0 for none), cascades, and metres from the camera it reaches.</summary>
    private readonly record struct Shadows(int MapSize, int Cascades, float Distance);
}
