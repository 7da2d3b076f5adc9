/*
 * Builds a headless scene full of looping sources and times how long the mixer takes to render a
 * second of their sound. Run hands one local function to Measure twice, first for the time and
 * then for the bytes allocated. Both passes share the scene and one output buffer, created
 * beforehand so that neither counts the setup.
 */
using Trailgrit.Game.Content;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Benchmarks;

/// <summary>What the software mixer costs: 32 looping sources at assorted pitches, one second of output at a time.</summary>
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
            // Pitches climb in steps of 0.125, from 1 for the first source to 4.875 for the last.
            source.Pitch = 1f + i * 0.125f;
            source.Volume = 0.1f;
            // Clips repeat every four sources, so even indices send Engine and Spin through the
            // group, while Nitro and Achievement get none.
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
        // A median of 50 ms gives 1000 / 50 = 20x, so both goals are the same limit.
        output.WriteLine($"real time per mixing time: {1000.0 / second.MedianMs:F0}x (goal >= 20x)");
        var bytes = Measure.AllocatedPerCall(MixOneSecond, calls: 10, warmup: 2);
        output.WriteLine($"bytes allocated per second mixed: {bytes:F1} (goal 0)");
    }
}
