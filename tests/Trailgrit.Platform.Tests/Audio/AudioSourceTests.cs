/*
 * Tests how AudioSource and the mixer turn clips into output samples: length, interpolation, pan,
 * looping, pause, mute, volume, and starting or stopping with the game object. Most tests add a
 * source to a MixerFixture, play it, render a number of frames and compare the samples with values
 * worked out by hand. Rendering is what moves playback on, so the order of Play, Render and
 * property changes is part of each case. The last test has no fixture and lets a headless host's
 * steps drive the mixer instead.
 */
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    [Theory]
    [InlineData(1f, AudioSystem.SampleRate, 1000)]
    [InlineData(2f, AudioSystem.SampleRate, 500)]
    [InlineData(4f, AudioSystem.SampleRate, 250)]
    [InlineData(0.5f, AudioSystem.SampleRate, 2000)]
    [InlineData(1f, 22_050, 2000)]
    [InlineData(2f, 22_050, 1000)]
    public void A_clip_lasts_its_frames_divided_by_pitch_and_rate_ratio(float pitch, int clipRate, int expectedFrames)
    {
        using var fixture = new MixerFixture();
        var source = fixture.AddSource(MixerFixture.Constant(0.5f, 1000, clipRate));
        source.Pitch = pitch;
        source.Play();

        // 5000 frames outlast the longest case, so the clip ends inside this render and IsPlaying
        // can be checked afterwards. A clip of 1000 frames at 22,050 Hz and pitch 2 sounds for
        // 1000 × 2 / 2 = 1000 frames.
        var mix = fixture.Render(5000);

        Assert.Equal(expectedFrames, MixerFixture.SoundingFrames(mix));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_below_one_interpolates_linearly_between_samples()
    {
        using var fixture = new MixerFixture();
        var source = fixture.AddSource(AudioClip.FromSamples("Steps", [0f, 0.8f, 0.4f], 1, AudioSystem.SampleRate));
        source.Pitch = 0.5f;
        source.Play();

        var mix = fixture.Render(7);

        // Half pitch reads the clip at 0, 0.5, 1, 1.5 and so on. Position 1.5 gives (0.8 + 0.4) /
        // 2 = 0.6, and position 2.5 blends the last sample with silence, 0.4 / 2 = 0.2.
        float[] expected = [0f, 0.4f, 0.8f, 0.6f, 0.4f, 0.2f, 0f];
        for (var f = 0; f < expected.Length; f++)
        {
            // The mix is interleaved stereo: frame f has its left sample at 2f and its right at 2f
            // + 1. A centred mono clip reaches both at full level.
            Assert.Equal(expected[f], mix[2 * f], 5);
            Assert.Equal(expected[f], mix[2 * f + 1], 5);
        }
    }

    /// <summary>
    /// The far side is scaled by 1 - |pan|: at -0.25 the right gets 0.5 × 0.75 = 0.375 while the
    /// left stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    [InlineData(-0.25f, 0.5f, 0.375f)]
    public void Pan_fades_the_far_side_and_keeps_the_near_side_as_loud_as_centred(float pan, float left, float right)
    {
        using var fixture = new MixerFixture();
        var source = fixture.AddSource(MixerFixture.Constant(0.5f, 4000));
        source.Pan = pan;
        source.Play();

        var mix = fixture.Render(1000);

        // The last rendered frame is read, by which time the pan has settled.
        Assert.Equal(left, mix[2 * 999], 5);
        Assert.Equal(right, mix[2 * 999 + 1], 5);
    }

    [Fact]
    public void A_pan_moved_while_playing_glides_instead_of_stepping()
    {
        using var fixture = new MixerFixture();
        var source = fixture.AddSource(MixerFixture.Constant(0.5f, 4000));
        source.Play();
        // Some frames must sound at the centre first, so that the pan changes in mid-play.
        fixture.Render(100);
        source.Pan = 1f;

        var mix = fixture.Render(400);

        Assert.True(mix[0] > 0.49f, $"left started at {mix[0]}");
        // A fall of less than 0.01 a frame spreads the drop from 0.5 to 0 over at least 50 frames;
        // a jump would click.
        for (var f = 1; f < 400; f++)
            Assert.True(mix[2 * f - 2] - mix[2 * f] < 0.01f, $"left stepped at frame {f}");
        Assert.Equal(0f, mix[2 * 399], 5);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        using var fixture = new MixerFixture();
        fixture.AddSource(AudioClip.FromSamples("Wide", [0.5f, -0.25f, 0.5f, -0.25f], 2, AudioSystem.SampleRate)).Play();

        var mix = fixture.Render(2);

        Assert.Equal([0.5f, -0.25f, 0.5f, -0.25f], mix);
    }

    /// <summary>
    /// The period is 441 frames divided by the pitch, so 1.5 gives 294. The pitches are chosen to
    /// make it a whole number, which lets frames be compared directly.
    /// </summary>
    [Theory]
    [InlineData(1f, 441)]
    [InlineData(1.5f, 294)]
    [InlineData(3f, 147)]
    public void A_looping_source_keeps_playing_and_repeats_itself(float pitch, int period)
    {
        using var fixture = new MixerFixture();
        var source = fixture.AddSource(MixerFixture.SinePeriod(0.5f, 441));
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();

        var mix = fixture.Render(441 * 12);

        Assert.True(source.IsPlaying);
        // The bounds keep f + period inside the 12 × 441 rendered frames even at the longest
        // period, 441.
        for (var f = 441 * 4; f < 441 * 11; f++)
            Assert.Equal(mix[2 * f], mix[2 * (f + period)], 4);
        Assert.InRange(MixerFixture.PeakLeft(mix, 441 * 10), 0.49f, 0.5f);
    }

    [Fact]
    public void The_global_pause_silences_every_source_and_lifting_it_continues_where_they_were()
    {
        using var fixture = new MixerFixture();
        // Each sample's value is its own time in seconds, so an output sample tells how far
        // playback has come.
        var ramp = AudioClip.Generate("Ramp", 1.0, AudioSystem.SampleRate, t => (float)t);
        var first = fixture.AddSource(ramp, "First");
        var second = fixture.AddSource(ramp, "Second");
        first.Play();
        fixture.Render(300);
        second.Play();
        fixture.Render(100);

        fixture.Audio.Paused = true;
        var paused = fixture.Render(2000);
        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.True(first.IsPlaying && second.IsPlaying);

        fixture.Audio.Paused = false;
        var resumed = fixture.Render(1);
        // The first source has played 300 + 100 frames and the second 100, and the mixer adds
        // them: 500 / 44,100. Had the 2000 paused frames counted, the sum would be far higher.
        Assert.Equal((400 + 100) / (float)AudioSystem.SampleRate, resumed[0], 6);
    }

    [Fact]
    public void A_paused_source_holds_its_place_until_unpaused()
    {
        using var fixture = new MixerFixture();
        var source = fixture.AddSource(AudioClip.Generate("Ramp", 1.0, AudioSystem.SampleRate, t => (float)t));
        source.Play();
        fixture.Render(441);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.All(fixture.Render(1000), s => Assert.Equal(0f, s));

        source.UnPause();
        Assert.True(source.IsPlaying);
        // 441 frames at 44,100 Hz are 0.01 s, the ramp's value where the pause began.
        Assert.Equal(0.01f, fixture.Render(1)[0], 6);
    }

    [Fact]
    public void A_muted_source_is_silent_but_moves_on()
    {
        using var fixture = new MixerFixture();
        var source = fixture.AddSource(MixerFixture.Constant(0.5f, 44100));
        source.Mute = true;
        source.Play();

        Assert.All(fixture.Render(4410), s => Assert.Equal(0f, s));
        // Muting silences the output but not the clock: 4410 frames are 0.1 s of playback.
        Assert.Equal(0.1, source.PlaybackTime, 6);

        source.Mute = false;
        Assert.Equal(0.5f, MixerFixture.PeakLeft(fixture.Render(1000), 300));
    }

    /// <summary>
    /// The volume multiplies the clip's 0.5, and values above 1 count as 1: 3 gives the same peak
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0.5f)]
    [InlineData(3f, 0.5f)]
    public void The_listener_volume_scales_everything(float listenerVolume, float expectedPeak)
    {
        using var fixture = new MixerFixture();
        fixture.Audio.ListenerVolume = listenerVolume;
        fixture.AddSource(MixerFixture.Constant(0.5f, 44100)).Play();

        Assert.Equal(expectedPeak, MixerFixture.PeakLeft(fixture.Render(1000)), 6);
    }

    [Fact]
    public void Hiding_the_object_stops_the_source_and_showing_it_plays_again_from_the_start()
    {
        using var fixture = new MixerFixture();
        var source = fixture.AddSource(AudioClip.Generate("Ramp", 1.0, AudioSystem.SampleRate, t => (float)t));
        source.PlayOnWake = true;
        source.Play();
        fixture.Render(1000);
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, fixture.Audio.LiveSources);
        // Play on a hidden object has no effect.
        source.Play();
        Assert.False(source.IsPlaying);

        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        // A ramp value of 0, then of one frame's time, proves a restart; going on from the old
        // place would give about 1000 / 44,100.
        Assert.Equal(0f, fixture.Render(1)[0]);
        Assert.Equal(1f / AudioSystem.SampleRate, fixture.Render(1)[0], 7);
    }

    [Fact]
    public void A_behaviour_waking_first_on_the_same_object_can_play_the_source()
    {
        using var fixture = new MixerFixture();
        fixture.Host.LoadScene(scene =>
        {
            var o = scene.CreateObject("Horn");
            // Added before the source, so its wake hook runs first. The source must already be
            // found by then, and its own waking must not undo the Play.
            o.AddComponent<PlaysOnWake>();
            o.AddComponent<AudioSource>().Clip = MixerFixture.Constant(0.5f, 100);
        }, index: 1, name: "Horn");

        var source = fixture.Host.Runtime.FindObjectOfType<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, fixture.Render(1)[0]);
    }

    [Fact]
    public void Without_an_output_the_mixer_consumes_real_time_so_clips_end()
    {
        using var host = new Trailgrit.Platform.Hosting.HeadlessHost();
        host.LoadScene(_ => { });
        var source = host.Runtime.Scenes.Active.CreateObject("Beep").AddComponent<AudioSource>();
        source.Clip = MixerFixture.Constant(0.5f, 4410);
        source.Play();

        // A step consumes 735 frames, 1/60 s at 44,100 Hz, so six steps cover exactly the clip's
        // 4410. The source still counts as playing then and ends within the next 0.02 s.
        host.Step(6);
        Assert.True(source.IsPlaying);
        Assert.True(host.RunUntil(() => !source.IsPlaying, timeoutSeconds: 0.02));
        // The tolerance allows one step more or less than seven.
        Assert.Equal(7 * 735, host.Runtime.Require<AudioSystem>().FramesRendered, 735.0);
    }

    private sealed class PlaysOnWake : Behaviour
    {
        protected internal override void OnWake() => GetComponent<AudioSource>()!.Play();
    }
}
