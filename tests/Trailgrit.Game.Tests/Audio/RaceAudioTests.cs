/*
 * Runs the race scene in a headless host and checks its sound, partly through the state of the
 * live audio objects and partly through samples taken from the mixer with Render. Tests call Load
 * first, which fills the store and the race hand-off and then builds the scene. Time passes by
 * RunUntil with a condition that never holds, so the host runs the full number of seconds given.
 * The constructor and Dispose reset the static state shared with the garage tests.
 */
using Trailgrit.Game.Audio;
using Trailgrit.Game.Config;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Audio;

/// <summary>The race scene's sound, built headless as the game loads it after the garage.</summary>
[Collection(GarageCollection.Name)]
public sealed class RaceAudioTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 1.0 / 60, install: _ => { });

    public RaceAudioTests()
    {
        // xUnit builds a new instance for each test, so each one starts from reset statics; the
        // pedal flag is static too and is set after the reset.
        GarageFixture.ResetStatics();
        PedalButton.ISGAS = true;
    }

    public void Dispose()
    {
        GarageFixture.ResetStatics();
        _host.Dispose();
    }

    /// <summary>
    /// Looked up on each access, so after a second LoadScene it gives the component found then and
    /// not one kept from the earlier scene.
    /// </summary>
    private RaceAudio Audio => _host.Runtime.FindObjectOfType<RaceAudio>()!;

    /// <summary>
    /// Inactive children are searched because the tests flip the switch without opening the pause
    /// panel; Single fails on a missing or a second "Music" toggle.
    /// </summary>
    private Toggle MusicSwitch() =>
        _host.Runtime.FindObjectOfType<KeshPlayHandler>()!.PausePanel!.GetComponentsInChildren<Toggle>(includeInactive: true).Single(t => t.GameObject.Name == "Music");

    private void Load(int opponents = 3, int environment = 0, RaceMode mode = RaceMode.Race)
    {
        // The opponent count goes into the store as well as the hand-off so that the two agree,
        // and both are written before LoadScene builds the scene.
        _host.Store.SetInt(SaveKeys.NoOfAICars, opponents);
        GameServices.Install(_host.Runtime, AppSettings.Defaults);
        _host.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Environment = environment, Opponents = opponents, Laps = 1, Mode = mode };
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Race);
    }

    [Fact]
    public void On_the_grid_the_player_idles_the_opponents_idle_around_and_the_race_theme_plays()
    {
        Load(opponents: 7);
        // Four seconds at 1/60 s a frame, about 240 frames, before the engines and voices are
        // read.
        _host.RunUntil(() => false, 4.0);

        var live = _host.Runtime.Require<AudioSystem>().LiveSources;
        Assert.Equal(EngineModel.IdleRpm, Audio.PlayerEngine.Rpm, 1f);
        Assert.Contains(live, s => s.GameObject.Name == "PlayerEngineIdle" && s.Level > 0.1f);
        Assert.True(Audio.Music.IsPlaying);
        Assert.Equal("Music", Audio.Music.OutputGroup!.Name);
        // Seven opponents on the grid, four voices: the nearest four are heard, three culled.
        var heard = Enumerable.Range(0, Audio.OpponentPool.Voices).Select(Audio.OpponentPool.SoundOf).Where(s => s != VoicePool.Free).ToList();
        // Distinct drops an opponent that sits in two voices, so the count is right only if each
        // voice carries a different one.
        Assert.Equal(RaceAudio.OpponentVoices, heard.Distinct().Count());
    }

    [Fact]
    public void The_pause_panels_music_switch_mutes_the_theme_and_the_next_race_starts_muted()
    {
        Load();
        var toggle = MusicSwitch();
        Assert.True(toggle.IsOn);

        toggle.IsOn = false;

        Assert.True(Audio.Music.Mute);
        // The stored number runs against the key's name: 1 goes with muted music, and 0 with music
        // playing.
        Assert.Equal(1, _host.Store.GetInt(SaveKeys.MusicActive));
        // The host and its store outlive the scene, so the new race has to pick the mute up from
        // what the first one left behind.
        _host.LoadScene(GameScenes.Race);
        Assert.True(Audio.Music.Mute);
        // The earlier toggle belongs to the previous scene, so the switch is fetched again.
        toggle = MusicSwitch();
        Assert.False(toggle.IsOn);

        toggle.IsOn = true;

        Assert.False(Audio.Music.Mute);
        Assert.Equal(0, _host.Store.GetInt(SaveKeys.MusicActive));
    }

    [Fact]
    public void The_music_ducks_under_each_countdown_beep_and_comes_back_after_it()
    {
        Load(mode: RaceMode.TimeTrial);
        var music = Audio.Music;
        var full = MusicThemes.MusicVolume;

        _host.RunUntil(() => false, 1.9);
        // At 1.9 s the first beep is still 0.1 s away, so the volume must be untouched.
        Assert.Equal(full, music.Volume, 3);
        // "3" beeps at 2 s.
        _host.RunUntil(() => false, 0.15);
        // Now at 2.05 s; the extra tenth of full volume leaves room for a fade still on its way
        // down.
        Assert.InRange(music.Volume, 0f, full * (RaceAudio.DuckedMusic + 0.1f));
        _host.RunUntil(() => false, 1.5);
        // At 3.55 s the volume must be back to within 3 % of full, and never above it.
        Assert.InRange(music.Volume, full * 0.97f, full);
    }

    /// <summary>
    /// Seven opponents around the player on the grid, every race sound started at full volume
    /// (engines, pedal tone, nitro, blow-off, pick-up, music) and the effects group pushed 12 dB
    /// up: the mix is cut down to the ceiling and never past it.
    /// </summary>
    [Fact]
    public void With_everything_playing_at_once_the_mix_never_passes_the_ceiling()
    {
        Load(opponents: 7);
        var audio = _host.Runtime.Require<AudioSystem>();
        audio.AttachOutput();
        _host.RunUntil(() => false, 8.5);
        audio.Mixer.FindGroup("Sfx")!.VolumeDecibels = 12f;
        foreach (var source in _host.Runtime.FindObjectsOfType<AudioSource>())
        {
            // A source without a clip would add nothing to the mix, so it borrows one; looping
            // keeps short clips sounding through all 120 blocks.
            if (source.Clip is null)
                source.Clip = Sounds.BlowOff;
            source.Loop = true;
            source.Play();
        }
        var block = new float[2 * 735];
        var peak = 0f;
        var limited = false;
        for (var frame = 0; frame < 120; frame++)
        {
            // No host frame runs in this loop, so only Render moves the sound on; the volumes are
            // set before each block to cover whichever sources are live by then.
            foreach (var source in audio.LiveSources)
                source.Volume = 1f;
            audio.Render(block);
            foreach (var s in block)
                peak = MathF.Max(peak, MathF.Abs(s));
            limited |= audio.LimiterGain < 0.5f;
        }

        // Without this check a quiet mix would stay under the ceiling without the limiter doing
        // anything; one block with the gain below 0.5 is enough.
        Assert.True(limited, "the mix was never loud enough to need the limiter");
        Assert.InRange(peak, 0.5f, AudioSystem.LimiterCeiling + 1e-6f);
    }

    /// <summary>
    /// Hills and Classic share the "Countryside" clip, so only the crowd tells those two rows
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(TrackEnvironments.Hills, "Countryside", false)]
    [InlineData(TrackEnvironments.Modern, "Town", false)]
    [InlineData(TrackEnvironments.ClassicNight, "Crickets", false)]
    [InlineData(TrackEnvironments.Desert, "DesertWind", false)]
    [InlineData(TrackEnvironments.Classic, "Countryside", true)]
    public void Each_place_is_heard_and_the_classic_circuit_has_its_crowd_by_the_grandstand(int environment, string ambience, bool crowd)
    {
        Load(environment: environment);
        _host.RunUntil(() => false, 1.0);

        Assert.Equal(ambience, Audio.Ambience.Clip!.Name);
        Assert.True(Audio.Ambience.Level > 0.1f);
        Assert.Equal(crowd, Audio.Crowd is not null);
        if (crowd)
            Assert.True(Audio.Crowd!.Level > 0.01f, $"the crowd plays at {Audio.Crowd.Level}");
    }

    [Fact]
    public void The_pause_silences_the_whole_race_music_included_and_the_resume_brings_it_back()
    {
        Load();
        var audio = _host.Runtime.Require<AudioSystem>();
        audio.AttachOutput();
        _host.RunUntil(() => false, 1.0);
        var handler = _host.Runtime.FindObjectOfType<KeshPlayHandler>()!;
        var block = new float[2 * 735];

        handler.OnWhichButton("Pause");
        // No frame is stepped between the button and Render, so the pause has to silence the very
        // next block, down to exact zeros.
        audio.Render(block);
        Assert.All(block, s => Assert.Equal(0f, s));

        handler.OnWhichButton("Resume");
        audio.Render(block);
        // One sample that is not zero is enough, since a sounding wave may pass through zero at
        // any sample.
        Assert.Contains(block, s => s != 0f);
        Assert.True(Audio.Music.IsPlaying);
    }
}
