using Trailgrit.Game.Content;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Audio;

/// <summary>
/// One car's engine as three loops (idle, mid, high) crossfaded by the revs with equal power, each
/// pitched to the revs; the load makes it louder, the way a pulling engine is. The loops keep
/// running silent when their band is out of reach, so a crossfade never starts one from its top.
/// </summary>
public sealed class EngineVoice
{
    // Where the bands meet: idle gives way to mid across the first span, mid to high across the second.
    public const float IdleToMidFrom = 1200f, IdleToMidTo = 2600f;
    public const float MidToHighFrom = 4200f, MidToHighTo = 5600f;

    private readonly AudioSource _idle;
    private readonly AudioSource _mid;
    private readonly AudioSource _high;

    public EngineVoice(Scene scene, Transform? parent, string name, AudioMixerGroup? group)
    {
        _idle = LoopLayer.Create(scene, parent, name + "Idle", Sounds.EngineIdle, group);
        _mid = LoopLayer.Create(scene, parent, name + "Mid", Sounds.EngineMid, group);
        _high = LoopLayer.Create(scene, parent, name + "High", Sounds.EngineHigh, group);
    }

    /// <summary>Sets the loops for revs and load, at an overall gain, pan (−1 left … 1 right) and a pitch factor (the Doppler shift).</summary>
    public void Set(float rpm, float load, float gain, float pan = 0f, float pitch = 1f)
    {
        var (idle, mid, high) = Weights(rpm);
        var level = gain * (0.45f + 0.55f * Math.Clamp(load, 0f, 1f));
        LoopLayer.Set(_idle, idle * level, rpm / Sounds.EngineIdleRpm * pitch, pan);
        LoopLayer.Set(_mid, mid * level, rpm / Sounds.EngineMidRpm * pitch, pan);
        LoopLayer.Set(_high, high * level, rpm / Sounds.EngineHighRpm * pitch, pan);
    }

    /// <summary>Equal-power shares of the three bands at these revs; their squares add up to 1.</summary>
    public static (float Idle, float Mid, float High) Weights(float rpm)
    {
        var toMid = Ramp(rpm, IdleToMidFrom, IdleToMidTo);
        var toHigh = Ramp(rpm, MidToHighFrom, MidToHighTo);
        var idle = MathF.Cos(toMid * MathF.PI / 2f);
        var rising = MathF.Sin(toMid * MathF.PI / 2f);
        return (idle, rising * MathF.Cos(toHigh * MathF.PI / 2f), MathF.Sin(toHigh * MathF.PI / 2f));
    }

    private static float Ramp(float x, float from, float to) => Math.Clamp((x - from) / (to - from), 0f, 1f);
}
