using Trailgrit.Game.Content;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Audio;

/// <summary>
/// The player's tyres and the wind: a squeal on asphalt as loud as the slide, a crackle of stones
/// on dirt and gravel and a hiss through sand that grow with speed and louder in a slide, a
/// drumming rumble on kerbs and verges whose beat follows the speed, and the wind rising with the
/// square of the speed. Every layer loops from the start and is only turned up and down.
/// </summary>
public sealed class TyreVoice
{
    /// <summary>Speed (km/h) at which the rolling layers reach full volume.</summary>
    public const float FullRollKmh = 90f;

    /// <summary>The wind starts at this speed and is full at <see cref="FullWindKmh"/>.</summary>
    public const float WindFromKmh = 30f, FullWindKmh = 150f;

    private readonly AudioSource _skid;
    private readonly AudioSource _gravel;
    private readonly AudioSource _sand;
    private readonly AudioSource _rumble;
    private readonly AudioSource _wind;

    public TyreVoice(Scene scene, Transform? parent, AudioMixerGroup? group)
    {
        _skid = LoopLayer.Create(scene, parent, "Skid", Sounds.Skid, group);
        _gravel = LoopLayer.Create(scene, parent, "Gravel", Sounds.Gravel, group);
        _sand = LoopLayer.Create(scene, parent, "Sand", Sounds.Sand, group);
        _rumble = LoopLayer.Create(scene, parent, "Rumble", Sounds.Rumble, group);
        _wind = LoopLayer.Create(scene, parent, "Wind", Sounds.Wind, group);
    }

    /// <summary>The layers for a car at <paramref name="speedKmh"/>, sliding by <paramref name="slip"/> (0…1), on <paramref name="surface"/>, its wheels on the ground or not.</summary>
    public void Set(TyreSurface surface, float speedKmh, float slip, bool grounded)
    {
        var speed = MathF.Abs(speedKmh);
        var roll = grounded ? MathF.Min(1f, speed / FullRollKmh) : 0f;
        var sliding = grounded ? Math.Clamp(slip, 0f, 1f) : 0f;
        LoopLayer.Set(_skid, surface == TyreSurface.Asphalt ? 0.8f * sliding * MathF.Min(1f, speed / 15f) : 0f, 0.9f + 0.2f * sliding);
        LoopLayer.Set(_gravel, surface is TyreSurface.Dirt or TyreSurface.Gravel ? roll * (0.3f + 0.5f * sliding) : 0f, 0.8f + 0.5f * roll);
        LoopLayer.Set(_sand, surface == TyreSurface.Sand ? roll * (0.35f + 0.4f * sliding) : 0f, 0.8f + 0.4f * roll);
        LoopLayer.Set(_rumble, surface == TyreSurface.Verge ? 0.7f * roll : 0f, 0.5f + roll);
        var wind = Math.Clamp((speed - WindFromKmh) / (FullWindKmh - WindFromKmh), 0f, 1f);
        LoopLayer.Set(_wind, 0.55f * wind * wind, 0.8f + 0.5f * wind);
    }
}
