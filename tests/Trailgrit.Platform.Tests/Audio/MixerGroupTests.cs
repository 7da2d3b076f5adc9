/*
 * Checks the mixer's group volumes, exposed parameters and limiter by rendering blocks of the mix
 * and measuring samples. Each test builds its own MixerFixture and declares its groups and exposed
 * names before using them. The tests that listen start clips of known level and pull frames
 * through Render. Successive Render calls continue the same mix, so the length of one block
 * decides where the next begins. Buffers are interleaved stereo, so the left sample of frame f
 * sits at index 2 * f.
 */
using Trailgrit.Platform.Audio;

namespace Trailgrit.Platform.Tests.Audio;

public sealed class MixerGroupTests
{
    private const float Amplitude = 0.4f;
    private const int Frames = 4410;
    // Gain changes glide over the first 256 frames of a block; measure after them.
    private const int Settled = 300;

    /// <summary>
    /// The expected gain is 10^(dB/20), and decibels add up along the chain: -6 on Sfx under -6 on
    /// the master is -12 dB, or 0.251189. From -80 dB down the result must be exact silence, not
    /// the 0.0001 the formula would give, while -55 dB is still heard.
    /// </summary>
    [Theory]
    [InlineData("MasterEx", 0f, 0f, 1f)]
    [InlineData("MasterEx", -6f, 0f, 0.501187f)]
    [InlineData("SfxEx", -6f, 0f, 0.501187f)]
    [InlineData("SfxEx", -6f, -6f, 0.251189f)]
    [InlineData("SfxEx", -20f, 0f, 0.1f)]
    [InlineData("SfxEx", -55f, 0f, 0.001778f)]
    [InlineData("SfxEx", -80f, 0f, 0f)]
    [InlineData("SfxEx", -120f, 0f, 0f)]
    [InlineData("MasterEx", -80f, 0f, 0f)]
    public void An_exposed_volume_scales_the_sources_below_it(string parameter, float decibels, float masterDecibels, float expectedGain)
    {
        using var fixture = new MixerFixture();
        var sfx = fixture.Mixer.AddGroup("Sfx");
        fixture.Mixer.ExposeVolume("MasterEx", fixture.Mixer.Master);
        fixture.Mixer.ExposeVolume("SfxEx", sfx);
        fixture.Mixer.Master.VolumeDecibels = masterDecibels;
        var source = fixture.AddSource(MixerFixture.SinePeriod(Amplitude, 441));
        source.OutputGroup = sfx;
        source.Loop = true;
        source.Play();

        Assert.True(fixture.Mixer.SetFloat(parameter, decibels));
        var mix = fixture.Render(Frames);

        var peak = MixerFixture.PeakLeft(mix, Settled);
        if (expectedGain == 0f)
            Assert.Equal(0f, peak);
        else
            Assert.InRange(peak / Amplitude, expectedGain * 0.99f, expectedGain * 1.01f);
        Assert.True(fixture.Mixer.GetFloat(parameter, out var readBack));
        // The value reads back as it was set, so -120 stays -120 even though it sounds the same as
        // -80.
        Assert.Equal(decibels, readBack);
    }

    [Fact]
    public void A_volume_change_glides_instead_of_stepping()
    {
        using var fixture = new MixerFixture();
        fixture.Mixer.ExposeVolume("MasterEx", fixture.Mixer.Master);
        var source = fixture.AddSource(MixerFixture.Constant(0.5f, 44100));
        source.Play();
        // Frames at full gain come first, so that the change has a level to glide from.
        fixture.Render(100);

        fixture.Mixer.SetFloat("MasterEx", -80f);
        var mix = fixture.Render(512);

        Assert.Equal(0.5f, mix[0], 3);
        // A straight glide to zero over 256 frames is halfway at frame 128, which gives 0.5 * 0.5
        // = 0.25.
        Assert.InRange(mix[2 * 128], 0.2f, 0.3f);
        Assert.Equal(0f, mix[2 * 300]);
    }

    [Fact]
    public void Unknown_parameters_and_non_numbers_are_refused_and_logged()
    {
        using var fixture = new MixerFixture();
        fixture.Mixer.ExposeVolume("MusicEx", fixture.Mixer.AddGroup("Music"));

        Assert.False(fixture.Mixer.SetFloat("MusicVolume", -10f));
        Assert.False(fixture.Mixer.SetFloat("MusicEx", float.NaN));
        Assert.False(fixture.Mixer.GetFloat("Nothing", out var absent));

        Assert.Equal(0f, absent);
        Assert.True(fixture.Mixer.GetFloat("MusicEx", out var untouched));
        Assert.Equal(0f, untouched);
        Assert.True(fixture.Host.Log.Contains("no exposed parameter MusicVolume"));
        Assert.True(fixture.Host.Log.Contains("cannot be set to NaN"));
    }

    [Fact]
    public void Groups_are_declared_once_and_held_below_plus_20_dB()
    {
        using var fixture = new MixerFixture();
        var sfx = fixture.Mixer.AddGroup("Sfx");

        Assert.Same(sfx, fixture.Mixer.AddGroup("Sfx"));
        // The inner call creates Music first; asking for Sfx under that new parent then
        // contradicts its first declaration, whereas repeating the same declaration returns the
        // existing group.
        Assert.Throws<ArgumentException>(() => fixture.Mixer.AddGroup("Sfx", fixture.Mixer.AddGroup("Music")));
        sfx.VolumeDecibels = 35f;
        Assert.Equal(AudioMixerGroup.MaximumDecibels, sfx.VolumeDecibels);
    }

    [Fact]
    public void Loud_sums_are_held_at_the_ceiling_and_quiet_ones_add_exactly()
    {
        using var fixture = new MixerFixture();
        var quiet = new[] { fixture.AddSource(MixerFixture.Constant(0.2f, 1000)), fixture.AddSource(MixerFixture.Constant(0.25f, 1000)) };
        foreach (var s in quiet)
            s.Play();
        Assert.Equal(0.45f, fixture.Render(10)[0], 6);

        for (var i = 0; i < 6; i++)
            fixture.AddSource(MixerFixture.Constant(0.9f, 1000)).Play();
        foreach (var s in quiet)
            s.Play();
        var loud = fixture.Render(10);

        // The check includes the very first frame, so the limiter has to cut the gain at once,
        // without a ramp.
        Assert.All(loud, s => Assert.Equal(AudioSystem.LimiterCeiling, s, 5));
    }

    /// <summary>After a peak the limiter gives the gain back over its release instead of at once, and all the way.</summary>
    [Fact]
    public void After_a_peak_the_limiter_recovers_smoothly_to_full_gain()
    {
        using var fixture = new MixerFixture();
        // The bed has to outlast the 100 frames of the hit and the full second rendered after it.
        var bed = fixture.AddSource(MixerFixture.Constant(0.3f, 100_000));
        bed.Play();
        var hit = fixture.AddSource(MixerFixture.Constant(0.9f, 100));
        hit.Play();
        fixture.Render(100);
        Assert.True(fixture.Audio.LimiterGain < 0.75f);

        var after = fixture.Render(AudioSystem.SampleRate);

        var tau = (int)(AudioSystem.LimiterReleaseSeconds * AudioSystem.SampleRate);
        // An exponential release has about 37% of the reduction left after one time constant:
        // starting from a gain of 0.75, that is 1 - 0.25 * 0.37, or about 0.91.
        Assert.InRange(after[2 * tau] / 0.3f, 0.85f, 0.95f);
        for (var f = 1; f < after.Length / 2; f++)
            Assert.True(after[2 * f] >= after[2 * f - 2] && after[2 * f] - after[2 * f - 2] < 1e-4f, $"frame {f}");
        Assert.Equal(0.3f, after[^2], 3);
    }
}
