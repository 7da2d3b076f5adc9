using Trailgrit.Platform.Audio;

namespace Trailgrit.Game.Content;

/// <summary>The sounds a race is heard by: the engine at three speeds, the tyres on each surface, the wind, impacts and the places around.</summary>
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
    private static readonly Lazy<AudioClip> SkidClip = new(() => Build("Skid", MakeSkid(), 0.5f, fadeEnds: false));
    private static readonly Lazy<AudioClip> GravelClip = new(() => Build("Gravel", MakeCrackle(2.0, 700, 2400, 0.45f, seed: 81), 0.45f, fadeEnds: false));
    private static readonly Lazy<AudioClip> SandClip = new(() => Build("Sand", MakeHiss(2.0, 4200, 0.3f, seed: 83, swellHz: 1.5), 0.4f, fadeEnds: false));
    private static readonly Lazy<AudioClip> RumbleClip = new(() => Build("Rumble", MakeRumble(), 0.5f, fadeEnds: false));
    private static readonly Lazy<AudioClip> WindClip = new(() => Build("Wind", MakeHiss(3.0, 600, 0.4f, seed: 87, swellHz: 1 / 1.5), 0.45f, fadeEnds: false));
    private static readonly Lazy<AudioClip> CrashClip = new(() => Build("Crash", MakeImpact(0.7, 160, 0.35, metal: 0.3, seed: 89), 0.7f));
    private static readonly Lazy<AudioClip> ClangClip = new(() => Build("Clang", MakeImpact(0.5, 420, 0.2, metal: 1.0, seed: 91), 0.65f));
    private static readonly Lazy<AudioClip> ThudClip = new(() => Build("Thud", MakeImpact(0.35, 70, 0.12, metal: 0.0, seed: 93), 0.7f));

    /// <summary>A tyre squealing on asphalt: a wavering tone over hiss; a one-second loop.</summary>
    public static AudioClip Skid => SkidClip.Value;

    /// <summary>Stones crackling under the tyres on dirt and gravel; a two-second loop.</summary>
    public static AudioClip Gravel => GravelClip.Value;

    /// <summary>The soft hiss of tyres through sand; a two-second loop.</summary>
    public static AudioClip Sand => SandClip.Value;

    /// <summary>The drum of tyres over kerbs and rough verges, 12 bumps a second at pitch 1.</summary>
    public static AudioClip Rumble => RumbleClip.Value;

    /// <summary>Wind past the car: low rushing noise that swells; a three-second loop.</summary>
    public static AudioClip Wind => WindClip.Value;

    /// <summary>A car hitting a wall or a barrier: a heavy thump with a crunch of bodywork.</summary>
    public static AudioClip Crash => CrashClip.Value;

    /// <summary>Two cars' bodies knocking together: shorter and more metallic than <see cref="Crash"/>.</summary>
    public static AudioClip Clang => ClangClip.Value;

    /// <summary>A car coming down from a jump onto its springs: a low thud.</summary>
    public static AudioClip Thud => ThudClip.Value;

    /// <summary>Band-passed noise round the loop around 1.1 kHz, with a squeal of two close tones that beat; whole periods in one second.</summary>
    private static float[] MakeSkid()
    {
        var samples = LoopedBand(Frames(1.0), seed: 79, centreHz: 1600, resonance: 0.8f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var squeal = Math.Sin(Tau * 1100 * t + 0.8 * Math.Sin(Tau * 7 * t)) + 0.6 * Math.Sin(Tau * 1104 * t) + 0.25 * Math.Sin(Tau * 2200 * t);
            samples[i] = (float)(0.35 * squeal + 2.5 * samples[i]);
        }
        return samples;
    }

    /// <summary>Sparse clicks of random strength, ringing through a band-pass, some quiet and some sharp.</summary>
    private static float[] MakeCrackle(double seconds, double lowHz, double highHz, float resonance, uint seed)
    {
        var length = Frames(seconds);
        var noise = new Noise(seed);
        var clicks = new float[length];
        for (var i = 0; i < length; i++)
        {
            var roll = (noise.Next() + 1f) * 0.5f;
            if (roll > 0.992f)
                clicks[i] = noise.Next();
        }
        var low = LoopedBand(clicks, lowHz, resonance);
        var high = LoopedBand(clicks, highHz, resonance);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
            samples[i] = low[i] + 0.6f * high[i] + 0.3f * clicks[i];
        return samples;
    }

    /// <summary>Noise through a band-pass round the loop, swelling <paramref name="swellHz"/> times a second.</summary>
    private static float[] MakeHiss(double seconds, double centreHz, float resonance, uint seed, double swellHz)
    {
        var samples = LoopedBand(Frames(seconds), seed, centreHz, resonance);
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= (float)(0.75 + 0.25 * Math.Sin(Tau * swellHz * i / SampleRate));
        return samples;
    }

    /// <summary>Twelve bumps a second, each a decaying low knock, over low rumbling noise; one second.</summary>
    private static float[] MakeRumble()
    {
        const int bumps = 12;
        var samples = LoopedNoise(Frames(1.0), seed: 85, cutoffHz: 180);
        var period = samples.Length / bumps;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i % period / (double)SampleRate;
            samples[i] = (float)(1.5 * samples[i] + Math.Sin(Tau * 55 * t) * Math.Exp(-t / 0.025));
        }
        return samples;
    }

    /// <summary>A knock at <paramref name="bodyHz"/> falling in pitch, a burst of noise, and for metal a few inharmonic rings.</summary>
    private static float[] MakeImpact(double seconds, double bodyHz, double decay, double metal, uint seed)
    {
        var samples = new float[Frames(seconds)];
        var noise = new Noise(seed);
        var filter = new BandPass();
        double[] rings = [1.0, 2.76, 5.4, 8.93];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var knock = Math.Sin(Tau * bodyHz * t * (1 - 0.3 * t / seconds)) * Math.Exp(-t / decay);
            var burst = filter.Next(noise.Next(), 900 + 2000 * Math.Exp(-t / 0.05), 0.5f) * Math.Exp(-t / (decay * 0.5));
            var ring = 0.0;
            foreach (var r in rings)
                ring += Math.Sin(Tau * 310 * r * t) * Math.Exp(-t * r / (decay * 1.5)) / r;
            samples[i] = (float)((knock + 1.4 * burst + metal * 0.6 * ring) * Math.Min(1, t / 0.001));
        }
        return samples;
    }

    /// <summary>White noise of a seed through a band-pass, round its own end, for loops.</summary>
    private static float[] LoopedBand(int length, uint seed, double centreHz, float resonance)
    {
        var noise = new Noise(seed);
        var input = new float[length];
        for (var i = 0; i < length; i++)
            input[i] = noise.Next();
        return LoopedBand(input, centreHz, resonance);
    }

    /// <summary>A signal through a band-pass twice round: the second pass starts in the state the first ended in, so the loop has no seam.</summary>
    private static float[] LoopedBand(float[] input, double centreHz, float resonance)
    {
        var filter = new BandPass();
        var output = new float[input.Length];
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < input.Length; i++)
                output[i] = filter.Next(input[i], centreHz, resonance);
        return output;
    }
}
