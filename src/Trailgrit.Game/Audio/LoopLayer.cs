using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Audio;

/// <summary>
/// A loop that is only ever turned up, down and re-pitched, never stopped: engine bands, tyre
/// layers, wind. Started on first use rather than on wake, since the layers are built while their
/// objects are still waking; silent, it costs the mixer next to nothing.
/// </summary>
internal static class LoopLayer
{
    public static AudioSource Create(Scene scene, Transform? parent, string name, AudioClip clip, AudioMixerGroup? group)
    {
        var source = scene.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.OutputGroup = group;
        return source;
    }

    public static void Set(AudioSource source, float volume, float pitch, float pan = 0f)
    {
        source.Volume = volume;
        source.Pitch = pitch;
        source.Pan = pan;
        if (!source.IsPlaying && !source.IsPaused)
            source.Play();
    }
}
