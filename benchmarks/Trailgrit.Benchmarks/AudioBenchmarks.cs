using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Benchmarks;

/// <summary>
/// What the software mixer costs: 32 looping sources at assorted pitches, one second of output at
/// a time; and a race's frame of sound: eight cars' engines modelled, placed and mixed, with the
/// tyres, wind, nitro, knocks, the place, the crowd and the music all playing at once.
/// </summary>
internal static class AudioBenchmarks
{
    private const int Sources = 32;
    private const int BlockFrames = 1764;

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        host.LoadScene(_ => { });
        var audio = host.Runtime.Require<AudioSystem>();
        audio.AttachOutput();
        var sfx = audio.Mixer.AddGroup("Sfx");
        AudioClip[] clips = [Sounds.Engine, Sounds.Nitro, Sounds.Spin, Sounds.Achievement];
        for (var i = 0; i < Sources; i++)
        {
            var source = host.Runtime.Scenes.Active.CreateObject($"Source{i}").AddComponent<AudioSource>();
            source.Clip = clips[i % clips.Length];
            source.Loop = true;
            source.Pitch = 1f + i * 0.125f;
            source.Volume = 0.1f;
            source.OutputGroup = i % 2 == 0 ? sfx : null;
            source.Play();
        }
        var block = new float[BlockFrames * AudioSystem.Channels];
        void MixOneSecond()
        {
            // Blocks of the sound device's size, the way the window feeds it.
            for (var done = 0; done < AudioSystem.SampleRate; done += BlockFrames)
                audio.Render(block);
        }

        Measure.Header(output, "Audio mixer");
        var second = Measure.Run(MixOneSecond, samples: 40, warmup: 15);
        Measure.Row(output, $"mix 1 s of {Sources} sources", second, "median <= 50 ms");
        output.WriteLine($"real time per mixing time: {1000.0 / second.MedianMs:F0}x (goal >= 20x)");
        var bytes = Measure.AllocatedPerCall(MixOneSecond, calls: 10, warmup: 2);
        output.WriteLine($"bytes allocated per second mixed: {bytes:F1} (goal 0)");
        RaceFrame(output);
    }

    private const int Cars = 8;
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Every car heard (more than the race's pool lets through, for the worst case), each engine
    /// updated and placed around a listener while the cars circle it, and one frame of the mix.
    /// Timed in turns with a fixed piece of arithmetic, so a busy machine shows in both.
    /// </summary>
    private static void RaceFrame(TextWriter output)
    {
        using var host = new HeadlessHost();
        host.LoadScene(_ => { });
        var audio = host.Runtime.Require<AudioSystem>();
        audio.AttachOutput();
        var scene = host.Runtime.Scenes.Active;
        var (_, sfx, music) = Sounds.SetUpMixer(audio.Mixer);
        var engines = new EngineModel[Cars];
        var voices = new EngineVoice[Cars];
        for (var i = 0; i < Cars; i++)
        {
            engines[i] = new EngineModel();
            voices[i] = new EngineVoice(scene, null, $"Car{i}", sfx);
        }
        var tyres = new TyreVoice(scene, null, sfx);
        foreach (var (clip, group) in new[]
                 {
                     (Sounds.Nitro, sfx), (Sounds.BlowOff, sfx), (Sounds.Crash, sfx), (Sounds.Clang, sfx), (Sounds.Thud, sfx),
                     (Sounds.Engine, sfx), (Sounds.Countryside, sfx), (Sounds.Crowd, sfx), (MusicThemes.Race, music),
                 })
        {
            var source = scene.CreateObject(clip.Name).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.OutputGroup = group;
            source.Volume = 0.5f;
            source.Play();
        }
        var block = new float[AudioOutputFrames * AudioSystem.Channels];
        var frame = 0;
        void OneFrame()
        {
            frame++;
            for (var i = 0; i < Cars; i++)
            {
                var angle = frame * 0.02f + i * MathF.Tau / Cars;
                var speed = 70f + 50f * MathF.Sin(frame * 0.01f + i);
                engines[i].Update(Frame, speed, 120f, 1f);
                var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (10f + 12f * i);
                var moving = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)) * (speed / 3.6f);
                var place = SoundSpace.Place(Vector3.Zero, Vector3.UnitX, Vector3.Zero, at, moving, 8f, 160f);
                voices[i].Set(engines[i].Rpm, engines[i].Load, place.Gain, place.Pan, place.Pitch);
            }
            tyres.Set(TyreSurface.Gravel, 70f + 50f * MathF.Sin(frame * 0.01f), 0.5f, grounded: true);
            audio.Render(block);
        }

        Measure.WarmUp(OneFrame, 2.0);
        var (race, yardstick) = Measure.InTurns(OneFrame, () => Measure.Yardstick(), rounds: 20, batch: 30);
        Measure.Header(output, "A race's frame of sound");
        Measure.Row(output, $"{Cars} cars, effects, place, music: 1 frame", race, "median <= 0.5 ms");
        Measure.Row(output, "yardstick: 5 M multiply-adds", yardstick, "the machine's pace");
        output.WriteLine($"frame per yardstick: {race.MedianMs / yardstick.MedianMs:F3}; live sources {audio.LiveSources.Count}, limiter gain at the end {audio.LimiterGain:F2}");
        var bytes = Measure.AllocatedPerCall(OneFrame, calls: 600);
        output.WriteLine($"bytes allocated per frame: {bytes:F1} (goal 0)");
    }

    /// <summary>A headless frame's worth of output: 1/60 s.</summary>
    private const int AudioOutputFrames = AudioSystem.SampleRate / 60;
}
