/*
 * Checks the game's sound clips in three ways: as raw samples, as played output and through the
 * mixer they are heard on. The first test walks the Clips table and fetches each clip by property
 * name through Get, with the loop flag choosing the limits that apply. The second plays the engine
 * loop in a headless host and compares stretches of the rendered mix, and the third calls
 * SetUpMixer twice on one mixer and drives it by its exposed names.
 */
using Trailgrit.Game.Content;
using Trailgrit.Platform.Audio;

namespace Trailgrit.Game.Tests.Content;

public sealed class SoundsTests
{
    /// <summary>
    /// Pairs a property name with whether that clip loops. The table is written by hand, so a new
    /// sound goes unchecked until it gets a row here.
    /// </summary>
    public static TheoryData<string, bool> Clips => new()
    {
        { nameof(Sounds.Click), false },
        { nameof(Sounds.Spin), false },
        { nameof(Sounds.Achievement), false },
        { nameof(Sounds.Countdown), false },
        { nameof(Sounds.CountdownStart), false },
        { nameof(Sounds.Engine), true },
        { nameof(Sounds.Nitro), true },
        { nameof(Sounds.BlowOff), false },
        { nameof(Sounds.EngineIdle), true },
        { nameof(Sounds.EngineMid), true },
        { nameof(Sounds.EngineHigh), true },
        { nameof(Sounds.Skid), true },
        { nameof(Sounds.Gravel), true },
        { nameof(Sounds.Sand), true },
        { nameof(Sounds.Rumble), true },
        { nameof(Sounds.Wind), true },
        { nameof(Sounds.Crash), false },
        { nameof(Sounds.Clang), false },
        { nameof(Sounds.Thud), false },
        { nameof(Sounds.Countryside), true },
        { nameof(Sounds.Town), true },
        { nameof(Sounds.Crickets), true },
        { nameof(Sounds.DesertWind), true },
        { nameof(Sounds.Crowd), true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_audible_short_headroomed_and_click_free(string name, bool loops)
    {
        var clip = Get(name);
        var samples = Enumerable.Range(0, clip.FrameCount).Select(i => clip.GetSample(i)).ToArray();
        // Zip stops at the shorter sequence, so n samples give n - 1 neighbouring steps and the
        // wrap from last to first stays out of the maximum it is later held against.
        var largestStep = samples.Zip(samples.Skip(1), (a, b) => Math.Abs(b - a)).Max();

        // A second read must return the same instance, so a property that built a new clip each
        // time would fail here.
        Assert.Same(clip, Get(name));
        // One-shots are short; the places loop over six seconds so that their events do not tick round.
        Assert.InRange(clip.Length, 0.02, loops ? 6.0 : 1.0);
        Assert.InRange(samples.Max(Math.Abs), 0.3f, 0.75f);
        if (loops)
        {
            // The seam is just one more step between neighbours: no bigger than the steps inside.
            Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep);
        }
        else
        {
            // A one-shot starts at exactly zero and ends at zero to three decimals, so neither end
            // jumps away from silence.
            Assert.Equal(0f, samples[0]);
            Assert.Equal(0f, samples[^1], 3);
        }
    }

    [Fact]
    public void The_engine_loop_flat_out_at_pitch_5_still_plays_whole_periods()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        host.LoadScene(_ => { });
        var audio = host.Runtime.Require<AudioSystem>();
        audio.AttachOutput();
        var engine = host.Runtime.Scenes.Active.CreateObject("Engine").AddComponent<AudioSource>();
        engine.Clip = Sounds.Engine;
        engine.Loop = true;
        engine.Pitch = 5f;
        engine.Play();

        // One second of interleaved stereo: frame f has its left sample at 2 * f, as the loop
        // below reads it.
        var mix = new float[2 * 44100];
        audio.Render(mix);

        // 0.5 s at pitch 5 is 4410 output frames; the mix repeats with that period.
        Assert.True(engine.IsPlaying);
        // Compares the second period, frames 4410 to 8819, with the third, leaving the start of
        // playback out. A stride of 7 checks 630 frames, in the left channel only.
        for (var f = 4410; f < 8820; f += 7)
            Assert.Equal(mix[2 * f], mix[2 * (f + 4410)], 4);
    }

    [Fact]
    public void The_mixer_layout_exposes_the_three_volumes_and_survives_a_second_call()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        var mixer = host.Runtime.Require<AudioSystem>().Mixer;

        var first = Sounds.SetUpMixer(mixer);
        var second = Sounds.SetUpMixer(mixer);

        Assert.Equal(first, second);
        Assert.Same(mixer.Master, first.Sfx.Parent);
        Assert.Same(mixer.Master, first.Music.Parent);
        // Setting by exposed name after the second call must still move the group that the first
        // call returned.
        Assert.True(mixer.SetFloat("SfxEx", -55f));
        Assert.Equal(-55f, first.Sfx.VolumeDecibels);
        Assert.True(mixer.GetFloat("MasterEx", out _) && mixer.GetFloat("MusicEx", out _));
    }

    /// <summary>
    /// Looks up a public static property, hence the null target; a name that is no such property
    /// fails with a null reference.
    /// </summary>
    private static AudioClip Get(string name) => (AudioClip)typeof(Sounds).GetProperty(name)!.GetValue(null)!;
}
