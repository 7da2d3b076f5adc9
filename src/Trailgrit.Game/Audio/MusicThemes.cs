using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Audio;

/// <summary>
/// The game's two themes, written for <see cref="MusicSequencer"/> and rendered when first asked
/// for: a calm one for the garage and a driving one for the race, each a loop of about a minute
/// whose drums and bass run throughout, so the level holds across the seam.
/// </summary>
public static class MusicThemes
{
    /// <summary>126 beats a minute: a sixteenth is 5,250 samples; 32 bars run 61 s.</summary>
    public const int RaceTempo = 126, RaceBars = 32;

    /// <summary>105 beats a minute: a sixteenth is 6,300 samples; 28 bars run 64 s.</summary>
    public const int MenuTempo = 105, MenuBars = 28;

    private const float Peak = 0.5f;

    private static readonly Lazy<AudioClip> RaceClip = new(() =>
        AudioClip.FromSamples("RaceTheme", MusicSequencer.Render(RaceTempo, RaceBars * 16, RaceNotes(), Peak), 1, MusicSequencer.SampleRate));

    private static readonly Lazy<AudioClip> MenuClip = new(() =>
        AudioClip.FromSamples("MenuTheme", MusicSequencer.Render(MenuTempo, MenuBars * 16, MenuNotes(), Peak), 1, MusicSequencer.SampleRate));

    public static AudioClip Race => RaceClip.Value;

    public static AudioClip Menu => MenuClip.Value;

    /// <summary>The themes sit under the engines.</summary>
    public const float MusicVolume = 0.5f;

    /// <summary>A theme looping from the moment its object wakes.</summary>
    public static AudioSource CreateSource(Scene scene, Transform? parent, string name, AudioClip theme, AudioMixerGroup group)
    {
        var source = scene.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = theme;
        source.Loop = true;
        source.OutputGroup = group;
        source.Volume = MusicVolume;
        source.PlayOnWake = true;
        return source;
    }

    // A minor: A, F, C, G, one chord a bar; the third of each chord, minor for A.
    private static readonly int[] RaceRoots = [45, 41, 48, 43];
    private static readonly int[] RaceThirds = [3, 4, 4, 4];

    // Two bars of melody from the A minor pentatonic, as (step, sixteenths, key); a second answers it.
    private static readonly (int, int, int)[] RaceHook = [(0, 3, 69), (3, 3, 72), (6, 2, 74), (8, 4, 76), (12, 4, 74), (16, 3, 72), (19, 3, 69), (22, 2, 67), (24, 8, 69)];
    private static readonly (int, int, int)[] RaceAnswer = [(0, 2, 76), (2, 2, 79), (4, 4, 81), (8, 2, 79), (10, 2, 76), (12, 4, 74), (16, 4, 72), (20, 4, 74), (24, 8, 76)];

    private static IEnumerable<Note> RaceNotes()
    {
        for (var bar = 0; bar < RaceBars; bar++)
        {
            var at = bar * 16;
            var root = RaceRoots[bar % 4];
            for (var beat = 0; beat < 4; beat++)
                yield return new Note(Instrument.Kick, at + beat * 4, 1, 0, 0.9f);
            yield return new Note(Instrument.Snare, at + 4, 1, 0, 0.6f);
            yield return new Note(Instrument.Snare, at + 12, 1, 0, 0.6f);
            for (var step = 0; step < 16; step += 2)
                yield return new Note(Instrument.Hat, at + step, 1, 0, step % 4 == 2 ? 0.5f : 0.25f);
            for (var step = 0; step < 16; step += 2)
                yield return new Note(Instrument.Bass, at + step, 2, step % 8 == 6 ? root + 12 : root, 0.45f);
            // The pad at both ends and the melody over the middle sixteen: the bars either side of the seam sound alike.
            var section = bar / 8;
            if (section is 0 or 3)
                foreach (var interval in new[] { 12, 12 + RaceThirds[bar % 4], 19 })
                    yield return new Note(Instrument.Pad, at, 16, root + interval, 0.35f);
            if (bar % 2 == 0 && section is 1 or 2)
                foreach (var (step, length, key) in section == 1 ? RaceHook : RaceAnswer)
                    yield return new Note(Instrument.Lead, at + step, length, key, 0.4f);
        }
    }

    // C major: C, A minor, F, G.
    private static readonly int[] MenuRoots = [48, 45, 41, 43];
    private static readonly int[] MenuThirds = [4, 3, 4, 4];

    private static IEnumerable<Note> MenuNotes()
    {
        for (var bar = 0; bar < MenuBars; bar++)
        {
            var at = bar * 16;
            var root = MenuRoots[bar % 4];
            var third = MenuThirds[bar % 4];
            yield return new Note(Instrument.Kick, at, 1, 0, 0.6f);
            yield return new Note(Instrument.Kick, at + 10, 1, 0, 0.4f);
            yield return new Note(Instrument.Snare, at + 8, 1, 0, 0.35f);
            for (var step = 0; step < 16; step += 2)
                yield return new Note(Instrument.Hat, at + step, 1, 0, 0.2f);
            yield return new Note(Instrument.Bass, at, 6, root, 0.45f);
            yield return new Note(Instrument.Bass, at + 8, 6, root + 7, 0.35f);
            foreach (var interval in new[] { 12, 12 + third, 19 })
                yield return new Note(Instrument.Pad, at, 16, root + interval, 0.3f);
            // An arpeggio over the chord, climbing in the first half of each four bars and falling in the second.
            int[] arpeggio = bar % 4 < 2 ? [24, 24 + third, 31, 36] : [36, 31, 24 + third, 24];
            for (var i = 0; i < 8; i++)
                yield return new Note(Instrument.Lead, at + i * 2, 2, root + arpeggio[i % 4], 0.24f);
        }
    }
}
