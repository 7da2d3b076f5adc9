using Trailgrit.Game.Garage;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Garage;

public class QualityBloomTests
{
    /// <summary>Bloom costs a post pass: HIGH and above pay for it, the lower levels do not, and going back down turns it off.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Bloom_is_on_from_high_up(int level, bool bloom)
    {
        using var host = new HeadlessHost();
        var presets = QualityPresets.Install(host.Runtime);
        var quality = host.Runtime.Require<RenderWorld>().Quality;

        presets.Level = level;
        Assert.Equal(bloom, quality.Bloom);

        presets.Level = QualityPresets.Highest;
        presets.Level = level;
        Assert.Equal(bloom, quality.Bloom);
    }
}
