using System.Numerics;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// A steady source of particles of one style into one pool, at a rate per second: the fractions
/// of a particle that a short frame owes are carried to the next, so the flow does not hang on
/// the frame rate.
/// </summary>
public sealed class ParticleEmitter
{
    private float _owed;

    public ParticleEmitter(ParticleSystem system, ParticleStyle style, float rate)
    {
        System = system;
        Style = style;
        Rate = rate;
    }

    public ParticleSystem System { get; }

    public ParticleStyle Style { get; }

    /// <summary>Particles a second at full strength.</summary>
    public float Rate { get; set; }

    /// <summary>Stops the flow: the owed part of a particle is forgotten, so the next start begins clean.</summary>
    public void Stop() => _owed = 0f;

    /// <summary>
    /// Emits what <paramref name="seconds"/> at <paramref name="strength"/> (0 to 1, scaling the
    /// rate) owe, spread along the way from <paramref name="from"/> to <paramref name="to"/> so that a
    /// fast source leaves a trail instead of clumps. A strength of 0 stops and forgets the owed part.
    /// </summary>
    public void Run(float seconds, float strength, Vector3 from, Vector3 to, Vector3 velocity, Color tint, float scale = 1f)
    {
        if (strength <= 0f || seconds <= 0f)
        {
            Stop();
            return;
        }
        _owed += Rate * MathF.Min(strength, 1f) * seconds;
        var count = (int)_owed;
        _owed -= count;
        for (var i = 0; i < count; i++)
            System.Emit(Style, Vector3.Lerp(from, to, (i + 0.5f) / count), velocity, tint, scale);
    }
}
