using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Audio;

/// <summary>A live empty scene whose mix the test renders itself, from the first sample on.</summary>
internal sealed class MixerFixture : IDisposable
{
    public MixerFixture()
    {
        Host = new HeadlessHost();
        Audio = Host.Runtime.Require<AudioSystem>();
        Audio.AttachOutput();
        Host.LoadScene(_ => { });
    }

    public HeadlessHost Host { get; }

    public AudioSystem Audio { get; }

    public AudioMixer Mixer => Audio.Mixer;

    /// <summary>A source on a fresh shown object, with a clip, not yet playing.</summary>
    public AudioSource AddSource(AudioClip clip, string name = "Source")
    {
        var source = Host.Runtime.Scenes.Active.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>The next frames of the mix, interleaved stereo.</summary>
    public float[] Render(int frames)
    {
        var buffer = new float[frames * AudioSystem.Channels];
        Audio.Render(buffer);
        return buffer;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A mono clip holding one value throughout.</summary>
    public static AudioClip Constant(float value, int frames, int sampleRate = AudioSystem.SampleRate) =>
        AudioClip.FromSamples("Constant", Enumerable.Repeat(value, frames).ToArray(), 1, sampleRate);

    /// <summary>One period of a sine of the given amplitude, <paramref name="frames"/> long.</summary>
    public static AudioClip SinePeriod(float amplitude, int frames) =>
        AudioClip.FromSamples("Sine", Enumerable.Range(0, frames).Select(i => amplitude * MathF.Sin(MathF.Tau * i / frames)).ToArray(), 1, AudioSystem.SampleRate);

    /// <summary>Largest magnitude of the left channel from a frame on.</summary>
    public static float PeakLeft(float[] stereo, int fromFrame = 0)
    {
        var peak = 0f;
        for (var f = fromFrame; f < stereo.Length / 2; f++)
            peak = Math.Max(peak, Math.Abs(stereo[2 * f]));
        return peak;
    }

    /// <summary>Frames whose left sample is not exactly zero.</summary>
    public static int SoundingFrames(float[] stereo)
    {
        var count = 0;
        for (var f = 0; f < stereo.Length / 2; f++)
            if (stereo[2 * f] != 0f)
                count++;
        return count;
    }
}
