/*
 * Checks how VoicePool shares a few voices among more sounds by distance. Assign takes one
 * distance per sound, in sound order, and the tests read the outcome back through SoundOf: Voices
 * keeps the voice order, to see who holds which voice, while Heard drops free voices and sorts the
 * rest.
 */
using Trailgrit.Game.Audio;

namespace Trailgrit.Game.Tests.Audio;

public sealed class VoicePoolTests
{
    private const float Far = 160f;

    [Fact]
    public void The_nearest_sounds_get_the_voices_and_the_rest_are_culled()
    {
        var pool = new VoicePool(voices: 3, sounds: 7);

        pool.Assign([90f, 10f, 200f, 40f, 5f, 120f, 60f], Far);

        // The three smallest distances are 5, 10 and 40, which belong to sounds 4, 1 and 3.
        Assert.Equal([1, 3, 4], Heard(pool));
    }

    [Fact]
    public void A_sound_still_among_the_nearest_keeps_its_voice_and_a_newcomer_takes_the_freed_one()
    {
        var pool = new VoicePool(voices: 3, sounds: 5);
        pool.Assign([10f, 20f, 30f, 40f, 50f], Far);
        var before = Voices(pool);

        // Sound 2 falls back, sound 4 comes up from behind; 0 and 1 swap their order.
        pool.Assign([21f, 20f, 45f, 40f, 5f], Far);

        var after = Voices(pool);
        // The nearest are now 5, 20 and 21, sounds 4, 1 and 0, so only the voice of sound 2
        // changes hands.
        Assert.Equal(before[Array.IndexOf(before, 0)], after[Array.IndexOf(before, 0)]);
        Assert.Equal(1, after[Array.IndexOf(before, 1)]);
        Assert.Equal(4, after[Array.IndexOf(before, 2)]);
    }

    [Fact]
    public void Sounds_out_of_earshot_or_gone_get_no_voice_and_leave_voices_free()
    {
        var pool = new VoicePool(voices: 4, sounds: 3);

        // A distance equal to Far already counts as out of earshot, so only the sound at 30 gets
        // one of the four voices.
        pool.Assign([Far, float.PositiveInfinity, 30f], Far);

        Assert.Equal([2], Heard(pool));
        Assert.Equal(3, Voices(pool).Count(v => v == VoicePool.Free));
    }

    [Fact]
    public void Assigning_every_frame_allocates_nothing()
    {
        var pool = new VoicePool(voices: 4, sounds: 7);
        var distances = new float[] { 90f, 10f, 200f, 40f, 5f, 120f, 60f };
        // The first call stays outside the measurement, so one-time costs are not counted.
        pool.Assign(distances, Far);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            // Distances run from 0 to 169, past Far at 160, so sounds drop out and return while
            // allocations are counted.
            distances[frame % 7] = frame % 170;
            pool.Assign(distances, Far);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static int[] Voices(VoicePool pool) => [.. Enumerable.Range(0, pool.Voices).Select(pool.SoundOf)];

    private static int[] Heard(VoicePool pool) => [.. Voices(pool).Where(v => v != VoicePool.Free).Order()];
}
