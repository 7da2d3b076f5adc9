using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Audio;

/// <summary>
/// A sound held in memory: mono or stereo PCM as floats in −1…1 at its own sample rate. Clips are
/// immutable, so one clip can be shared by any number of sources and across scenes. They come from
/// a generator function, from arrays the game computed, or from a 16-bit PCM WAV file.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips are limited to this many sample frames (about ten minutes at 44.1 kHz).</summary>
    public const int MaximumFrames = 44_100 * 600;

    public const int MinimumSampleRate = 1_000;

    public const int MaximumSampleRate = 192_000;

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second of the clip's own data.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public double Length => FrameCount / (double)SampleRate;

    /// <summary>The interleaved samples; the mixer reads them directly.</summary>
    internal float[] Samples { get; }

    /// <summary>One sample of a channel; for tests and tools.</summary>
    public float GetSample(int frame, int channel = 0) => Samples[frame * Channels + channel];

    /// <summary>A clip from interleaved samples, copied. Samples outside −1…1 are clamped; non-numbers become 0.</summary>
    /// <exception cref="ArgumentException">Channels not 1 or 2, a sample rate outside 1,000…192,000 Hz, a length that is not whole frames, or too long a clip.</exception>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Validate(channels, sampleRate);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("the samples are not a whole number of frames", nameof(interleaved));
        if (interleaved.Length / channels > MaximumFrames)
            throw new ArgumentException($"a clip holds at most {MaximumFrames} frames", nameof(interleaved));
        var samples = new float[interleaved.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = interleaved[i];
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds from the start) is <paramref name="sample"/>(t).</summary>
    public static AudioClip Generate(string name, double seconds, int sampleRate, Func<double, float> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        Validate(1, sampleRate);
        if (!double.IsFinite(seconds) || seconds <= 0 || seconds * sampleRate > MaximumFrames)
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clip lasts more than 0 and at most ten minutes");
        var frames = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
            samples[i] = sample(i / (double)sampleRate);
        return FromSamples(name, samples, 1, sampleRate);
    }

    /// <summary>Reads a 16-bit PCM WAV file; null, with one log line, when it cannot be read or decoded.</summary>
    public static AudioClip? LoadWav(string path, Log log)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > WavFile.MaximumFileBytes)
            {
                log.Write($"sound {path} is too large ({info.Length} bytes)");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"sound {path} cannot be read ({e.Message})");
            return null;
        }
        var clip = WavFile.Decode(Path.GetFileNameWithoutExtension(path), bytes, out var error);
        if (clip is null)
            log.Write($"sound {path} cannot be decoded ({error})");
        return clip;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:F3} s)";

    /// <summary>Wraps decoded samples without copying them again.</summary>
    internal static AudioClip Wrap(string name, float[] samples, int channels, int sampleRate)
    {
        Validate(channels, sampleRate);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    private static void Validate(int channels, int sampleRate)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono or stereo");
        if (sampleRate is < MinimumSampleRate or > MaximumSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sample rates run from {MinimumSampleRate} to {MaximumSampleRate} Hz");
    }
}
