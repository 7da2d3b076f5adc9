using Trailgrit.Game.Save;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The volume page: three sliders in decibels, each driving an exposed mixer volume and remembered
/// in the save. The scene binds each slider's change to the matching operation.
/// </summary>
public sealed class KeshAudioCont : Behaviour
{
    /// <summary>The quietest a slider goes, decibels.</summary>
    public const float MinimumDecibels = -55f;

    public const float MaximumDecibels = 0f;

    public AudioMixerGroup? MasterAMG;
    public AudioMixerGroup? MusicAMG;
    public AudioMixerGroup? SfxAMG;
    public Slider? MasterVolumeSlider;
    public Slider? MusicVolumeSlider;
    public Slider? SfxVolumeSlider;

    private const string MasterParameter = "MasterEx";
    private const string SfxParameter = "SfxEx";
    private const string MusicParameter = "MusicEx";

    // Every runtime the game runs in has a store; only bare core fixtures go without.
    private Platform.Storage.SaveStore Store => Runtime.Store!;

    /// <summary>Sets the sliders' range and applies the stored volumes (0 dB on a fresh store).</summary>
    protected override void OnStart()
    {
        foreach (var slider in (ReadOnlySpan<Slider?>)[MasterVolumeSlider, SfxVolumeSlider, MusicVolumeSlider])
        {
            if (slider is null)
                continue;
            slider.MinValue = MinimumDecibels;
            slider.MaxValue = MaximumDecibels;
        }
        foreach (var key in (ReadOnlySpan<string>)[SaveKeys.MasterVolume, SaveKeys.SfxVolume, SaveKeys.MusicVolume])
            if (!Store.HasKey(key))
                Store.SetFloat(key, 0f);
        MasterVolume(Store.GetFloat(SaveKeys.MasterVolume));
        SfxVolume(Store.GetFloat(SaveKeys.SfxVolume));
        MusicVolume(Store.GetFloat(SaveKeys.MusicVolume));
    }

    public void MasterVolume(float masterVolume) => Apply(MasterVolumeSlider, MasterAMG, MasterParameter, SaveKeys.MasterVolume, masterVolume);

    public void SfxVolume(float sfxVolume) => Apply(SfxVolumeSlider, SfxAMG, SfxParameter, SaveKeys.SfxVolume, sfxVolume);

    public void MusicVolume(float musicVolume) => Apply(MusicVolumeSlider, MusicAMG, MusicParameter, SaveKeys.MusicVolume, musicVolume);

    private void Apply(Slider? slider, AudioMixerGroup? group, string parameter, string key, float decibels)
    {
        // Without notifying: the slider's own change binding would only call back here with the same value.
        slider?.SetValueWithoutNotify(decibels);
        group?.Mixer.SetFloat(parameter, decibels);
        Store.SetFloat(key, decibels);
    }
}
