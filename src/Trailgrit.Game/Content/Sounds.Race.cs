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

    /// <summary>Places: six-second loops, long enough that their events do not come round like a clock.</summary>
    private const double AmbienceSeconds = 6.0;

    private static readonly Lazy<AudioClip> CountrysideClip = new(() => Build("Countryside", MakeCountryside(), 0.4f, fadeEnds: false));
    private static readonly Lazy<AudioClip> TownClip = new(() => Build("Town", MakeTown(), 0.4f, fadeEnds: false));
    private static readonly Lazy<AudioClip> CricketsClip = new(() => Build("Crickets", MakeCrickets(), 0.35f, fadeEnds: false));
    private static readonly Lazy<AudioClip> DesertWindClip = new(() => Build("DesertWind", MakeDesertWind(), 0.4f, fadeEnds: false));
    private static readonly Lazy<AudioClip> CrowdClip = new(() => Build("Crowd", MakeCrowd(), 0.5f, fadeEnds: false));

    /// <summary>Birdsong over a breeze, for the hills and the country.</summary>
    public static AudioClip Countryside => CountrysideClip.Value;

    /// <summary>A town's hum: mains hum, distant traffic, the murmur of streets.</summary>
    public static AudioClip Town => TownClip.Value;

    /// <summary>Two crickets chirping at their own rates over a still night.</summary>
    public static AudioClip Crickets => CricketsClip.Value;

    /// <summary>Wind over open sand, with a thin whistle that comes and goes.</summary>
    public static AudioClip DesertWind => DesertWindClip.Value;

    /// <summary>A grandstand's crowd: a murmur that swells to a cheer once round the loop.</summary>
    public static AudioClip Crowd => CrowdClip.Value;

    private static float[] MakeCountryside()
    {
        var length = Frames(AmbienceSeconds);
        var samples = LoopedNoise(length, seed: 101, cutoffHz: 350);
        for (var i = 0; i < length; i++)
            samples[i] *= (float)(2.2 * (0.7 + 0.3 * Math.Sin(Tau * i / length)));
        var noise = new Noise(103);
        // Seven calls a loop, each two to four quick notes sweeping up.
        for (var call = 0; call < 7; call++)
        {
            var start = (int)((call + 0.5 * (noise.Next() + 1)) / 7 * length);
            var notes = 2 + (int)((noise.Next() + 1) * 1.5);
            var low = 2600 + 600 * noise.Next();
            for (var n = 0; n < notes; n++)
                AddChirp(samples, start + n * Frames(0.08), 0.05, low, low * 1.45, 0.5);
        }
        return samples;
    }

    private static float[] MakeTown()
    {
        var length = Frames(AmbienceSeconds);
        var traffic = LoopedNoise(length, seed: 107, cutoffHz: 220);
        var streets = LoopedBand(length, seed: 109, centreHz: 900, resonance: 0.4f);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)SampleRate;
            var hum = Math.Sin(Tau * 100 * t) + 0.4 * Math.Sin(Tau * 200 * t) + 0.15 * Math.Sin(Tau * 300 * t);
            var swell = 0.6 + 0.4 * Math.Sin(Tau * 2 * i / length);
            samples[i] = (float)(0.12 * hum + 3.0 * traffic[i] * swell + 0.8 * streets[i]);
        }
        return samples;
    }

    private static float[] MakeCrickets()
    {
        var length = Frames(AmbienceSeconds);
        var samples = LoopedNoise(length, seed: 113, cutoffHz: 200);
        for (var i = 0; i < length; i++)
            samples[i] *= 0.6f;
        // Fifteen chirps of three pulses from one cricket, twelve of four from another.
        foreach (var (hz, chirps, pulses, offset) in new[] { (4600.0, 15, 3, 0.0), (5200.0, 12, 4, 0.21) })
            for (var c = 0; c < chirps; c++)
                for (var p = 0; p < pulses; p++)
                    AddChirp(samples, Frames(offset + c * AmbienceSeconds / chirps + p * 0.025), 0.012, hz, hz, 0.35);
        return samples;
    }

    private static float[] MakeDesertWind()
    {
        var length = Frames(AmbienceSeconds);
        var body = LoopedBand(length, seed: 127, centreHz: 450, resonance: 0.6f);
        var whistle = LoopedBand(length, seed: 131, centreHz: 1900, resonance: 0.97f);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var phase = i / (double)length;
            var gust = 0.55 + 0.45 * Math.Pow(Math.Sin(Math.PI * 2 * phase), 2);
            samples[i] = (float)(body[i] * gust + 0.5 * whistle[i] * Math.Pow(Math.Sin(Math.PI * phase), 4));
        }
        return samples;
    }

    private static float[] MakeCrowd()
    {
        var length = Frames(AmbienceSeconds);
        var low = LoopedBand(length, seed: 137, centreHz: 420, resonance: 0.5f);
        var mid = LoopedBand(length, seed: 139, centreHz: 950, resonance: 0.5f);
        var high = LoopedBand(length, seed: 149, centreHz: 1700, resonance: 0.5f);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var phase = i / (double)length;
            // Whole numbers of waves a loop: the murmur's rise and fall meets itself at the seam.
            var murmur = 0.7 + 0.12 * Math.Sin(Tau * 3 * phase) + 0.1 * Math.Sin(Tau * 7 * phase + 1) + 0.08 * Math.Sin(Tau * 11 * phase + 2);
            var cheer = Math.Pow(Math.Sin(Math.PI * phase), 6);
            samples[i] = (float)((low[i] + mid[i]) * murmur + high[i] * (0.3 + 1.2 * cheer) + mid[i] * cheer);
        }
        return samples;
    }

    /// <summary>Adds a tone gliding from one pitch to another under a smooth bump, wrapping round the loop's end.</summary>
    private static void AddChirp(float[] samples, int start, double seconds, double fromHz, double toHz, double level)
    {
        var frames = Frames(seconds);
        var phase = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var share = i / (double)frames;
            phase += Tau * (fromHz + (toHz - fromHz) * share) / SampleRate;
            samples[(start + i) % samples.Length] += (float)(level * Math.Sin(phase) * Math.Pow(Math.Sin(Math.PI * share), 2));
        }
    }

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
