using System.Numerics;

namespace Trailgrit.Game.Audio;

/// <summary>How loud, how far to one side and how shifted in pitch a sound is heard from where the listener stands.</summary>
public readonly record struct Placement(float Gain, float Pan, float Pitch);

/// <summary>
/// Places a sound around the listener (the camera): full volume inside its near distance, falling
/// as the near distance over the distance beyond it and faded out to nothing at its far distance;
/// panned by how far to the listener's right it stands, never fully into one ear and centred as it
/// comes close (a car passing through the camera does not flip sides); and a Doppler shift at half
/// the real one, held within ±15 %, so a passing car sweeps down without sounding out of tune.
/// </summary>
public static class SoundSpace
{
    public const float SpeedOfSound = 343f;

    /// <summary>The share of the real Doppler shift that is heard.</summary>
    public const float DopplerScale = 0.5f;

    public const float MinimumPitch = 0.85f, MaximumPitch = 1.15f;

    /// <summary>A sound straight to one side is heard this far towards that ear.</summary>
    public const float PanWidth = 0.8f;

    /// <summary>Past this share of the far distance the sound fades out to silence at the far distance.</summary>
    private const float FadeFrom = 0.6f;

    public static Placement Place(
        Vector3 listener, Vector3 listenerRight, Vector3 listenerVelocity,
        Vector3 source, Vector3 sourceVelocity, float nearDistance, float farDistance)
    {
        var offset = source - listener;
        var distance = offset.Length();
        if (distance >= farDistance)
            return new Placement(0f, 0f, 1f);
        if (distance < 1e-3f)
            return new Placement(1f, 0f, 1f);
        var toSource = offset / distance;
        var gain = distance <= nearDistance ? 1f : nearDistance / distance;
        var fadeStart = farDistance * FadeFrom;
        if (distance > fadeStart)
            gain *= 1f - (distance - fadeStart) / (farDistance - fadeStart);
        var pan = Vector3.Dot(toSource, listenerRight) * PanWidth * MathF.Min(1f, distance / nearDistance);
        // Positive when the listener closes in, and when the source moves away.
        var listenerCloses = Vector3.Dot(listenerVelocity, toSource) * DopplerScale;
        var sourceLeaves = Vector3.Dot(sourceVelocity, toSource) * DopplerScale;
        var pitch = (SpeedOfSound + listenerCloses) / (SpeedOfSound + sourceLeaves);
        return new Placement(gain, pan, Math.Clamp(pitch, MinimumPitch, MaximumPitch));
    }
}
