using System.Numerics;
using Trailgrit.Game.Audio;

namespace Trailgrit.Game.Tests.Audio;

public sealed class SoundSpaceTests
{
    private const float Near = 8f, Far = 160f;

    /// <summary>
    /// A listener at the origin facing +Z (right is +X), standing still, and a still source at
    /// (x, z): gain near ÷ distance (full inside the near distance, faded out from 96 m to nothing
    /// at 160 m), pan by the share of the way to the right, at most 0.8, and centred up close.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 1f, 0f)]           // inside the near distance, straight ahead
    [InlineData(0f, -16f, 0.5f, 0f)]       // behind: as loud as in front, centred
    [InlineData(16f, 0f, 0.5f, 0.8f)]      // right
    [InlineData(-16f, 0f, 0.5f, -0.8f)]    // left
    [InlineData(4f, 0f, 1f, 0.4f)]         // right but half the near distance away: pan halved
    [InlineData(32f, 32f, 0.1768f, 0.5657f)]
    [InlineData(0f, 80f, 0.1f, 0f)]
    [InlineData(0f, 128f, 0.03125f, 0f)]   // halfway through the fade: 8/128 × 0.5
    [InlineData(0f, 160f, 0f, 0f)]         // at the far distance: silent
    [InlineData(-300f, 0f, 0f, 0f)]
    public void Gain_and_pan_around_the_listener(float x, float z, float gain, float pan)
    {
        var placed = SoundSpace.Place(Vector3.Zero, Vector3.UnitX, Vector3.Zero, new Vector3(x, 1f, z) - Vector3.UnitY, Vector3.Zero, Near, Far);

        Assert.Equal(gain, placed.Gain, 3);
        Assert.Equal(pan, placed.Pan, 3);
        Assert.Equal(1f, placed.Pitch);
    }

    /// <summary>A car 20 m ahead: coming closer it sounds higher, going away lower, at half the real shift and never past ±15 %.</summary>
    [Theory]
    [InlineData(0f, -20f, 1.0301f)]   // source at 20 m/s towards the listener: 343 / (343 − 10)
    [InlineData(0f, 20f, 0.9717f)]    // away: 343 / 353
    [InlineData(0f, -300f, 1.15f)]    // held
    [InlineData(0f, 300f, 0.85f)]
    [InlineData(20f, 0f, 1.0292f)]    // the listener closing in at 20 m/s: 353 / 343
    [InlineData(0f, 0f, 1f)]
    public void Doppler_shift_is_mild_and_held(float listenerSpeed, float sourceSpeed, float pitch)
    {
        var placed = SoundSpace.Place(Vector3.Zero, Vector3.UnitX, new Vector3(0f, 0f, listenerSpeed),
            new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, sourceSpeed), Near, Far);

        Assert.Equal(pitch, placed.Pitch, 3);
    }
}
