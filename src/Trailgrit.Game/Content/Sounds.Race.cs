using Trailgrit.Platform.Audio;

namespace Trailgrit.Game.Content;

/// <summary>The loops a race is heard by: the engine at three speeds.</summary>
public static partial class Sounds
{
    /// <summary>The revs each engine loop was made at: played at pitch rpm ÷ this.</summary>
    public const float EngineIdleRpm = 900f, EngineMidRpm = 3000f, EngineHighRpm = 6000f;

    private static readonly Lazy<AudioClip> EngineIdleClip = new(() => Build("EngineIdle", MakeEngineLoop(EngineIdleRpm, harmonics: 36, tilt: 0.9, lump: 0.45, noise: 0.5, seed: 61), 0.5f, fadeEnds: false));
    private static readonly Lazy<AudioClip> EngineMidClip = new(() => Build("EngineMid", MakeEngineLoop(EngineMidRpm, harmonics: 28, tilt: 0.75, lump: 0.2, noise: 0.7, seed: 67), 0.5f, fadeEnds: false));
    private static readonly Lazy<AudioClip> EngineHighClip = new(() => Build("EngineHigh", MakeEngineLoop(EngineHighRpm, harmonics: 36, tilt: 0.6, lump: 0.1, noise: 0.9, seed: 71), 0.5f, fadeEnds: false));

    /// <summary>A four-cylinder's lumpy idle, made at <see cref="EngineIdleRpm"/>; a one-second loop.</summary>
    public static AudioClip EngineIdle => EngineIdleClip.Value;

    /// <summary>The engine pulling through the middle of its range, made at <see cref="EngineMidRpm"/>.</summary>
    public static AudioClip EngineMid => EngineMidClip.Value;

    /// <summary>The bright, busy top end with intake rush, made at <see cref="EngineHighRpm"/>.</summary>
    public static AudioClip EngineHigh => EngineHighClip.Value;

    /// <summary>
    /// Harmonics of the firing rate (two firings a turn) falling off by <paramref name="tilt"/>, a
    /// half-order wobble for the unevenness of real cylinders, all pulsed by the firing and over
    /// rumbling noise. One second holds whole periods of both rates at every rpm of ours.
    /// </summary>
    private static float[] MakeEngineLoop(double rpm, int harmonics, double tilt, double lump, double noise, uint seed)
    {
        var firing = rpm / 30.0;
        var samples = new float[Frames(1.0)];
        var rumble = LoopedNoise(samples.Length, seed, cutoffHz: Math.Min(4000, firing * 8));
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var tone = 0.0;
            for (var k = 1; k <= harmonics; k++)
                tone += Math.Sin(Tau * firing * k * t + k * 0.9) / Math.Pow(k, tilt);
            tone += lump * 2 * Math.Sin(Tau * firing * 0.5 * t);
            var pulse = 0.6 + 0.4 * Math.Pow(0.5 + 0.5 * Math.Cos(Tau * firing * t), 2);
            samples[i] = (float)((tone + noise * 3 * rumble[i]) * pulse);
        }
        return samples;
    }
}
