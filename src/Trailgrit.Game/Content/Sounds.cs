using Trailgrit.Platform.Audio;

namespace Trailgrit.Game.Content;

/// <summary>
/// The game's sounds, synthesized when first asked for and shared after that (clips are immutable).
/// One-shots start and end at silence so they never click; loops are built from whole periods, and
/// their noise is filtered around the loop, so the seam cannot be heard. Every clip peaks well
/// below full scale so a handful of them together stays clear of the mixer's limiter.
/// </summary>
public static partial class Sounds
{
    public const int SampleRate = 44_100;

    private static readonly Lazy<AudioClip> ClickClip = new(() => Build("Click", MakeClick(), 0.6f));
    private static readonly Lazy<AudioClip> SpinClip = new(() => Build("Spin", MakeSweep(0.45, 500, 2600, 0.85f, seed: 11), 0.6f));
    private static readonly Lazy<AudioClip> AchievementClip = new(() => Build("Achievement", MakeJingle(), 0.7f));
    private static readonly Lazy<AudioClip> CountdownClip = new(() => Build("Countdown", MakeBeep(880, 0.18), 0.6f));
    private static readonly Lazy<AudioClip> CountdownStartClip = new(() => Build("CountdownStart", MakeBeep(1320, 0.5), 0.65f));
    private static readonly Lazy<AudioClip> EngineClip = new(() => Build("Engine", MakeEngine(), 0.5f, fadeEnds: false));
    private static readonly Lazy<AudioClip> NitroClip = new(() => Build("Nitro", MakeNitro(), 0.45f, fadeEnds: false));
    private static readonly Lazy<AudioClip> BlowOffClip = new(() => Build("BlowOff", MakeBlowOff(), 0.6f));
    private static readonly Lazy<AudioClip> PickupClip = new(() => Build("Pickup", MakeSweep(0.22, 700, 3400, 0.9f, seed: 23), 0.65f));

    /// <summary>A short dry tick for buttons.</summary>
    public static AudioClip Click => ClickClip.Value;

    /// <summary>An airy whoosh for turning the showroom to the next car.</summary>
    public static AudioClip Spin => SpinClip.Value;

    /// <summary>A bright rising arpeggio for purchases and rewards.</summary>
    public static AudioClip Achievement => AchievementClip.Value;

    /// <summary>The beep of "3", "2" and "1".</summary>
    public static AudioClip Countdown => CountdownClip.Value;

    /// <summary>The longer, higher beep of "START".</summary>
    public static AudioClip CountdownStart => CountdownStartClip.Value;

    /// <summary>
    /// A loop of a low engine rumble with a 40 Hz firing pulse. Meant to loop and to be pitched from 1
    /// (idle) to 5 (flat out); its content stays below 4.4 kHz so that even at pitch 5 nothing folds
    /// back above the output's Nyquist frequency.
    /// </summary>
    public static AudioClip Engine => EngineClip.Value;

    /// <summary>A loop of rushing gas for the nitro boost.</summary>
    public static AudioClip Nitro => NitroClip.Value;

    /// <summary>The hiss of the blow-off valve when the boost ends.</summary>
    public static AudioClip BlowOff => BlowOffClip.Value;

    /// <summary>A quick rising swish for driving through a nitro bottle.</summary>
    public static AudioClip Pickup => PickupClip.Value;

    /// <summary>
    /// Lays out the game's mixer: "Sfx" and "Music" under the master, with the three volumes
    /// exposed as "MasterEx", "SfxEx" and "MusicEx". Safe to call from every scene that needs it.
    /// </summary>
    public static (AudioMixerGroup Master, AudioMixerGroup Sfx, AudioMixerGroup Music) SetUpMixer(AudioMixer mixer)
    {
        var sfx = mixer.AddGroup("Sfx");
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("MasterEx", mixer.Master);
        mixer.ExposeVolume("SfxEx", sfx);
        mixer.ExposeVolume("MusicEx", music);
        return (mixer.Master, sfx, music);
    }

    private static float[] MakeClick()
    {
        var samples = new float[Frames(0.03)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var body = Math.Sin(Tau * 1800 * t) + 0.5 * Math.Sin(Tau * 950 * t);
            samples[i] = (float)(body * Math.Exp(-t / 0.004));
        }
        return samples;
    }

    /// <summary>Noise through a band-pass whose centre rises and falls once, under a swell.</summary>
    private static float[] MakeSweep(double seconds, double lowHz, double highHz, float resonance, uint seed)
    {
        var samples = new float[Frames(seconds)];
        var noise = new Noise(seed);
        var filter = new BandPass();
        for (var i = 0; i < samples.Length; i++)
        {
            var phase = i / (double)samples.Length;
            var centre = lowHz + (highHz - lowHz) * Math.Sin(Math.PI * phase);
            var swell = Math.Pow(Math.Sin(Math.PI * phase), 2);
            samples[i] = (float)(filter.Next(noise.Next(), centre, resonance) * swell);
        }
        return samples;
    }

    private static float[] MakeJingle()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.50];
        const double spacing = 0.1;
        const double ring = 0.45;
        var samples = new float[Frames(spacing * (notes.Length - 1) + ring)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Frames(spacing * n);
            var decay = n == notes.Length - 1 ? 0.18 : 0.09;
            for (var i = 0; i < Frames(ring) && start + i < samples.Length; i++)
            {
                var t = i / (double)SampleRate;
                var tone = Math.Sin(Tau * notes[n] * t) + 0.3 * Math.Sin(Tau * 2 * notes[n] * t) + 0.1 * Math.Sin(Tau * 3 * notes[n] * t);
                var attack = Math.Min(1, t / 0.004);
                samples[start + i] += (float)(tone * attack * Math.Exp(-t / decay));
            }
        }
        return samples;
    }

    private static float[] MakeBeep(double hz, double seconds)
    {
        var samples = new float[Frames(seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var tone = Math.Sin(Tau * hz * t) + 0.2 * Math.Sin(Tau * 2 * hz * t);
            var release = Math.Min(1, (seconds - t) / 0.04);
            samples[i] = (float)(tone * Math.Min(1, t / 0.005) * release);
        }
        return samples;
    }

    /// <summary>Harmonics of a 40 Hz firing rate, pulsed by the firing itself, over low rumbling noise; 0.5 s holds 20 whole periods.</summary>
    private static float[] MakeEngine()
    {
        const double firing = 40;
        var samples = new float[Frames(0.5)];
        var rumble = LoopedNoise(samples.Length, seed: 5, cutoffHz: 500);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var tone = 0.0;
            for (var k = 1; k <= 10; k++)
                tone += Math.Sin(Tau * firing * k * t + k * 0.7) / (k % 2 == 1 ? k : 1.6 * k);
            var pulse = 0.65 + 0.35 * Math.Pow(0.5 + 0.5 * Math.Cos(Tau * firing * t), 3);
            samples[i] = (float)((tone + 1.2 * rumble[i]) * pulse);
        }
        return samples;
    }

    /// <summary>Band-passed noise whose brightness wavers twice a second; 1 s loops on whole wavers.</summary>
    private static float[] MakeNitro()
    {
        var length = Frames(1.0);
        var noise = new Noise(23);
        var input = new float[length];
        for (var i = 0; i < length; i++)
            input[i] = noise.Next();
        var samples = new float[length];
        var filter = new BandPass();
        // Two passes around the loop: the second starts in the filter state the first ended in.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                var t = i / (double)SampleRate;
                var centre = 1700 + 500 * Math.Sin(Tau * 2 * t);
                samples[i] = filter.Next(input[i], centre, 0.7f) * (float)(0.85 + 0.15 * Math.Sin(Tau * 4 * t));
            }
        }
        return samples;
    }

    private static float[] MakeBlowOff()
    {
        var samples = new float[Frames(0.6)];
        var noise = new Noise(41);
        var filter = new BandPass();
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)SampleRate;
            var centre = 900 + 2600 * Math.Exp(-t / 0.15);
            var envelope = Math.Min(1, t / 0.008) * Math.Exp(-t / 0.16);
            samples[i] = (float)(filter.Next(noise.Next(), centre, 0.9f) * envelope);
        }
        return samples;
    }

    /// <summary>Low-passed noise that continues across its own end, for loops.</summary>
    private static float[] LoopedNoise(int length, uint seed, double cutoffHz)
    {
        var noise = new Noise(seed);
        var input = new float[length];
        for (var i = 0; i < length; i++)
            input[i] = noise.Next();
        var a = (float)(1 - Math.Exp(-Tau * cutoffHz / SampleRate));
        float first = 0, second = 0;
        var output = new float[length];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                first += a * (input[i] - first);
                second += a * (first - second);
                output[i] = second;
            }
        }
        return output;
    }

    /// <summary>Scales to the wanted peak and, for one-shots, fades the very ends to silence.</summary>
    private static AudioClip Build(string name, float[] samples, float peak, bool fadeEnds = true)
    {
        if (fadeEnds)
        {
            var fade = Math.Min(Frames(0.004), samples.Length / 2);
            for (var i = 0; i < fade; i++)
            {
                var g = i / (float)fade;
                samples[i] *= g;
                samples[samples.Length - 1 - i] *= g;
            }
        }
        var max = 0f;
        foreach (var s in samples)
            max = Math.Max(max, Math.Abs(s));
        if (max > 0)
            for (var i = 0; i < samples.Length; i++)
                samples[i] *= peak / max;
        return AudioClip.FromSamples(name, samples, 1, SampleRate);
    }

    private static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    private const double Tau = Math.Tau;

    /// <summary>White noise from a fixed seed, so every run synthesizes the same sounds.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A state-variable band-pass whose centre can move every sample.</summary>
    private sealed class BandPass
    {
        private float _low;
        private float _band;

        public float Next(float input, double centreHz, float resonance)
        {
            var f = (float)(2 * Math.Sin(Math.PI * Math.Min(centreHz, SampleRate / 6.0) / SampleRate));
            var damping = 2f * (1f - resonance) + 0.05f;
            _low += f * _band;
            var high = input - _low - damping * _band;
            _band += f * high;
            return _band;
        }
    }
}
