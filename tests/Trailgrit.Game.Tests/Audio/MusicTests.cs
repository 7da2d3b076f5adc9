using Trailgrit.Game.Audio;
using Trailgrit.Platform.Audio;

namespace Trailgrit.Game.Tests.Audio;

public sealed class MusicTests
{
    public static TheoryData<string, int, int> Themes => new()
    {
        { "race", MusicThemes.RaceTempo, MusicThemes.RaceBars },
        { "menu", MusicThemes.MenuTempo, MusicThemes.MenuBars },
    };

    /// <summary>
    /// The loop played round: the step from its last sample to its first is no bigger than the
    /// music's usual steps, and the level either side of the seam matches the level either side of
    /// the bar line four bars before the end, which has the same chords and instruments.
    /// </summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_loops_without_a_seam(string theme, int tempo, int bars)
    {
        var clip = theme == "race" ? MusicThemes.Race : MusicThemes.Menu;
        var samples = Enumerable.Range(0, clip.FrameCount).Select(i => clip.GetSample(i)).ToArray();
        var bar = MusicSequencer.SamplesPerStep(tempo) * 16;
        Assert.Equal(bars * bar, samples.Length);
        Assert.True(samples.Length >= 60 * AudioSystem.SampleRate, $"{samples.Length} samples is under a minute");

        var usualStep = 0.0;
        for (var i = 1; i < samples.Length; i++)
            usualStep += Math.Abs(samples[i] - samples[i - 1]);
        usualStep /= samples.Length - 1;
        var seamStep = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seamStep < 4 * usualStep, $"{theme}: {seamStep:F4} across the seam against {usualStep:F4} a sample");

        var window = AudioSystem.SampleRate / 4;
        var barLine = samples.Length - 4 * bar;
        Assert.InRange(Decibels(Rms(samples, samples.Length - window, window) / Rms(samples, barLine - window, window)), -1.5, 1.5);
        Assert.InRange(Decibels(Rms(samples, 0, window) / Rms(samples, barLine, window)), -1.5, 1.5);
    }

    [Fact]
    public void A_note_ringing_past_the_end_of_the_loop_goes_on_at_its_start()
    {
        const int tempo = 126;
        var step = MusicSequencer.SamplesPerStep(tempo);

        var loop = MusicSequencer.Render(tempo, 16, [new Note(Instrument.Pad, 14, 2, 60, 1f)], peak: 0.5f);

        // Held to the loop's end, then released over 0.6 s: loud across the seam, fading after it.
        Assert.True(Math.Abs(loop[^1]) > 0f || Math.Abs(loop[^2]) > 0f);
        Assert.True(Rms(loop, 0, step) > 0.05);
        Assert.True(Rms(loop, 0, step) > 2 * Rms(loop, 4 * step, step));
        Assert.Equal(0.0, Rms(loop, 8 * step, 5 * step));
    }

    [Theory]
    [InlineData(120)]
    [InlineData(110)]
    public void A_tempo_whose_sixteenth_is_not_a_whole_number_of_samples_is_refused(int tempo) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicSequencer.SamplesPerStep(tempo));

    private static double Rms(float[] samples, int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++)
            sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / count);
    }

    private static double Decibels(double ratio) => 20 * Math.Log10(ratio);
}
