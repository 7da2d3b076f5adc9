using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The five graphics levels of the settings screen, each a real change in what is drawn: the 3D
/// view's resolution, how far the world reaches before the fog closes it, edge smoothing and light bloom.
/// Level 1, the choice of a fresh save, is the lightest, so a slow machine starts smooth.
/// </summary>
public sealed class QualityPresets : IQualitySettings
{
    private static readonly (float RenderScale, float DrawDistance, bool Msaa)[] Levels =
    {
        (0.8f, 260f, false),
        (0.9f, 400f, false),
        (1f, 600f, false),
        (1f, 900f, true),
        (1f, 1500f, true),
    };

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
        var (renderScale, drawDistance, msaa) = Levels[_level - 1];
        _quality.RenderScale = renderScale;
        _quality.DrawDistance = drawDistance;
        // Read when the window opens: a change of smoothing shows from the next start.
        _quality.Msaa = msaa;
        _quality.Bloom = _level >= BloomFrom;
    }
}
