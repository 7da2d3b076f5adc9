/*
 * Drives a particle pool by hand, emitting and advancing without a renderer, then reads the live
 * particles back by index. The tests cover recycling when full, expiry, allocation, and how size,
 * colour and position change with age.
 */
using System.Numerics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.Rendering;

/// <summary>The particle pool: fixed at its capacity, the oldest particle giving up its slot to a new one.</summary>
public sealed class ParticleSystemTests
{
    /// <summary>
    /// No life variation, so a particle lives exactly 100 s: short advances cannot expire it, and
    /// an age in seconds is also its percentage of life.
    /// </summary>
    private static readonly ParticleStyle LongLived = new(Life: 100f, StartSize: 1f, EndSize: 2f, Color.White, Color.White.WithAlpha(0f), LifeVariation: 0f);

    [Theory]
    [InlineData(8, 3)]
    [InlineData(8, 8)]
    [InlineData(8, 9)]
    [InlineData(8, 30)]
    [InlineData(1, 5)]
    public void Emitting_past_capacity_recycles_the_oldest_and_keeps_the_newest(int capacity, int emitted)
    {
        var pool = new ParticleSystem("test", capacity, ParticleBlend.Alpha);
        for (var i = 0; i < emitted; i++)
        {
            // The emission index is stored as the X position and the speed is zero, so a survivor
            // can be identified later by where it is.
            pool.Emit(LongLived, new Vector3(i, 0f, 0f), Vector3.Zero, Color.White);
            pool.Advance(0.01f);
        }

        Assert.Equal(capacity, pool.Capacity);
        Assert.Equal(Math.Min(capacity, emitted), pool.Count);
        // Sorted because a recycled slot may hold a newer particle ahead of an older one; only the
        // set of survivors matters. For 30 emitted into 8 slots they are 22 to 29.
        var kept = Enumerable.Range(0, pool.Count).Select(s => (int)MathF.Round(pool.PositionOf(s).X)).Order();
        Assert.Equal(Enumerable.Range(Math.Max(0, emitted - capacity), pool.Count), kept);
    }

    [Fact]
    public void A_full_pool_takes_a_burst_without_allocating()
    {
        var pool = new ParticleSystem("test", 64, ParticleBlend.Additive);
        for (var i = 0; i < 64; i++)
            pool.Emit(LongLived, Vector3.Zero, Vector3.UnitY, Color.White);
        // One emission past capacity and one advance run before measuring, so that first-use costs
        // of these paths stay out of the count.
        pool.Emit(LongLived, Vector3.Zero, Vector3.UnitY, Color.White);
        pool.Advance(0.01f);

        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
            pool.Emit(LongLived, Vector3.Zero, Vector3.UnitY, Color.White);
        pool.Advance(0.01f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(64, pool.Count);
    }

    [Fact]
    public void Particles_past_their_life_leave_and_their_slots_are_used_again()
    {
        var brief = LongLived with { Life = 0.5f };
        var pool = new ParticleSystem("test", 4, ParticleBlend.Alpha);
        for (var i = 0; i < 3; i++)
            pool.Emit(brief, Vector3.Zero, Vector3.Zero, Color.White);
        pool.Emit(LongLived, new Vector3(9f, 0f, 0f), Vector3.Zero, Color.White);

        pool.Advance(0.6f);
        Assert.Equal(1, pool.Count);
        // The survivor was emitted fourth yet is read at index 0: live particles stay packed from
        // 0 to Count - 1, so an index is not a lasting handle.
        Assert.Equal(9f, pool.PositionOf(0).X);

        pool.Emit(brief, Vector3.Zero, Vector3.Zero, Color.White);
        pool.Emit(brief, Vector3.Zero, Vector3.Zero, Color.White);
        Assert.Equal(3, pool.Count);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(50f, 1.5f, 0.5f)]
    [InlineData(99f, 1.99f, 0.01f)]
    public void Size_and_colour_follow_the_style_over_the_life(float age, float size, float alpha)
    {
        var pool = new ParticleSystem("test", 2, ParticleBlend.Alpha);
        // The tint multiplies the style's white, giving a red of 0.5 throughout. At age 50 the
        // size is halfway from 1 to 2 and the alpha halfway from 1 to 0.
        pool.Emit(LongLived with { SizeVariation = 0f }, Vector3.Zero, Vector3.Zero, new Color(0.5f, 0.5f, 0.5f));
        pool.Advance(age);

        Assert.Equal(size, pool.SizeOf(0), 3);
        Assert.Equal(alpha, pool.ColorOf(0).A, 3);
        Assert.Equal(0.5f, pool.ColorOf(0).R, 3);
    }

    [Fact]
    public void Gravity_and_drag_bend_the_path()
    {
        var falling = LongLived with { Gravity = new Vector3(0f, -10f, 0f), Drag = 1f };
        var pool = new ParticleSystem("test", 1, ParticleBlend.Alpha);
        pool.Emit(falling, Vector3.Zero, new Vector3(10f, 0f, 0f), Color.White);
        for (var i = 0; i < 50; i++)
            pool.Advance(0.02f);

        var at = pool.PositionOf(0);
        // After 50 steps, or 1 s, an undragged particle would be at X = 10. Speed decaying at a
        // rate of 1 per second gives about 10 × (1 - 1/e) = 6.3, and the range leaves room for the
        // step size.
        Assert.InRange(at.X, 5f, 7f);
        Assert.True(at.Y < -2f, $"fell to {at.Y}");
    }
}
