using Trailgrit.Game.Audio;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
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
        GarageFixture.ResetStatics();
        PedalButton.ISGAS = true;
    }

    public void Dispose()
    {
        GarageFixture.ResetStatics();
        _host.Dispose();
    }

    private RaceAudio Audio => _host.Runtime.FindObjectOfType<RaceAudio>()!;

    private Toggle MusicSwitch() =>
        _host.Runtime.FindObjectOfType<KeshPlayHandler>()!.PausePanel!.GetComponentsInChildren<Toggle>(includeInactive: true).Single(t => t.GameObject.Name == "Music");

    private void Load(int opponents = 3)
    {
        KeshMainHandler.WhichTrack = 0;
        KeshMainHandler.WhichTrackNoHills = 0;
        KeshMainHandler.CarShowing = 0;
        _host.Store.SetInt(SaveKeys.NoOfAICars, opponents);
        _host.Store.SetInt(SaveKeys.NoOfLaps, 1);
        GameServices.Install(_host.Runtime, AppSettings.Defaults);
        GameScenes.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Race);
    }

    [Fact]
    public void On_the_grid_the_player_idles_the_opponents_idle_around_and_the_race_theme_plays()
    {
        Load(opponents: 7);
        _host.RunUntil(() => false, 4.0);

        var live = _host.Runtime.Require<AudioSystem>().LiveSources;
        Assert.Equal(EngineModel.IdleRpm, Audio.PlayerEngine.Rpm, 1f);
        Assert.Contains(live, s => s.GameObject.Name == "PlayerEngineIdle" && s.Level > 0.1f);
        Assert.True(Audio.Music.IsPlaying);
        Assert.Equal("Music", Audio.Music.OutputGroup!.Name);
        // Seven opponents on the grid, four voices: the nearest four are heard, three culled.
        var heard = Enumerable.Range(0, Audio.OpponentPool.Voices).Select(Audio.OpponentPool.SoundOf).Where(s => s != VoicePool.Free).ToList();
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
        Assert.Equal(1, _host.Store.GetInt(SaveKeys.MusicActive));
        _host.LoadScene(GameScenes.Race);
        Assert.True(Audio.Music.Mute);
        toggle = MusicSwitch();
        Assert.False(toggle.IsOn);

        toggle.IsOn = true;

        Assert.False(Audio.Music.Mute);
        Assert.Equal(0, _host.Store.GetInt(SaveKeys.MusicActive));
    }
}
