namespace Trailgrit.Game.Audio;

/// <summary>The instruments of our music, synthesized like the effects.</summary>
public enum Instrument
{
    Bass,
    Lead,
    Pad,
    Kick,
    Snare,
    Hat,
}

/// <summary>One note: from <paramref name="Step"/> (sixteenths from the song's start) for <paramref name="Steps"/> sixteenths, at a MIDI <paramref name="Key"/>.</summary>
public readonly record struct Note(Instrument Instrument, int Step, int Steps, int Key, float Velocity);

/// <summary>
/// A small sequencer: a song is a tempo, a length in sixteenths and its notes; rendering plays
/// them into one loop. A note whose release runs past the loop's end continues from its start,
/// the way it sounds when the loop comes round, so the seam carries no jump in sample or level.
/// Tempos are chosen so a sixteenth is a whole number of samples and the loop closes exactly.
/// </summary>
public static class MusicSequencer
{
    public const int SampleRate = 44_100;

    /// <summary>Samples in one sixteenth at a tempo in beats a minute; the tempo must give a whole number.</summary>
    public static int SamplesPerStep(int beatsPerMinute)
    {
        var samples = SampleRate * 60 / (beatsPerMinute * 4.0);
        if (samples != Math.Floor(samples))
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), "a sixteenth must be a whole number of samples");
        return (int)samples;
    }

    /// <summary>Renders the song's loop, mono, peaking at <paramref name="peak"/>.</summary>
    public static float[] Render(int beatsPerMinute, int steps, IEnumerable<Note> notes, float peak)
    {
        var perStep = SamplesPerStep(beatsPerMinute);
        var loop = new float[steps * perStep];
        var seed = 1u;
        foreach (var note in notes)
            Play(loop, note, note.Step * perStep, note.Steps * perStep, seed++);
        var max = 0f;
        foreach (var s in loop)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
            for (var i = 0; i < loop.Length; i++)
                loop[i] *= peak / max;
        return loop;
    }

    /// <summary>The frequency of a MIDI key (69 is A at 440 Hz).</summary>
    public static double Frequency(int key) => 440.0 * Math.Pow(2, (key - 69) / 12.0);

    /// <summary>Adds one note into the loop from <paramref name="start"/>, wrapping round its end.</summary>
    private static void Play(float[] loop, Note note, int start, int held, uint seed)
    {
        var hz = Frequency(note.Key);
        var release = note.Instrument switch
        {
            Instrument.Pad => 0.6,
            Instrument.Lead => 0.12,
            Instrument.Bass => 0.03,
            _ => 0.0,
        };
        var ring = note.Instrument switch
        {
            Instrument.Kick => 0.35,
            Instrument.Snare => 0.22,
            Instrument.Hat => 0.06,
            _ => held / (double)SampleRate + release,
        };
        var length = Math.Min((int)(ring * SampleRate), loop.Length);
        var heldSeconds = held / (double)SampleRate;
        var noise = seed * 2654435761u | 1u;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)SampleRate;
            double s;
            switch (note.Instrument)
            {
                case Instrument.Kick:
                    s = Math.Sin(Math.Tau * (45 * t + 75 * 0.03 * (1 - Math.Exp(-t / 0.03)))) * Math.Exp(-t / 0.12);
                    break;
                case Instrument.Snare:
                    s = (0.7 * NextNoise(ref noise) + 0.4 * Math.Sin(Math.Tau * 185 * t)) * Math.Exp(-t / 0.06);
                    break;
                case Instrument.Hat:
                    var a = NextNoise(ref noise);
                    s = (a - NextNoise(ref noise)) * 0.35 * Math.Exp(-t / 0.015);
                    break;
                default:
                    s = Tone(note.Instrument, hz, t) * Envelope(note.Instrument, t, heldSeconds, release);
                    break;
            }
            // Every instrument starts from silence: a 2 ms rise keeps a note's onset from clicking.
            var rise = Math.Min(1.0, t / 0.002);
            loop[(start + i) % loop.Length] += (float)(s * rise * note.Velocity);
        }
    }

    private static double Tone(Instrument instrument, double hz, double t)
    {
        switch (instrument)
        {
            case Instrument.Bass:
                // A soft saw: the first six harmonics.
                var saw = 0.0;
                for (var k = 1; k <= 6; k++)
                    saw += Math.Sin(Math.Tau * hz * k * t) / k;
                return 0.8 * saw;
            case Instrument.Lead:
                var vibrato = 1 + 0.004 * Math.Sin(Math.Tau * 5.5 * t) * Math.Min(1, t / 0.2);
                var phase = Math.Tau * hz * vibrato * t;
                return 0.5 * (Math.Sin(phase) + 0.35 * Math.Sin(3 * phase) + 0.15 * Math.Sin(5 * phase));
            default:
                // A pad: three voices a few cents apart, beating slowly.
                return 0.3 * (Math.Sin(Math.Tau * hz * t) + Math.Sin(Math.Tau * hz * 1.004 * t) + Math.Sin(Math.Tau * hz * 0.997 * t + 1.3));
        }
    }

    private static double Envelope(Instrument instrument, double t, double held, double release)
    {
        var attack = instrument == Instrument.Pad ? 0.25 : 0.008;
        var level = Math.Min(1, t / attack);
        if (instrument == Instrument.Bass)
            level *= 0.55 + 0.45 * Math.Exp(-t / 0.12);
        if (t > held)
            level *= Math.Max(0, 1 - (t - held) / release);
        return level;
    }

    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
