/*
 * Rides a quad into a wall, comparing its engine's revs at idle and at the crash, then waits for
 * the thrown rider to be heard landing.
 */
using Trailgrit.Game.Audio;
using Trailgrit.Game.Tests.Rider;
using Trailgrit.Platform.Audio;

namespace Trailgrit.Game.Tests.Audio;

/// <summary>The playground's quads heard: the ridden engine revving with the gas, the rider's thud when thrown.</summary>
[Collection(Quad.SharedRiderInput.Name)]
public sealed class QuadAudioTests
{
    [Fact]
    public void A_quad_ridden_into_a_wall_revs_up_on_the_way_and_its_thrown_rider_thuds_down()
    {
        using var ride = new PlaygroundRide(wallAhead: true);
        var audio = ride.Sport.GetComponent<QuadAudio>()!;
        var engine = audio.Engine;
        Assert.Equal(EngineModel.IdleRpm, engine.Rpm, 1f);
        var heard = ride.Host.Runtime.Require<AudioSystem>().LiveSources;
        Assert.Contains(heard, s => s.GameObject.Name == "QuadEngineIdle" && s.Level > 0.05f);

        var crashed = ride.CrashSport();

        Assert.True(engine.Rpm > 3000f, $"the engine ran at {engine.Rpm:F0} rpm into the wall");
        // No thud may have counted by the time CrashSport returns, so the one found up to 2.5
        // seconds after the crash comes from the fall, not from hitting the wall.
        Assert.Equal(0, audio.Thuds);
        ride.Until(crashed + 2.5);
        Assert.True(audio.Thuds >= 1, "the thrown rider came down without a sound");
    }
}
